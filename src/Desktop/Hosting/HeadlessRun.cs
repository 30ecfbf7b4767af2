using Twinblade.Content;
using Twinblade.Content.Play;
using Twinblade.Desktop.Logging;
using Twinblade.Desktop.Replay;
using Twinblade.Engine;

namespace Twinblade.Desktop.Hosting;

/// <summary>
/// Plays the scene without a window at a fixed frame time, with the soak invariants checked after every
/// frame, and ends with the summary line, the only line on standard output (scripts read it); the game's
/// log goes to the log file (standard error with --log -). Exits 1 naming the invariant when one breaks.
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
        FaultInjection.ArmFromEnvironment(run.World);
        bool held;
        try
        {
            held = run.Runner.RunSeconds(options.Seconds ?? 60) && run.Finish();
        }
        catch (FrameFailedException e)
        {
            // A fault is the first of the invariants: the run ends with its summary all the same.
            run.Invariants!.ReportException(e);
            held = false;
        }
        Console.WriteLine(run.Summary!.Line());
        if (options.RecordFile != null && !ReplaySaving.TryWrite(run, options.RecordFile, run.Runner.Fault?.Message, Console.Error)) held = false;
        if (run.Invariants!.HeapSamples.Count > 0)
            log.Write("heap after collection: " + SoakInvariants.Describe(run.Invariants.HeapSamples));
        if (held) return 0;
        if (run.Failure != null) Console.Error.WriteLine($"twinblade: {run.Failure}");
        return 1;
    }
}
