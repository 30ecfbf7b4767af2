using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Twinblade.Desktop.Hud;

/// <summary>Where one character sits in the atlas and how it is placed on the line, in pixels of its face's size.</summary>
internal struct Glyph
{
    public Rectangle Source;
    public float OffsetX, OffsetY, Advance;
    public bool Present;

    /// <summary>Drawn twice, a little apart: the fallback font has one weight, and bold text in it would read as regular.</summary>
    public bool Embolden;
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

    /// <summary>Whether the face draws the character itself (not the '?' that stands in for it).</summary>
    public bool Has(char c) => c < 256 ? ascii[c].Present : others.ContainsKey(c);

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
/// <remarks>
/// A character DejaVu lacks (Japanese, Chinese, Korean) comes from the fallback font, which has one weight
/// for both. The atlas holds only the characters asked for: ASCII and a few marks always, and the texts of
/// the language on screen, so that a full CJK font costs a few hundred glyphs, not tens of thousands; a
/// change of language builds the atlas again.
/// </remarks>
internal sealed unsafe class FontAtlas : IDisposable
{
    public static readonly int[] Sizes = [14, 18, 24, 32, 42, 56, 76];
    private const int Padding = 2;

    // ASCII plus the few typographic marks a HUD string may carry.
    private static readonly int[] Basic = BuildCodepoints();

    private readonly FontFace[] regular;
    private readonly FontFace[] bold;

    /// <param name="characters">More characters to hold than the basic set (the texts of the language shown).</param>
    /// <param name="measureOnly">Glyph metrics without a texture, for measuring text where no window is open.</param>
    public FontAtlas(string regularPath, string boldPath, string? fallbackPath = null, string? characters = null, bool measureOnly = false)
        : this(new Glyphs(regularPath, boldPath, fallbackPath, characters, measureOnly))
    {
    }

    /// <summary>The atlas of glyphs made already (see <see cref="Glyphs"/>): its picture becomes the texture, which needs the window.</summary>
    public FontAtlas(Glyphs made)
    {
        regular = made.Regular;
        bold = made.Bold;
        Missing = made.Missing;
        Characters = made.Characters;
        White = made.White;
        Bytes = made.Bytes;
        if (made.TakePicture() is { } picture)
        {
            Texture = Raylib.LoadTextureFromImage(picture);
            Raylib.SetTextureFilter(Texture, TextureFilter.Bilinear);
            Raylib.UnloadImage(picture);
        }
    }

    /// <summary>
    /// The part of an atlas that needs no window: the fonts read, the glyphs rasterised and packed into one
    /// picture in memory. Made on a worker thread while the window opens, it keeps the first frame from
    /// waiting for it; the picture goes to the GPU when a <see cref="FontAtlas"/> takes it.
    /// </summary>
    public sealed class Glyphs : IDisposable
    {
        private Image picture;

        public Glyphs(string regularPath, string boldPath, string? fallbackPath, string? characters, bool measureOnly = false)
        {
            Regular = new FontFace[Sizes.Length];
            Bold = new FontFace[Sizes.Length];
            var files = new[] { File.ReadAllBytes(regularPath), File.ReadAllBytes(boldPath) };
            var (latin, cjk, missing) = Split(files[0], fallbackPath, characters, out var fallback);
            Missing = missing;
            Characters = characters ?? "";
            int[][] sets = [latin, latin, cjk];
            byte[]?[] sources = [files[0], files[1], fallback];
            string?[] paths = [regularPath, boldPath, fallbackPath];
            // The fallback's glyphs shifted so that its baseline meets DejaVu's on a line of both.
            float shift = fallback != null ? BaselineFraction(files[0]) - BaselineFraction(fallback) : 0f;

            int kinds = cjk.Length > 0 ? 3 : 2;
            int total = 0;
            for (int k = 0; k < kinds; k++) total += sets[k].Length * Sizes.Length;
            var loaded = new (IntPtr Data, int Count)[kinds * Sizes.Length];
            var all = (GlyphInfo*)NativeMemory.Alloc((nuint)(Math.Max(1, total) * sizeof(GlyphInfo)));
            var start = new int[kinds * Sizes.Length];
            try
            {
                int at = 0;
                for (int k = 0; k < kinds; k++)
                {
                    var file = sources[k]!;
                    for (int s = 0; s < Sizes.Length; s++)
                    {
                        int f = k * Sizes.Length + s;
                        GlyphInfo* data;
                        fixed (byte* bytes = file)
                        fixed (int* cps = sets[k])
                            data = Raylib.LoadFontData(bytes, file.Length, Sizes[s], cps, sets[k].Length, FontType.Default);
                        if (data == null) throw new InvalidDataException($"Could not read the font {paths[k]}.");
                        loaded[f] = ((IntPtr)data, sets[k].Length);
                        start[f] = at;
                        NativeMemory.Copy(data, all + at, (nuint)(sets[k].Length * sizeof(GlyphInfo)));
                        at += sets[k].Length;
                    }
                }

                Rectangle* recs = null;
                if (!measureOnly)
                {
                    var atlas = Raylib.GenImageFontAtlas(all, &recs, total, SizeForPacking(all, total), Padding, 1);
                    if (atlas.Width == 0 || recs == null) throw new InvalidOperationException("Could not build the font atlas.");

                    // The packer fills from the top: the rows under the last glyph are cut, and a white block for
                    // the shapes goes below the glyphs.
                    int h = 0;
                    for (int i = 0; i < total; i++)
                        if (all[i].Image.Width > 0) h = Math.Max(h, (int)MathF.Ceiling(recs[i].Y + recs[i].Height) + Padding);
                    h = Math.Min(h, atlas.Height);
                    Raylib.ImageResizeCanvas(ref atlas, atlas.Width, h + 4, 0, 0, new Raylib_cs.Color(255, 255, 255, 0));
                    Raylib.ImageDrawRectangle(ref atlas, 0, h, 4, 4, Raylib_cs.Color.White);
                    White = new Rectangle(1, h + 1, 2, 2);
                    // Two bytes a pixel: raylib keeps the atlas as grey and alpha.
                    Bytes = (long)atlas.Width * atlas.Height * 2;
                    picture = atlas;
                }

                for (int s = 0; s < Sizes.Length; s++)
                {
                    var reg = new FontFace(Sizes[s], false);
                    var bld = new FontFace(Sizes[s], true);
                    Fill(reg, all, recs, start[s], latin.Length, 0f);
                    Fill(bld, all, recs, start[Sizes.Length + s], latin.Length, 0f);
                    if (kinds == 3)
                    {
                        int from = start[2 * Sizes.Length + s];
                        Fill(reg, all, recs, from, cjk.Length, shift * Sizes[s]);
                        Fill(bld, all, recs, from, cjk.Length, shift * Sizes[s], embolden: true);
                    }
                    Regular[s] = reg;
                    Bold[s] = bld;
                }
                if (recs != null) Raylib.MemFree(recs);
            }
            finally
            {
                foreach (var (data, count) in loaded)
                    if (data != IntPtr.Zero) Raylib.UnloadFontData((GlyphInfo*)data, count);
                NativeMemory.Free(all);
            }
        }

        internal FontFace[] Regular { get; }
        internal FontFace[] Bold { get; }
        internal IReadOnlySet<char> Missing { get; }
        public string Characters { get; }
        internal Rectangle White { get; }
        internal long Bytes { get; }

        /// <summary>The packed picture, once (null for a measuring atlas, or once taken).</summary>
        internal Image? TakePicture()
        {
            if (picture.Width == 0) return null;
            var taken = picture;
            picture = default;
            return taken;
        }

        /// <summary>Frees the picture when no atlas took it.</summary>
        public void Dispose()
        {
            if (TakePicture() is { } unused) Raylib.UnloadImage(unused);
        }
    }

    public Texture2D Texture { get; }

    /// <summary>Bytes of the atlas' picture (on the GPU once loaded).</summary>
    public long Bytes { get; }

    /// <summary>The characters asked for beyond the basic set.</summary>
    public string Characters { get; }

    /// <summary>Characters asked for that neither font has: they draw as '?'.</summary>
    public IReadOnlySet<char> Missing { get; }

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

    /// <summary>Whether every character of <paramref name="text"/> is held (or was asked for and is missing from both fonts).</summary>
    public bool Holds(string text)
    {
        var face = regular[0];
        foreach (char c in text)
            if (c >= ' ' && !face.Has(c) && !Missing.Contains(c)) return false;
        return true;
    }

    // raylib sizes the atlas' picture as if every glyph were as tall as the size it is given, the largest
    // face's by habit; given the glyphs' mean padded height (with room to spare for the packing) instead,
    // the picture is the size the glyphs need, and a few hundred CJK glyphs do not double it.
    private static int SizeForPacking(GlyphInfo* all, int count)
    {
        double width = 0, area = 0;
        for (int i = 0; i < count; i++)
        {
            double w = all[i].Image.Width + 2 * Padding, h = all[i].Image.Height + 2 * Padding;
            width += w;
            area += w * h;
        }
        // raylib takes 1.2 times the glyphs' width by the padded size; 1.4 times their area is kept free for the packer.
        return width > 0 ? Math.Max(Sizes[0], (int)Math.Ceiling(area * 1.4 / (1.2 * width)) - 2 * Padding) : Sizes[^1];
    }

    private static void Fill(FontFace face, GlyphInfo* all, Rectangle* recs, int from, int count, float shiftY, bool embolden = false)
    {
        float space = 0;
        for (int i = 0; i < count; i++)
            if (all[from + i].Value == ' ') space = all[from + i].AdvanceX;
        for (int i = 0; i < count; i++)
        {
            var info = all[from + i];
            // raylib gives no advance to an inkless glyph but the space: the no-break spaces that French,
            // Polish and Russian numbers are grouped with take the space's (the narrow one half of it).
            if (info.AdvanceX <= 0 && info.Value != ' ' && char.IsWhiteSpace((char)info.Value))
                info.AdvanceX = (int)MathF.Round(info.Value is 0x202F or 0x2009 ? space * 0.5f : space);
            var r = recs != null ? recs[from + i] : new Rectangle(0, 0, info.Image.Width, info.Image.Height);
            if (r.Width <= 0 && info.AdvanceX <= 0) continue;
            face.Set(info.Value, new Glyph
            {
                // Taken with the padding around it so that bilinear filtering sees the glyph's soft edge.
                Source = new Rectangle(r.X - Padding, r.Y - Padding, r.Width + 2 * Padding, r.Height + 2 * Padding),
                OffsetX = info.OffsetX - Padding,
                OffsetY = info.OffsetY - Padding + shiftY,
                Advance = info.AdvanceX > 0 ? info.AdvanceX : r.Width,
                Present = true,
                Embolden = embolden,
            });
        }
    }

    // Which characters go to DejaVu, which to the fallback, and which neither has. The fallback's file
    // (4.6 MB) is read only when DejaVu lacks a character asked for; null when none or when there is no fallback.
    private static (int[] Latin, int[] Cjk, HashSet<char> Missing) Split(byte[] main, string? fallbackPath, string? characters, out byte[]? fallback)
    {
        fallback = null;
        var latin = new SortedSet<int>(Basic);
        var cjk = new SortedSet<int>();
        var missing = new HashSet<char>();
        if (!string.IsNullOrEmpty(characters))
        {
            var mainMap = CharacterMap.Of(main);
            CharacterMap? fallbackMap = null;
            foreach (char c in characters)
            {
                if (c < ' ' || latin.Contains(c) || cjk.Contains(c) || char.IsSurrogate(c)) continue;
                if (mainMap.Covers(c)) latin.Add(c);
                else
                {
                    if (fallbackMap == null && fallbackPath != null)
                    {
                        fallback = File.ReadAllBytes(fallbackPath);
                        fallbackMap = CharacterMap.Of(fallback);
                    }
                    if (fallbackMap != null && fallbackMap.Covers(c)) cjk.Add(c);
                    else missing.Add(c);
                }
            }
        }
        return (latin.ToArray(), cjk.ToArray(), missing);
    }

    // The baseline's place down the line as a share of the pixel size: raylib scales a font so that its
    // ascent and descent fill the size, and puts the baseline at the ascent.
    private static float BaselineFraction(byte[] file)
    {
        int tables = BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(4, 2));
        for (int i = 0; i < tables; i++)
        {
            int record = 12 + 16 * i;
            if (file[record] != 'h' || file[record + 1] != 'h' || file[record + 2] != 'e' || file[record + 3] != 'a') continue;
            int hhea = (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(record + 8, 4));
            float ascent = BinaryPrimitives.ReadInt16BigEndian(file.AsSpan(hhea + 4, 2));
            float descent = BinaryPrimitives.ReadInt16BigEndian(file.AsSpan(hhea + 6, 2));
            return ascent - descent > 0 ? ascent / (ascent - descent) : 0.8f;
        }
        return 0.8f;
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        list.AddRange([0xD7, 0xB7, 0x2014, 0x2013, 0x2026, 0x2192, 0x2191, 0xB0, 0x2190, 0x2193, 0x25C0, 0x25B6]); // × · — – … → ↑ ° ← ↓ ◀ ▶
        return list.ToArray();
    }

    public void Dispose()
    {
        if (Texture.Id != 0) Raylib.UnloadTexture(Texture);
    }
}

/// <summary>
/// The first atlas' glyphs, made on a worker thread from the start of the window's opening (which takes
/// some 80 ms in the display's and GL's code) so that the first frame does not wait for them: 15 ms for
/// English, 40 ms with the fallback's glyphs for Japanese, measured on the screenshot path.
/// </summary>
internal sealed class EarlyGlyphs : IDisposable
{
    private Task<FontAtlas.Glyphs>? making;

    private EarlyGlyphs(Task<FontAtlas.Glyphs> making) => this.making = making;

    /// <param name="characters">The characters of the language the first frame shows, asked for on the worker.</param>
    public static EarlyGlyphs Start(string regularPath, string boldPath, string? fallbackPath, Func<string> characters) =>
        new(Task.Run(() => new FontAtlas.Glyphs(regularPath, boldPath, fallbackPath, characters())));

    /// <summary>
    /// The atlas, once, when its glyphs were made for <paramref name="characters"/>; else null, and the glyphs
    /// are freed. A font that could not be read fails here, as it would have where the atlas is built.
    /// </summary>
    public FontAtlas? Take(string? characters)
    {
        var task = Interlocked.Exchange(ref making, null);
        if (task == null) return null;
        var glyphs = task.GetAwaiter().GetResult();
        if (glyphs.Characters == (characters ?? "")) return new FontAtlas(glyphs);
        glyphs.Dispose();
        return null;
    }

    public void Dispose()
    {
        var task = Interlocked.Exchange(ref making, null);
        if (task == null) return;
        try
        {
            task.Wait();
        }
        catch (AggregateException)
        {
            // Never taken, so never shown: the atlas built in its place said what was wrong.
            return;
        }
        task.Result.Dispose();
    }
}
