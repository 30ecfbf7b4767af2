using Raylib_cs;

namespace Twinblade.Desktop.Tests.Support;

/// <summary>A PNG read into memory (through raylib's image loader, which needs no window).</summary>
internal sealed class PngImage
{
    private readonly Color[] pixels;

    public PngImage(string path)
    {
        var image = Raylib.LoadImage(path);
        if (image.Width == 0) throw new InvalidDataException($"Not a readable image: {path}");
        Width = image.Width;
        Height = image.Height;
        pixels = new Color[Width * Height];
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                pixels[y * Width + x] = Raylib.GetImageColor(image, x, y);
        Raylib.UnloadImage(image);
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The pixel at x from the left, y from the top.</summary>
    public Color this[int x, int y] => pixels[y * Width + x];

    /// <summary>
    /// How many pixels differ from <paramref name="other"/>'s (same size), in any channel, and where the first one
    /// lies (reading rows from the top); (-1, -1) when none does.
    /// </summary>
    public (int Count, int FirstX, int FirstY) Differences(PngImage other)
    {
        if (other.Width != Width || other.Height != Height)
            throw new ArgumentException($"{other.Width}x{other.Height} against {Width}x{Height}", nameof(other));
        int count = 0, firstX = -1, firstY = -1;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                Color c = this[x, y], d = other[x, y];
                if (c.R == d.R && c.G == d.G && c.B == d.B && c.A == d.A) continue;
                if (count++ == 0) (firstX, firstY) = (x, y);
            }
        return (count, firstX, firstY);
    }

    /// <summary>Distinct colours in a region, after rounding each channel to 1/8 so that shading noise does not count.</summary>
    public int DistinctColors(int x0, int y0, int w, int h)
    {
        var seen = new HashSet<int>();
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
            {
                var c = this[x, y];
                seen.Add((c.R >> 5) | ((c.G >> 5) << 3) | ((c.B >> 5) << 6));
            }
        return seen.Count;
    }

    public int DistinctColors((int X, int Y, int W, int H) r) => DistinctColors(Clip(r).X, Clip(r).Y, Clip(r).W, Clip(r).H);

    public int Count((int X, int Y, int W, int H) r, Func<Color, bool> test)
    {
        var c = Clip(r);
        return Count(c.X, c.Y, c.W, c.H, test);
    }

    private (int X, int Y, int W, int H) Clip((int X, int Y, int W, int H) r)
    {
        int x0 = Math.Clamp(r.X, 0, Width), y0 = Math.Clamp(r.Y, 0, Height);
        int x1 = Math.Clamp(r.X + r.W, 0, Width), y1 = Math.Clamp(r.Y + r.H, 0, Height);
        return (x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>How many pixels of a region satisfy a test.</summary>
    public int Count(int x0, int y0, int w, int h, Func<Color, bool> test)
    {
        int n = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
                if (test(this[x, y])) n++;
        return n;
    }
}
