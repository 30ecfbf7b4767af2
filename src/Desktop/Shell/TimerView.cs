using Twinblade.Desktop.Hud;
using Twinblade.Desktop.Records;
using RColor = Raylib_cs.Color;

namespace Twinblade.Desktop.Shell;

/// <summary>
/// A timed run's time left on the HUD: under the top bar's right end (clear of the level bar and the upgrade
/// figures), scaled with the HUD, turning gold for the last half minute and pulsing in the last ten seconds.
/// </summary>
internal static class TimerView
{
    // Under the top bar (74 units high on the reference canvas), against the right edge like the ATK/SPD figures.
    public const float Top = 84f, Width = 180f, Height = 46f, Margin = 20f;

    public static void Paint(Painter p, ShellFrame f, double secondsLeft, double realSeconds, Lang.Texts? texts = null)
    {
        float w = f.U(Width), h = f.U(Height);
        float x = f.Width - f.U(Margin) - w, y = f.U(Top);
        bool late = secondsLeft <= 30, last = secondsLeft <= 10;
        byte glow = last ? (byte)(150 + 100 * (0.5 + 0.5 * Math.Sin(realSeconds * 8.0))) : (byte)0;
        p.RoundedRect(x, y, w, h, f.U(12f), new RColor((byte)(10 + glow / 4), (byte)13, (byte)20, (byte)185));
        var color = late ? ShellStyle.Gold : ShellStyle.Text;
        float label = f.U(13f);
        string clock = RunTimer.Shown(secondsLeft);
        // The words take what the figures leave, so that a longer language's label does not run under them.
        float figures = p.MeasureText(clock, f.U(28f), bold: true);
        p.TextInBox(RunTexts.TimeLeft(texts), x + f.U(12f), y, w - f.U(12f + 14f + 8f) - figures, h, label, ShellStyle.TextDim, TextAnchor.Left);
        p.TextInBox(clock, x, y, w - f.U(14f), h, f.U(28f), color, TextAnchor.Right, bold: true);
    }
}
