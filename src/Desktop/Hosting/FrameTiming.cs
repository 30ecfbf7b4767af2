using System.Diagnostics;
using Twinblade.Desktop.Hud;
using Twinblade.Engine;

namespace Twinblade.Desktop.Hosting;

/// <summary>
/// Times each frame for the overlay: the whole frame, its update (input and the world's step) and its
/// drawing, and the whole run's figures when asked for. Listed after the drawing, so that the frame it
/// times is complete.
/// </summary>
internal sealed class FrameTiming(Overlay overlay, FrameStatistics? statistics = null) : IFrameObserver
{
    // The first frames are start-up, not play.
    private const int StartUpFrames = 10;

    private long lastStarted;

    public void AfterFrame(FrameRunner runner)
    {
        long end = Stopwatch.GetTimestamp();
        double frameMs = Stopwatch.GetElapsedTime(runner.FrameStarted, end).TotalMilliseconds;
        statistics?.Add(frameMs, end);
        if (statistics != null) statistics.ScenePercent = overlay.ScenePercent;
        // The time since the last frame began holds that frame's wait for the cap or vsync too.
        double intervalMs = lastStarted != 0 ? Stopwatch.GetElapsedTime(lastStarted, runner.FrameStarted).TotalMilliseconds : 0;
        lastStarted = runner.FrameStarted;
        overlay.Record(frameMs,
            Stopwatch.GetElapsedTime(runner.FrameStarted, runner.StepEnded).TotalMilliseconds,
            Stopwatch.GetElapsedTime(runner.StepEnded, end).TotalMilliseconds,
            intervalMs);
        if (runner.Frame == StartUpFrames) { overlay.Frame.Clear(); overlay.Draw.Clear(); overlay.Update.Clear(); overlay.Interval.Clear(); }
    }
}
