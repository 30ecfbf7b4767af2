/*
 * Checks when, how long and how strongly the camera shakes for each skill phase. The constructor
 * builds a follow rig with the main camera as its child, so a shake shows as an offset of the
 * camera's local position while the rig itself follows the target. Tests call Shaking and let
 * Watch step the world, reading starts and ends from changes in the number of live tweens. The
 * last test goes through a player's clip event instead, in a scene of its own.
 */
using System.Numerics;
using Twinblade.Engine;

namespace Twinblade.GameTests.Presentation;

/// <summary>Skill shakes of the main camera held by the follow rig.</summary>
[Collection(GameStateCollection.Name)]
public sealed class CameraShakeTests
{
    private readonly TestRun run = new();
    private readonly FollowCamera follow;
    private readonly Engine.Camera camera;
    /// <summary>
    /// Not zero, so that a shake leaving the camera at the rig's origin instead of its own place
    /// would be noticed.
    /// </summary>
    private static readonly Vector3 Rest = new(0f, 0f, -0.5f);

    public CameraShakeTests()
    {
        var target = run.World.CreateObject(Names.ObjectName.Player).Transform;
        var rig = run.World.CreateObject("CameraRig");
        follow = rig.AddComponent<FollowCamera>();
        follow.target = target;
        camera = rig.CreateChild("MainCamera", Rest).AddComponent<Engine.Camera>();
        camera.IsMain = true;
        run.Step();
    }

    private int Shakes => run.World.Tweens.Count;

    /// <summary>Steps until the shakes are over; when each started and the largest offset from rest seen.</summary>
    private (List<double> starts, List<double> ends, float largest) Watch(double seconds)
    {
        var starts = new List<double>();
        var ends = new List<double>();
        float largest = 0f;
        double t0 = run.World.Clock.Time;
        // Tweens already running here are not reported as starts, though their ends will be. Times
        // count from this call, so Shaking must come directly before it for a start to equal the
        // delay.
        int was = Shakes;
        while (run.World.Clock.Time - t0 < seconds)
        {
            run.Step();
            int now = Shakes;
            // Only the net change in a frame is seen: a tween starting as another ends would
            // cancel out.
            for (int i = was; i < now; i++) starts.Add(run.World.Clock.Time - t0);
            for (int i = now; i < was; i++) ends.Add(run.World.Clock.Time - t0);
            was = now;
            largest = MathF.Max(largest, (camera.Transform.LocalPosition - Rest).Length());
        }
        return (starts, ends, largest);
    }

    [Theory]
    [InlineData(1, 0.4, 0.1f, 0.2f)]
    [InlineData(3, 0.1, 0.1f, 0.2f)]
    [InlineData(4, 0.25, 0.2f, 0.4f)]
    public void A_phase_shakes_the_main_camera_after_its_delay_for_0_3_seconds_at_its_strength(
        int phase, double delay, float above, float atMost)
    {
        follow.Shaking(phase);
        // The longest case is over after 0.4 + 0.3 = 0.7 s; the rest of the time would reveal an
        // unwanted second shake.
        var (starts, ends, largest) = Watch(1.2);

        var start = Assert.Single(starts);
        Assert.InRange(start, delay - 1e-6, delay + GameScene.FrameTime + 1e-6);
        var end = Assert.Single(ends);
        // A tween takes its first step in the frame it starts, so it is gone 0.3 s of game time after the one before.
        Assert.InRange(end - start, 0.3 - GameScene.FrameTime - 1e-6, 0.3 + 1e-6);
        // The lower bound proves a real shake of that strength, the upper one that it does not go
        // beyond.
        Assert.InRange(largest, above, atMost + 1e-4);
        Assert.Equal(Rest, camera.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(0)]
    [InlineData(5)]
    public void Other_phases_shake_nothing(int phase)
    {
        follow.Shaking(phase);
        var (starts, _, largest) = Watch(1.0);
        Assert.Empty(starts);
        Assert.Equal(0f, largest);
    }

    [Fact]
    public void Shakes_asked_for_close_together_overlap()
    {
        follow.Shaking(1);
        run.RunSeconds(0.3);
        follow.Shaking(3);
        var (starts, ends, _) = Watch(1.0);
        // Both 0.4 s after the first call, so both started in one frame, 0.1 s after the second call.
        Assert.Equal(2, starts.Count);
        Assert.Equal(starts[0], starts[1]);
        Assert.Equal(2, ends.Count);
        // Overlapping shakes must not take each other's offset for the resting place, or the
        // camera would stay displaced.
        Assert.Equal(Rest, camera.Transform.LocalPosition);
    }

    [Fact]
    public void A_rig_removed_during_the_delay_shakes_nothing()
    {
        follow.Shaking(4);
        // One frame into the 0.25 s delay, so the rig goes while the shake is still waiting; the
        // 0.6 s watched below outlast it.
        run.Step();
        follow.SceneObject.Destroy();
        var (starts, _, _) = Watch(0.6);
        Assert.Empty(starts);
    }

    [Fact]
    public void SkillStart_of_the_player_asks_for_the_shake_of_its_phase()
    {
        using var scene = PlayerScene.Create(out var rig);
        scene.Step();
        var tweens = scene.World.Tweens;
        rig.ClipEvent(Names.ClipEventName.SkillStart, 2);
        // Longer than any phase's delay, so phase 2 is shown to spawn its effect without a shake.
        scene.RunSeconds(0.6);
        Assert.Equal(0, tweens.Count);
        Assert.Equal(new[] { "skill1Effect2" }, rig.SpawnedEffects());

        rig.ClipEvent(Names.ClipEventName.SkillStart, 3);
        // Phase 3 waits 0.1 s: nothing at 0.05 s, then one shake at 0.12 s, well before it would
        // end.
        scene.RunSeconds(0.05);
        Assert.Equal(0, tweens.Count);
        scene.RunSeconds(0.07);
        Assert.Equal(1, tweens.Count);
    }
}
