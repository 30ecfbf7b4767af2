using Twinblade.Desktop.Hud;
using Twinblade.Desktop.Lang;

namespace Twinblade.Desktop.Shell;

/// <summary>The run's figures, shown before a restart or quitting, with Continue.</summary>
internal sealed class ResultsPanel
{
    private static readonly string[] Labels =
        ["results.timePlayed", "results.kills", "results.coins", "results.level", "results.attackUpgrades", "results.speedUpgrades", "results.killsPerMinute"];

    private readonly (string Label, string Value)[] rows = new (string, string)[7];
    private readonly Func<Texts> texts;
    private Texts? shownIn;

    public ResultsPanel(Action @continue, Action back, Func<Texts>? texts = null)
    {
        this.texts = texts ??= () => Languages.EnglishTexts;
        Menu = new Menu(() => texts()["results.menu"], [new ActionItem(() => texts()["results.continue"], @continue)], back);
    }

    public Menu Menu { get; }

    public RunResults? Results { get; private set; }

    public void Show(RunResults r)
    {
        Results = r;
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
        if (Results != null && shownIn != texts()) Show(Results);
    }

    public void Paint(Painter p, ShellFrame f)
    {
        Refresh();
        p.Rect(0, 0, f.Width, f.Height, ShellStyle.Veil);
        const float w = 520f, line = 42f;
        float panelH = f.U(18f + 48f + 18f + rows.Length * line + 20f + MenuView.RowHeight + 24f);
        float x = f.CenterX - f.U(w) * 0.5f, y = f.CenterY - panelH * 0.5f;
        float top = MenuView.Panel(p, f, x, y, f.U(w), panelH, texts()["results.title"]);
        float size = f.U(24f), pad = f.U(40f);
        for (int i = 0; i < rows.Length; i++)
        {
            float ry = top + f.U(line) * i;
            if (i % 2 == 0) p.Rect(x + f.U(20f), ry, f.U(w - 40f), f.U(line), ShellStyle.Row);
            p.TextInBox(rows[i].Label, x + pad, ry, f.U(w) - 2 * pad, f.U(line), size, ShellStyle.TextDim, TextAnchor.Left);
            p.TextInBox(rows[i].Value, x + pad, ry, f.U(w) - 2 * pad, f.U(line), size, ShellStyle.Text, TextAnchor.Right, bold: true);
        }
        MenuView.Paint(p, f, Menu, x + f.U(110f), top + f.U(rows.Length * line + 20f), w - 220f);
    }
}
