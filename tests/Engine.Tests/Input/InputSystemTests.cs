/*
 * Checks how InputSystem turns raw pointer, touch and key reports into a snapshot that is steady
 * for a frame. Tests feed reports first and then call World.Step, which publishes the next
 * snapshot; querying before the step would show the old one. The mouse appears as a touch that
 * moves through its phases, and quick press and release pairs must not get lost between frames.
 * Keys carry both a held state and one-frame pressed and released signals.
 */
using System.Numerics;
using Twinblade.Engine;

namespace Twinblade.Engine.Tests.Input;

public class InputSystemTests
{
    private static (World world, InputSystem input) Make()
    {
        var world = new World();
        // The input system belongs to the world, so stepping that world is what moves its snapshot
        // on.
        return (world, world.Input);
    }

    /// <summary>
    /// Asserts that exactly one touch exists before returning it, so a stray second touch fails the
    /// test too.
    /// </summary>
    private static Touch Only(InputSystem input)
    {
        Assert.Equal(1, input.TouchCount);
        return input.GetTouch(0);
    }

    [Fact]
    public void The_mouse_is_one_touch_through_began_stationary_moved_and_ended()
    {
        var (world, input) = Make();
        var a = new Vector2(100, 50);
        var b = new Vector2(130, 40);

        input.FeedPointer(true, a);
        world.Step(1 / 60f);
        Assert.Equal(new Touch(0, TouchPhase.Began, a), Only(input));

        input.FeedPointer(true, a);
        world.Step(1 / 60f);
        Assert.Equal(TouchPhase.Stationary, Only(input).Phase);

        input.FeedPointer(true, b);
        world.Step(1 / 60f);
        var moved = Only(input);
        // The delta is measured from the previous frame's position: (130, 40) minus (100, 50)
        // gives (30, -10).
        Assert.Equal((TouchPhase.Moved, b, new Vector2(30, -10)), (moved.Phase, moved.Position, moved.DeltaPosition));

        // Ended must last for one frame, so the touch is still listed after this step and gone
        // after the next.
        input.FeedPointer(false, b);
        world.Step(1 / 60f);
        Assert.Equal((TouchPhase.Ended, b), (Only(input).Phase, Only(input).Position));

        input.FeedPointer(false, b);
        world.Step(1 / 60f);
        Assert.Equal(0, input.TouchCount);
    }

    [Fact]
    public void A_press_and_release_between_two_frames_gives_began_then_ended()
    {
        var (world, input) = Make();
        var p = new Vector2(10, 20);
        input.FeedPointer(true, p);
        // Both changes arrive before one step, yet a touch can show one phase per frame, so the
        // release has to wait for the second step.
        input.FeedPointer(false, p);

        world.Step(1 / 60f);
        Assert.Equal(TouchPhase.Began, Only(input).Phase);
        world.Step(1 / 60f);
        Assert.Equal(TouchPhase.Ended, Only(input).Phase);
        world.Step(1 / 60f);
        Assert.Equal(0, input.TouchCount);
    }

    [Fact]
    public void A_release_and_new_press_between_two_frames_are_both_seen()
    {
        var (world, input) = Make();
        var p = new Vector2(10, 20);
        var q = new Vector2(300, 200);
        input.FeedPointer(true, p);
        world.Step(1 / 60f);
        // Three reports make two changes: the release at p and the press at q. They are spread
        // over two frames, and the repeated report at q must not produce another Began, so the
        // third frame is Stationary.
        input.FeedPointer(false, p);
        input.FeedPointer(true, q);
        input.FeedPointer(true, q); // the host's regular once-a-frame report

        world.Step(1 / 60f);
        Assert.Equal((TouchPhase.Ended, p), (Only(input).Phase, Only(input).Position));
        world.Step(1 / 60f);
        Assert.Equal((TouchPhase.Began, q), (Only(input).Phase, Only(input).Position));
        world.Step(1 / 60f);
        Assert.Equal(TouchPhase.Stationary, Only(input).Phase);
    }

    [Fact]
    public void The_snapshot_holds_for_the_whole_frame()
    {
        var (world, input) = Make();
        // Starts at -1 so that a probe whose Update didn't run can't pass for a touch count of 0.
        int seenDuringFrame = -1;
        var probe = world.CreateObject("probe").AddComponent<Probe>();
        probe.OnUpdate = () =>
        {
            input.FeedPointer(true, Vector2.One); // arrives mid-frame: belongs to the next frame
            seenDuringFrame = input.TouchCount;
        };
        world.Step(1 / 60f);
        Assert.Equal(0, seenDuringFrame);
        // Stops the probe from feeding again, so the touch seen next comes from the report made
        // during the first frame.
        probe.OnUpdate = null;
        world.Step(1 / 60f);
        Assert.Equal(TouchPhase.Began, Only(input).Phase);
    }

    [Fact]
    public void Fed_touches_show_for_one_frame_beside_the_mouse()
    {
        var (world, input) = Make();
        input.FeedPointer(true, new Vector2(5, 5));
        // A fed touch is taken with the phase it is given, here Moved without an earlier Began.
        input.FeedTouch(3, TouchPhase.Moved, new Vector2(40, 60));
        world.Step(1 / 60f);
        Assert.Equal(2, input.TouchCount);
        Assert.Equal(InputSystem.PointerFingerId, input.GetTouch(0).FingerId);
        Assert.Equal(new Touch(3, TouchPhase.Moved, new Vector2(40, 60)), input.GetTouch(1));

        world.Step(1 / 60f);
        // The fed touch vanishes without an Ended phase because it wasn't fed again, while the
        // mouse, last reported as down, remains.
        Assert.Equal(1, input.TouchCount);
    }

    [Fact]
    public void A_key_tapped_between_frames_is_pressed_once_and_a_held_key_stays_down()
    {
        var (world, input) = Make();
        // F2 goes down and up within one frame: the press must still be reported although the key
        // is already up when the snapshot is taken.
        input.FeedKey(Key.F2, true);
        input.FeedKey(Key.F2, false);
        input.FeedKey(Key.Space, true);
        world.Step(1 / 60f);
        Assert.True(input.WasKeyPressed(Key.F2));
        Assert.False(input.IsKeyDown(Key.F2));
        Assert.True(input.WasKeyPressed(Key.Space));
        Assert.True(input.IsKeyDown(Key.Space));

        world.Step(1 / 60f);
        Assert.False(input.WasKeyPressed(Key.F2));
        Assert.False(input.WasKeyPressed(Key.Space));
        // The pressed signal lasts one frame, but the held state persists without new reports
        // until the key is fed as up.
        Assert.True(input.IsKeyDown(Key.Space));

        input.FeedKey(Key.Space, false);
        world.Step(1 / 60f);
        Assert.True(input.WasKeyReleased(Key.Space));
        Assert.False(input.IsKeyDown(Key.Space));
    }

    /// <summary>
    /// Runs a test's action inside the world's update, the point at which the snapshot must not
    /// change.
    /// </summary>
    private sealed class Probe : Component
    {
        public Action? OnUpdate;
        protected internal override void Update() => OnUpdate?.Invoke();
    }
}
