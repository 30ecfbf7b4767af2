using Twinblade.Engine;

namespace Twinblade.Desktop.Settings;

/// <summary>
/// The copies kept of a player's file the program could not read (settings.json, records.json), beside it as
/// <c>.bad</c>, <c>.bad.2</c> … <c>.bad.9</c>. A copy kept earlier is the player's too: a new bad content takes
/// the next free name, the same content met again reuses its copy, and when all are taken nothing is written.
/// </summary>
internal static class BadCopies
{
    public const int Max = 9;

    /// <summary>The first free name, or the one holding these very bytes already; null when all are taken.</summary>
    /// <param name="bytes">The bad file's bytes, or null for a name that must be free (a file moved aside whole).</param>
    /// <param name="maxFileBytes">Copies larger than this are not ours to compare.</param>
    public static string? NameFor(string path, byte[]? bytes, int maxFileBytes)
    {
        for (int n = 1; n <= Max; n++)
        {
            string name = n == 1 ? path + ".bad" : $"{path}.bad.{n}";
            if (!OwnFile.Taken(name)) return name;
            if (bytes == null) continue;
            try
            {
                // A kept copy is read as any outside file: whatever stands there now, it never hangs nor is read whole when large.
                if (OutsideFile.ReadAll(name, maxFileBytes).AsSpan().SequenceEqual(bytes)) return name;
            }
            catch (OutsideFileException)
            {
                // Not one of our copies: left alone, and the next name is tried.
            }
        }
        return null;
    }

    /// <summary>
    /// Writes the copy from the bytes read, never copied from the path again (behind a link may now stand something
    /// else); a name that already holds them is left as it is.
    /// </summary>
    public static void Write(string name, byte[] bytes)
    {
        if (OwnFile.Taken(name)) return;
        using var copy = new FileStream(name, FileMode.CreateNew, FileAccess.Write);
        copy.Write(bytes);
    }
}
