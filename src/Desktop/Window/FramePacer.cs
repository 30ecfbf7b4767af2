using System.Diagnostics;

namespace Twinblade.Desktop.Window;

/// <summary>
/// Keeps the window to a number of frames per second by sleeping out the rest of each frame's time.
/// Frames are placed on a steady timeline, so a sleep that wakes a little early or late is made up on the
/// next frame and the average rate is the cap; a frame that ran long starts a new timeline rather than
/// rushing to catch up.
/// </summary>
internal sealed class FramePacer
{
    private readonly Action<TimeSpan> sleep;
    private readonly Func<long> now;
    private long next;

    public FramePacer(Action<TimeSpan>? sleep = null, Func<long>? now = null)
    {
        this.sleep = sleep ?? Thread.Sleep;
        this.now = now ?? Stopwatch.GetTimestamp;
    }

    /// <summary>Frames per second at most; 0 or less for no cap.</summary>
    public int Cap { get; set; }

    /// <summary>Call once per frame, after it is drawn: sleeps until the next frame is due.</summary>
    public void Wait()
    {
        if (Cap <= 0)
        {
            next = 0;
            return;
        }
        long period = Stopwatch.Frequency / Cap;
        long t = now();
        if (next == 0 || t - next > period) next = t; // first frame, or fell behind: start afresh
        next += period;
        long ahead = next - t;
        if (ahead <= 0) return;
        // Whole milliseconds: the scheduler's own granularity; the timeline absorbs the remainder.
        long ms = ahead * 1000 / Stopwatch.Frequency;
        if (ms > 0) sleep(TimeSpan.FromMilliseconds(ms));
    }

    /// <summary>
    /// The cap for this run: --fps wins, then the frame-cap setting; the setting's "display" is the monitor's
    /// refresh rate (60 when the display does not say). Vsync never lifts the cap: where it is not honoured
    /// (Xvfb, some drivers) the window would otherwise spin.
    /// </summary>
    public static int Choose(int? fpsOption, int frameCapSetting, int displayRefresh)
    {
        if (fpsOption is > 0) return fpsOption.Value;
        return frameCapSetting switch
        {
            Settings.GameSettings.FrameCapUnlimited => 0,
            Settings.GameSettings.FrameCapDisplay => displayRefresh > 0 ? displayRefresh : 60,
            var n => n,
        };
    }
}
