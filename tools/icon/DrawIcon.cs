// Draws the game's icon, two crossed blades over a dusk sky, at every size the platforms ask for, and writes
// the PNGs, the Windows .ico and the macOS .icns into assets/icon. Run from the repository root:
//     dotnet run tools/icon/DrawIcon.cs
// The output is committed; run it again only when the drawing changes.
using System.Buffers.Binary;
using System.IO.Compression;

string outDir = args.Length > 0 ? args[0] : Path.Combine("assets", "icon");
Directory.CreateDirectory(outDir);

int[] pngSizes = [16, 24, 32, 48, 64, 128, 256, 512];
var images = new Dictionary<int, byte[]>();
foreach (int size in pngSizes.Append(1024))
    images[size] = Icon.Render(size);
foreach (int size in pngSizes)
    File.WriteAllBytes(Path.Combine(outDir, $"twinblade-{size}.png"), Png.Encode(images[size], size));

// Windows: small sizes as plain bitmaps (every reader takes them), 256 as PNG as Windows itself does.
File.WriteAllBytes(Path.Combine(outDir, "twinblade.ico"),
    Ico.Encode([.. new[] { 16, 24, 32, 48, 64, 256 }.Select(s => (s, images[s]))]));

// macOS: PNG entries by their type codes (the @2x ones are the next size up).
File.WriteAllBytes(Path.Combine(outDir, "twinblade.icns"), Icns.Encode([
    ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512),
    ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512), ("ic10", 1024)],
    s => Png.Encode(images[s], s)));
Console.WriteLine($"icon: wrote {pngSizes.Length} PNGs, twinblade.ico and twinblade.icns to {outDir}");

/// <summary>The drawing, in a unit square (y down), sampled several times per pixel.</summary>
internal static class Icon
{
    private readonly record struct Rgba(double R, double G, double B, double A)
    {
        public Rgba Over(Rgba below) => new(R * A + below.R * (1 - A), G * A + below.G * (1 - A), B * A + below.B * (1 - A), A + below.A * (1 - A));
    }

    private readonly record struct Blade(double Ax, double Ay, double Bx, double By);

    // Each blade runs from its pommel (A) to its tip (B); the second crosses the first.
    private static readonly Blade Front = new(0.20, 0.82, 0.84, 0.18);
    private static readonly Blade Back = new(0.80, 0.82, 0.16, 0.18);

    public static byte[] Render(int size)
    {
        // Small icons get bolder outlines and wider blades, so they still read as two blades at 16 px.
        double bold = size <= 16 ? 1.9 : size <= 24 ? 1.6 : size <= 48 ? 1.25 : 1.0;
        double outline = Math.Max(0.012, (size <= 16 ? 0.7 : 1.1) / size);
        int n = size <= 64 ? 8 : 4;
        var rgba = new byte[size * size * 4];
        for (int py = 0; py < size; py++)
        for (int px = 0; px < size; px++)
        {
            double r = 0, g = 0, b = 0, a = 0;
            for (int sy = 0; sy < n; sy++)
            for (int sx = 0; sx < n; sx++)
            {
                var c = Sample((px + (sx + 0.5) / n) / size, (py + (sy + 0.5) / n) / size, bold, outline);
                r += c.R * c.A; g += c.G * c.A; b += c.B * c.A; a += c.A;
            }
            int i = (py * size + px) * 4;
            double k = n * n;
            if (a > 0) { rgba[i] = ToByte(r / a); rgba[i + 1] = ToByte(g / a); rgba[i + 2] = ToByte(b / a); }
            rgba[i + 3] = ToByte(a / k);
        }
        return rgba;
    }

    private static byte ToByte(double v) => (byte)Math.Clamp(Math.Round(v * 255), 0, 255);

    private static Rgba Sample(double x, double y, double bold, double outline)
    {
        var c = new Rgba(0, 0, 0, 0);
        if (RoundedSquare(x, y, 0.04, 0.2) > 0) return c;
        // Dusk: violet above, ember red at the horizon, with a low sun glowing behind the crossing.
        double t = y;
        c = new Rgba(Mix(0.13, 0.45, t * t), Mix(0.10, 0.12, t), Mix(0.27, 0.16, t), 1);
        double glow = Math.Exp(-(Sq(x - 0.5) + Sq(y - 0.5)) / 0.05);
        c = new Rgba(0.98, 0.62, 0.25, 0.75 * glow).Over(c);
        double rim = -RoundedSquare(x, y, 0.04, 0.2);
        if (rim < 0.018) c = new Rgba(0.05, 0.03, 0.08, 0.8).Over(c);
        c = DrawBlade(Back, x, y, bold, outline, c);
        c = DrawBlade(Front, x, y, bold, outline, c);
        return c;
    }

    private static Rgba DrawBlade(Blade blade, double x, double y, double bold, double outline, Rgba below)
    {
        double dx = blade.Bx - blade.Ax, dy = blade.By - blade.Ay, len = Math.Sqrt(dx * dx + dy * dy);
        double ux = dx / len, uy = dy / len;
        double t = ((x - blade.Ax) * ux + (y - blade.Ay) * uy) / len;   // 0 at the pommel, 1 at the tip
        double s = (-(x - blade.Ax) * uy + (y - blade.Ay) * ux) / len;   // across the blade, signed
        double side = Math.Abs(s);

        var dark = new Rgba(0.06, 0.04, 0.07, 1);
        // Pommel, grip, guard, blade: each a distance to its edge, inside when negative.
        double pommel = Math.Sqrt(Sq(t * len) + Sq(s * len)) / len - 0.035 * bold;
        double grip = Math.Max(Math.Abs(t - 0.1) - 0.08, side - 0.024 * bold);
        double guard = Math.Max(Math.Abs(t - 0.2) - 0.022 * bold, side - 0.105 * bold);
        double half = 0.048 * bold * (t < 0.8 ? 1 - 0.25 * (t - 0.22) / 0.58 : 0.75 * (1 - t) / 0.2);
        double steel = t < 0.22 || t > 1 ? 1 : side - half;

        var c = below;
        double hilt = Math.Min(Math.Min(pommel, grip), guard);
        if (Math.Min(hilt, steel) < outline) c = dark.Over(c);
        if (steel < 0)
        {
            // Lit edge on one side, shade on the other, a dark fuller down the middle.
            double across = s / Math.Max(half, 1e-6);
            double light = Mix(0.55, 0.95, (across + 1) / 2);
            double fuller = side < half * 0.18 && t < 0.82 ? 0.72 : 1;
            c = new Rgba(light * 0.86 * fuller, light * 0.9 * fuller, light * fuller, 1);
        }
        if (guard < 0) c = new Rgba(0.86, 0.64, 0.22, 1);
        else if (pommel < 0) c = new Rgba(0.80, 0.58, 0.20, 1);
        else if (grip < 0) c = ((int)Math.Floor(t * 60) % 2 == 0) ? new Rgba(0.36, 0.20, 0.12, 1) : new Rgba(0.27, 0.14, 0.09, 1);
        return c;
    }

    private static double RoundedSquare(double x, double y, double inset, double radius)
    {
        double qx = Math.Abs(x - 0.5) - (0.5 - inset - radius), qy = Math.Abs(y - 0.5) - (0.5 - inset - radius);
        return Math.Sqrt(Sq(Math.Max(qx, 0)) + Sq(Math.Max(qy, 0))) + Math.Min(Math.Max(qx, qy), 0) - radius;
    }

    private static double Mix(double a, double b, double t) => a + (b - a) * Math.Clamp(t, 0, 1);
    private static double Sq(double v) => v * v;
}

internal static class Png
{
    private static readonly uint[] CrcTable = MakeTable();

    public static byte[] Encode(byte[] rgba, int size)
    {
        using var raw = new MemoryStream();
        for (int y = 0; y < size; y++)
        {
            raw.WriteByte(0);
            raw.Write(rgba, y * size * 4, size * 4);
        }
        using var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) raw.WriteTo(z);
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, (uint)size);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), (uint)size);
        header[8] = 8; header[9] = 6;   // 8 bits per channel, RGBA
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        BinaryPrimitives.WriteUInt32BigEndian(head, (uint)data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        uint crc = 0xFFFFFFFF;
        foreach (byte b in head.AsSpan(4)) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        foreach (byte b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        var tail = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc ^ 0xFFFFFFFF);
        s.Write(tail);
    }

    private static uint[] MakeTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}

internal static class Ico
{
    public static byte[] Encode((int Size, byte[] Rgba)[] images)
    {
        var bodies = images.Select(i => i.Size >= 256 ? Png.Encode(i.Rgba, i.Size) : Bitmap(i.Rgba, i.Size)).ToArray();
        using var s = new MemoryStream();
        var w = new BinaryWriter(s);
        w.Write((ushort)0); w.Write((ushort)1); w.Write((ushort)images.Length);
        int offset = 6 + 16 * images.Length;
        for (int i = 0; i < images.Length; i++)
        {
            int size = images[i].Size;
            w.Write((byte)(size >= 256 ? 0 : size)); w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0); w.Write((byte)0); w.Write((ushort)1); w.Write((ushort)32);
            w.Write(bodies[i].Length); w.Write(offset);
            offset += bodies[i].Length;
        }
        foreach (var body in bodies) w.Write(body);
        return s.ToArray();
    }

    // A 32-bit bottom-up DIB with its (all-clear) AND mask, as icon resources hold them.
    private static byte[] Bitmap(byte[] rgba, int size)
    {
        using var s = new MemoryStream();
        var w = new BinaryWriter(s);
        int maskRow = (size + 31) / 32 * 4;
        w.Write(40); w.Write(size); w.Write(size * 2); w.Write((ushort)1); w.Write((ushort)32);
        w.Write(0); w.Write(size * size * 4 + maskRow * size); w.Write(0); w.Write(0); w.Write(0); w.Write(0);
        for (int y = size - 1; y >= 0; y--)
        for (int x = 0; x < size; x++)
        {
            int i = (y * size + x) * 4;
            w.Write(rgba[i + 2]); w.Write(rgba[i + 1]); w.Write(rgba[i]); w.Write(rgba[i + 3]);
        }
        w.Write(new byte[maskRow * size]);
        return s.ToArray();
    }
}

internal static class Icns
{
    public static byte[] Encode((string Type, int Size)[] entries, Func<int, byte[]> png)
    {
        var parts = entries.Select(e => (e.Type, Data: png(e.Size))).ToArray();
        int total = 8 + parts.Sum(p => 8 + p.Data.Length);
        var result = new byte[total];
        WriteHead(result, 0, "icns", total);
        int at = 8;
        foreach (var (type, data) in parts)
        {
            WriteHead(result, at, type, 8 + data.Length);
            data.CopyTo(result, at + 8);
            at += 8 + data.Length;
        }
        return result;
    }

    private static void WriteHead(byte[] into, int at, string type, int length)
    {
        for (int i = 0; i < 4; i++) into[at + i] = (byte)type[i];
        BinaryPrimitives.WriteUInt32BigEndian(into.AsSpan(at + 4), (uint)length);
    }
}
