/*
 * Keeps a run's figures as label and value texts and draws them over a veil, with a one-row menu
 * below. Paint reads only what Show last stored: GameShell calls Show as the results open, and
 * again before each Paint while LiveResults is set. Leaving goes through the two callbacks given
 * to the constructor.
 */
using System.Globalization;
using Twinblade.Desktop.Hud;

namespace Twinblade.Desktop.Shell;

/// <summary>The run's figures, shown before a restart or quitting, with Continue.</summary>
internal sealed class ResultsPanel
{
    /// <summary>
    /// The length must match the indices Show fills; Paint takes its row count and panel height
    /// from it.
    /// </summary>
    private readonly (string Label, string Value)[] rows = new (string, string)[7];

    public ResultsPanel(Action @continue, Action back) => Menu = new Menu("Results", [new ActionItem("Continue", @continue)], back);

    public Menu Menu { get; }

    public RunResults? Results { get; private set; }

    public void Show(RunResults r)
    {
        Results = r;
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
        const float w = 520f, line = 42f;
        // In units: 84 for the heading as MenuView.Panel lays it out, 7 * 42 = 294 of rows, then
        // 20 + 50 + 24, 472 in all.
        float panelH = f.U(18f + 48f + 18f + rows.Length * line + 20f + MenuView.RowHeight + 24f);
        float x = f.CenterX - f.U(w) * 0.5f, y = f.CenterY - panelH * 0.5f;
        float top = MenuView.Panel(p, f, x, y, f.U(w), panelH, "Run over");
        float size = f.U(24f), pad = f.U(40f);
        for (int i = 0; i < rows.Length; i++)
        {
            float ry = top + f.U(line) * i;
            if (i % 2 == 0) p.Rect(x + f.U(20f), ry, f.U(w - 40f), f.U(line), ShellStyle.Row);
            p.TextInBox(rows[i].Label, x + pad, ry, f.U(w) - 2 * pad, f.U(line), size, ShellStyle.TextDim, TextAnchor.Left);
            p.TextInBox(rows[i].Value, x + pad, ry, f.U(w) - 2 * pad, f.U(line), size, ShellStyle.Text, TextAnchor.Right, bold: true);
        }
        // The width goes in unscaled, since MenuView.Paint scales it itself.
        MenuView.Paint(p, f, Menu, x + f.U(110f), top + f.U(rows.Length * line + 20f), w - 220f);
    }
}
