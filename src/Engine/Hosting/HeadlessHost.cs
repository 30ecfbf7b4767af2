namespace Twinblade.Engine;

/// <summary>Runs a world without a window at a fixed frame time: tests, the benchmark, --headless.</summary>
public sealed class HeadlessHost
{
    public HeadlessHost(World world, float frameTime = 1f / 60f)
    {
        World = world;
        FrameTime = frameTime;
    }

    public World World { get; }
    public float FrameTime { get; set; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(FrameTime);
    }

    /// <summary>Steps frames until at least <paramref name="seconds"/> of game time have passed (or a frame limit).</summary>
    public void RunSeconds(double seconds, int maxFrames = int.MaxValue)
    {
        double end = World.Clock.Time + seconds - 1e-9;
        int n = 0;
        while (World.Clock.Time < end && n++ < maxFrames) World.Step(FrameTime);
    }

    /// <summary>Steps until the condition holds; false if it did not within the frame limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            World.Step(FrameTime);
        }
        return condition();
    }
}
