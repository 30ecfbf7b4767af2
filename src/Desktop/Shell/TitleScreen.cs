using Twinblade.Desktop.Hud;
using Twinblade.Desktop.Lang;
using Twinblade.Desktop.Window;
using RColor = Raylib_cs.Color;

namespace Twinblade.Desktop.Shell;

/// <summary>The first thing a player sees: the game's name over the standing graveyard, how to start, the controls.</summary>
internal sealed class TitleScreen(ControlsHelp controls, Func<Texts> texts)
{
    // The game's name is the same in every language.
    public const string Name = "TWINBLADE";

    public void Paint(Painter p, ShellFrame f, double realSeconds)
    {
        p.Rect(0, 0, f.Width, f.Height, ShellStyle.TitleVeil);
        float big = f.U(104f);
        float top = f.Height * 0.2f;
        p.TextInBox(Name, 0, top + f.U(4f), f.Width, big * 1.1f, big, new RColor(0, 0, 0, 150), TextAnchor.Center, bold: true);
        p.TextInBox(Name, 0, top, f.Width, big * 1.1f, big, ShellStyle.Gold, TextAnchor.Center, bold: true);
        var t = texts();
        float sub = f.U(24f);
        p.TextInBox(t["title.tagline"], 0, top + big * 1.15f, f.Width, sub * 1.3f, sub, ShellStyle.Text, TextAnchor.Center);

        // The prompt breathes, so the screen reads as waiting for the player, not frozen.
        byte alpha = (byte)(170 + 85 * (0.5 + 0.5 * Math.Sin(realSeconds * 3.0)));
        float prompt = f.U(34f);
        p.TextInBox(t[controls.Pad ? "title.padPrompt" : "title.prompt"], 0, f.Height * 0.5f, f.Width, prompt * 1.3f, prompt, new RColor((byte)255, (byte)255, (byte)255, alpha), TextAnchor.Center, bold: true);

        var lines = controls.Lines;
        PaintControls(p, f, lines, f.CenterX, f.Height - f.U(40f) - ControlsHeight(f, lines.Count), controls.Pad);
    }

    /// <summary>The controls box's width, in layout units: wide enough for the longest language's lines.</summary>
    public const float ControlsWidth = 700f;

    public static float ControlsHeight(ShellFrame f, int lines) => f.U(30f) * lines + f.U(28f);

    /// <summary>The controls as a two-column box centred on <paramref name="centerX"/>.</summary>
    /// <remarks>With <paramref name="pad"/> the keys column holds glyph names, drawn as the pad's buttons.</remarks>
    public static void PaintControls(Painter p, ShellFrame f, IReadOnlyList<(string Keys, string What)> lines, float centerX, float top, bool pad = false)
    {
        float size = f.U(20f), line = f.U(30f), w = f.U(ControlsWidth);
        float x = centerX - w * 0.5f;
        p.RoundedRect(x, top, w, ControlsHeight(f, lines.Count), f.U(12f), new RColor(10, 13, 20, 190));
        float y = top + f.U(14f);
        float split = x + w * 0.6f;
        foreach (var (k, what) in lines)
        {
            if (pad) PadGlyphs.PaintRight(p, k, split - f.U(14f), y, line, size, ShellStyle.Key);
            else p.TextInBox(k, x, y, split - x - f.U(14f), line, size, ShellStyle.Key, TextAnchor.Right, bold: true);
            p.TextInBox(what, split + f.U(2f), y, x + w - split, line, size, ShellStyle.Text, TextAnchor.Left);
            y += line;
        }
    }
}
