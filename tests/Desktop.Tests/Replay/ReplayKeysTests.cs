/*
 * Checks that ReplayKeys turns key presses into the right changes on ReplayControls. Each test
 * queues input on a FakePlatform, calls Read once per pretended frame, and then looks only at the
 * state of the controls. No replay is played, so pause, speed and leaving are all there is to see.
 */
using Twinblade.Desktop.Replay;
using Twinblade.Engine;

namespace Twinblade.Desktop.Tests.Replay;

/// <summary>The replay's keys as the window's platform reports them, on the fake platform.</summary>
public class ReplayKeysTests
{
    /// <summary>
    /// The three are wired together: keys put on this platform reach these controls only when Read
    /// is called.
    /// </summary>
    private static (FakePlatform Platform, ReplayControls Controls, ReplayKeys Keys) Rig()
    {
        var platform = new FakePlatform();
        var controls = new ReplayControls();
        return (platform, controls, new ReplayKeys(platform, controls));
    }

    /// <summary>
    /// Controls start running at speed 1, so one faster key gives 2 and one slower key 0.5. Q and E
    /// alone must change nothing.
    /// </summary>
    [Theory]
    [InlineData(Key.Space, true, 1f, false)]
    [InlineData(Key.P, true, 1f, false)]
    [InlineData(Key.Period, true, 1f, false)]
    [InlineData(Key.Right, true, 1f, false)]
    [InlineData(Key.Equal, false, 2f, false)]
    [InlineData(Key.NumpadAdd, false, 2f, false)]
    [InlineData(Key.Up, false, 2f, false)]
    [InlineData(Key.Minus, false, 0.5f, false)]
    [InlineData(Key.NumpadSubtract, false, 0.5f, false)]
    [InlineData(Key.Down, false, 0.5f, false)]
    [InlineData(Key.Escape, false, 1f, true)]
    [InlineData(Key.Q, false, 1f, false)]
    [InlineData(Key.E, false, 1f, false)]
    public void Each_key_does_its_one_thing(Key key, bool paused, float speed, bool leaving)
    {
        var (platform, controls, keys) = Rig();
        platform.Tap(key);
        keys.Read();
        Assert.Equal((paused, speed, leaving), (controls.Paused, controls.Speed, controls.Leaving));
    }

    [Fact]
    public void Ctrl_Q_leaves_whether_Ctrl_is_held_or_was_pressed_and_let_go_in_the_same_frame()
    {
        var (platform, controls, keys) = Rig();
        platform.KeyDown(Key.LeftControl);
        // This Read takes in the Ctrl press a frame before Q, so only the held state can still
        // tell of it.
        keys.Read();
        platform.Tap(Key.Q);
        keys.Read();
        Assert.True(controls.Leaving);

        (platform, controls, keys) = Rig();
        // Here Ctrl is up again before Read, so the frame's presses must count as well as the held
        // state.
        platform.Tap(Key.RightControl);
        platform.Tap(Key.Q);
        keys.Read();
        Assert.True(controls.Leaving);
    }

    [Fact]
    public void Every_press_of_a_frame_counts_and_none_is_read_twice()
    {
        var (platform, controls, keys) = Rig();
        platform.Tap(Key.Up);
        platform.Tap(Key.Up);
        platform.Tap(Key.Space);
        platform.Tap(Key.Space);
        keys.Read();
        // Two presses double twice, 1 to 2 to 4, and two Spaces pause and resume. A second Read
        // without new input must not take it to 16.
        Assert.Equal(4f, controls.Speed);
        Assert.False(controls.Paused);
        keys.Read();
        Assert.Equal(4f, controls.Speed);
    }
}
