namespace Twinblade.Desktop.Startup;

/// <summary>
/// The files a run writes only at its end (the replay) or all along (the sound mix), refused at the start
/// when a folder stands in their place: otherwise the run would be played through and its file lost.
/// </summary>
internal static class OutputTargets
{
    /// <summary>One line naming the first target that can never be written, or null.</summary>
    public static string? Problem(Options options)
    {
        foreach (var (option, path) in new[] { ("--record", options.RecordFile), ("--record-audio", options.RecordAudioFile) })
            if (path != null && Directory.Exists(path))
                return $"{option} {path} is a folder; give it a file name.";
        return null;
    }
}
