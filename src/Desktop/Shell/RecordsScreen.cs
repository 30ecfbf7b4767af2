using Twinblade.Desktop.Hud;
using Twinblade.Desktop.Lang;
using Twinblade.Desktop.Records;
using Twinblade.Desktop.Settings;

namespace Twinblade.Desktop.Shell;

/// <summary>
/// The best runs of each length, as the records file keeps them: one length at a time (left and right step
/// through them), a row per run with its kills, rate, level, coins, time and date, and under a row the replay
/// saved from that run.
/// </summary>
internal sealed class RecordsScreen
{
    private readonly PersonalRecords records;
    private readonly Func<Texts> texts;
    private int minutes;

    public RecordsScreen(PersonalRecords records, Action back, Func<Texts>? texts = null)
    {
        this.records = records;
        this.texts = texts ??= () => Languages.EnglishTexts;
        Menu = new Menu(() => RunTexts.RecordsTitle(texts()),
        [
            new ChoiceItem<int>(() => RunTexts.RunLength(texts()), GameSettings.RunLengths, () => minutes, v => minutes = v, m => RunTexts.Length(m, texts())),
            new ActionItem(() => RunTexts.Back(texts()), back),
        ], back);
    }

    public Menu Menu { get; }

    /// <summary>The length whose table is shown.</summary>
    public int Minutes => minutes;

    /// <summary>Opens on the length the player has chosen for their runs.</summary>
    public void Opened(int runMinutes) => minutes = runMinutes;

    /// <summary>The table's cells as shown, row by row (the test reads what a player would).</summary>
    public IReadOnlyList<string[]> Rows() => records.Best(minutes).Select((r, i) => Cells(i + 1, r, texts())).ToList();

    private static string[] Cells(int place, RunRecord r, Texts t) =>
    [
        t.Number(place), RunTexts.Count(r.Kills, t), RunTexts.Rate(r.KillsPerMinute, t),
        t.Number(r.Level), RunTexts.Count(r.Coins, t), RunResults.Clock(r.Seconds), RunTexts.Date(r.Date, t),
    ];

    // Each column's share of the table's width, and where its text sits.
    private static readonly float[] Widths = [0.06f, 0.14f, 0.16f, 0.11f, 0.19f, 0.13f, 0.21f];

    public void Paint(Painter p, ShellFrame f, bool pad)
    {
        p.Rect(0, 0, f.Width, f.Height, ShellStyle.Veil);
        const float w = 940f, line = 50f, margin = 30f;
        int kept = PersonalRecords.Kept;
        float tableH = 36f + kept * line;
        float panelH = f.U(18f + 48f + 18f + MenuView.RowHeight + 16f + tableH + 16f + MenuView.RowHeight + 10f + 30f + 14f);
        float x = f.CenterX - f.U(w) * 0.5f, y = f.CenterY - panelH * 0.5f;
        float under = MenuView.Panel(p, f, x, y, f.U(w), panelH, Menu.Title);
        float lengthRowW = 460f;
        MenuView.Paint(p, f, Menu, 0, 1, f.CenterX - f.U(lengthRowW) * 0.5f, under, lengthRowW);

        float tx = x + f.U(margin), tw = f.U(w - 2 * margin), ty = under + f.U(MenuView.RowHeight + 16f);
        float size = f.U(21f), small = f.U(15f);
        var t = texts();
        PaintCells(p, RunTexts.RecordColumns(t), tx, ty, tw, f.U(36f), f.U(17f), ShellStyle.TextDim, bold: false);
        ty += f.U(36f);
        var rows = Rows();
        var best = records.Best(minutes);
        if (rows.Count == 0)
            p.TextInBox(RunTexts.NoRuns(t), tx, ty, tw, f.U(line * 2), f.U(20f), ShellStyle.TextDim, TextAnchor.Center);
        for (int i = 0; i < rows.Count; i++)
        {
            float ry = ty + f.U(line) * i;
            if (i % 2 == 0) p.Rect(tx, ry, tw, f.U(line), ShellStyle.Row);
            bool replay = best[i].Replay != null;
            float cellH = replay ? f.U(32f) : f.U(line);
            PaintCells(p, rows[i], tx, ry, tw, cellH, size, i == 0 ? ShellStyle.Gold : ShellStyle.Text, bold: i == 0);
            if (replay)
                p.TextInBox(RunTexts.ReplayOf(RunTexts.ShortPath(best[i].Replay!), t), tx + f.U(12f), ry + f.U(30f), tw - f.U(24f), f.U(18f), small, ShellStyle.Key, TextAnchor.Left);
        }
        float backY = ty + f.U(kept * line + 16f);
        float end = MenuView.Paint(p, f, Menu, 1, 1, f.CenterX - f.U(150f), backY, 300f);
        p.TextInBox(pad ? RunTexts.RecordsPadHint(t) : RunTexts.RecordsHint(t), x, end + f.U(10f), f.U(w), f.U(30f), f.U(18f), ShellStyle.TextDim, TextAnchor.Center);
    }

    private static void PaintCells(Painter p, string[] cells, float x, float y, float w, float h, float size, Raylib_cs.Color color, bool bold)
    {
        float cx = x;
        for (int c = 0; c < cells.Length && c < Widths.Length; c++)
        {
            float cw = w * Widths[c];
            p.TextInBox(cells[c], cx, y, cw - 8f, h, size, color, c == 0 ? TextAnchor.Center : TextAnchor.Right, bold);
            cx += cw;
        }
    }
}
