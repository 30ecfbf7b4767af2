/*
 * Checks tweens by starting them through Tween on objects of a fresh world and stepping that world
 * with Frames. A tween registers with its world and is advanced by World.Step, so nothing moves
 * between the call that creates it and the next step. The tests cover the path, the end value,
 * several tweens on one target, and early endings through Kill or the loss of the target.
 * CameraRig supplies the camera for shakes, which displace its local position and must restore it.
 */
using System.Numerics;

namespace Twinblade.Engine.Tests.Tweening;

public class TweenTests
{
    /// <summary>
    /// A power of two is exact in a float, so frame times add up without rounding: 32 frames are
    /// precisely 0.5 s.
    /// </summary>
    private const float Dt = 1f / 64f;

    private static void Frames(World world, int n)
    {
        for (int i = 0; i < n; i++) world.Step(Dt);
    }

    [Fact]
    public void A_move_follows_the_default_ease_out_and_ends_exactly_at_its_target()
    {
        var world = new World();
        var t = world.CreateObject("Player").Transform;
        t.Position = new Vector3(1, 0, 1);
        var target = new Vector3(3.3f, 0f, -7.1f);

        var tween = Tween.MoveTo(t, target, 0.5f);
        Frames(world, 16);                                   // half way in time
        // A quadratic ease-out at half time gives 1 - (1 - 0.5)² = 0.75 of the way.
        var expectedHalf = Vector3.Lerp(new Vector3(1, 0, 1), target, 0.75f);
        Assert.True(Vector3.Distance(expectedHalf, t.Position) < 1e-5f, $"{t.Position}");
        Frames(world, 16);

        // Compared without tolerance: the last step has to land on the target itself, not on an
        // interpolated value close to it.
        Assert.Equal(target, t.Position);
        Assert.True(tween.IsComplete);
        Assert.Equal(0, world.Tweens.Count);
    }

    /// <summary>
    /// The parent is both moved and turned, so a tween that wrote the target as a local position
    /// would end elsewhere. The conversion through the parent rounds, hence the tolerance.
    /// </summary>
    [Fact]
    public void A_move_of_a_child_ends_at_its_world_target()
    {
        var world = new World();
        var parent = world.CreateObject("Rig");
        parent.Transform.Position = new Vector3(10, 2, 0);
        parent.Transform.Rotation = Transform.Euler(0, 37, 0);
        var child = parent.CreateChild("Panel").Transform;

        Tween.MoveTo(child, new Vector3(4, 220, 9), 0.5f);
        Frames(world, 40);

        Assert.True(Vector3.Distance(new Vector3(4, 220, 9), child.Position) < 1e-4f, $"{child.Position}");
    }

    [Fact]
    public void Snapping_moves_through_whole_units()
    {
        var world = new World();
        var t = world.CreateObject("Box").Transform;
        Tween.MoveTo(t, new Vector3(10.4f, 0, 0), 1f, snapping: true);
        for (int f = 0; f < 70; f++)
        {
            world.Step(Dt);
            Assert.Equal(MathF.Round(t.Position.X), t.Position.X);
        }
        // The end value is snapped as well: 10.4 becomes 10, so a snapping tween need not finish
        // on the exact target.
        Assert.Equal(10f, t.Position.X);
    }

    /// <summary>
    /// The quick tween lasts 8 frames and is over after 9, when the slow one has run 17 of its 64.
    /// Both write the same position, so the one that runs longer decides where the object ends.
    /// </summary>
    [Fact]
    public void A_later_tween_on_the_same_target_does_not_stop_an_earlier_one()
    {
        var world = new World();
        var t = world.CreateObject("Layout").Transform;
        var slow = Tween.MoveTo(t, new Vector3(0, 220, 0), 1f);
        Frames(world, 8);
        var quick = Tween.MoveTo(t, new Vector3(0, 0, 0), 0.125f);
        Frames(world, 9);
        Assert.True(quick.IsComplete);
        Assert.False(slow.IsComplete);

        Frames(world, 60);
        Assert.True(slow.IsComplete);
        Assert.Equal(new Vector3(0, 220, 0), t.Position);
    }

    /// <summary>
    /// Yaw is measured from +Z towards +X, so (5, 0) in x and z gives 90 degrees and (-1, 1) gives
    /// -45. Pitch and roll must come through unchanged, and a point without horizontal distance
    /// leaves the yaw at its start of 30.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f, 1f, 0f, 90f)]      // the player's side-on turn: look point (5, 0, 0) from a target ahead
    [InlineData(30f, 5f, 1f, 0f, 90f)]
    [InlineData(0f, 0f, 1f, -3f, 180f)]
    [InlineData(100f, -1f, 4f, 1f, -45f)]  // the point's height is ignored
    [InlineData(30f, 0f, 6f, 0f, 30f)]     // straight above: nothing to turn to
    public void A_yaw_look_turns_about_world_up_only_and_ends_facing_the_point(float startYaw, float px, float py, float pz, float endYaw)
    {
        var world = new World();
        var t = world.CreateObject("Player").Transform;
        t.Position = new Vector3(0, 1, 0);
        t.Rotation = Transform.Euler(15f, startYaw, -8f);   // pitch 15, roll -8
        var point = new Vector3(px, py, pz);

        Tween.LookAtYaw(t, point, 0.5f);
        Frames(world, 40);

        var expected = Transform.Euler(15f, endYaw, -8f);
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, t.Rotation)) > 0.99999f, $"expected {expected}, got {t.Rotation}");
    }

    [Fact]
    public void A_yaw_look_takes_the_short_way_round()
    {
        var world = new World();
        var t = world.CreateObject("Player").Transform;
        t.Rotation = Transform.Euler(0, 170, 0);
        Tween.LookAtYaw(t, new Vector3(-1, 0, -10), 0.5f);   // heading about -174: 16 degrees further, not 344 back
        Frames(world, 1);
        float yaw = LookYawAction.Yaw(t.Rotation) * 180f / MathF.PI;
        // One frame shows the direction: the short way raises the yaw above 170, or past 180 where
        // it wraps to below -170, while the long way would lower it.
        Assert.True(yaw > 170f || yaw < -170f, $"yaw {yaw}");
    }

    /// <summary>
    /// The camera hangs under a rig with a fixed offset, so tests can tell the shake (local
    /// position) from movement of the rig. The seed matters because shakes draw from the world's
    /// random numbers.
    /// </summary>
    private static (World world, Camera camera, Transform rig) CameraRig(int seed = 7)
    {
        var world = new World(seed);
        var rig = world.CreateObject("CameraRig");
        var cam = rig.CreateChild("Main Camera", new Vector3(0, 9, -7)).AddComponent<Camera>();
        cam.IsMain = true;
        return (world, cam, rig.Transform);
    }

    [Fact]
    public void A_shake_moves_the_camera_and_puts_it_back_exactly_at_its_rest_offset()
    {
        var (world, cam, rig) = CameraRig();
        var rest = cam.Transform.LocalPosition;

        Tween.ShakePosition(cam, 0.3f, 0.2f, 50, 20f, true);
        float largest = 0f;
        // 18 frames are 0.281 s, so the 0.3 s shake is still running throughout the loop; the two
        // frames after it bring the time to 0.3125 s and end it.
        for (int f = 0; f < 18; f++)
        {
            world.Step(Dt);
            rig.Position += new Vector3(0, 0, 0.1f);       // the follow keeps moving the rig meanwhile
            largest = MathF.Max(largest, Vector3.Distance(rest, cam.Transform.LocalPosition));
            Assert.True(Vector3.Distance(rest, cam.Transform.LocalPosition) <= 0.2f + 1e-5f);
        }
        // Without this lower bound a shake that did nothing would pass the test.
        Assert.True(largest > 0.05f, "it shook");

        Frames(world, 2);
        Assert.Equal(rest, cam.Transform.LocalPosition);
    }

    [Fact]
    public void Overlapping_shakes_add_up_and_the_last_to_end_leaves_the_camera_at_rest()
    {
        var (world, cam, _) = CameraRig();
        var rest = cam.Transform.LocalPosition;

        var first = Tween.ShakePosition(cam, 0.3f, 0.2f, 50, 20f, true);
        Frames(world, 6);
        var second = Tween.ShakePosition(cam, 0.3f, 0.4f, 50, 20f, true);
        // The first shake has now run 20 frames (0.3125 s) and is over, the second only 14 (0.219
        // s). The end of the first must not put the camera at rest while the second still shakes
        // it.
        Frames(world, 14);
        Assert.True(first.IsComplete);
        Assert.False(second.IsComplete);
        Assert.NotEqual(rest, cam.Transform.LocalPosition);

        Frames(world, 10);
        Assert.True(second.IsComplete);
        Assert.Equal(rest, cam.Transform.LocalPosition);
    }

    [Fact]
    public void A_killed_shake_lets_go_of_the_camera()
    {
        var (world, cam, _) = CameraRig();
        var rest = cam.Transform.LocalPosition;
        var shake = Tween.ShakePosition(cam, 1f, 0.5f, 30, 90f, false);
        Frames(world, 5);
        shake.Kill();
        // The rest offset is checked after one more step, not directly after Kill.
        Frames(world, 1);
        Assert.Equal(rest, cam.Transform.LocalPosition);
    }

    [Fact]
    public void Shakes_follow_the_world_seed()
    {
        // Builds a new world on each call, so equal results can come only from the seed and not
        // from shared state.
        Vector3 Path(int seed)
        {
            var (world, cam, _) = CameraRig(seed);
            Tween.ShakePosition(cam, 0.3f, 0.2f, 50, 20f, true);
            Frames(world, 7);
            return cam.Transform.LocalPosition;
        }
        Assert.Equal(Path(3), Path(3));
        Assert.NotEqual(Path(3), Path(4));
    }

    [Fact]
    public void A_colour_fade_reaches_its_colour()
    {
        var world = new World();
        var image = world.CreateObject("SkillButton").AddComponent<Image>();
        var to = new Color(1, 1, 1, 0);

        Tween.ColorTo(image, to, 0.5f);
        Frames(world, 16);
        Assert.Equal(0.25f, image.Color.A, 4);               // ease-out: three quarters of the way at half time
        Frames(world, 16);

        Assert.Equal(to, image.Color);
    }

    [Fact]
    public void Tweens_stand_still_at_time_scale_zero()
    {
        var (world, cam, _) = CameraRig();
        var mover = world.CreateObject("Player").Transform;
        var image = world.CreateObject("Button").AddComponent<Image>();
        var rest = cam.Transform.LocalPosition;
        Tween.MoveTo(mover, new Vector3(8, 0, 0), 0.5f);
        Tween.ColorTo(image, Color.Black, 0.5f);
        Tween.LookAtYaw(mover, new Vector3(8, 0, -8), 0.5f);
        Tween.ShakePosition(cam, 0.3f, 0.2f, 50, 20f, true);
        Frames(world, 4);
        var (p, r, c, s) = (mover.Position, mover.Rotation, image.Color, cam.Transform.LocalPosition);

        world.Clock.TimeScale = 0f;
        // 200 frames are over 3 s, far longer than any of these tweens, so one that ignored the
        // time scale would have finished.
        Frames(world, 200);
        Assert.Equal((p, r, c, s), (mover.Position, mover.Rotation, image.Color, cam.Transform.LocalPosition));

        world.Clock.TimeScale = 1f;
        Frames(world, 40);
        Assert.Equal(new Vector3(8, 0, 0), mover.Position);
        Assert.Equal(Color.Black, image.Color);
        Assert.Equal(rest, cam.Transform.LocalPosition);
    }

    /// <summary>
    /// Losing the target counts as completion although the move is nowhere near its end, and the
    /// tween leaves the world's list instead of writing to a destroyed object.
    /// </summary>
    [Fact]
    public void A_tween_ends_with_its_target_object()
    {
        var world = new World();
        var obj = world.CreateObject("Effect");
        var tween = Tween.MoveTo(obj.Transform, new Vector3(0, 5, 0), 1f);
        Frames(world, 4);
        obj.Destroy();
        Frames(world, 2);
        Assert.True(tween.IsComplete);
        Assert.Equal(0, world.Tweens.Count);
    }

    [Fact]
    public void Completion_is_announced_once_and_a_zero_duration_tween_ends_on_the_next_frame()
    {
        var world = new World();
        var t = world.CreateObject("Player").Transform;
        int done = 0;
        var tween = Tween.MoveTo(t, new Vector3(1, 2, 3), 0f);
        // Subscribing after the call is in time even for a duration of 0, because the tween ends
        // in the next step and not inside MoveTo.
        tween.Completed += () => done++;
        Frames(world, 3);
        Assert.Equal(1, done);
        Assert.Equal(new Vector3(1, 2, 3), t.Position);
    }

    /// <summary>
    /// Only the ends are pinned down, since the curves differ in between and OutBack even passes 1
    /// on its way.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InQuad)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.InCubic)]
    [InlineData(Ease.OutCubic)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.OutBack)]
    public void Every_ease_starts_at_0_and_ends_at_1(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
    }

    [Fact]
    public void Running_tweens_allocate_nothing_per_frame()
    {
        var (world, cam, _) = CameraRig();
        var movers = new List<Transform>();
        for (int i = 0; i < 40; i++) movers.Add(world.CreateObject("M" + i).Transform);
        var image = world.CreateObject("Button").AddComponent<Image>();
        foreach (var m in movers)
        {
            Tween.MoveTo(m, new Vector3(5, 0, 5), 3f);
            Tween.LookAtYaw(m, new Vector3(-5, 0, 5), 3f);
        }
        Tween.ColorTo(image, Color.Clear, 3f);
        Tween.ShakePosition(cam, 3f, 0.2f, 50, 20f, true);
        Tween.ShakePosition(cam, 3f, 0.2f, 50, 20f, true);
        // Lets one-time allocations of the first frames happen before the measurement. The tweens
        // last 192 frames, so none of them ends while the 60 measured frames run.
        Frames(world, 3);

        // Counts this thread's allocations only, so other tests running in parallel do not disturb
        // the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(world, 60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
