using System.Buffers.Binary;
using Twinblade.Engine;

namespace Twinblade.Desktop.Startup;

/// <summary>
/// Reads a TrueType file's structure the way raylib's font loader (stb_truetype) will, before the file
/// gets there: that loader trusts every offset it reads, so a truncated or foreign file makes it read
/// past its buffer and the process dies without a word. Checked: the table directory, that every table
/// the loader reads is present and lies inside the file, the glyph index (loca) inside the glyph data,
/// and the character map's subtables inside their table.
/// </summary>
internal static class TrueTypeCheck
{
    // The largest font worth loading for a HUD; DejaVu Sans is 0.7 MB.
    public const long MaxBytes = 32L << 20;

    private static readonly string[] LoaderTables = ["cmap", "head", "hhea", "hmtx", "loca", "glyf", "maxp"];

    /// <summary>Why the file cannot be loaded as a font, or null when it can.</summary>
    public static string? Problem(string path)
    {
        try
        {
            // A FIFO, a device or a folder in the font's place is named for what it is, and never waited on or read without end.
            return Problem(OutsideFile.ReadAll(path, MaxBytes));
        }
        catch (OutsideFileException e)
        {
            return e.Problem == OutsideFileProblem.TooLarge ? $"{e.Message}, larger than any font it could be" : e.Message;
        }
    }

    public static string? Problem(ReadOnlySpan<byte> file)
    {
        if (file.Length == 0) return "is empty";
        if (file.Length < 12) return "is too short to be a font";
        uint version = U32(file, 0);
        if (version != 0x00010000 && version != Tag("true")) return "is not a TrueType font";
        int tableCount = U16(file, 4);
        if (12L + 16L * tableCount > file.Length) return "is cut short inside its table directory";

        var tables = new Dictionary<string, (int Offset, int Length)>();
        for (int i = 0; i < tableCount; i++)
        {
            int record = 12 + 16 * i;
            string tag = System.Text.Encoding.ASCII.GetString(file.Slice(record, 4));
            long offset = U32(file, record + 8), length = U32(file, record + 12);
            if (offset + length > file.Length)
            {
                if (Array.IndexOf(LoaderTables, tag) >= 0) return $"is cut short: its '{tag}' table runs past the end of the file";
                continue;
            }
            tables.TryAdd(tag, ((int)offset, (int)length));
        }
        foreach (var tag in LoaderTables)
            if (!tables.ContainsKey(tag)) return $"has no '{tag}' table";

        var head = tables["head"];
        var maxp = tables["maxp"];
        var hhea = tables["hhea"];
        if (head.Length < 54 || maxp.Length < 6 || hhea.Length < 36) return "has a header table shorter than its format";
        int locaFormat = (short)U16(file, head.Offset + 50);
        if (locaFormat is not (0 or 1)) return "has an unknown glyph index format";
        int glyphs = U16(file, maxp.Offset + 4);
        if (glyphs == 0) return "has no glyphs";

        int longMetrics = U16(file, hhea.Offset + 34);
        if (longMetrics == 0 || longMetrics > glyphs) return "has a broken metrics header";
        if (4L * longMetrics + 2L * (glyphs - longMetrics) > tables["hmtx"].Length) return "has fewer glyph metrics than glyphs";

        var loca = tables["loca"];
        var glyf = tables["glyf"];
        int entry = locaFormat == 0 ? 2 : 4;
        if ((long)(glyphs + 1) * entry > loca.Length) return "has a glyph index shorter than its glyph count";
        long previous = 0;
        for (int g = 0; g <= glyphs; g++)
        {
            int at = loca.Offset + g * entry;
            long start = locaFormat == 0 ? 2L * U16(file, at) : U32(file, at);
            if (start < previous || start > glyf.Length) return "has a glyph index that points outside its glyph data";
            // A glyph with an outline starts with a 10-byte header the loader always reads.
            if (g > 0 && start > previous && start - previous < 10) return "has a glyph shorter than its header";
            previous = start;
        }

        return CharacterMapProblem(file, tables["cmap"]);
    }

    private static string? CharacterMapProblem(ReadOnlySpan<byte> file, (int Offset, int Length) cmap)
    {
        if (cmap.Length < 4) return "has a broken character map";
        int count = U16(file, cmap.Offset + 2);
        if (4L + 8L * count > cmap.Length) return "has a broken character map";
        bool unicode = false;
        for (int i = 0; i < count; i++)
        {
            int record = cmap.Offset + 4 + 8 * i;
            int platform = U16(file, record), encoding = U16(file, record + 2);
            long offset = U32(file, record + 4);
            if (offset + 4 > cmap.Length) return "has a character map entry outside its table";
            int at = cmap.Offset + (int)offset;
            int format = U16(file, at);
            // Formats 8 and up carry a 32-bit length after a reserved half-word.
            long length = format >= 8 ? (offset + 8 <= cmap.Length ? U32(file, at + 4) : long.MaxValue) : U16(file, at + 2);
            if (offset + length > cmap.Length) return "has a character map entry that runs past its table";
            if (platform == 0 || (platform == 3 && encoding is 1 or 10)) unicode = true;
        }
        return unicode ? null : "has no Unicode character map";
    }

    private static int U16(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt16BigEndian(s.Slice(at, 2));
    private static uint U32(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt32BigEndian(s.Slice(at, 4));
    private static uint Tag(string tag) => BinaryPrimitives.ReadUInt32BigEndian(System.Text.Encoding.ASCII.GetBytes(tag));
}
