using System.Diagnostics;

namespace Twinblade.Engine;

/// <summary>The parts of a world's step, as a frame-time graph splits them.</summary>
public enum FrameStage
{
    /// <summary>Actions of the next frame, the input snapshot, HUD layout and pointer events.</summary>
    Input,
    Physics,
    /// <summary>First-frame, per-frame and late per-frame steps of the components.</summary>
    Steps,
    Routines,
    Animation,
    Navigation,
    Tweens,
    /// <summary>Pending destructions (and the clone pools' upkeep).</summary>
    Destruction,
}

/// <summary>
/// How long each stage of the last <see cref="World.Step"/> took, in Stopwatch ticks. Two timestamps per
/// stage and no allocation, so that it can run in every frame.
/// </summary>
public sealed class FrameStageTimes
{
    public const int StageCount = 8;
    private readonly long[] ticks = new long[StageCount];

    public long this[FrameStage stage] => ticks[(int)stage];

    public double Milliseconds(FrameStage stage) => ticks[(int)stage] * 1000.0 / Stopwatch.Frequency;

    internal long Begin()
    {
        Array.Clear(ticks);
        return Stopwatch.GetTimestamp();
    }

    /// <summary>Charges the time since <paramref name="since"/> to <paramref name="stage"/>; returns now.</summary>
    internal long Charge(FrameStage stage, long since)
    {
        long now = Stopwatch.GetTimestamp();
        ticks[(int)stage] += now - since;
        return now;
    }
}
