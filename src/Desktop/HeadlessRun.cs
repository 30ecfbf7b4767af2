using Twinblade.Content.Play;
using Twinblade.Desktop.Logging;

namespace Twinblade.Desktop;

/// <summary>
/// Plays the scene without a window at a fixed frame time, with the soak invariants checked after every
/// frame, and ends with the summary line, the only line on standard output (scripts read it); the game's
/// log goes to the log file (standard error with --log -). Exits 1 naming the invariant when one breaks.
/// </summary>
internal static class HeadlessRun
{
    public static int Run(Options options)
    {
        using var log = ProgramLog.Open(options);
        using var session = new PlaySession(options.Seed, options.Autoplay);
        log.Follow(session.World.Log);
        bool held = session.RunSeconds(options.Seconds ?? 60) && session.Finish();
        Console.WriteLine(session.Summary.Line());
        if (session.Invariants.HeapSamples.Count > 0)
            log.Write("heap after collection: " + SoakInvariants.Describe(session.Invariants.HeapSamples));
        if (held) return 0;
        Console.Error.WriteLine($"twinblade: {session.Failure}");
        return 1;
    }
}
