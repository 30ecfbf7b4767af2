/*
 * Checks how touches become taps and which object a tap hits. The first class feeds touch phases
 * frame by frame and follows the static IsMoved flag, which tells a drag from a tap; the second
 * puts a crate before the camera and taps on and beside it. In both, input is fed first, then the
 * scene steps, then TouchRay is asked within that same frame, because the query itself reads the
 * phase and updates the flag.
 */
using System.Numerics;
using Twinblade.Engine;

namespace Twinblade.GameTests.PlayerTests;

[Collection(GameStateCollection.Name)]
public sealed class TouchToSceneTests : IDisposable
{
    private readonly GameScene scene = new();
    private readonly TouchToScene touch;
    private static readonly Vector2 Centre = new(640f, 360f);

    public TouchToSceneTests()
    {
        touch = scene.World.CreateObject("Touch").AddComponent<TouchToScene>();
        scene.Step();
    }

    public void Dispose()
    {
        scene.Dispose();
    }

    /// <summary>One frame with these touches, and the query as a caller in that frame makes it.</summary>
    private SceneObject? Frame(params TouchPhase[] fingers)
    {
        var input = scene.World.Input;
        // Finger ids start at 1 and follow the argument order, so the first argument of successive
        // calls is one continuing touch.
        for (int i = 0; i < fingers.Length; i++) input.FeedTouch(i + 1, fingers[i], Centre);
        scene.Step();
        return touch.TouchRay();
    }

    [Fact]
    public void A_touch_that_moves_before_it_ends_is_no_tap()
    {
        Assert.Null(Frame(TouchPhase.Began));
        Assert.Null(Frame(TouchPhase.Moved));
        Assert.Null(Frame(TouchPhase.Ended));
        Assert.True(TouchToScene.IsMoved);
    }

    [Fact]
    public void Two_fingers_give_nothing_and_leave_the_flag_alone()
    {
        Frame(TouchPhase.Began);
        Frame(TouchPhase.Moved);
        // Taken alone, the new Began would clear the flag; that it stays up shows that a frame
        // with two touches is passed over whole.
        Assert.Null(Frame(TouchPhase.Began, TouchPhase.Ended));
        Assert.True(TouchToScene.IsMoved);
    }

    [Fact]
    public void A_stationary_touch_gives_nothing_and_leaves_the_flag_alone()
    {
        // IsMoved is static and may still be up from another test. A Began that is queried clears
        // it, which is why the tests reading the flag start with one.
        Frame(TouchPhase.Began);
        Assert.Null(Frame(TouchPhase.Stationary));
        Assert.False(TouchToScene.IsMoved);
    }

    [Fact]
    public void A_touch_whose_start_was_not_seen_keeps_the_flag_of_the_drag_before_it()
    {
        Frame(TouchPhase.Began);
        Frame(TouchPhase.Moved);
        Frame(TouchPhase.Ended);
        // The next touch's began phase happens in a frame in which nobody asks.
        scene.World.Input.FeedTouch(1, TouchPhase.Began, Centre);
        scene.Step();
        // The unqueried Began could not clear the flag, so this end still counts as the end of a
        // drag and gives null.
        Assert.Null(Frame(TouchPhase.Ended));
        Assert.True(TouchToScene.IsMoved);
    }

    [Fact]
    public void StartUp_is_not_implemented()
    {
        Assert.Throws<NotImplementedException>(() => touch.StartUp());
    }
}

[Collection(GameStateCollection.Name)]
public sealed class TouchToSceneRayTests : IDisposable
{
    private readonly GameScene scene = new();
    private readonly TouchToScene touch;
    private readonly SceneObject crate;

    public TouchToSceneRayTests()
    {
        touch = scene.World.CreateObject("Touch").AddComponent<TouchToScene>();
        // The main camera of the scene stands at (0, 12, -14) looking down 40 degrees; put a crate where it looks.
        var camera = scene.Camera!;
        // Fifteen units along the view direction puts the crate on the ray through the middle of
        // the screen.
        var ahead = camera.Transform.Position + camera.Transform.Forward * 15f;
        crate = scene.World.CreateObject("Crate");
        crate.Transform.Position = ahead;
        crate.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 2f);
        scene.Step();
    }

    public void Dispose()
    {
        scene.Dispose();
    }

    private SceneObject? Tap(Vector2 at)
    {
        var input = scene.World.Input;
        input.FeedTouch(1, TouchPhase.Began, at);
        scene.Step();
        // More than a check: this query lets TouchRay see the start of the touch and clear the
        // static flag. Without it a drag left over from another test would turn the tap into null.
        Assert.Null(touch.TouchRay());
        input.FeedTouch(1, TouchPhase.Ended, at);
        scene.Step();
        return touch.TouchRay();
    }

    [Fact]
    public void A_tap_over_an_object_with_a_collider_gives_that_object()
    {
        var centre = new Vector2(scene.World.Screen.Width / 2f, scene.World.Screen.Height / 2f);
        Assert.Same(crate, Tap(centre));
    }

    [Fact]
    public void A_tap_over_empty_space_gives_nothing()
    {
        // Five pixels in from two edges of the screen, far from the crate in the middle, so the
        // ray meets no collider.
        Assert.Null(Tap(new Vector2(5f, scene.World.Screen.Height - 5f)));
    }
}
