using System.Globalization;
using Twinblade.Desktop.Hud;
using Twinblade.Desktop.Records;

namespace Twinblade.Desktop.Shell;

/// <summary>
/// The run's figures, shown before a restart or quitting (with Continue), or at the end of a timed run (with
/// Play again, Save replay, Title screen and Quit), and under them how the run stands against the best.
/// </summary>
internal sealed class ResultsPanel
{
    private readonly (string Label, string Value)[] rows = new (string, string)[7];

    public ResultsPanel(Action @continue, Action back, Action playAgain, Action title, Action quit, MenuItem? saveReplay = null)
    {
        Menu = new Menu("Results", [new ActionItem("Continue", @continue)], back);
        var finished = new List<MenuItem> { new ActionItem(RunTexts.PlayAgain, playAgain) };
        if (saveReplay != null) finished.Add(saveReplay);
        finished.Add(new ActionItem(RunTexts.TitleScreen, title));
        finished.Add(new ActionItem(RunTexts.Quit, quit));
        // The run is over: Esc has no game to go back to, and leaves the choice to the rows.
        Finished = new Menu(RunTexts.TimeUp, finished, () => { });
    }

    /// <summary>The menu of a run ended by the player (Continue; Esc takes the choice back).</summary>
    public Menu Menu { get; }

    /// <summary>The menu of a timed run that reached its end.</summary>
    public Menu Finished { get; }

    /// <summary>Whether the run shown reached its end (a timed run's time is up).</summary>
    public bool TimeIsUp { get; private set; }

    public Menu Active => TimeIsUp ? Finished : Menu;

    public RunResults? Results { get; private set; }

    /// <summary>How the run stands against the best of its length; null for none.</summary>
    public string? Standing { get; private set; }

    public void Show(RunResults r, string? standing = null, bool timeIsUp = false)
    {
        Results = r;
        Standing = standing;
        TimeIsUp = timeIsUp;
        var c = CultureInfo.InvariantCulture;
        rows[0] = ("Time played", r.TimePlayed);
        rows[1] = ("Kills", r.Kills.ToString("N0", c));
        rows[2] = ("Coins", r.Coins.ToString("N0", c));
        rows[3] = ("Level", r.Level.ToString(c));
        rows[4] = ("Attack upgrades", r.AttackBought.ToString(c));
        rows[5] = ("Speed upgrades", r.SpeedBought.ToString(c));
        rows[6] = ("Kills per minute", r.KillsPerMinute.ToString("0.0", c));
    }

    public void Paint(Painter p, ShellFrame f)
    {
        p.Rect(0, 0, f.Width, f.Height, ShellStyle.Veil);
        var menu = Active;
        const float w = 620f, line = 40f, standingH = 36f;
        float menuH = MenuView.Height(menu);
        float panelH = f.U(18f + 48f + 18f + rows.Length * line + 12f + standingH + 12f + menuH + 24f);
        float x = f.CenterX - f.U(w) * 0.5f, y = f.CenterY - panelH * 0.5f;
        float top = MenuView.Panel(p, f, x, y, f.U(w), panelH, TimeIsUp ? RunTexts.TimeUp : RunTexts.RunOver);
        float size = f.U(23f), pad = f.U(40f);
        for (int i = 0; i < rows.Length; i++)
        {
            float ry = top + f.U(line) * i;
            if (i % 2 == 0) p.Rect(x + f.U(20f), ry, f.U(w - 40f), f.U(line), ShellStyle.Row);
            p.TextInBox(rows[i].Label, x + pad, ry, f.U(w) - 2 * pad, f.U(line), size, ShellStyle.TextDim, TextAnchor.Left);
            p.TextInBox(rows[i].Value, x + pad, ry, f.U(w) - 2 * pad, f.U(line), size, ShellStyle.Text, TextAnchor.Right, bold: true);
        }
        float sy = top + f.U(rows.Length * line + 12f);
        if (Standing != null)
            p.TextInBox(Standing, x + f.U(16f), sy, f.U(w - 32f), f.U(standingH), f.U(20f), ShellStyle.Gold, TextAnchor.Center, bold: true);
        float my = sy + f.U(standingH + 12f);
        MenuView.Paint(p, f, menu, x + f.U(140f), my, w - 280f);
        // Where a replay saved from here went, under the panel.
        string? detail = menu.Items.Select(i => i.Detail).LastOrDefault(d => d != null);
        if (detail != null)
            p.TextInBox(detail, 0, y + panelH + f.U(10f), f.Width, f.U(28f), f.U(18f), ShellStyle.Key, TextAnchor.Center);
    }
}
