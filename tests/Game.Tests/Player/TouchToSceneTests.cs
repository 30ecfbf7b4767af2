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
        TouchToScene.ResetForTests();
        touch = scene.World.CreateObject("Touch").AddComponent<TouchToScene>();
        scene.Step();
    }

    public void Dispose()
    {
        TouchToScene.ResetForTests();
        scene.Dispose();
    }

    /// <summary>One frame with these touches, and the query as a caller in that frame makes it.</summary>
    private SceneObject? Frame(params TouchPhase[] fingers)
    {
        var input = scene.World.Input();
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
        Assert.Null(Frame(TouchPhase.Began, TouchPhase.Ended));
        Assert.True(TouchToScene.IsMoved);
    }

    [Fact]
    public void A_stationary_touch_gives_nothing_and_leaves_the_flag_alone()
    {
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
        scene.World.Input().FeedTouch(1, TouchPhase.Began, Centre);
        scene.Step();
        Assert.Null(Frame(TouchPhase.Ended));
        Assert.True(TouchToScene.IsMoved);
    }

    [Fact]
    public void StartUp_is_not_implemented()
    {
        Assert.Throws<NotImplementedException>(() => touch.StartUp());
    }
}
