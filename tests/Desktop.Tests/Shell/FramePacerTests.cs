/*
 * Checks how FramePacer picks a cap and how it spaces frames under one. The timing test gives the
 * pacer a fake sleep and a fake clock over the same variable, so simulated work and sleeps move
 * the time and the test itself never waits.
 */
using System.Diagnostics;
using Twinblade.Desktop.Settings;
using Twinblade.Desktop.Window;

namespace Twinblade.Desktop.Tests.Shell;

public class FramePacerTests
{
    [Theory]
    [InlineData(null, GameSettings.FrameCapDisplay, 144, 144)]
    [InlineData(null, GameSettings.FrameCapDisplay, 0, 60)] // the display does not say
    [InlineData(null, 30, 144, 30)]
    [InlineData(null, GameSettings.FrameCapUnlimited, 60, 0)]
    [InlineData(90, GameSettings.FrameCapUnlimited, 60, 90)] // --fps wins over the setting
    public void The_cap_comes_from_the_option_then_the_setting_then_the_display(int? fps, int setting, int refresh, int expected) =>
        Assert.Equal(expected, FramePacer.Choose(fps, setting, refresh));

    [Fact]
    public void Frames_keep_to_the_cap_on_average_by_sleeping_and_a_long_frame_does_not_bring_a_rush()
    {
        long now = 0;
        var sleeps = new List<TimeSpan>();
        var pacer = new FramePacer(d => { sleeps.Add(d); now += (long)(d.TotalSeconds * Stopwatch.Frequency); }, () => now) { Cap = 60 };
        long Work(double ms) => now += (long)(ms / 1000 * Stopwatch.Frequency);

        for (int i = 0; i < 600; i++)
        {
            Work(4 + i % 3); // 4 to 6 ms of work a frame
            pacer.Wait();
        }
        // At 60 frames a second, 600 frames should take about 10 simulated seconds.
        double seconds = (double)now / Stopwatch.Frequency;
        Assert.InRange(600 / seconds, 59.0, 61.0);
        Assert.Equal(600, sleeps.Count);

        // One frame of 100 ms: the next ones are paced from there, not squeezed in to catch up.
        Work(100);
        // The count is taken after this wait, so it does not matter whether the late frame slept.
        pacer.Wait();
        int before = sleeps.Count;
        for (int i = 0; i < 10; i++)
        {
            Work(5);
            pacer.Wait();
        }
        Assert.Equal(before + 10, sleeps.Count);
        // A frame has 16.7 ms, and 5 ms of work leaves 11.7 to sleep; catching up would make these
        // sleeps shorter.
        Assert.All(sleeps.Skip(before), s => Assert.InRange(s.TotalMilliseconds, 10, 12));
    }
}
