/*
 * Checks how a zombie reacts to Enemy.Hit, which takes a world point and triggers one of four
 * animator states by the point's direction in the zombie's own frame. Walking supplies a scene
 * with one zombie already in its "Walk" state, and HitPoint turns an angle into a world point to
 * strike. A step follows each blow whose reaction is checked, because the animator changes state
 * in the step and not in the call. Other tests cover blows during a reaction, on a killed zombie,
 * on one with a separate corpse, and on one without a current clip.
 */
using System.Numerics;
using Twinblade.Engine;

namespace Twinblade.GameTests.Enemies;

[Collection(GameStateCollection.Name)]
public sealed class ZombieReactionTests
{
    /// <summary>
    /// Hands over a scene that is still open, so the caller has to dispose it. The zombie stands
    /// away from the origin, so a world point mistaken for a direction would not pass unnoticed
    /// everywhere. The step lets the animator enter "Walk", from which the reactions start.
    /// </summary>
    private static (GameScene scene, Zombie zombie) Walking(float yaw, int maxHP = 30, AnimatorController? corpse = null)
    {
        // No player: the zombie stands and keeps the facing it is given.
        var scene = new GameScene(new GameSceneOptions { Player = false });
        var zombie = scene.SpawnZombie(new Vector3(4f, 0f, -2f), new ZombieOptions
        {
            MaxHP = maxHP, Controller = ZombieControllers.Body(), CorpseController = corpse, HealthBar = false,
        });
        zombie.Root.Transform.Rotation = Transform.Euler(0f, yaw, 0f);
        scene.Step();
        Assert.Equal("Walk", zombie.Animator!.GetCurrentStateName());
        return (scene, zombie);
    }

    private static Vector3 HitPoint(Zombie zombie, float degreesFromFront, float height = 1.4f)
    {
        // The front is local +Z and positive angles turn towards +X: 0 degrees gives (0, 0, 0.8)
        // and 90 gives (0.8, 0, 0). The offset is then turned by the zombie's rotation, while the
        // height is added in world space.
        float r = degreesFromFront * MathF.PI / 180f;
        var local = new Vector3(MathF.Sin(r), 0f, MathF.Cos(r)) * 0.8f;
        return zombie.Root.Transform.Position + zombie.Root.Transform.TransformDirection(local) + new Vector3(0f, height, 0f);
    }

    /// <summary>
    /// The state depends on how far the blow is from the front and not on the sign of the angle: 0
    /// and 45 give HitD, 80 and 90 HitR, 100 HitL, 135 and 180 HitU. The pairs at 80, 90 and 100
    /// show the same state for plus and minus. The yaw changes while the expected state does not,
    /// as in the first two rows.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, Names.ParameterName.HitD)]
    [InlineData(90f, 0f, Names.ParameterName.HitD)]
    [InlineData(90f, 45f, Names.ParameterName.HitD)]
    [InlineData(90f, 180f, Names.ParameterName.HitU)]
    [InlineData(-30f, 135f, Names.ParameterName.HitU)]
    [InlineData(90f, 90f, Names.ParameterName.HitR)]
    [InlineData(90f, -90f, Names.ParameterName.HitR)]
    [InlineData(200f, 80f, Names.ParameterName.HitR)]
    [InlineData(200f, -80f, Names.ParameterName.HitR)]
    [InlineData(90f, 100f, Names.ParameterName.HitL)]
    [InlineData(90f, -100f, Names.ParameterName.HitL)]
    public void A_walking_zombie_reacts_to_the_side_the_blow_came_from_in_its_own_frame(float yaw, float fromFront, string state)
    {
        var (scene, zombie) = Walking(yaw);
        using var _ = scene;

        zombie.Enemy.Hit(HitPoint(zombie, fromFront));
        scene.Step();

        Assert.Equal(state, zombie.Animator!.GetCurrentStateName());
    }

    [Fact]
    public void A_blow_straight_above_the_origin_counts_as_from_the_front()
    {
        var (scene, zombie) = Walking(70f);
        using var _ = scene;

        // This point has no horizontal offset from the root and so no direction to measure. HitD
        // is the expected answer, and the yaw of 70 must not matter.
        zombie.Enemy.Hit(zombie.Root.Transform.Position + new Vector3(0f, 2f, 0f));
        scene.Step();

        Assert.Equal(Names.ParameterName.HitD, zombie.Animator!.GetCurrentStateName());
    }

    [Fact]
    public void A_reacting_zombie_is_not_interrupted_and_walks_again_when_the_reaction_ends()
    {
        var (scene, zombie) = Walking(0f);
        using var _ = scene;
        zombie.Enemy.Hit(HitPoint(zombie, 0f));
        scene.Step();
        Assert.Equal(ZombieControllers.Reactions[0], zombie.Animator!.GetCurrentClipName());

        zombie.Enemy.Hit(HitPoint(zombie, 180f)); // while "HitD" plays: ignored, not kept for later
        scene.Step();
        Assert.Equal(Names.ParameterName.HitD, zombie.Animator.GetCurrentStateName());

        // The result is not checked here, because running out of time would fail the "Walk" assert
        // below.
        scene.Host.RunUntil(() => zombie.Animator.GetCurrentStateName() == "Walk", 120);
        // Extra frames give a remembered HitU trigger the chance to fire, which would take the
        // zombie out of "Walk".
        scene.Step(5);
        Assert.Equal("Walk", zombie.Animator.GetCurrentStateName());
        Assert.False(zombie.Animator.GetBool(Names.ParameterName.HitU));
    }

    [Fact]
    public void A_killed_zombie_still_reacts_but_walking_again_leaves_it_invulnerable_so_it_dies_once()
    {
        var (scene, zombie) = Walking(0f, maxHP: 10);
        using var _ = scene;
        int deaths = 0;
        zombie.Enemy.OnDie += () => deaths++;

        // The weapon's order: the blow, then the reaction.
        zombie.Damagable.ApplyDamage(10);
        zombie.Enemy.Hit(HitPoint(zombie, 0f));
        scene.Step();
        Assert.Equal(Names.ParameterName.HitD, zombie.Animator!.GetCurrentStateName());
        int coins = Game.model.coin;

        Assert.True(scene.Host.RunUntil(() => zombie.Animator.GetCurrentStateName() == "Walk", 120));
        // For a living zombie this return to "Walk" would set the flag to true. Here it has to
        // stay false, or the next blow would kill and pay a second time.
        Assert.False(zombie.Damagable.isVulnerable);

        zombie.Damagable.ApplyDamage(10);
        zombie.Enemy.Hit(HitPoint(zombie, 180f)); // the corpse still walks, so it still reacts
        scene.Step();

        Assert.Equal(1, deaths);
        Assert.Equal(coins, Game.model.coin);
        Assert.Equal(5, Game.model.exp);
        Assert.Single(scene.PoppingTexts().FindAll(t => t.SceneObject.IsAlive()));
        Assert.Equal(1, scene.Log.Count(l => l.StartsWith(Enemy.DieLogPrefix)));
        scene.RunSeconds(2.1);
        Assert.False(zombie.Root.IsAlive());
        Assert.Empty(scene.EnemyManager.enemies);
    }

    [Fact]
    public void The_corpse_falls_then_leaving_its_die_state_logs_and_removes_the_corpse_before_the_zombie_goes()
    {
        var (scene, zombie) = Walking(0f, maxHP: 1, corpse: ZombieControllers.Corpse());
        using var _ = scene;

        zombie.Damagable.ApplyDamage(1);
        // No step has run since the blow, so the corpse must be active by the time ApplyDamage
        // returns.
        Assert.True(zombie.DieModel.ActiveSelf);
        scene.RunSeconds(ZombieControllers.FallLength + 0.2);

        Assert.Contains(ZombieDieBehavior.ExitLog, scene.Log);
        Assert.False(zombie.DieModel.IsAlive());
        // The corpse model goes at the end of its fall, while the zombie's root and its place in
        // the enemy list last up to a second longer.
        Assert.True(zombie.Root.IsAlive());
        Assert.Single(scene.EnemyManager.enemies);

        scene.RunSeconds(1.0);
        Assert.False(zombie.Root.IsAlive());
        Assert.Empty(scene.EnemyManager.enemies);
    }

    [Fact]
    public void Without_a_current_clip_a_blow_triggers_no_reaction()
    {
        // A state without a clip that would react to every blow, were the missing clip taken for the walk.
        var controller = new AnimatorController("NoClip");
        var still = controller.AddState("Still", null);
        foreach (var r in ZombieControllers.Reactions)
        {
            controller.AddTrigger(r);
            // Each trigger alone is enough to leave "Still", so the animator would show a reaction
            // if Hit set any of them.
            still.To(controller.AddState(r, new AnimationClip(r, ZombieControllers.ReactionLength))).When(r);
        }
        using var scene = new GameScene(new GameSceneOptions { Player = false });
        var zombie = scene.SpawnZombie(Vector3.Zero, new ZombieOptions { Controller = controller, HealthBar = false });
        scene.Step();
        Assert.Null(zombie.Animator!.GetCurrentClipName());

        // With the zombie unrotated at the origin, this point lies straight ahead and would
        // otherwise call for HitD.
        zombie.Enemy.Hit(Vector3.UnitZ);
        scene.Step();

        Assert.Equal("Still", zombie.Animator.GetCurrentStateName());
        // The state alone would not reveal a trigger that was set and is still pending, so the
        // triggers are read too.
        Assert.All(ZombieControllers.Reactions, r => Assert.False(zombie.Animator.GetBool(r)));
    }
}
