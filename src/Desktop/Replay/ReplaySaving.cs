using System.Globalization;
using Twinblade.Content.Play;

namespace Twinblade.Desktop.Replay;

/// <summary>Where and how the window and the headless run write a run's replay.</summary>
internal static class ReplaySaving
{
    public const string Folder = "replays";
    public const string Extension = ".twinreplay";

    /// <summary>Writes the run so far to <paramref name="path"/>; false (and one line on <paramref name="errors"/>) when it cannot.</summary>
    /// <remarks>The folder is made only when it is the program's own (<paramref name="ownFolder"/>): a folder the player named must be there.</remarks>
    public static bool TryWrite(GameRun run, string path, string? crash, TextWriter errors, bool ownFolder = false)
    {
        var recording = run.Recording(crash);
        if (recording == null) return false;
        try
        {
            if (ownFolder) Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            recording.Write(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            errors.WriteLine($"twinblade: could not write the replay {path} ({e.Message}).");
            return false;
        }
    }

    /// <summary>A new file name in the state folder's replays/ (beside the log), or null without a state folder.</summary>
    public static string? NewPathInState(string? stateFolder, string stem) =>
        stateFolder == null ? null
            : Path.Combine(stateFolder, Folder, string.Create(CultureInfo.InvariantCulture, $"{stem}-{DateTime.UtcNow:yyyyMMdd-HHmmss}-{Environment.ProcessId}{Extension}"));
}
