/*
 * Paints one HUD icon per call from circles, triangles, rectangles and quads handed to the
 * Painter. HudRenderer.DrawImage comes here for shapes other than its two rectangles and clips a
 * partly filled icon itself, so Draw paints the whole picture each time. Draw fits a square Box
 * into the rect, derives two shades from the image colour and picks the shape, with Star and Sword
 * holding the longer constructions. Pieces are laid back to front, so their order decides what
 * covers what.
 */
using System.Numerics;
using Twinblade.Engine;
using RColor = Raylib_cs.Color;

namespace Twinblade.Desktop.Hud;

/// <summary>
/// The HUD's icons, drawn from a few flat shapes in the image colour (with a darker and a lighter shade
/// of it), centred in their rect at the size of its shorter side.
/// </summary>
internal static class Icons
{
    public static void Draw(Painter p, ImageShape shape, float x, float y, float w, float h, RColor c)
    {
        float s = MathF.Min(w, h);
        // Half the leftover on each side centres the square: a 60 by 40 rect gives s = 40 and a
        // box starting 10 pixels right of x.
        var box = new Box(x + (w - s) * 0.5f, y + (h - s) * 0.5f, s);
        var dark = Shade(c, 0.68f);
        var light = Tint(c, 0.45f);
        switch (shape)
        {
            case ImageShape.Circle:
                p.Circle(box.P(0.5f, 0.5f), s * 0.5f, c, 32);
                break;
            case ImageShape.Coin:
                // The dark disc goes first, so the smaller one on top leaves a rim 0.09 of the
                // side wide.
                p.Circle(box.P(0.5f, 0.5f), s * 0.5f, dark, 28);
                p.Circle(box.P(0.5f, 0.5f), s * 0.41f, c, 28);
                p.Ring(box.P(0.5f, 0.5f), s * 0.25f, s * 0.31f, dark, 20);
                p.Circle(box.P(0.34f, 0.32f), s * 0.07f, light, 10);
                break;
            case ImageShape.Star:
                Star(p, box, c);
                break;
            case ImageShape.Lightning:
                p.Triangle(box.P(0.68f, 0.02f), box.P(0.20f, 0.60f), box.P(0.58f, 0.58f), c);
                p.Triangle(box.P(0.42f, 0.40f), box.P(0.80f, 0.42f), box.P(0.30f, 0.98f), c);
                break;
            case ImageShape.Sword:
                Sword(p, box, c, dark, light);
                break;
            case ImageShape.Boot:
                p.Rect(box.X(0.28f), box.Y(0.10f), box.L(0.30f), box.L(0.52f), c);
                p.Rect(box.X(0.28f), box.Y(0.56f), box.L(0.50f), box.L(0.26f), c);
                p.Circle(box.P(0.76f, 0.70f), box.L(0.12f), c, 14);
                p.Rect(box.X(0.25f), box.Y(0.06f), box.L(0.36f), box.L(0.10f), light);
                p.Rect(box.X(0.24f), box.Y(0.82f), box.L(0.66f), box.L(0.10f), dark);
                break;
            case ImageShape.Heart:
                p.Circle(box.P(0.30f, 0.36f), box.L(0.22f), c, 18);
                p.Circle(box.P(0.70f, 0.36f), box.L(0.22f), c, 18);
                p.Triangle(box.P(0.09f, 0.42f), box.P(0.91f, 0.42f), box.P(0.5f, 0.92f), c);
                p.Circle(box.P(0.27f, 0.30f), box.L(0.06f), light, 10);
                break;
            case ImageShape.ArrowUp:
                p.Triangle(box.P(0.5f, 0.06f), box.P(0.10f, 0.50f), box.P(0.90f, 0.50f), c);
                // The shaft starts at 0.48, just above the head's base at 0.50, so that no gap
                // opens between them.
                p.Rect(box.X(0.35f), box.Y(0.48f), box.L(0.30f), box.L(0.44f), c);
                break;
            case ImageShape.Plus:
                p.Rect(box.X(0.37f), box.Y(0.10f), box.L(0.26f), box.L(0.80f), c);
                p.Rect(box.X(0.10f), box.Y(0.37f), box.L(0.80f), box.L(0.26f), c);
                break;
            default:
                // A shape with no case here fills the whole rect, not the centred square.
                p.Rect(x, y, w, h, c);
                break;
        }
    }

    private static void Star(Painter p, Box box, RColor c)
    {
        var centre = box.P(0.5f, 0.53f);
        float outer = box.L(0.5f), inner = box.L(0.2f);
        var prev = Vector2.Zero;
        // Points lie 36 degrees apart, starting straight up, even ones on the outer radius and odd
        // ones on the inner. The eleventh repeats the first, so ten triangles close the star; i =
        // 0 only sets prev.
        for (int i = 0; i <= 10; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float r = (i & 1) == 0 ? outer : inner;
            var point = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
            if (i > 0) p.Triangle(centre, prev, point, c);
            prev = point;
        }
    }

    /// <summary>
    /// Builds the sword along d, from hilt to tip, and its normal n, so moving the three anchor
    /// points turns every piece with them. The box must have a positive size, or Normalize gets a
    /// zero vector and yields NaN; DrawImage returns early for empty rects.
    /// </summary>
    private static void Sword(Painter p, Box box, RColor c, RColor dark, RColor light)
    {
        var tip = box.P(0.92f, 0.08f);
        var hilt = box.P(0.36f, 0.64f);
        var end = box.P(0.16f, 0.84f);
        var d = Vector2.Normalize(tip - hilt);
        var n = new Vector2(-d.Y, d.X);
        float hw = box.L(0.065f);
        var shoulder = tip - d * box.L(0.14f);
        p.Quad(hilt + n * hw, hilt - n * hw, shoulder - n * hw, shoulder + n * hw, light);
        p.Triangle(shoulder + n * hw, shoulder - n * hw, tip, light);
        float guard = box.L(0.2f), gt = box.L(0.05f);
        // Drawn after the blade to cover its base; the grip then overlaps the guard's lower half.
        p.Quad(hilt + n * guard + d * gt, hilt - n * guard + d * gt, hilt - n * guard - d * gt, hilt + n * guard - d * gt, c);
        float gw = box.L(0.045f);
        p.Quad(hilt + n * gw, hilt - n * gw, end - n * gw, end + n * gw, dark);
        p.Circle(end, box.L(0.065f), c, 10);
    }

    /// <summary>
    /// Scales towards black and keeps alpha, so a fading icon fades as a whole; with k = 0.68 a
    /// channel of 100 becomes 68.
    /// </summary>
    private static RColor Shade(RColor c, float k) => new((byte)(c.R * k), (byte)(c.G * k), (byte)(c.B * k), c.A);

    /// <summary>
    /// Moves each channel the fraction k of its way to 255; k must stay within 0 to 1 to fit a
    /// byte. With 0.45, 100 becomes 169.
    /// </summary>
    private static RColor Tint(RColor c, float k) =>
        new((byte)(c.R + (255 - c.R) * k), (byte)(c.G + (255 - c.G) * k), (byte)(c.B + (255 - c.B) * k), c.A);

    // A square in window pixels addressed in 0..1 from its top-left.
    private readonly struct Box(float x, float y, float size)
    {
        public Vector2 P(float u, float v) => new(x + u * size, y + v * size);
        public float X(float u) => x + u * size;
        public float Y(float v) => y + v * size;
        public float L(float k) => k * size;
    }
}
