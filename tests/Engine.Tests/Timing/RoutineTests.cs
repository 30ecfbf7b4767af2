/*
 * Pins down when routines run: the first step inside StartRoutine, later ones during World.Step,
 * at most one per frame. Each test starts a local iterator on a Host component, steps the world by
 * hand and reads what the iterator recorded. The last tests cover the clock's cap on frame time
 * and the sharing of wait objects.
 */
using System.Collections;
using Twinblade.Engine;

namespace Twinblade.Engine.Tests.Timing;

public class RoutineTests
{
    private sealed class Host : Component { }

    private static (World world, Host host) NewWorld()
    {
        var world = new World();
        var host = world.CreateObject("Host").AddComponent<Host>();
        return (world, host);
    }

    [Fact]
    public void The_first_step_runs_inside_the_start_call()
    {
        var (_, host) = NewWorld();
        var steps = new List<int>();
        host.StartRoutine(Body());
        Assert.Equal(new[] { 1 }, steps);

        IEnumerator Body() { steps.Add(1); yield return null; steps.Add(2); }
    }

    public static TheoryData<object> UnknownYields => new() { 1f, "wait", Array.Empty<int>() };

    [Theory]
    [MemberData(nameof(UnknownYields))]
    public void A_value_a_routine_cannot_wait_on_throws_where_it_is_yielded_and_ends_the_routine(object yielded)
    {
        var (world, host) = NewWorld();
        int after = 0;
        // Yielded in the first step, the bad value throws out of StartRoutine itself. After a
        // yield of null, as below, it throws out of the world's step instead.
        var atStart = Assert.Throws<InvalidOperationException>(() => host.StartRoutine(Body(first: true)));
        Assert.Contains(yielded.GetType().Name, atStart.Message);

        host.StartRoutine(Body(first: false));
        Assert.Throws<InvalidOperationException>(() => world.Step(1 / 60f));
        // This step must not throw: the failed routine is gone and is not resumed past its bad
        // yield.
        world.Step(1 / 60f);
        Assert.Equal(0, after);
        Assert.Equal(0, world.Routines.Count);

        IEnumerator Body(bool first)
        {
            if (!first) yield return null;
            yield return yielded;
            after++;
        }
    }

    [Theory]
    [InlineData(0.5f, 30)]   // 30 frames of 1/60 s make 0.5 s exactly: no frame of slack
    [InlineData(0.02f, 2)]   // shorter than two frames: still at least one frame later
    [InlineData(0f, 1)]
    [InlineData(1f, 60)]
    public void Wait_seconds_ends_on_the_first_frame_at_least_that_long_after(float seconds, int expectedFrame)
    {
        var (world, host) = NewWorld();
        int doneAt = -1;
        host.StartRoutine(Body());
        // Stops at the frame in which the wait ended, and the limit of 100 keeps a wait that hangs
        // from looping forever. For 0.02 s, frame 1 brings only 0.0167 s, so the wait ends in
        // frame 2.
        for (int f = 1; f <= 100 && doneAt < 0; f++) world.Step(1 / 60f);
        Assert.Equal(expectedFrame, doneAt);

        IEnumerator Body() { yield return Wait.Seconds(seconds); doneAt = world.Clock.FrameCount; }
    }

    [Fact]
    public void Wait_until_is_tested_from_the_next_frame_and_goes_on_in_the_same_step()
    {
        var (world, host) = NewWorld();
        int tests = 0;
        bool flag = true;
        int doneAt = -1;
        host.StartRoutine(Body());
        // Starting the routine reaches the wait but does not call its condition, although the flag
        // is already true.
        Assert.Equal(0, tests);
        world.Step(1 / 60f);
        Assert.Equal((1, 1), (tests, doneAt));

        IEnumerator Body()
        {
            yield return Wait.Until(() => { tests++; return flag; });
            doneAt = world.Clock.FrameCount;
        }
    }

    [Fact]
    public void A_routine_is_resumed_at_most_once_per_frame()
    {
        var (world, host) = NewWorld();
        var frames = new List<int>();
        host.StartRoutine(Body());
        world.Step(1 / 60f);
        world.Step(1 / 60f);
        // The 0 comes from the start call, before any frame. A wait of zero seconds still gives up
        // the rest of the frame, or this loop would never leave the step.
        Assert.Equal(new[] { 0, 1, 2 }, frames);

        IEnumerator Body()
        {
            while (true) { frames.Add(world.Clock.FrameCount); yield return Wait.Seconds(0); }
        }
    }

    [Fact]
    public void A_routine_ends_with_its_object()
    {
        var (world, host) = NewWorld();
        bool after = false;
        host.StartRoutine(Body());
        world.Destroy(host.SceneObject);
        world.Step(0.1f);
        // By now 0.2 s have passed, more than the 0.15 s wait, so only the destruction can have
        // kept the routine from finishing.
        world.Step(0.1f);
        Assert.False(after);
        Assert.Equal(0, world.Routines.Count);

        IEnumerator Body() { yield return Wait.Seconds(0.15f); after = true; }
    }

    [Fact]
    public void Time_scale_zero_freezes_waits_and_game_time()
    {
        var (world, host) = NewWorld();
        bool done = false;
        host.StartRoutine(Body());
        world.Clock.TimeScale = 0;
        // 600 frames are ten real seconds, far beyond the half second waited for.
        for (int i = 0; i < 600; i++) world.Step(1 / 60f);
        Assert.False(done);
        Assert.Equal(0, world.Clock.Time);
        world.Clock.TimeScale = 1;
        // Half a second takes 30 frames, and one more leaves room for rounding.
        for (int i = 0; i < 31; i++) world.Step(1 / 60f);
        Assert.True(done);

        IEnumerator Body() { yield return Wait.Seconds(0.5f); done = true; }
    }

    [Fact]
    public void Real_frame_time_is_capped()
    {
        var world = new World();
        world.Step(5f);
        Assert.Equal(0.1f, world.DeltaTime);
    }

    [Fact]
    public void A_wait_of_one_length_is_one_object_of_that_length()
    {
        // Routines waiting equally long share this object, so progress stored in it would mix them
        // up.
        Assert.Same(Wait.Seconds(3f), Wait.Seconds(3f));
        Assert.Equal(0.25f, Wait.Seconds(0.25f).Seconds);
        Assert.NotSame(Wait.Seconds(1f), Wait.Seconds(2f));
    }
}
