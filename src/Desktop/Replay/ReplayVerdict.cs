using Twinblade.Content;
using Twinblade.Content.Play;
using Twinblade.Content.Play.Replay;
using Twinblade.Desktop.Logging;
using Twinblade.Engine;

namespace Twinblade.Desktop.Replay;

/// <summary>
/// Plays a replay without a window and says whether it gave the recorded run: the summary line on standard
/// output, then, on standard error, the first second at which the run went another way, a summary that differs,
/// or a crash that came or did not come as recorded. Exit 0 when the replay matched the recording, 1 when it did
/// not, 2 when the file cannot be played at all (nothing of it is played then).
/// </summary>
internal static class ReplayVerdict
{
    public const int Unplayable = 2;

    public static int PlayHeadless(Options options)
    {
        string path = options.ReplayFile!;
        if (!TryOpen(path, Console.Error, out var file)) return Unplayable;
        using var log = ProgramLog.Open(options);
        using var run = GameRun.Start(ReplaySetup.For(file, log.Write, options.Quality ?? LookQuality.High));
        FaultInjection.ArmFromEnvironment(run.World);
        FrameFailedException? fault = null;
        try
        {
            run.Runner.RunWhile(() => !run.Player!.Finished && !Startup.StopSignals.Requested);
        }
        catch (FrameFailedException e)
        {
            fault = e;
        }
        Console.WriteLine(run.Summary!.Line());
        if (fault == null && !run.Player!.Finished && Startup.StopSignals.Requested)
        {
            // Stopped from outside: what was played so far is said, but a check that did not reach the end passes nothing.
            Console.Error.WriteLine($"twinblade: stopped by {Startup.StopSignals.Name} at frame {run.Player.Played} of {file.Frames}; the replay was not checked to its end.");
            return 1;
        }
        var problems = Judge(file, run, fault);
        // A crash the recording did not have is this build's fault: reported as the game's own crashes are.
        if (fault != null && !(file.Crash != null && run.Player!.Played == file.Frames))
        {
            string? report = CrashReport(options, log, run).Write(fault, Console.Error);
            log.Write($"crash: {fault.Message}");
            int said = problems.FindIndex(p => p.EndsWith(fault.Message, StringComparison.Ordinal));
            if (report != null && said >= 0) problems[said] = problems[said].TrimEnd('.') + $"; the crash report is {report}";
        }
        foreach (var p in problems) Console.Error.WriteLine($"twinblade: {p}");
        return problems.Count == 0 ? 0 : 1;
    }

    private static CrashReporter CrashReport(Options options, GameLog log, GameRun run)
    {
        var crashes = new CrashReporter(Settings.UserFolders.State(), log);
        crashes.AddSection("options", () => string.Join(' ', Environment.GetCommandLineArgs().Skip(1)));
        crashes.AddSection("replay", () => options.ReplayFile!);
        crashes.AddSection("frame", () => run.Runner.Frame.ToString(System.Globalization.CultureInfo.InvariantCulture));
        crashes.AddSection("game time", () => run.World.Clock.Time.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture) + " s");
        crashes.AddSection("summary so far", () => run.Summary!.Line());
        return crashes;
    }

    /// <summary>Reads a replay for this build; false with one line naming the problem when it cannot be played.</summary>
    public static bool TryOpen(string path, TextWriter errors, out ReplayFile file)
    {
        try
        {
            file = ReplayFile.Read(path);
            return true;
        }
        catch (ReplayFileException e)
        {
            errors.WriteLine($"twinblade: cannot play the replay {path}: {e.Message}.");
            file = null!;
            return false;
        }
    }

    /// <summary>What, if anything, the played run did otherwise than the recorded one; a crash it reproduced is said too.</summary>
    public static List<string> Judge(ReplayFile file, GameRun run, FrameFailedException? fault)
    {
        var problems = new List<string>();
        var player = run.Player!;
        if (player.Divergence is { } d) problems.Add(d.Message + ".");
        if (fault != null)
        {
            bool asRecorded = file.Crash != null && player.Played == file.Frames;
            problems.Add(asRecorded
                ? $"the replay ends in the crash it recorded: {fault.Message}"
                : $"the replay crashed where the recording did not: {fault.Message}");
        }
        else if (file.Crash != null)
            problems.Add($"the recorded run crashed ({file.Crash}), and this build played all {file.Frames} frames without it.");
        string summary = run.Summary!.Line();
        if (summary != file.Summary) problems.Add($"the replay's summary differs from the recording's, which was: {file.Summary}");
        return problems;
    }
}
