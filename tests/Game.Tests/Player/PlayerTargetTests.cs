/*
 * Checks which zombie the player aims at and how an enemy's death clears that choice. Each test
 * builds its own scene and rig with PlayerScene.Create, steps frames so that the player can
 * choose, then reads the target or counts the listeners on an enemy. Death clears the target
 * inside the ApplyDamage call, while choosing again takes another step.
 */
using System.Numerics;
using Twinblade.Engine;

namespace Twinblade.GameTests.PlayerTests;

/// <summary>Target choice and the death listener (targets kept out of attack range).</summary>
[Collection(GameStateCollection.Name)]
public sealed class PlayerTargetTests
{
    [Fact]
    public void The_closest_usable_zombie_is_the_target_and_carries_one_listener_however_long_it_stays()
    {
        using var scene = PlayerScene.Create(out var rig);
        var near = scene.SpawnZombie(new Vector3(0f, 0f, 6f));
        var far = scene.SpawnZombie(new Vector3(0f, 0f, 9f));
        // Thirty frames rather than one, so that a listener added again in each frame would push
        // the count above 1.
        scene.Step(30);

        Assert.Same(near.Enemy, rig.Player.Target);
        Assert.Equal(1, rig.ListenersOn(near.Enemy));
        Assert.Equal(0, rig.ListenersOn(far.Enemy));
    }

    [Fact]
    public void A_killing_blow_clears_the_target_inside_the_damage_chain()
    {
        using var scene = PlayerScene.Create(out var rig);
        var zombie = scene.SpawnZombie(new Vector3(0f, 0f, 6f));
        scene.Step(2);
        Assert.Same(zombie.Enemy, rig.Player.Target);

        Enemy? seenByLaterListener = zombie.Enemy;
        // Handlers run in the order they were added, so this one comes after the player's and must
        // already find the target cleared. The variable starts as the zombie, so null can only
        // come from here.
        zombie.Enemy.OnDie += () => seenByLaterListener = rig.Player.Target;
        zombie.Damagable.ApplyDamage(1000);

        Assert.Null(rig.Player.Target);
        Assert.Null(seenByLaterListener);
    }

    [Fact]
    public void A_former_target_that_dies_clears_the_target_until_the_next_frame()
    {
        using var scene = PlayerScene.Create(out var rig);
        var first = scene.SpawnZombie(new Vector3(0f, 0f, 6f));
        var second = scene.SpawnZombie(new Vector3(0f, 0f, 12f));
        scene.Step(2);
        Assert.Same(first.Enemy, rig.Player.Target);

        // The second comes closer and takes over; the first keeps its listener.
        second.Root.Transform.Position = new Vector3(0f, 0f, 4f);
        first.Root.Transform.Position = new Vector3(0f, 0f, 20f);
        // Halted agents cannot walk off the distances just set before the player chooses.
        second.Agent.IsStopped = first.Agent.IsStopped = true;
        scene.Step();
        Assert.Same(second.Enemy, rig.Player.Target);
        Assert.Equal(1, rig.ListenersOn(first.Enemy));

        // The first is no longer the target, yet its remaining listener nulls the target although
        // the second is still alive.
        first.Damagable.ApplyDamage(1000);
        Assert.Null(rig.Player.Target);
        scene.Step();
        Assert.Same(second.Enemy, rig.Player.Target);
    }

    [Fact]
    public void Without_a_usable_enemy_the_player_stands_with_its_agent_stopped()
    {
        using var scene = PlayerScene.Create(out var rig);
        scene.Step();
        // Set by hand, so that the true checked below can only come from the next step.
        rig.Agent.IsStopped = false;
        scene.Step();
        Assert.Null(rig.Player.Target);
        Assert.True(rig.Agent.IsStopped);
    }
}
