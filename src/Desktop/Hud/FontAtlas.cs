using System.Runtime.InteropServices;
using Raylib_cs;

namespace Twinblade.Desktop.Hud;

/// <summary>Where one character sits in the atlas and how it is placed on the line, in pixels of its face's size.</summary>
internal struct Glyph
{
    public Rectangle Source;
    public float OffsetX, OffsetY, Advance;
    public bool Present;
}

/// <summary>One weight of the font at one pixel size.</summary>
internal sealed class FontFace
{
    private readonly Glyph[] ascii = new Glyph[256];
    private readonly Dictionary<int, Glyph> others = new();

    public FontFace(int size, bool bold)
    {
        Size = size;
        Bold = bold;
    }

    public int Size { get; }
    public bool Bold { get; }

    internal void Set(int codepoint, Glyph g)
    {
        if ((uint)codepoint < 256) ascii[codepoint] = g;
        else others[codepoint] = g;
    }

    /// <summary>The glyph of a character, or of '?' when the font has none.</summary>
    public ref readonly Glyph Get(char c)
    {
        if (c < 256)
        {
            ref readonly var g = ref ascii[c];
            if (g.Present) return ref g;
        }
        else if (others.TryGetValue(c, out _))
        {
            return ref CollectionsMarshal.GetValueRefOrNullRef(others, c);
        }
        return ref ascii['?'];
    }
}

/// <summary>
/// DejaVu Sans, regular and bold, rasterised at a few pixel sizes into ONE texture that also holds a
/// white block. Text and the HUD's shapes then share a texture, and raylib keeps the whole HUD in one
/// draw call instead of breaking it at every switch between a rectangle and a label.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    public static readonly int[] Sizes = [14, 18, 24, 32, 42, 56, 76];
    private const int Padding = 2;

    // ASCII plus the few typographic marks a HUD string may carry.
    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly FontFace[] regular;
    private readonly FontFace[] bold;

    public FontAtlas(string regularPath, string boldPath)
    {
        regular = new FontFace[Sizes.Length];
        bold = new FontFace[Sizes.Length];
        int perFace = Codepoints.Length;
        int faceCount = Sizes.Length * 2;
        int total = perFace * faceCount;
        var loaded = new GlyphInfo*[faceCount];
        var all = (GlyphInfo*)NativeMemory.Alloc((nuint)(total * sizeof(GlyphInfo)));
        try
        {
            var files = new[] { File.ReadAllBytes(regularPath), File.ReadAllBytes(boldPath) };
            for (int f = 0; f < faceCount; f++)
            {
                var file = files[f / Sizes.Length];
                int size = Sizes[f % Sizes.Length];
                fixed (byte* data = file)
                fixed (int* cps = Codepoints)
                    loaded[f] = Raylib.LoadFontData(data, file.Length, size, cps, perFace, FontType.Default);
                if (loaded[f] == null) throw new InvalidDataException($"Could not read the font {(f < Sizes.Length ? regularPath : boldPath)}.");
                NativeMemory.Copy(loaded[f], all + f * perFace, (nuint)(perFace * sizeof(GlyphInfo)));
            }

            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(all, &recs, total, Sizes[^1], Padding, 1);
            if (atlas.Width == 0 || recs == null) throw new InvalidOperationException("Could not build the font atlas.");

            // A white block below the glyphs for the shapes.
            int h = atlas.Height;
            Raylib.ImageResizeCanvas(ref atlas, atlas.Width, h + 4, 0, 0, new Raylib_cs.Color(255, 255, 255, 0));
            Raylib.ImageDrawRectangle(ref atlas, 0, h, 4, 4, Raylib_cs.Color.White);
            White = new Rectangle(1, h + 1, 2, 2);

            Texture = Raylib.LoadTextureFromImage(atlas);
            Raylib.SetTextureFilter(Texture, TextureFilter.Bilinear);
            Raylib.UnloadImage(atlas);

            for (int f = 0; f < faceCount; f++)
            {
                var face = new FontFace(Sizes[f % Sizes.Length], f >= Sizes.Length);
                for (int i = 0; i < perFace; i++)
                {
                    var info = all[f * perFace + i];
                    var r = recs[f * perFace + i];
                    if (r.Width <= 0 && info.AdvanceX <= 0) continue;
                    face.Set(info.Value, new Glyph
                    {
                        // Taken with the padding around it so that bilinear filtering sees the glyph's soft edge.
                        Source = new Rectangle(r.X - Padding, r.Y - Padding, r.Width + 2 * Padding, r.Height + 2 * Padding),
                        OffsetX = info.OffsetX - Padding,
                        OffsetY = info.OffsetY - Padding,
                        Advance = info.AdvanceX > 0 ? info.AdvanceX : r.Width,
                        Present = true,
                    });
                }
                if (f < Sizes.Length) regular[f] = face;
                else bold[f - Sizes.Length] = face;
            }
            Raylib.MemFree(recs);
        }
        finally
        {
            for (int f = 0; f < faceCount; f++)
                if (loaded[f] != null) Raylib.UnloadFontData(loaded[f], perFace);
            NativeMemory.Free(all);
        }
    }

    public Texture2D Texture { get; }

    /// <summary>A patch of opaque white in <see cref="Texture"/> for untextured shapes.</summary>
    public Rectangle White { get; }

    /// <summary>The face to draw a size with: the smallest at least nearly as big (scaled down a little), else the largest.</summary>
    public FontFace Pick(float pixelSize, bool isBold)
    {
        var faces = isBold ? bold : regular;
        for (int i = 0; i < faces.Length; i++)
            if (faces[i].Size >= pixelSize * 0.92f) return faces[i];
        return faces[^1];
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        list.AddRange([0xD7, 0xB7, 0x2014, 0x2013, 0x2026, 0x2192, 0x2191, 0xB0, 0x2190, 0x2193, 0x25C0, 0x25B6]); // × · — – … → ↑ ° ← ↓ ◀ ▶
        return list.ToArray();
    }

    public void Dispose() => Raylib.UnloadTexture(Texture);
}
