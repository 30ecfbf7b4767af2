using Twinblade.Engine;
using RColor = Raylib_cs.Color;

namespace Twinblade.Desktop.Hud;

/// <summary>
/// Draws the world's HUD in its draw order (parents first, later siblings on top, canvases by sort order):
/// images as their shape or icon in their colour (tinted by a button on the same object), filled from
/// the left; labels in DejaVu Sans, rich runs with their own colour and weight. HUD y runs up from the
/// bottom of the screen and the window's runs down, so every rect is flipped on the way.
/// </summary>
internal sealed class HudRenderer
{
    private readonly Painter painter;

    public HudRenderer(Painter painter) => this.painter = painter;

    /// <summary>A part of the HUD not to draw (the floating numbers, when the player turned them off).</summary>
    public Transform? Hidden { get; set; }

    /// <summary>A part of the HUD whose labels get a dark outline, so that they read over bright effects (the floating numbers).</summary>
    public Transform? Outlined { get; set; }

    /// <summary>Elements drawn in the last frame.</summary>
    public int Elements { get; private set; }

    public void Draw(World world, int screenHeight)
    {
        Elements = 0;
        var order = world.Hud.GetDrawOrder();
        if (order.Count == 0) return;
        painter.Begin();
        for (int i = 0; i < order.Count; i++)
        {
            var r = order[i];
            if (Hidden != null && IsUnder(r.Transform, Hidden)) continue;
            var sr = r.GetScreenRect(out float scale);
            float x = sr.X, y = screenHeight - (sr.Y + sr.Height), w = sr.Width, h = sr.Height;
            var image = r.Image;
            if (image != null && image.Enabled) DrawImage(image, x, y, w, h, scale);
            var label = r.Label;
            if (label != null && label.Enabled) DrawLabel(label, x, y, w, h, scale, Outlined != null && IsUnder(r.Transform, Outlined));
            Elements++;
        }
        painter.End();
    }

    private static bool IsUnder(Transform t, Transform ancestor)
    {
        for (var p = t.Parent; p != null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    private void DrawImage(Image image, float x, float y, float w, float h, float scale)
    {
        var c = Painter.ToRaylib(image.DrawColor);
        if (c.A == 0 || w <= 0 || h <= 0) return;
        float fill = image.EffectiveFill;
        if (fill <= 0f) return;
        switch (image.Shape)
        {
            case ImageShape.Rectangle:
                painter.Rect(x, y, w * fill, h, c);
                return;
            case ImageShape.RoundedRectangle:
                // A partly filled bar keeps its round ends: the radius shrinks with a short fill.
                painter.RoundedRect(x, y, w * fill, h, image.CornerRadius * scale, c);
                return;
        }
        bool clip = fill < 0.999f;
        if (clip) painter.BeginClip((int)x, (int)y, (int)MathF.Ceiling(w * fill), (int)MathF.Ceiling(h));
        Icons.Draw(painter, image.Shape, x, y, w, h, c);
        if (clip) painter.EndClip();
    }

    private void DrawLabel(Label label, float x, float y, float w, float h, float scale, bool outlined = false)
    {
        var runs = label.Runs;
        if (runs.Count == 0) return;
        float size = label.FontSize * scale;
        if (size <= 1f) return;

        // Lines are split at '\n'; each line is aligned on its own, the block is centred vertically.
        int lines = 1;
        for (int i = 0; i < runs.Count; i++)
        {
            var t = runs[i].Text;
            for (int k = 0; k < t.Length; k++) if (t[k] == '\n') lines++;
        }
        float lineHeight = size * 1.15f;
        float top = y + (h - (lines - 1) * lineHeight - size) * 0.5f;

        int run = 0, offset = 0;
        for (int line = 0; line < lines; line++)
        {
            float width = MeasureLine(runs, run, offset, size);
            float pen = label.Align switch
            {
                TextAlign.Left => x,
                TextAlign.Right => x + w - width,
                _ => x + (w - width) * 0.5f,
            };
            // Draw up to the end of this line, run by run.
            while (run < runs.Count)
            {
                var r = runs[run];
                var text = r.Text.AsSpan(offset);
                int nl = text.IndexOf('\n');
                var piece = nl >= 0 ? text[..nl] : text;
                var color = Painter.ToRaylib(r.Resolve(label.Color));
                if (outlined) Outline(piece, pen, top, size, color.A, r.Bold);
                pen = painter.Text(piece, pen, top, size, color, r.Bold);
                if (nl >= 0)
                {
                    offset += nl + 1;
                    break;
                }
                run++;
                offset = 0;
            }
            top += lineHeight;
        }
    }

    // Four dark copies a little off each corner: an outline that fades with the text.
    private void Outline(ReadOnlySpan<char> text, float x, float y, float size, byte alpha, bool bold)
    {
        float d = MathF.Max(1f, size * 0.06f);
        var dark = new RColor((byte)12, (byte)10, (byte)16, (byte)(alpha * 0.85f));
        painter.Text(text, x - d, y - d, size, dark, bold);
        painter.Text(text, x + d, y - d, size, dark, bold);
        painter.Text(text, x - d, y + d, size, dark, bold);
        painter.Text(text, x + d, y + d, size, dark, bold);
    }

    private float MeasureLine(IReadOnlyList<TextRun> runs, int run, int offset, float size)
    {
        float width = 0;
        for (; run < runs.Count; run++, offset = 0)
        {
            var text = runs[run].Text.AsSpan(offset);
            int nl = text.IndexOf('\n');
            width += painter.MeasureText(nl >= 0 ? text[..nl] : text, size, runs[run].Bold);
            if (nl >= 0) break;
        }
        return width;
    }
}
