namespace Twinblade.Engine;

/// <summary>
/// Writes the program's own files (settings, replays, the sound mix) whole or not at all, and only where a
/// regular file is or may be: through a link to its target (a dotfiles setup keeps its link), never over a
/// folder, a device, a FIFO or a socket, and never into a folder that is not there.
/// </summary>
public static class OwnFile
{
    /// <summary>Where a write to <paramref name="path"/> lands: the path itself, or the last target of the link there.</summary>
    public static string WritePlace(string path)
    {
        string full = Path.GetFullPath(path);
        if (new FileInfo(full).LinkTarget == null) return full;
        // A link loop throws here, as an IOException the callers already answer.
        var target = File.ResolveLinkTarget(full, returnFinalTarget: true);
        return target != null ? Path.GetFullPath(target.FullName) : full;
    }

    /// <summary>
    /// Why no file can be written at <paramref name="path"/>, as the words that finish "the file ...", or null
    /// when it can (a regular file, or nothing yet, in a folder that is there).
    /// </summary>
    public static string? Problem(string path)
    {
        string place;
        try
        {
            place = WritePlace(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"is a link that leads nowhere ({e.Message})";
        }
        if (Directory.Exists(place)) return "is a folder";
        string? folder = Path.GetDirectoryName(place);
        if (folder != null && !Directory.Exists(folder)) return "is in a folder that does not exist";
        if (!File.Exists(place)) return null;
        try
        {
            using var _ = OutsideFile.OpenRead(place, long.MaxValue);
        }
        catch (OutsideFileException e) when (e.Problem is OutsideFileProblem.NotAFile)
        {
            return "is not a regular file (a pipe, a device or a socket), and is not written over";
        }
        catch (OutsideFileException)
        {
            // Unreadable is not unwritable: the write itself will tell.
        }
        return null;
    }

    /// <summary>
    /// Writes the file through <paramref name="write"/> into a temporary file beside its place, then renames it
    /// there: the file before stays whole until the new one is. Throws an <see cref="IOException"/> naming the
    /// problem when the place cannot take a file.
    /// </summary>
    public static void Replace(string path, Action<Stream> write, string tempSuffix = ".part")
    {
        if (Problem(path) is { } problem) throw new IOException($"{path} {problem}");
        string place = WritePlace(path);
        string temp = place + tempSuffix;
        try
        {
            // Whatever stands at the temporary name (a leftover, a link, a FIFO) is ours to clear, and never written through.
            if (File.Exists(temp) || new FileInfo(temp).LinkTarget != null) File.Delete(temp);
            try
            {
                using var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None);
                write(stream);
            }
            catch (ArgumentOutOfRangeException e)
            {
                // A file past the largest the file system (or the process's limit) allows comes back as this, not as an IOException.
                throw new IOException(e.Message, e);
            }
            File.Move(temp, place, overwrite: true);
        }
        finally
        {
            try
            {
                if (File.Exists(temp)) File.Delete(temp);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A leftover temporary file is cleared by the next write.
            }
        }
    }

    /// <summary>Whether anything at all stands at <paramref name="path"/>: a file, a folder, a special file or a link, even a broken one.</summary>
    public static bool Taken(string path) => File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget != null;
}
