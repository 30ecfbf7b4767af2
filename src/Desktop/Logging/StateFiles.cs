namespace Twinblade.Desktop.Logging;

/// <summary>
/// The program's own files that pile up in the state folder, one per event: only the newest of each kind are
/// kept, so that a run that crashes again and again, or a key held on F4, never fills the disk. Replays the
/// player saved from the pause menu are not among them: those are the player's and are never deleted.
/// </summary>
internal static class StateFiles
{
    /// <summary>How many crash reports (each with the replay beside it) and how many spike dumps are kept.</summary>
    public const int Kept = 10;

    /// <summary>
    /// Deletes all but the newest <paramref name="keep"/> files named <paramref name="prefix"/>*<paramref name="extension"/>
    /// in <paramref name="folder"/>, with any file beside each of the same name ending in one of <paramref name="companions"/>.
    /// Names hold the time they were written, so that the order is theirs; a file that cannot be deleted is left.
    /// </summary>
    public static void KeepNewest(string folder, string prefix, string extension, int keep, params string[] companions)
    {
        string[] files;
        try
        {
            files = Directory.GetFiles(folder, prefix + "*" + extension);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        var old = files.Where(f => Path.GetFileName(f).StartsWith(prefix, StringComparison.Ordinal))
            .OrderByDescending(f => Path.GetFileName(f), StringComparer.Ordinal).Skip(keep);
        foreach (var file in old)
        {
            foreach (var path in companions.Select(c => Path.ChangeExtension(file, c)).Prepend(file))
            {
                try
                {
                    File.Delete(path);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // Left for the next time.
                }
            }
        }
    }
}
