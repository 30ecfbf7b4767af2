using Twinblade.Content.Play;
using Twinblade.Desktop.Records;

namespace Twinblade.Desktop.Tests.Records;

/// <summary>A timed run is an endless run that stops at its length: nothing of the run's rules depends on the clock.</summary>
[Collection(GameStateCollection.Name)]
public sealed class TimedRunTests
{
    [Theory]
    [InlineData(3, 20.0)]
    [InlineData(8, 31.5)]
    public void A_timed_run_ends_once_at_its_length_with_the_summary_of_an_endless_run_stopped_there(int seed, double seconds)
    {
        string timedLine;
        int timedFrames, ends = 0;
        // The autoplay hides the game now and then: hidden frames pass no game time, for the timer too.
        using (var timed = GameRun.Start(new RunSetup { Seed = seed, Autoplay = true }))
        {
            var timer = new RunTimer(timed.World, seconds, () => { ends++; timed.Runner.Stop("time up"); });
            timed.Runner.Observers.Add(timer);
            timed.Runner.RunWhile(() => true);
            Assert.True(timer.Over);
            Assert.Equal(0, timer.Left);
            Assert.Equal("0:00", RunTimer.Shown(timer.Left));
            // A frame more after the end (the window's results drawn over it) says nothing again.
            timer.AfterFrame(timed.Runner);
            timedFrames = timed.Runner.Frame;
            timedLine = timed.Summary!.Line();
        }
        Assert.Equal(1, ends);

        using var endless = GameRun.Start(new RunSetup { Seed = seed, Autoplay = true });
        Assert.True(endless.Runner.RunSeconds(seconds));
        Assert.Equal(timedFrames, endless.Runner.Frame);
        Assert.Equal(endless.Summary!.Line(), timedLine);
    }

    [Fact]
    public void An_endless_run_has_no_timer_and_the_lengths_are_whole_minutes()
    {
        using var run = GameRun.Start(new RunSetup());
        Assert.Null(RunTimer.For(run.World, Twinblade.Desktop.Settings.GameSettings.Endless, () => { }));
        var five = RunTimer.For(run.World, 5, () => { })!;
        Assert.Equal((300.0, 5, 300.0), (five.Length, five.Minutes, five.Left));
    }
}
