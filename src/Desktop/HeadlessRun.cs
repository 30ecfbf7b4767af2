using Twinblade.Content.Play;

namespace Twinblade.Desktop;

/// <summary>
/// Plays the scene without a window at a fixed frame time, with the soak invariants checked after every
/// frame, and ends with the summary line, the only line on standard output (scripts read it); the game's
/// log goes to standard error. Exits 1 naming the invariant when one breaks.
/// </summary>
internal static class HeadlessRun
{
    public static int Run(Options options)
    {
        using var session = new PlaySession(options.Seed, options.Autoplay);
        session.World.Log.Sink += Console.Error.WriteLine;
        bool held = session.RunSeconds(options.Seconds ?? 60) && session.Finish();
        Console.WriteLine(session.Summary.Line());
        if (session.Invariants.HeapSamples.Count > 0)
            Console.Error.WriteLine("heap after collection: " + SoakInvariants.Describe(session.Invariants.HeapSamples));
        if (held) return 0;
        Console.Error.WriteLine($"twinblade: {session.Failure}");
        return 1;
    }
}
