using Twinblade.Desktop.Hud;
using Twinblade.Desktop.Lang;
using Twinblade.Desktop.Records;

namespace Twinblade.Desktop.Shell;

/// <summary>
/// The run's figures, shown before a restart or quitting (with Continue), or at the end of a timed run (with
/// Play again, Save replay, Title screen and Quit), and under them how the run stands against the best.
/// </summary>
internal sealed class ResultsPanel
{
    private static readonly string[] Labels =
        ["results.timePlayed", "results.kills", "results.coins", "results.level", "results.attackUpgrades", "results.speedUpgrades", "results.killsPerMinute"];

    private readonly (string Label, string Value)[] rows = new (string, string)[7];
    private readonly Func<Texts> texts;
    private Texts? shownIn;

    public ResultsPanel(Action @continue, Action back, Action playAgain, Action title, Action quit, MenuItem? saveReplay = null, Func<Texts>? texts = null)
    {
        this.texts = texts ??= () => Languages.EnglishTexts;
        Menu = new Menu(() => texts()["results.menu"], [new ActionItem(() => texts()["results.continue"], @continue)], back);
        var finished = new List<MenuItem> { new ActionItem(() => RunTexts.PlayAgain(texts()), playAgain) };
        if (saveReplay != null) finished.Add(saveReplay);
        finished.Add(new ActionItem(() => RunTexts.TitleScreen(texts()), title));
        finished.Add(new ActionItem(() => RunTexts.Quit(texts()), quit));
        // The run is over: Esc has no game to go back to, and leaves the choice to the rows.
        Finished = new Menu(() => RunTexts.TimeUp(texts()), finished, () => { });
    }

    /// <summary>The menu of a run ended by the player (Continue; Esc takes the choice back).</summary>
    public Menu Menu { get; }

    /// <summary>The menu of a timed run that reached its end.</summary>
    public Menu Finished { get; }

    /// <summary>Whether the run shown reached its end (a timed run's time is up).</summary>
    public bool TimeIsUp { get; private set; }

    public Menu Active => TimeIsUp ? Finished : Menu;

    public RunResults? Results { get; private set; }

    /// <summary>How the run stands against the best of its length, in the language of the moment; null for none.</summary>
    public string? Standing => StandingSource?.Invoke();

    /// <summary>Writes <see cref="Standing"/>: kept as a way to write it, so that it follows a change of language.</summary>
    public Func<string>? StandingSource { get; private set; }

    public void Show(RunResults r, Func<string>? standing = null, bool timeIsUp = false)
    {
        Results = r;
        StandingSource = standing;
        TimeIsUp = timeIsUp;
        var t = shownIn = texts();
        string[] values =
        [
            r.TimePlayed, t.Number(r.Kills), t.Number(r.Coins), t.Number(r.Level),
            t.Number(r.AttackBought), t.Number(r.SpeedBought), t.Number(r.KillsPerMinute, 1),
        ];
        for (int i = 0; i < rows.Length; i++) rows[i] = (t[Labels[i]], values[i]);
    }

    /// <summary>The rows as shown: (label, value) in the player's language of the moment.</summary>
    public IReadOnlyList<(string Label, string Value)> Rows
    {
        get
        {
            Refresh();
            return rows;
        }
    }

    // The rows are written once per showing, and again when the language has changed since.
    private void Refresh()
    {
        if (Results != null && shownIn != texts()) Show(Results, StandingSource, TimeIsUp);
    }

    public void Paint(Painter p, ShellFrame f)
    {
        Refresh();
        p.Rect(0, 0, f.Width, f.Height, ShellStyle.Veil);
        var menu = Active;
        const float w = 680f, line = 40f, standingH = 36f;
        float menuH = MenuView.Height(menu);
        float panelH = f.U(18f + 48f + 18f + rows.Length * line + 12f + standingH + 12f + menuH + 24f);
        float x = f.CenterX - f.U(w) * 0.5f, y = f.CenterY - panelH * 0.5f;
        float top = MenuView.Panel(p, f, x, y, f.U(w), panelH, TimeIsUp ? RunTexts.TimeUp(texts()) : RunTexts.RunOver(texts()));
        float size = f.U(23f), pad = f.U(40f);
        for (int i = 0; i < rows.Length; i++)
        {
            float ry = top + f.U(line) * i;
            if (i % 2 == 0) p.Rect(x + f.U(20f), ry, f.U(w - 40f), f.U(line), ShellStyle.Row);
            p.TextInBox(rows[i].Label, x + pad, ry, f.U(w) - 2 * pad, f.U(line), size, ShellStyle.TextDim, TextAnchor.Left);
            p.TextInBox(rows[i].Value, x + pad, ry, f.U(w) - 2 * pad, f.U(line), size, ShellStyle.Text, TextAnchor.Right, bold: true);
        }
        float sy = top + f.U(rows.Length * line + 12f);
        if (Standing is { } standing)
            p.TextInBox(standing, x + f.U(16f), sy, f.U(w - 32f), f.U(standingH), f.U(20f), ShellStyle.Gold, TextAnchor.Center, bold: true);
        float my = sy + f.U(standingH + 12f);
        MenuView.Paint(p, f, menu, x + f.U(140f), my, w - 280f);
        // Where a replay saved from here went, under the panel.
        string? detail = menu.Items.Select(i => i.Detail).LastOrDefault(d => d != null);
        if (detail != null)
            p.TextInBox(detail, 0, y + panelH + f.U(10f), f.Width, f.U(28f), f.U(18f), ShellStyle.Key, TextAnchor.Center);
    }
}
