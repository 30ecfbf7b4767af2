using Twinblade.Desktop.Hud;

namespace Twinblade.Desktop.Shell;

/// <summary>Draws a menu's rows in a column and tells the menu where they stand, for the mouse.</summary>
internal static class MenuView
{
    public const float RowHeight = 50f, RowGap = 8f, TextSize = 24f;

    public static float Height(Menu menu, float rowHeight = RowHeight) => Height(menu.Items.Count, rowHeight);

    public static float Height(int rows, float rowHeight = RowHeight) => rows * (rowHeight + RowGap) - RowGap;

    /// <summary>Paints the rows from (x, y) downwards, <paramref name="width"/> units wide; returns the y under the last.</summary>
    public static float Paint(Painter p, ShellFrame f, Menu menu, float x, float y, float width, float rowHeight = RowHeight) =>
        Paint(p, f, menu, 0, menu.Items.Count, x, y, width, rowHeight);

    /// <summary>Paints rows <paramref name="first"/> to <paramref name="first"/> + <paramref name="count"/> - 1 only (a column of a larger menu).</summary>
    public static float Paint(Painter p, ShellFrame f, Menu menu, int first, int count, float x, float y, float width, float rowHeight = RowHeight)
    {
        float h = f.U(rowHeight), gap = f.U(RowGap), w = f.U(width), size = f.U(TextSize), pad = f.U(18f);
        for (int i = first; i < first + count; i++)
        {
            var item = menu.Items[i];
            bool selected = i == menu.Selected;
            p.RoundedRect(x, y, w, h, f.U(10f), selected ? ShellStyle.RowSelected : ShellStyle.Row);
            var color = selected ? ShellStyle.Text : ShellStyle.TextDim;
            string? value = item.Value;
            float valueX = x + w;
            if (value != null)
            {
                // "◀ value ▶", right-aligned, in a fixed-width box so rows line up.
                float box = f.U(170f);
                valueX = x + w - box - pad * 0.5f;
                if (item.Steps)
                {
                    p.TextInBox("◀", valueX, y, f.U(28f), h, size * 0.8f, color, TextAnchor.Center);
                    p.TextInBox(value, valueX + f.U(28f), y, box - f.U(56f), h, size, ShellStyle.Text, TextAnchor.Center, bold: selected);
                    p.TextInBox("▶", valueX + box - f.U(28f), y, f.U(28f), h, size * 0.8f, color, TextAnchor.Center);
                }
                else p.TextInBox(value, valueX, y, box, h, size, ShellStyle.Key, TextAnchor.Center, bold: true);
                p.TextInBox(item.Label, x + pad, y, valueX - x - pad, h, size, ShellStyle.Text, TextAnchor.Left, bold: selected);
            }
            else
            {
                p.TextInBox(item.Label, x, y, w, h, size, ShellStyle.Text, TextAnchor.Center, bold: selected);
            }
            menu.PlaceRow(i, x, y, w, h, valueX);
            y += h + gap;
        }
        return y - gap;
    }

    /// <summary>A panel with a heading; returns the y under the heading.</summary>
    public static float Panel(Painter p, ShellFrame f, float x, float y, float w, float h, string heading)
    {
        p.RoundedRect(x, y, w, h, f.U(18f), ShellStyle.Panel);
        float size = f.U(40f);
        p.TextInBox(heading, x, y + f.U(18f), w, size * 1.2f, size, ShellStyle.Text, TextAnchor.Center, bold: true);
        return y + f.U(18f) + size * 1.2f + f.U(18f);
    }
}
