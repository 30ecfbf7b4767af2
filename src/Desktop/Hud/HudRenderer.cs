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

    /// <summary>Whether the outlined numbers are drawn larger, coloured by size and kept apart (<see cref="NumberLook"/>); off, they are drawn as laid out.</summary>
    public bool ReadableNumbers { get; set; } = true;

    /// <summary>Where the last frame drew its floating numbers (x, y from the top, width, height), in their draw order.</summary>
    public ReadOnlySpan<System.Numerics.Vector4> NumberBoxes => numberBoxes.AsSpan(0, numbers);

    // The floating numbers of this frame, laid out before any is drawn: their place in the draw order, box and rank.
    private int[] numberAt = new int[32];
    private System.Numerics.Vector4[] numberBoxes = new System.Numerics.Vector4[32];
    private float[] numberRank = new float[32];
    private int numbers;

    public void Draw(World world, int screenHeight)
    {
        Elements = 0;
        var order = world.Hud.GetDrawOrder();
        if (order.Count == 0) return;
        painter.Begin();
        LayOutNumbers(order, screenHeight);
        FindCovers(order, screenHeight);
        int nextNumber = 0;
        for (int i = 0; i < order.Count; i++)
        {
            var r = order[i];
            if (Hidden != null && IsUnder(r.Transform, Hidden)) continue;
            if (nextNumber < numbers && numberAt[nextNumber] == i)
            {
                DrawNumber(r.Label!, numberBoxes[nextNumber], numberRank[nextNumber]);
                nextNumber++;
                Elements++;
                continue;
            }
            var sr = r.GetScreenRect(out float scale);
            float x = sr.X, y = screenHeight - (sr.Y + sr.Height), w = sr.Width, h = sr.Height;
            var image = r.Image;
            if (image != null && image.Enabled) DrawImage(image, x, y, w, h, scale, i);
            var label = r.Label;
            if (label != null && label.Enabled) DrawLabel(label, x, y, w, h, scale, Outlined != null && IsUnder(r.Transform, Outlined));
            Elements++;
        }
        painter.End();
    }

    // Software GL pays for every pixel of every layer. Where an opaque plain shape (a buy button) lies on translucent
    // panels, the panels' pixels under it are painted only to be painted over: the panels leave out the covered part of
    // their plain middle, cut on the cover's own edges, so that the picture is the same pixel for pixel.
    private const float SmallestCover = 24f;
    private int[] coverAt = new int[8];
    private Painter.Edges[] covers = new Painter.Edges[8];
    private int coverCount;
    private readonly Painter.Edges[] holes = new Painter.Edges[8];

    // The opaque plain shapes of this frame worth cutting round, in draw order, by the edges their solid part is drawn with.
    private void FindCovers(IReadOnlyList<UIRect> order, int screenHeight)
    {
        coverCount = 0;
        if (!painter.LeavesOutHidden) return;
        for (int i = 0; i < order.Count; i++)
        {
            var r = order[i];
            if (r.Image is not { Enabled: true } image || image.Shape is not (ImageShape.Rectangle or ImageShape.RoundedRectangle)) continue;
            if (Painter.ToRaylib(image.DrawColor).A != 255) continue;
            float fill = image.EffectiveFill;
            if (fill <= 0f) continue;
            if (Hidden != null && IsUnder(r.Transform, Hidden)) continue;
            var sr = r.GetScreenRect(out float scale);
            float x = sr.X, y = screenHeight - (sr.Y + sr.Height), w = sr.Width * fill, h = sr.Height;
            var solid = image.Shape == ImageShape.Rectangle
                ? (w > 0 && h > 0 ? new Painter.Edges(x, y, x + w, y + h) : default)
                : Painter.SolidPart(x, y, w, h, image.CornerRadius * scale);
            if (solid.Width < SmallestCover || solid.Height < SmallestCover) continue;
            if (coverCount == covers.Length)
            {
                Array.Resize(ref covers, coverCount * 2);
                Array.Resize(ref coverAt, coverCount * 2);
            }
            coverAt[coverCount] = i;
            covers[coverCount++] = solid;
        }
    }

    // The covers drawn after element <paramref name="index"/> inside its solid part, ready for the painter.
    private ReadOnlySpan<Painter.Edges> HolesFor(int index, Painter.Edges solid)
    {
        int n = 0;
        for (int k = 0; k < coverCount && n < holes.Length; k++)
            if (coverAt[k] > index && solid.Holds(covers[k])) holes[n++] = covers[k];
        return holes.AsSpan(0, Painter.Arrange(solid, holes.AsSpan(0, n)));
    }

    private void LayOutNumbers(IReadOnlyList<UIRect> order, int screenHeight)
    {
        numbers = 0;
        if (!ReadableNumbers || Outlined == null) return;
        long smallest = long.MaxValue, largest = long.MinValue;
        for (int i = 0; i < order.Count; i++)
        {
            var r = order[i];
            if (r.Label is not { Enabled: true } label || r.Image is { Enabled: true } || !IsUnder(r.Transform, Outlined)) continue;
            if (Hidden != null && IsUnder(r.Transform, Hidden)) continue;
            if (numbers == numberAt.Length)
            {
                Array.Resize(ref numberAt, numbers * 2);
                Array.Resize(ref numberBoxes, numbers * 2);
                Array.Resize(ref numberRank, numbers * 2);
            }
            long value = NumberLook.Value(label.Text);
            smallest = Math.Min(smallest, value);
            largest = Math.Max(largest, value);
            var sr = r.GetScreenRect(out float scale);
            // The box holds the value until the rank is known; its height the laid-out size.
            numberAt[numbers] = i;
            numberRank[numbers] = value;
            numberBoxes[numbers] = new System.Numerics.Vector4(sr.X + sr.Width * 0.5f, screenHeight - (sr.Y + sr.Height * 0.5f), 0f, label.FontSize * scale);
            numbers++;
        }
        for (int k = 0; k < numbers; k++)
        {
            float rank = NumberLook.Rank((long)numberRank[k], smallest, largest);
            var label = order[numberAt[k]].Label!;
            var b = numberBoxes[k];
            float size = b.W * NumberLook.Scale(rank);
            float width = 0f;
            for (int i = 0; i < label.Runs.Count; i++) width += painter.MeasureText(label.Runs[i].Text, size, true);
            numberRank[k] = rank;
            numberBoxes[k] = new System.Numerics.Vector4(b.X - width * 0.5f, b.Y - size * 0.5f, width, size);
        }
        NumberLook.Separate(numberBoxes.AsSpan(0, numbers), 2f);
    }

    // One floating number in its box: outlined, in its rank's colour, fading with the game's own alpha.
    private void DrawNumber(Label label, System.Numerics.Vector4 box, float rank)
    {
        var runs = label.Runs;
        if (runs.Count == 0 || box.W <= 1f) return;
        var rgb = NumberLook.Colour(rank);
        float alpha = label.Color.A;
        var colour = new RColor((byte)(rgb.X * 255f), (byte)(rgb.Y * 255f), (byte)(rgb.Z * 255f), (byte)(Math.Clamp(alpha, 0f, 1f) * 255f));
        float pen = box.X;
        for (int i = 0; i < runs.Count; i++)
        {
            var text = runs[i].Text.AsSpan();
            Outline(text, pen, box.Y, box.W, colour.A, true);
            pen = painter.Text(text, pen, box.Y, box.W, colour, true);
        }
    }

    private static bool IsUnder(Transform t, Transform ancestor)
    {
        for (var p = t.Parent; p != null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    private void DrawImage(Image image, float x, float y, float w, float h, float scale, int index)
    {
        var c = Painter.ToRaylib(image.DrawColor);
        if (c.A == 0 || w <= 0 || h <= 0) return;
        float fill = image.EffectiveFill;
        if (fill <= 0f) return;
        switch (image.Shape)
        {
            case ImageShape.Rectangle:
            {
                float fw = w * fill;
                var holesHere = coverCount > 0 && fw > 0 ? HolesFor(index, new Painter.Edges(x, y, x + fw, y + h)) : default;
                painter.Rect(x, y, fw, h, c, holesHere);
                return;
            }
            case ImageShape.RoundedRectangle:
            {
                // A partly filled bar keeps its round ends: the radius shrinks with a short fill.
                float fw = w * fill, radius = image.CornerRadius * scale;
                var holesHere = coverCount > 0 ? HolesFor(index, Painter.SolidPart(x, y, fw, h, radius)) : default;
                painter.RoundedRect(x, y, fw, h, radius, c, holesHere);
                return;
            }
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
