using System.Globalization;
using Twinblade.Content;
using Twinblade.Content.Play;
using Twinblade.Desktop.Logging;
using Twinblade.Desktop.Replay;
using Twinblade.Desktop.Settings;
using Twinblade.Desktop.Startup;
using Twinblade.Engine;

namespace Twinblade.Desktop.Hosting;

/// <summary>
/// Plays the scene without a window at a fixed frame time, with the soak invariants checked after every
/// frame, and ends with the summary line, the only line on standard output (scripts read it); the game's
/// log goes to the log file (standard error with --log -). Exits 1 naming the invariant when one breaks; a
/// frame that throws ends it as it ends the window: one line, a crash report (with the replay beside it when
/// the run is recorded) and exit 70. A stop signal ends it early as if its seconds were up.
/// </summary>
internal static class HeadlessRun
{
    public static int Run(Options options)
    {
        if (options.ReplayFile != null) return ReplayVerdict.PlayHeadless(options);
        using var log = ProgramLog.Open(options);
        using var run = GameRun.Start(new RunSetup
        {
            Seed = options.Seed,
            Log = log.Write,
            Autoplay = options.Autoplay,
            SoakChecks = true,
            Quality = options.Quality ?? LookQuality.High,
            Record = options.RecordFile != null,
        });
        var crashes = Crashes(options, log, run);
        FaultInjection.ArmFromEnvironment(run.World);
        FrameFailedException? fault = null;
        bool held;
        try
        {
            // As RunSeconds plays them, with a stop signal tested before each frame.
            double end = run.World.Clock.Time + (options.Seconds ?? 60) - 1e-9;
            run.Runner.RunWhile(() => run.World.Clock.Time < end && !StopSignals.Requested);
            held = !run.Runner.Stopped && run.Finish();
        }
        catch (FrameFailedException e)
        {
            fault = e;
            held = false;
        }
        if (StopSignals.Requested) log.Write($"stopped by {StopSignals.Name} at frame {run.Runner.Frame}");
        Console.WriteLine(run.Summary!.Line());
        if (options.RecordFile != null && !ReplaySaving.TryWrite(run, options.RecordFile, fault?.Message, Console.Error)) held = false;
        if (run.Invariants!.HeapSamples.Count > 0)
            log.Write("heap after collection: " + SoakInvariants.Describe(run.Invariants.HeapSamples));
        if (fault != null)
        {
            string? report = crashes.Write(fault, Console.Error);
            log.Write($"crash: {fault.Message}");
            Console.Error.WriteLine(CrashReporter.Message(fault.InnerException ?? fault, report));
            return CrashReporter.ExitCode;
        }
        if (held) return 0;
        if (run.Failure != null) Console.Error.WriteLine($"twinblade: {run.Failure}");
        return 1;
    }

    // What a report says of the headless run it ended, as the window's says of its run.
    private static CrashReporter Crashes(Options options, GameLog log, GameRun run)
    {
        var crashes = new CrashReporter(UserFolders.State(), log);
        crashes.AddSection("options", () => string.Join(' ', Environment.GetCommandLineArgs().Skip(1)));
        crashes.AddSection("seed", () => options.Seed.ToString(CultureInfo.InvariantCulture));
        crashes.AddSection("frame", () => run.Runner.Frame.ToString(CultureInfo.InvariantCulture));
        crashes.AddSection("game time", () => run.World.Clock.Time.ToString("0.000", CultureInfo.InvariantCulture) + " s");
        crashes.AddSection("summary so far", () => run.Summary!.Line());
        crashes.AddSection("replay", () => run.Recorder != null
            ? $"beside this report, the same name ending in {ReplaySaving.Extension}, and in {options.RecordFile}"
            : "(none: the run was not recorded; --record FILE records it)");
        crashes.Written += report =>
        {
            if (run.Recorder == null) return;
            string path = Path.ChangeExtension(report, ReplaySaving.Extension);
            if (ReplaySaving.TryWrite(run, path, run.Runner.Fault?.Message, Console.Error)) log.Write($"replay: the crash's replay is {path}");
        };
        return crashes;
    }
}
