using System.Numerics;
using RColor = Raylib_cs.Color;

namespace Twinblade.Desktop.Hud;

/// <summary>
/// The pad's buttons as the screens show them: simple shapes with their letters. Bumpers and triggers are
/// wide rounded bars, the face buttons circles with their colour on the letter, Start and Back small pills,
/// the D-pad a cross.
/// </summary>
internal static class PadGlyphs
{
    private static readonly RColor Body = new(44, 50, 64, 255);
    private static readonly RColor Rim = new(150, 158, 176, 255);
    private static readonly RColor Letter = new(240, 242, 246, 255);

    /// <summary>Whether a word of a help line is a glyph's name.</summary>
    public static bool IsGlyph(ReadOnlySpan<char> word) => word is "LB" or "RB" or "LT" or "RT" or "A" or "B" or "X" or "Y" or "Start" or "Back" or "D-pad";

    /// <summary>The width a glyph takes at height <paramref name="h"/>.</summary>
    public static float Width(Painter p, ReadOnlySpan<char> glyph, float h) => glyph switch
    {
        "A" or "B" or "X" or "Y" or "D-pad" => h,
        "Start" or "Back" => p.MeasureText(glyph, h * 0.5f, bold: true) + h * 0.7f,
        _ => h * 1.8f,
    };

    /// <summary>Draws a glyph with its top-left at (x, y), <paramref name="h"/> high; returns its width.</summary>
    public static float Paint(Painter p, ReadOnlySpan<char> glyph, float x, float y, float h)
    {
        float w = Width(p, glyph, h);
        float line = MathF.Max(1f, h * 0.08f);
        switch (glyph)
        {
            case "A" or "B" or "X" or "Y":
                var centre = new Vector2(x + h * 0.5f, y + h * 0.5f);
                p.Circle(centre, h * 0.5f, Rim);
                p.Circle(centre, h * 0.5f - line, Body);
                p.TextInBox(glyph, x, y, w, h, h * 0.62f, FaceColour(glyph), TextAnchor.Center, bold: true);
                break;
            case "D-pad":
                float arm = h * 0.34f;
                p.RoundedRect(x, y + (h - arm) * 0.5f, h, arm, arm * 0.25f, Rim);
                p.RoundedRect(x + (h - arm) * 0.5f, y, arm, h, arm * 0.25f, Rim);
                p.Rect(x + line, y + (h - arm) * 0.5f + line, h - 2 * line, arm - 2 * line, Body);
                p.Rect(x + (h - arm) * 0.5f + line, y + line, arm - 2 * line, h - 2 * line, Body);
                break;
            default:
                // Bumpers and triggers: a bar, the triggers a little taller at the top; Start and Back: a pill.
                bool pill = glyph is "Start" or "Back";
                float r = pill ? h * 0.5f : h * 0.3f;
                p.RoundedRect(x, y, w, h, r, Rim);
                p.RoundedRect(x + line, y + line, w - 2 * line, h - 2 * line, r - line, Body);
                p.TextInBox(glyph, x, y, w, h, pill ? h * 0.5f : h * 0.58f, Letter, TextAnchor.Center, bold: true);
                break;
        }
        return w;
    }

    /// <summary>
    /// A help line's keys with every glyph's name drawn as its glyph and the rest as text, right-aligned
    /// to <paramref name="right"/> and centred on the box's height.
    /// </summary>
    public static void PaintRight(Painter p, string words, float right, float y, float h, float size, RColor text)
    {
        float glyph = size * 1.35f, gap = size * 0.3f;
        var line = words.AsSpan();
        float w = 0;
        foreach (var range in line.Split(' '))
        {
            var part = line[range];
            if (part.IsEmpty) continue;
            w += (IsGlyph(part) ? Width(p, part, glyph) : p.MeasureText(part, size, bold: true)) + gap;
        }
        float x = right - (w - gap);
        foreach (var range in line.Split(' '))
        {
            var part = line[range];
            if (part.IsEmpty) continue;
            if (IsGlyph(part)) x += Paint(p, part, x, y + (h - glyph) * 0.5f, glyph);
            else
            {
                float tw = p.MeasureText(part, size, bold: true);
                p.TextInBox(part, x, y, tw, h, size, text, TextAnchor.Left, bold: true);
                x += tw;
            }
            x += gap;
        }
    }

    // The colours the face buttons' letters usually wear.
    private static RColor FaceColour(ReadOnlySpan<char> face) => face switch
    {
        "A" => new RColor(110, 210, 90, 255),
        "B" => new RColor(235, 90, 80, 255),
        "X" => new RColor(80, 150, 240, 255),
        _ => new RColor(250, 210, 70, 255),
    };
}
