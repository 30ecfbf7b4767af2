namespace Twinblade.Engine;

/// <summary>Frame time and total time of the game, scaled by the global time scale.</summary>
public sealed class GameClock
{
    /// <summary>Longest real frame time taken into account, so a stall does not teleport everything.</summary>
    public float MaxFrameTime { get; set; } = 0.1f;

    /// <summary>Factor on game time: 1 normal, 0 stops every wait, fade, tween and movement.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Game seconds of the current frame (real frame time, capped, times the time scale).</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds of the current frame, capped.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since the world started.</summary>
    public double Time { get; private set; }

    public double RealTime { get; private set; }

    public int FrameCount { get; private set; }

    internal void Advance(float realFrameTime)
    {
        if (float.IsNaN(realFrameTime) || realFrameTime < 0) realFrameTime = 0;
        UnscaledDeltaTime = MathF.Min(realFrameTime, MaxFrameTime);
        DeltaTime = UnscaledDeltaTime * MathF.Max(0f, TimeScale);
        Time += DeltaTime;
        RealTime += UnscaledDeltaTime;
        FrameCount++;
    }
}
