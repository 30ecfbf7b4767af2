/*
 * Checks the order of work in a FrameRunner frame and the ways a run ends. A frame goes through
 * the feeders, the tap's input call, the world's step, the tap's stepped call and then the
 * observers. Test doubles for these roles write to one shared log, so a single list comparison
 * proves the order. The later tests stop a run from an observer or by an exception, and check that
 * the runner then refuses further frames.
 */
using Twinblade.Engine;

namespace Twinblade.Engine.Tests.Hosting;

public sealed class FrameRunnerTests
{
    private sealed class Log
    {
        public readonly List<string> Lines = new();
    }

    private sealed class Feeder(Log log, string name) : IInputFeeder
    {
        /// <summary>
        /// Optional action run after the name is logged; a test sets it to make the feeder throw in
        /// a chosen frame.
        /// </summary>
        public Action? OnFeed;
        public void BeforeFrame()
        {
            log.Lines.Add($"{name}");
            OnFeed?.Invoke();
        }
    }

    private sealed class Observer(Log log, string name) : IFrameObserver
    {
        public Action<FrameRunner>? OnFrame;
        public void AfterFrame(FrameRunner runner)
        {
            // Logs the runner's frame number and frame time to two decimals, so expected strings
            // hold rounded times.
            log.Lines.Add($"{name}:{runner.Frame}:{runner.FrameTime:0.00}");
            OnFrame?.Invoke(runner);
        }
    }

    private sealed class Stepper : Component
    {
        /// <summary>
        /// Has to be set right after AddComponent, before the first step, since Update uses it
        /// without a null check.
        /// </summary>
        public Log Log = null!;
        protected internal override void Update() => Log.Lines.Add($"update:{World.Clock.FrameCount}");
    }

    private sealed class Faulty : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("broken");
    }

    /// <summary>
    /// Hands out one given time per frame and throws when asked for more than it holds, so a test
    /// must supply enough.
    /// </summary>
    private sealed class Recorded(params float[] times) : IFrameClock
    {
        private int next;
        public float NextFrameTime() => times[next++];
    }

    [Fact]
    public void Each_frame_feeds_in_list_order_then_steps_then_shows_the_observers_with_the_clocks_frame_time()
    {
        var log = new Log();
        var world = new World();
        world.CreateObject("Stepper").AddComponent<Stepper>().Log = log;
        var runner = new FrameRunner(world, new FixedFrameClock(0.08f));
        runner.Feeders.Add(new Feeder(log, "a"));
        runner.Feeders.Add(new Feeder(log, "b"));
        runner.Observers.Add(new Observer(log, "x"));
        runner.Observers.Add(new Observer(log, "y"));

        // Step(2) runs two whole frames, feeders and observers included, and returns true because
        // nothing stopped the run.
        Assert.True(runner.Step(2));
        // A replay swaps in recorded frame times between two frames.
        runner.Clock = new Recorded(0.05f);
        runner.Step();

        Assert.Equal(
            ["a", "b", "update:1", "x:1:0.08", "y:1:0.08", "a", "b", "update:2", "x:2:0.08", "y:2:0.08", "a", "b", "update:3", "x:3:0.05", "y:3:0.05"],
            log.Lines);
        // Two frames of 0.08 and one of 0.05 make 0.21, so the swapped clock took effect from the
        // third frame on.
        Assert.Equal(0.21, world.Clock.Time, 1e-6);
        Assert.Equal(3, runner.Frame);
    }

    private sealed class Tap(Log log) : IFrameTap
    {
        public void InputComplete(FrameRunner runner) => log.Lines.Add("input complete");
        public void FrameStepped(FrameRunner runner) => log.Lines.Add("stepped");
    }

    [Fact]
    public void The_tap_sees_the_frame_after_every_feeder_and_before_every_observer()
    {
        var log = new Log();
        var world = new World();
        world.CreateObject("Stepper").AddComponent<Stepper>().Log = log;
        // No clock is given here, so the runner uses its default; the 0.02 expected below is that
        // frame time after rounding.
        var runner = new FrameRunner(world) { Tap = new Tap(log) };
        runner.Feeders.Add(new Feeder(log, "a"));
        runner.Observers.Add(new Observer(log, "x"));
        // Listed after the tap was set: still before it.
        runner.Feeders.Add(new Feeder(log, "b"));

        runner.Step();

        Assert.Equal(["a", "b", "input complete", "update:1", "stepped", "x:1:0.02"], log.Lines);
    }

    [Fact]
    public void An_observer_stops_the_run_after_its_frame_and_the_first_reason_sticks()
    {
        var world = new World();
        var runner = new FrameRunner(world);
        var log = new Log();
        // Stops in frame 3 and then again with another reason; the second call must leave the
        // first reason in place.
        var observer = new Observer(log, "x") { OnFrame = r => { if (r.Frame == 3) { r.Stop("enough"); r.Stop("later"); } } };
        runner.Observers.Add(observer);

        // False means the run ended before its 10 seconds were up. The calls after it must return
        // false as well, without advancing the world beyond frame 3.
        Assert.False(runner.RunSeconds(10));
        Assert.Equal(3, world.Clock.FrameCount);
        Assert.Equal("enough", runner.StopReason);
        Assert.False(runner.Step());
        Assert.False(runner.RunUntil(() => false));
        Assert.Equal(3, world.Clock.FrameCount);
    }

    /// <summary>
    /// Names the stage of the frame in which the exception test plants its fault.
    /// </summary>
    public enum Where { Feeder, Component, Observer }

    [Theory]
    [InlineData(Where.Feeder)]
    [InlineData(Where.Component)]
    [InlineData(Where.Observer)]
    public void An_exception_anywhere_in_a_frame_comes_out_with_the_frame_and_game_time_and_stops_the_run(Where where)
    {
        var world = new World();
        var runner = new FrameRunner(world, new FixedFrameClock(0.05f));
        var log = new Log();
        var feeder = new Feeder(log, "a");
        var observer = new Observer(log, "x");
        runner.Feeders.Add(feeder);
        runner.Observers.Add(observer);
        // Four good frames of 0.05 bring game time to 0.2, so the fault planted next strikes in
        // frame 5.
        runner.Step(4);

        switch (where)
        {
            case Where.Feeder: feeder.OnFeed = () => throw new InvalidOperationException("broken"); break;
            case Where.Component: world.CreateObject("Faulty").AddComponent<Faulty>(); break;
            case Where.Observer: observer.OnFrame = _ => throw new InvalidOperationException("broken"); break;
        }
        var e = Assert.Throws<FrameFailedException>(() => runner.RunSeconds(5));

        // The frame is 5 in all three cases, even when a feeder throws before the world has
        // counted that frame.
        Assert.Equal(5, e.Frame);
        // A feeder throws before the world's step: game time is still that of the frame before.
        Assert.Equal(where == Where.Feeder ? 0.2 : 0.25, e.GameTime, 1e-6);
        Assert.Equal("broken", e.InnerException!.Message);
        Assert.Contains("frame 5", e.Message);
        // The runner keeps the very exception it threw; a later Step returns false instead of
        // throwing again.
        Assert.Same(e, runner.Fault);
        Assert.False(runner.Step());
    }
}
