using Twinblade.Engine;

namespace Twinblade.Desktop.Startup;

/// <summary>
/// The files a run writes at its end (the replay) or all along (the sound mix, the log), refused at the start
/// when they could never be written or would replace what is not a file of ours: otherwise the run would be
/// played through and its file lost, or a device, a link or a folder the player never meant would be
/// written over. A link to a regular file is written through; the link stays.
/// </summary>
internal static class OutputTargets
{
    /// <summary>One line naming the first target that can never be written, or null.</summary>
    public static string? Problem(Options options)
    {
        foreach (var (option, path) in new[] { ("--record", options.RecordFile), ("--record-audio", options.RecordAudioFile) })
            if (path != null && OwnFile.Problem(path) is { } problem)
                return Line(option, path, problem);
        // The log is written in place, never renamed over: a device (/dev/null, /dev/stderr) or a pipe is the player's choice.
        if (options.Log is { } log && log != "-" && OwnFile.Problem(log) is { } logProblem && !logProblem.StartsWith("is not a regular file", StringComparison.Ordinal))
            return Line("--log", log, logProblem);
        return null;
    }

    private static string Line(string option, string path, string problem) =>
        problem == "is a folder" ? $"{option} {path} is a folder; give it a file name." : $"{option} {path} {problem}.";
}
