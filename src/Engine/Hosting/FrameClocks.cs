using System.Diagnostics;

namespace Twinblade.Engine;

/// <summary>Gives each frame its real frame time in seconds.</summary>
public interface IFrameClock
{
    float NextFrameTime();
}

/// <summary>The same frame time every frame (1/60 s by default): headless runs, the benchmark, tests, screenshots.</summary>
public sealed class FixedFrameClock : IFrameClock
{
    public const float DefaultFrameTime = 1f / 60f;

    public FixedFrameClock(float frameTime = DefaultFrameTime) => FrameTime = frameTime;

    public float FrameTime { get; set; }

    public float NextFrameTime() => FrameTime;
}

/// <summary>
/// Wall-clock time since the previous frame began (the first frame: since the clock was made), capped so
/// that a stall does not throw everything forward, the way the world caps it too: the value handed out is
/// the one the world plays.
/// </summary>
public sealed class RealFrameClock : IFrameClock
{
    private long last = Stopwatch.GetTimestamp();

    public RealFrameClock(float maxFrameTime = 0.1f) => MaxFrameTime = maxFrameTime;

    public float MaxFrameTime { get; }

    /// <summary>A frame time of whole microseconds, as this clock gives them (the same float on every machine).</summary>
    public static float Microseconds(double micros) => (float)(micros / 1_000_000.0);

    public float NextFrameTime()
    {
        long now = Stopwatch.GetTimestamp();
        // Whole microseconds: nothing a player can tell, and a replay stores them in a byte or two.
        float seconds = Microseconds(Math.Round(Stopwatch.GetElapsedTime(last, now).TotalSeconds * 1e6));
        last = now;
        return MathF.Min(seconds, MaxFrameTime);
    }
}
