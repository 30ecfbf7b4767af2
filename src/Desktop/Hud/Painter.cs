using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Twinblade.Desktop.Hud;

public enum TextAnchor { Left, Center, Right }

/// <summary>
/// Flat 2D drawing in window pixels (origin top-left, y down) on the font atlas: every shape is made of
/// quads sampling the atlas' white block, every glyph a quad of the atlas, so that consecutive calls stay
/// in one raylib batch. Triangles go in as quads with a repeated corner. Culling is off while painting, so
/// corner order does not matter.
/// </summary>
internal sealed class Painter : IDisposable
{
    private const int Quads = 0x0007;

    /// <summary>How far a text may shrink to fit its box before it runs out of it: a longer translation gets a little smaller, not cut.</summary>
    public const float SmallestFit = 0.8f;

    private FontAtlas atlas;
    private float texW, texH;
    private float whiteU, whiteV;

    public Painter(FontAtlas atlas)
    {
        this.atlas = atlas;
        Use(atlas);
    }

    /// <param name="probe">Takes every text instead of drawing anything: for measuring layouts with no window.</param>
    public Painter(FontAtlas atlas, TextProbe probe) : this(atlas) => Probe = probe;

    public FontAtlas Atlas => atlas;

    /// <summary>When set, texts are reported to it and nothing is drawn.</summary>
    public TextProbe? Probe { get; }

    /// <summary>Draws with another atlas from now on (one built for another language).</summary>
    public void Use(FontAtlas next)
    {
        atlas = next;
        texW = Math.Max(1, next.Texture.Width);
        texH = Math.Max(1, next.Texture.Height);
        whiteU = (next.White.X + next.White.Width * 0.5f) / texW;
        whiteV = (next.White.Y + next.White.Height * 0.5f) / texH;
    }

    public void Begin()
    {
        if (Probe != null) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        LoadShaders();
        if (glyphShader.Id != 0) Raylib.BeginShaderMode(glyphShader);
        Rlgl.SetTexture(atlas.Texture.Id);
        Rlgl.Begin(Quads);
        plainShapes = false;
    }

    public void End()
    {
        if (Probe != null) return;
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        if (plainShapes || glyphShader.Id != 0) Raylib.EndShaderMode();
        plainShapes = false;
        Rlgl.EnableBackfaceCulling();
    }

    // Software GL pays for every pixel of a quad: a shape sampling the atlas' white block costs a texture read per
    // pixel for a factor of exactly one, and the HUD's panels and bands cover a third of the window. Shapes go
    // through a shader that takes the vertex colour alone (the same colour, bit for bit), glyphs through one that
    // multiplies the atlas by the vertex colour: raylib's default also multiplies by a tint uniform, always white
    // here, which software GL reads lane by lane for every block of pixels (the text's program was a twentieth
    // of the process at 1920x1080). The switch flushes the batch, so it is made only where shapes and glyphs
    // alternate.
    private bool plainShapes;
    private Shader shapeShader, glyphShader;
    private bool shadersTried;

    private void LoadShaders()
    {
        if (shadersTried) return;
        shadersTried = true;
        if (plainWay) return;
        shapeShader = Load(ShapeVertexSource, ShapeFragmentSource);
        glyphShader = Load(GlyphVertexSource, GlyphFragmentSource);
    }

    private void Shapes()
    {
        if (plainShapes) return;
        LoadShaders();
        if (shapeShader.Id == 0) return;
        Rlgl.End();
        Raylib.BeginShaderMode(shapeShader);
        Rlgl.SetTexture(atlas.Texture.Id);
        Rlgl.Begin(Quads);
        plainShapes = true;
    }

    private void Glyphs()
    {
        if (!plainShapes) return;
        Rlgl.End();
        if (glyphShader.Id != 0) Raylib.BeginShaderMode(glyphShader);
        else Raylib.EndShaderMode();
        Rlgl.SetTexture(atlas.Texture.Id);
        Rlgl.Begin(Quads);
        plainShapes = false;
    }

    /// <summary>
    /// Set to "atlas", the HUD is painted the plain way: shapes sampling the atlas' white block as glyphs do, every
    /// layer whole (<see cref="LeavesOutHidden"/> off), all through raylib's default program. For comparing the pictures, which must be the same pixel for pixel.
    /// </summary>
    public const string ShapesVariable = "TWINBLADE_HUD_SHAPES";

    private readonly bool plainWay = Environment.GetEnvironmentVariable(ShapesVariable) == "atlas";

    /// <summary>Whether the HUD may leave out the parts of a shape that an opaque shape drawn later covers.</summary>
    public bool LeavesOutHidden => !plainWay;

    private static Shader Load(string vertex, string fragment)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        // Without it (a driver that refuses it) the painter keeps raylib's default program: the same picture.
        return shader.Id == Rlgl.GetShaderIdDefault() ? default : shader;
    }

    // rlgl's own vertex stage, so that positions, texture coordinates and colours come out as raylib's do.
    private const string GlyphVertexSource =
        """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        uniform mat4 mvp;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp*vec4(vertexPosition, 1.0);
        }
        """;

    private const string GlyphFragmentSource =
        """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        uniform sampler2D texture0;
        void main() { finalColor = texture(texture0, fragTexCoord)*fragColor; }
        """;

    // The same without texture coordinates: shapes take their colour alone.
    private const string ShapeVertexSource =
        """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        out vec4 fragColor;
        uniform mat4 mvp;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp*vec4(vertexPosition, 1.0);
        }
        """;

    private const string ShapeFragmentSource =
        """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    /// <summary>Starts a stretch drawn with a clip rectangle (flushes the batch; use sparingly).</summary>
    public void BeginClip(int x, int y, int w, int h)
    {
        if (Probe != null) return;
        End();
        Raylib.BeginScissorMode(x, y, Math.Max(0, w), Math.Max(0, h));
        Begin();
    }

    public void EndClip()
    {
        if (Probe != null) return;
        End();
        Raylib.EndScissorMode();
        Begin();
    }

    public void Rect(float x, float y, float w, float h, RColor c)
    {
        if (w <= 0 || h <= 0 || c.A == 0) return;
        Quad(new Vector2(x, y), new Vector2(x, y + h), new Vector2(x + w, y + h), new Vector2(x + w, y), c);
    }

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, RColor color)
    {
        if (color.A == 0) return;
        Quad(a, b, c, c, color);
    }

    public void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, RColor color)
    {
        if (Probe != null) return;
        Shapes();
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Vertex(a, whiteU, whiteV);
        Vertex(b, whiteU, whiteV);
        Vertex(c, whiteU, whiteV);
        Vertex(d, whiteU, whiteV);
    }

    /// <summary>A filled circle as a fan of quads (two segments per quad).</summary>
    public void Circle(Vector2 centre, float radius, RColor c, int segments = 24)
    {
        if (radius <= 0 || c.A == 0) return;
        segments += segments & 1;
        float step = MathF.Tau / segments;
        var prev = centre + new Vector2(radius, 0);
        for (int i = 0; i < segments; i += 2)
        {
            var mid = centre + new Vector2(MathF.Cos(step * (i + 1)), MathF.Sin(step * (i + 1))) * radius;
            var next = centre + new Vector2(MathF.Cos(step * (i + 2)), MathF.Sin(step * (i + 2))) * radius;
            Quad(centre, prev, mid, next, c);
            prev = next;
        }
    }

    /// <summary>A band between two radii, for coin rims and the like.</summary>
    public void Ring(Vector2 centre, float inner, float outer, RColor c, int segments = 24)
    {
        if (outer <= inner || c.A == 0) return;
        float step = MathF.Tau / segments;
        for (int i = 0; i < segments; i++)
        {
            var d0 = new Vector2(MathF.Cos(step * i), MathF.Sin(step * i));
            var d1 = new Vector2(MathF.Cos(step * (i + 1)), MathF.Sin(step * (i + 1)));
            Quad(centre + d0 * inner, centre + d0 * outer, centre + d1 * outer, centre + d1 * inner, c);
        }
    }

    /// <summary>A rectangle with round corners (a convex outline filled as a fan from its centre).</summary>
    public void RoundedRect(float x, float y, float w, float h, float radius, RColor c) => RoundedRect(x, y, w, h, radius, c, []);

    /// <summary>
    /// The same, leaving out <paramref name="holes"/> (each inside its <see cref="SolidPart"/>, sorted left to right, apart):
    /// places an opaque shape drawn later covers anyway.
    /// </summary>
    public void RoundedRect(float x, float y, float w, float h, float radius, RColor c, ReadOnlySpan<Edges> holes)
    {
        if (w <= 0 || h <= 0 || c.A == 0) return;
        radius = MathF.Min(radius, MathF.Min(w, h) * 0.5f);
        if (radius < 0.75f)
        {
            Rect(x, y, w, h, c, holes);
            return;
        }
        // The middle band and two side bands, then the four corners as quarter fans.
        Rect(x + radius, y, w - 2 * radius, h, c, holes);
        Rect(x, y + radius, radius, h - 2 * radius, c);
        Rect(x + w - radius, y + radius, radius, h - 2 * radius, c);
        Corner(new Vector2(x + radius, y + radius), radius, MathF.PI, c);
        Corner(new Vector2(x + w - radius, y + radius), radius, MathF.PI * 1.5f, c);
        Corner(new Vector2(x + w - radius, y + h - radius), radius, 0f, c);
        Corner(new Vector2(x + radius, y + h - radius), radius, MathF.PI * 0.5f, c);
    }

    /// <summary>A rect by the edges its quad is drawn with (window pixels, y down): the very values the vertices get.</summary>
    public readonly record struct Edges(float Left, float Top, float Right, float Bottom)
    {
        public float Width => Right - Left;
        public float Height => Bottom - Top;
        public bool Holds(Edges e) => e.Left >= Left && e.Right <= Right && e.Top >= Top && e.Bottom <= Bottom;
    }

    /// <summary>
    /// The part of <see cref="RoundedRect(float, float, float, float, float, RColor)"/> drawn as one plain rect (all of it when
    /// the corners are too small to round, else the middle band), by the edges it is drawn with; empty when nothing is.
    /// </summary>
    public static Edges SolidPart(float x, float y, float w, float h, float radius)
    {
        if (w <= 0 || h <= 0) return default;
        radius = MathF.Min(radius, MathF.Min(w, h) * 0.5f);
        if (radius < 0.75f) return new Edges(x, y, x + w, y + h);
        float bandX = x + radius, bandW = w - 2 * radius;
        return bandW > 0 ? new Edges(bandX, y, bandX + bandW, y + h) : default;
    }

    /// <summary>
    /// A rect without its holes, as rects that meet on the holes' own edges (so that a pixel on an edge is drawn by
    /// exactly one of the pieces or the shape over the hole, as the whole rect would have had it): a strip left of each
    /// hole, the parts above and below it, the strip right of the last. Holes go in sorted left to right, apart, inside
    /// the rect. Returns the number of pieces (at most 3 per hole and one).
    /// </summary>
    public static int Pieces(Edges rect, ReadOnlySpan<Edges> holes, Span<Edges> pieces)
    {
        int n = 0;
        float left = rect.Left;
        foreach (var hole in holes)
        {
            n = Add(pieces, n, new Edges(left, rect.Top, hole.Left, rect.Bottom));
            n = Add(pieces, n, new Edges(hole.Left, rect.Top, hole.Right, hole.Top));
            n = Add(pieces, n, new Edges(hole.Left, hole.Bottom, hole.Right, rect.Bottom));
            left = hole.Right;
        }
        return Add(pieces, n, new Edges(left, rect.Top, rect.Right, rect.Bottom));
    }

    private static int Add(Span<Edges> pieces, int n, Edges e)
    {
        if (e.Right <= e.Left || e.Bottom <= e.Top) return n;
        pieces[n] = e;
        return n + 1;
    }

    /// <summary>Keeps the holes a rect can leave out (inside it, not overlapping one kept before), sorted left to right; returns how many.</summary>
    public static int Arrange(Edges rect, Span<Edges> holes)
    {
        int kept = 0;
        for (int i = 0; i < holes.Length; i++)
        {
            var hole = holes[i];
            if (!rect.Holds(hole) || hole.Width <= 0 || hole.Height <= 0) continue;
            bool apart = true;
            for (int k = 0; k < kept && apart; k++) apart = hole.Right <= holes[k].Left || hole.Left >= holes[k].Right;
            if (!apart) continue;
            int at = kept++;
            while (at > 0 && holes[at - 1].Left > hole.Left)
            {
                holes[at] = holes[at - 1];
                at--;
            }
            holes[at] = hole;
        }
        return kept;
    }

    private readonly Edges[] pieces = new Edges[3 * 8 + 1];

    /// <summary>A plain rect leaving out <paramref name="holes"/> (see <see cref="Pieces"/>); at most eight holes are left out.</summary>
    public void Rect(float x, float y, float w, float h, RColor c, ReadOnlySpan<Edges> holes)
    {
        if (holes.IsEmpty)
        {
            Rect(x, y, w, h, c);
            return;
        }
        if (w <= 0 || h <= 0 || c.A == 0) return;
        int n = Pieces(new Edges(x, y, x + w, y + h), holes[..Math.Min(holes.Length, 8)], pieces);
        for (int i = 0; i < n; i++)
        {
            var e = pieces[i];
            Quad(new Vector2(e.Left, e.Top), new Vector2(e.Left, e.Bottom), new Vector2(e.Right, e.Bottom), new Vector2(e.Right, e.Top), c);
        }
    }

    private void Corner(Vector2 centre, float r, float start, RColor c)
    {
        const int steps = 4; // two quads per quarter
        float step = MathF.PI * 0.5f / steps;
        for (int i = 0; i < steps; i += 2)
        {
            var a = centre + new Vector2(MathF.Cos(start + step * i), MathF.Sin(start + step * i)) * r;
            var b = centre + new Vector2(MathF.Cos(start + step * (i + 1)), MathF.Sin(start + step * (i + 1))) * r;
            var d = centre + new Vector2(MathF.Cos(start + step * (i + 2)), MathF.Sin(start + step * (i + 2))) * r;
            Quad(centre, a, b, d, c);
        }
    }

    /// <summary>The width of a line of text at a pixel size.</summary>
    public float MeasureText(ReadOnlySpan<char> text, float pixelSize, bool bold = false)
    {
        var face = atlas.Pick(pixelSize, bold);
        float scale = pixelSize / face.Size;
        float w = 0;
        for (int i = 0; i < text.Length; i++) w += face.Get(text[i]).Advance * scale;
        return w;
    }

    /// <summary>Draws one line of text with its top-left at (x, y); returns the pen position after it.</summary>
    public float Text(ReadOnlySpan<char> text, float x, float y, float pixelSize, RColor c, bool bold = false)
    {
        if (Probe != null)
        {
            float width = MeasureText(text, pixelSize, bold);
            Probe.Text(text, x, y, width, pixelSize, atlas.Pick(pixelSize, bold));
            return x + width;
        }
        if (c.A == 0) return x + MeasureText(text, pixelSize, bold);
        var face = atlas.Pick(pixelSize, bold);
        float scale = pixelSize / face.Size;
        Glyphs();
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (int i = 0; i < text.Length; i++)
        {
            ref readonly var g = ref face.Get(text[i]);
            if (text[i] != ' ' && g.Present && g.Source.Width > 0)
            {
                float gx = x + g.OffsetX * scale, gy = y + g.OffsetY * scale;
                float gw = g.Source.Width * scale, gh = g.Source.Height * scale;
                float u0 = g.Source.X / texW, v0 = g.Source.Y / texH;
                float u1 = (g.Source.X + g.Source.Width) / texW, v1 = (g.Source.Y + g.Source.Height) / texH;
                Vertex(new Vector2(gx, gy), u0, v0);
                Vertex(new Vector2(gx, gy + gh), u0, v1);
                Vertex(new Vector2(gx + gw, gy + gh), u1, v1);
                Vertex(new Vector2(gx + gw, gy), u1, v0);
                if (g.Embolden)
                {
                    float dx = MathF.Max(0.75f, pixelSize * 0.045f);
                    Vertex(new Vector2(gx + dx, gy), u0, v0);
                    Vertex(new Vector2(gx + dx, gy + gh), u0, v1);
                    Vertex(new Vector2(gx + gw + dx, gy + gh), u1, v1);
                    Vertex(new Vector2(gx + gw + dx, gy), u1, v0);
                }
            }
            x += g.Advance * scale;
        }
        return x;
    }

    /// <summary>One line of text aligned in a box and centred vertically in it, made smaller (to <see cref="SmallestFit"/>) when it is wider than the box.</summary>
    public void TextInBox(ReadOnlySpan<char> text, float x, float y, float w, float h, float pixelSize, RColor c, TextAnchor align, bool bold = false)
    {
        float tw = MeasureText(text, pixelSize, bold);
        if (tw > w && tw > 0)
        {
            float smaller = MathF.Max(pixelSize * SmallestFit, pixelSize * w / tw);
            tw *= smaller / pixelSize;
            // A smaller size may pick a smaller face whose advances differ a little: measured again.
            if (atlas.Pick(smaller, bold) != atlas.Pick(pixelSize, bold)) tw = MeasureText(text, smaller, bold);
            pixelSize = smaller;
        }
        Probe?.Box(x, y, w, h);
        float tx = align switch
        {
            TextAnchor.Left => x,
            TextAnchor.Right => x + w - tw,
            _ => x + (w - tw) * 0.5f,
        };
        Text(text, tx, y + (h - pixelSize) * 0.5f, pixelSize, c, bold);
    }

    private static void Vertex(Vector2 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    public void Dispose()
    {
        if (shapeShader.Id != 0) Raylib.UnloadShader(shapeShader);
        if (glyphShader.Id != 0) Raylib.UnloadShader(glyphShader);
        shapeShader = glyphShader = default;
        shadersTried = false;
    }

    public static RColor ToRaylib(Twinblade.Engine.Color c) => new(
        (byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.A, 0f, 1f) * 255f + 0.5f));
}
