using Twinblade.Engine;

namespace Twinblade.Desktop;

/// <summary>Plays the scene without a window at a fixed frame time.</summary>
internal static class HeadlessRun
{
    public static int Run(Options options)
    {
        var world = new World(options.Seed);
        var host = new HeadlessHost(world);
        host.RunSeconds(options.Seconds ?? 60);
        Console.WriteLine($"summary: seconds={world.Clock.Time:0.0} frames={world.Clock.FrameCount}");
        return 0;
    }
}
