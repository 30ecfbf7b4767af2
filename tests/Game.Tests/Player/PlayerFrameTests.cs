/*
 * Checks what the player does in one frame: it finds a target, compares the distance with its
 * attack range, then runs, attacks or stands, and sets the animator parameters to match. The
 * decision uses the clip name read in the frame before, so a test first puts the controller in a
 * clip with ReadClip, then sets the scene and steps again. Most of the checks use a controller
 * that stays in its clip and an agent without a mesh, so that nothing drifts between steps. The
 * last test builds a mesh to see the player really run.
 */
using System.Numerics;
using Twinblade.Engine;

namespace Twinblade.GameTests.PlayerTests;

/// <summary>The player's per-frame step on a controller held in one clip.</summary>
[Collection(GameStateCollection.Name)]
public sealed class PlayerFrameTests : IDisposable
{
    /// <summary>
    /// A marker destination far from the zombies used here: finding it unchanged proves that the
    /// frame set no destination.
    /// </summary>
    private static readonly Vector3 Nowhere = new(100f, 0f, 100f);
    private readonly GameScene scene;
    private readonly PlayerRig rig;

    public PlayerFrameTests()
    {
        scene = PlayerScene.Create(out rig, new PlayerRigOptions { Controller = PlayerControllers.Still() });
        // The player's first frame gives no destination, so it is spent here and the tests begin
        // with an ordinary frame.
        scene.Step();
    }

    public void Dispose() => scene.Dispose();

    private Animator Anim => rig.Animator!;

    /// <summary>Puts the controller in <paramref name="clip"/> and lets the player read it once.</summary>
    private void ReadClip(string clip)
    {
        // Play alone is not enough: CurrentAnimation changes when the player's own step reads the
        // animator, and the following frame decides by that value.
        Anim.Play(clip);
        scene.Step();
        Assert.Equal(clip, rig.Player.CurrentAnimation);
    }

    /// <summary>
    /// Speed 0 keeps the zombie at the given distance, so the range decision does not shift during
    /// a test.
    /// </summary>
    private Zombie StillZombie(Vector3 at)
    {
        var z = scene.SpawnZombie(at, new ZombieOptions { HealthBar = false });
        z.Agent.Speed = 0f;
        return z;
    }

    /// <summary>
    /// A look adds one tween, so a change in this count shows whether a frame started one.
    /// </summary>
    private int Tweens => scene.World.Tweens.Count;

    // The five situations of one frame, by what the frame starts with ("clip" was read the frame before).
    // isAttack / isWalking: null = left as it was. The agent has no mesh here, so its velocity is 0.
    [Theory]
    [InlineData(false, 0f, Names.ClipName.Idle, true, null, false, false, false)]
    [InlineData(false, 0f, Names.ClipName.Attack1, true, null, false, false, false)]
    [InlineData(true, 6f, Names.ClipName.Idle, false, false, false, true, false)]
    [InlineData(true, 2.5f, Names.ClipName.Walk, false, false, false, true, false)]
    [InlineData(true, 6f, Names.ClipName.Attack2, true, false, null, false, false)]
    [InlineData(true, 6f, "Skill1", true, false, null, false, false)]
    [InlineData(true, 2f, Names.ClipName.Idle, false, true, false, false, true)]
    [InlineData(true, 2f, Names.ClipName.Walk, false, true, false, false, true)]
    [InlineData(true, 2f, Names.ClipName.Attack1, true, true, null, false, true)]
    [InlineData(true, 1f, "Dash", true, true, null, false, true)]
    public void One_frame_stops_or_runs_the_agent_and_sets_the_parameters_by_target_distance_and_clip(
        bool hasTarget, float distance, string clip,
        bool stopped, bool? isAttack, bool? isWalking, bool destinationIsTarget, bool lookStarts)
    {
        ReadClip(clip);
        // Spawned after the clip was read, so the measured step is the first that sees the zombie.
        // A distance of 2.5 already counts as out of range, while 2 is within it.
        Zombie? zombie = hasTarget ? StillZombie(new Vector3(0f, 0f, distance)) : null;

        // The outputs are set to the opposite of what is expected, so a frame that writes nothing
        // fails. Where a parameter must be left as it was, it is set to true and must still be
        // true afterwards.
        rig.Agent.IsStopped = !stopped;
        rig.Agent.Destination = Nowhere;
        Anim.SetBool(Names.ParameterName.IsAttack, isAttack.HasValue ? !isAttack.Value : true);
        Anim.SetBool(Names.ParameterName.IsWalking, true);
        int tweensBefore = Tweens;

        scene.Step();

        Assert.Equal(hasTarget ? zombie!.Enemy : null, rig.Player.Target);
        Assert.Equal(stopped, rig.Agent.IsStopped);
        Assert.Equal(isAttack ?? true, Anim.GetBool(Names.ParameterName.IsAttack));
        Assert.Equal(isWalking ?? true, Anim.GetBool(Names.ParameterName.IsWalking));
        // Only the chase writes a destination; standing, attacking and waiting for a skill or
        // attack clip to end leave the marker in place.
        Assert.Equal(destinationIsTarget ? zombie!.Root.Transform.Position : Nowhere, rig.Agent.Destination);
        Assert.Equal(lookStarts, rig.Player.IsLookingAt);
        // Exactly one tween more when a look starts, and none otherwise.
        Assert.Equal(lookStarts ? tweensBefore + 1 : tweensBefore, Tweens);
    }

    [Theory]
    [InlineData(Names.ClipName.Idle, false)]
    [InlineData(Names.ClipName.Walk, false)]
    [InlineData(Names.ClipName.Attack1, true)]
    [InlineData(Names.ClipName.Attack2, true)]
    [InlineData("Dash", true)]
    [InlineData("Skill2", true)]
    public void The_weapons_are_live_in_every_clip_but_Idle_and_Walk(string clip, bool live)
    {
        ReadClip(clip);
        Assert.Equal(live, Game.isWeaponEnable);
    }

    [Fact]
    public void IsSkilling_holds_while_a_requested_phase_has_not_begun()
    {
        // Phase 2 is asked for but has not begun, so IsSkilling is up; the SkillStart event with 2
        // makes the begun phase equal to the requested one and the next frame lowers it.
        rig.Player.skillPhase = 2;
        scene.Step();
        Assert.True(Anim.GetBool(Names.ParameterName.IsSkilling));
        rig.ClipEvent(Names.ClipEventName.SkillStart, 2);
        scene.Step();
        Assert.False(Anim.GetBool(Names.ParameterName.IsSkilling));
    }

    [Fact]
    public void In_the_first_frame_the_player_is_given_no_destination_yet_the_weapon_flag_follows_the_clip()
    {
        // A scene of its own is needed, because the shared one has already used up its first frame
        // in the constructor.
        using var fresh = PlayerScene.Create(out var r, new PlayerRigOptions { Controller = PlayerControllers.Still() });
        var zombie = fresh.SpawnZombie(new Vector3(0f, 0f, 8f), new ZombieOptions { HealthBar = false });
        r.Agent.Destination = Nowhere;
        // Raised beforehand so that the frame has to lower it: the clip read is Idle, in which the
        // weapons are off.
        Game.isWeaponEnable = true;

        fresh.Step();

        Assert.Same(zombie.Enemy, r.Player.Target);
        Assert.Equal(Nowhere, r.Agent.Destination);
        Assert.Equal(Names.ClipName.Idle, r.Player.CurrentAnimation);
        Assert.False(Game.isWeaponEnable);
        // By the second frame the clip is known, so the same zombie at distance 8 now becomes the
        // destination.
        fresh.Step();
        Assert.Equal(zombie.Root.Transform.Position, r.Agent.Destination);
    }

    [Theory]
    [InlineData(1f, 5f)]
    [InlineData(1.2f, 6f)]
    [InlineData(1.4f, 7f)]
    public void The_speed_factor_sets_the_run_speed_and_the_playback_speed(float factor, float runSpeed)
    {
        // The factor scales a base run speed of 5, so 1.2 gives 6, and it is used unchanged as the
        // playback speed.
        scene.Model!.playerSpeed = factor;
        scene.Step();
        Assert.Equal(runSpeed, rig.Agent.Speed, 5);
        Assert.Equal(factor, Anim.Speed, 5);
    }

    [Fact]
    public void A_target_above_the_player_counts_its_height_in_the_range()
    {
        ReadClip(Names.ClipName.Idle);
        // The flat distance of 1.6 alone would be in range; with the height it is the root of 2.56
        // + 4 = 6.56, about 2.56, just beyond 2.5.
        StillZombie(new Vector3(1.6f, 2f, 0f)); // about 2.56 away
        scene.Step();
        Assert.False(Anim.GetBool(Names.ParameterName.IsAttack));
    }

    [Theory]
    [InlineData(0f, 5f, 1f, 0f)]    // target ahead: the player ends facing +x
    [InlineData(2f, 0f, 0f, -1f)]   // target to the right: the player ends facing -z
    public void In_range_the_player_turns_side_on_with_the_target_on_its_left(float tx, float tz, float fx, float fz)
    {
        using var near = PlayerScene.Create(out var r, new PlayerRigOptions { Controller = PlayerControllers.Still() });
        near.Step();
        // Scaling by 0.4 brings the target into range without changing its direction: 5 ahead
        // becomes 2, and 2 to the right becomes 0.8.
        var zombie = near.SpawnZombie(new Vector3(tx, 0f, tz) * 0.4f, new ZombieOptions { HealthBar = false });
        zombie.Agent.Speed = 0f;
        near.Step();
        Assert.True(r.Player.IsLookingAt);
        // A little longer than the half-second turn, so the final facing is read.
        near.RunSeconds(0.55);
        var forward = r.Object.Transform.Forward;
        Assert.Equal(fx, forward.X, 3);
        Assert.Equal(fz, forward.Z, 3);
        // The turn must stay level, without tilting the player.
        Assert.Equal(0f, forward.Y, 5);
    }

    [Fact]
    public void While_in_range_a_look_starts_at_most_once_per_half_second()
    {
        ReadClip(Names.ClipName.Attack1);
        StillZombie(new Vector3(0f, 0f, 2f));
        var starts = new List<double>();
        bool was = false;
        for (int i = 0; i < 70; i++)
        {
            scene.Step();
            // Records the moment at which IsLookingAt goes up, not each frame it stays up.
            if (rig.Player.IsLookingAt && !was) starts.Add(scene.Time);
            was = rig.Player.IsLookingAt;
        }
        Assert.Equal(3, starts.Count);
        // The small allowance covers rounding in the added-up frame times.
        Assert.True(starts[1] - starts[0] >= 0.5 - 1e-6);
        Assert.True(starts[2] - starts[1] >= 0.5 - 1e-6);
    }

    [Fact]
    public void When_the_last_enemy_dies_in_an_attack_isAttack_stays_up_and_the_player_stands()
    {
        ReadClip(Names.ClipName.Attack1);
        var zombie = StillZombie(new Vector3(0f, 0f, 2f));
        // Two frames in range raise isAttack before the zombie dies.
        scene.Step(2);
        Assert.True(Anim.GetBool(Names.ParameterName.IsAttack));
        zombie.Damagable.ApplyDamage(1000);
        scene.Step();
        Assert.Null(rig.Player.Target);
        // Without a target, isAttack is lowered only once Idle or Attack1 is no longer the reason
        // to wait; here it simply keeps its value while isWalking is lowered and the agent stops.
        Assert.True(Anim.GetBool(Names.ParameterName.IsAttack));
        Assert.False(Anim.GetBool(Names.ParameterName.IsWalking));
        Assert.True(rig.Agent.IsStopped);
    }

    [Fact]
    public void Over_a_mesh_the_player_runs_to_an_out_of_range_target_with_isWalking_up_and_stops_to_attack()
    {
        // The callback puts a walkable floor into the scene, and the mesh is built from it
        // afterwards, before the zombie is spawned.
        using var walk = PlayerScene.Create(out var r, new PlayerRigOptions { Controller = PlayerControllers.Still() }, s =>
        {
            var surface = s.World.CreateObject("NavMesh").AddComponent<NavMeshSurface>();
            var floor = surface.SceneObject.CreateChild("Floor");
            floor.Tag = Names.Tag.walkable;
            floor.Transform.LocalScale = new Vector3(40f, 1f, 40f);
            floor.AddComponent<MeshRenderer>().Shape = PrimitiveShape.Plane;
        });
        walk.World.FindComponent<NavMeshSurface>()!.BuildNavMesh();
        var zombie = walk.SpawnZombie(new Vector3(0f, 0f, 10f), new ZombieOptions { HealthBar = false });
        zombie.Agent.Speed = 0f;

        Assert.True(walk.Host.RunUntil(() => r.Animator!.GetBool(Names.ParameterName.IsWalking), 120));
        // isWalking follows the agent's real velocity, which stays 0 in the tests without a mesh.
        Assert.True(r.Agent.Velocity.Length() > 0.5f);
        Assert.False(r.Animator!.GetBool(Names.ParameterName.IsAttack));

        Assert.True(walk.Host.RunUntil(() => r.Animator!.GetBool(Names.ParameterName.IsAttack), 600));
        // The attack has to begin inside the range of 2.5, not at the spawn distance of 10.
        Assert.True(Vector3.Distance(r.Object.Transform.Position, zombie.Root.Transform.Position) < 2.5f);
    }
}
