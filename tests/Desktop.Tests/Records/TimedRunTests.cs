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
            Assert.Equal("0:00", RunTimer.Shown(timer.Left!.Value));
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
    public void The_length_is_read_when_the_runs_time_first_moves_not_while_the_title_holds_it()
    {
        using var run = GameRun.Start(new RunSetup());
        int chosen = 0, ends = 0;
        var timer = new RunTimer(run.World, () => chosen, () => ends++);
        run.Runner.Observers.Add(timer);
        run.World.Clock.TimeScale = 0; // the title holds the run
        run.Runner.Step(30);
        Assert.False(timer.Timed);
        chosen = 5; // picked on the title, then Start
        run.World.Clock.TimeScale = 1;
        run.Runner.Step(1);
        Assert.Equal((300.0, 5), (timer.Length, timer.Minutes));
        chosen = 10; // a later change of the setting is the next run's
        Assert.True(run.Runner.RunSeconds(299.9));
        Assert.Equal(0, ends);
        Assert.Equal("0:01", RunTimer.Shown(timer.Left!.Value));
        run.Runner.RunSeconds(0.2);
        Assert.Equal(1, ends);
        Assert.Equal(300.0, timer.Length);
    }

    [Fact]
    public void An_endless_run_never_ends_by_its_timer()
    {
        using var run = GameRun.Start(new RunSetup());
        var timer = new RunTimer(run.World, () => Twinblade.Desktop.Settings.GameSettings.Endless, () => Assert.Fail("an endless run has no end"));
        run.Runner.Observers.Add(timer);
        run.Runner.RunSeconds(5);
        Assert.Null(timer.Left);
        Assert.Equal(0, timer.Minutes);
    }
}
