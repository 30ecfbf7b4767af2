using Twinblade.Desktop.Hud;
using Twinblade.Desktop.Window;
using Twinblade.Engine;

namespace Twinblade.Desktop.Tests.Hosting;

public sealed class OverlayFiguresTests
{
    private static FrameTimes Of(params double[] ms)
    {
        var t = new FrameTimes();
        foreach (double m in ms) t.Add(m);
        return t;
    }

    public static TheoryData<double[], double[], string, string> Rates => new()
    {
        // time between frames, work per frame, the two lines
        // A light frame held back to 30 a second by the cap: the rate is 30, and the work is said apart.
        { [33.0, 34.0, 33.0, 34.0], [4.7, 4.7, 4.8, 4.6], "FPS 29.9  (a frame every 33.5 ms)", "work p50 4.7 ms  p99 4.8 ms" },
        // Uneven frames: the rate is the frames shown over the time they took, not one frame's.
        { [10, 10, 10, 70], [9, 9, 9, 60], "FPS 40.0  (a frame every 25.0 ms)", "work p50 9.0 ms  p99 60.0 ms" },
        { [], [], "FPS 0.0  (a frame every 0.0 ms)", "work p50 0.0 ms  p99 0.0 ms" },
    };

    [Theory]
    [MemberData(nameof(Rates))]
    public void The_rate_is_the_frames_shown_a_second_and_the_work_time_is_apart(double[] intervals, double[] work, string rate, string workLine)
    {
        TextLine a = new(), b = new();
        Overlay.RateLines(a, b, Of(intervals), Of(work));
        Assert.Equal(rate, a.Span.ToString());
        Assert.Equal(workLine, b.Span.ToString());
    }

    [Fact]
    public void A_frame_with_no_interval_yet_adds_no_rate_sample()
    {
        var overlay = new Overlay();
        overlay.Record(4, 1, 3);
        overlay.Record(4, 1, 3, intervalMs: 16.7);
        Assert.Equal(1, overlay.Interval.Count);
        Assert.Equal(2, overlay.Frame.Count);
    }
}

/// <summary>The overlay beside the title and the menus.</summary>
[Collection(GameStateCollection.Name)]
public sealed class OverlayPlaceTests : IDisposable
{
    private readonly ShelledGame rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void The_figures_stay_off_the_title_and_the_menus_and_come_back_with_play()
    {
        rig.Session.OverlayVisible = true;
        rig.Frames(2);
        Assert.False(Overlay.ShowsStats(rig.Session)); // the title
        rig.Platform.Tap(Key.Enter);
        rig.Frames(2);
        Assert.True(Overlay.ShowsStats(rig.Session));
        rig.Platform.Tap(Key.Escape);
        rig.Frames(2);
        Assert.False(Overlay.ShowsStats(rig.Session)); // the pause menu
        rig.Session.OverlayVisible = false;
        rig.Platform.Tap(Key.Escape);
        rig.Frames(2);
        Assert.False(Overlay.ShowsStats(rig.Session));
    }
}
