using Twinblade.Engine;
using RColor = Raylib_cs.Color;

namespace Twinblade.Desktop.Hud;

/// <summary>
/// The overlay's frame-time graph: one column per frame of the last few seconds, newest on the right,
/// stacked from the bottom as update (by stage), drawing and waiting, with lines at the median and at the
/// spike threshold; kept spikes are marked above their column.
/// </summary>
internal sealed class FrameGraph
{
    public const int Columns = 300;
    public const float Height = 96f;
    // The graph's top: frames longer than this are cut off (and marked).
    private const double TopMs = 33.3;

    /// <summary>Colours of the stages in <see cref="FrameStage"/> order, then drawing and waiting.</summary>
    public static readonly RColor[] Colors =
    [
        new(120, 200, 255, 255), // input
        new(255, 170, 60, 255),  // physics
        new(250, 230, 90, 255),  // per-frame steps
        new(200, 120, 255, 255), // routines
        new(90, 230, 140, 255),  // animation
        new(60, 170, 120, 255),  // navigation
        new(255, 120, 180, 255), // tweens
        new(255, 80, 80, 255),   // destruction
        new(150, 160, 175, 255), // drawing
        new(60, 66, 78, 255),    // waiting
    ];

    public static readonly string[] Names = ["input", "physics", "steps", "routines", "anim", "nav", "tweens", "destroy", "draw", "wait"];

    private readonly double[] segments = new double[FrameStageTimes.StageCount + 2];

    public void Paint(Painter p, SpikeRecorder spikes, float x, float y)
    {
        p.Rect(x, y, Columns, Height, new RColor(0, 0, 0, 150));
        float perMs = Height / (float)TopMs;
        int shown = Math.Min(Columns, spikes.Count);
        for (int age = 0; age < shown; age++)
        {
            ref readonly var f = ref spikes.Recent(age);
            for (int i = 0; i < FrameStageTimes.StageCount; i++) segments[i] = f.Stages[i];
            segments[0] += f.FeedMs;
            segments[FrameStageTimes.StageCount] = f.DrawMs;
            segments[FrameStageTimes.StageCount + 1] = f.WaitMs;
            float column = x + Columns - 1 - age, bottom = y + Height;
            for (int i = 0; i < segments.Length && bottom > y; i++)
            {
                float h = MathF.Min((float)segments[i] * perMs, bottom - y);
                if (h < 0.25f) continue;
                p.Rect(column, bottom - h, 1, h, Colors[i]);
                bottom -= h;
            }
            if (spikes.Median > 0 && f.WorkMs > spikes.Threshold * spikes.Median) p.Rect(column, y - 4, 1, 3, new RColor(255, 60, 60, 255));
        }
        Line(p, x, y, spikes.Median, perMs, new RColor(255, 255, 255, 120));
        Line(p, x, y, spikes.Median * spikes.Threshold, perMs, new RColor(255, 80, 80, 150));
    }

    private static void Line(Painter p, float x, float y, double ms, float perMs, RColor c)
    {
        if (ms <= 0 || ms >= TopMs) return;
        p.Rect(x, y + Height - (float)ms * perMs, Columns, 1, c);
    }
}
