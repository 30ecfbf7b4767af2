using System.Buffers.Binary;

namespace Twinblade.Desktop.Hud;

/// <summary>
/// Which characters a TrueType font draws, read from its Unicode character map (format 4 for the basic
/// plane, format 12 beyond it): the atlas asks it to send each character to the first font that has it,
/// and to tell a character that no font has (drawn as '?') from one that is there.
/// </summary>
internal sealed class CharacterMap
{
    private readonly byte[] file;
    private readonly int subtable;
    private readonly int format;

    private CharacterMap(byte[] file, int subtable, int format)
    {
        this.file = file;
        this.subtable = subtable;
        this.format = format;
    }

    /// <summary>The font's map; one with no Unicode map covers nothing.</summary>
    public static CharacterMap Of(byte[] file)
    {
        try
        {
            int tables = U16(file, 4);
            for (int i = 0; i < tables; i++)
            {
                int record = 12 + 16 * i;
                if (file[record] != 'c' || file[record + 1] != 'm' || file[record + 2] != 'a' || file[record + 3] != 'p') continue;
                int cmap = (int)U32(file, record + 8);
                int count = U16(file, cmap + 2);
                int best = -1, bestFormat = 0;
                for (int j = 0; j < count; j++)
                {
                    int entry = cmap + 4 + 8 * j;
                    int platform = U16(file, entry), encoding = U16(file, entry + 2);
                    int at = cmap + (int)U32(file, entry + 4);
                    int f = U16(file, at);
                    bool unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
                    if (!unicode || f is not (4 or 12)) continue;
                    if (best < 0 || (f == 12 && bestFormat == 4)) (best, bestFormat) = (at, f);
                }
                if (best >= 0) return new CharacterMap(file, best, bestFormat);
            }
        }
        catch (ArgumentOutOfRangeException)
        {
            // A map that runs off the file covers nothing; the start-up check has refused such a file already.
        }
        return new CharacterMap(file, -1, 0);
    }

    public bool Covers(int codepoint)
    {
        if (subtable < 0) return false;
        try
        {
            return format == 12 ? Glyph12(codepoint) != 0 : Glyph4(codepoint) != 0;
        }
        catch (ArgumentOutOfRangeException)
        {
            return false;
        }
    }

    private int Glyph4(int c)
    {
        if (c > 0xFFFF) return 0;
        int segments = U16(file, subtable + 6) / 2;
        int ends = subtable + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, ranges = deltas + 2 * segments;
        // The segments are in order of their last character: the first that ends at or after c is the one.
        int lo = 0, hi = segments;
        while (lo < hi)
        {
            int mid = (lo + hi) / 2;
            if (U16(file, ends + 2 * mid) < c) lo = mid + 1;
            else hi = mid;
        }
        if (lo == segments) return 0;
        int first = U16(file, starts + 2 * lo);
        if (first > c) return 0;
        int delta = U16(file, deltas + 2 * lo), range = U16(file, ranges + 2 * lo);
        if (range == 0) return (c + delta) & 0xFFFF;
        int glyph = U16(file, ranges + 2 * lo + range + 2 * (c - first));
        return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
    }

    private long Glyph12(int c)
    {
        long groups = U32(file, subtable + 12);
        // The groups are in order and do not overlap.
        long lo = 0, hi = groups;
        while (lo < hi)
        {
            long mid = (lo + hi) / 2;
            int at = subtable + 16 + (int)(12 * mid);
            long start = U32(file, at), end = U32(file, at + 4);
            if (c > end) lo = mid + 1;
            else if (c < start) hi = mid;
            else return U32(file, at + 8) + (c - start);
        }
        return 0;
    }

    private static int U16(byte[] s, int at) => BinaryPrimitives.ReadUInt16BigEndian(s.AsSpan(at, 2));
    private static uint U32(byte[] s, int at) => BinaryPrimitives.ReadUInt32BigEndian(s.AsSpan(at, 4));
}
