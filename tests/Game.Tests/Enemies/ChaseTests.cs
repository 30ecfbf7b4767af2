/*
 * Checks how a zombie finds the player and passes its position to the navigation agent. A frame
 * that starts without a known player is spent on looking one up, and the destination is set from
 * the following frame on, then refreshed as the player moves. The tests therefore count frames
 * exactly and read Agent.Destination, which is Vector3.Zero until it is set.
 */
using System.Numerics;
using Twinblade.Engine;

namespace Twinblade.GameTests.Enemies;

[Collection(GameStateCollection.Name)]
public sealed class ChaseTests
{
    private static readonly ZombieOptions Plain = new() { HealthBar = false };

    [Fact]
    public void The_first_frame_only_finds_the_player_and_from_the_next_the_agent_heads_for_it()
    {
        // The player starts away from the origin, so an unset destination of zero can be told from
        // one that was set.
        using var scene = new GameScene(new GameSceneOptions { PlayerStart = new Vector3(-5f, 0f, 2f) });
        var zombie = scene.SpawnZombie(new Vector3(10f, 0f, 0f), Plain);

        scene.Step();
        Assert.Equal(Vector3.Zero, zombie.Agent.Destination);
        scene.Step();
        Assert.Equal(new Vector3(-5f, 0f, 2f), zombie.Agent.Destination);

        scene.Player!.Transform.Position = new Vector3(-8f, 0f, 1f);
        scene.Step();
        Assert.Equal(new Vector3(-8f, 0f, 1f), zombie.Agent.Destination);
    }

    [Fact]
    public void Without_a_player_the_zombie_looks_every_frame_and_stands_still()
    {
        using var scene = new GameScene(new GameSceneOptions { Player = false });
        var zombie = scene.SpawnZombie(new Vector3(10f, 0f, 0f), Plain);
        scene.Step(5);
        Assert.Equal(Vector3.Zero, zombie.Agent.Destination);

        var player = scene.World.CreateObject(Names.ObjectName.Player);
        player.Transform.Position = new Vector3(1f, 0f, 1f);
        scene.Step();
        Assert.Equal(Vector3.Zero, zombie.Agent.Destination);
        // The frame before found the new object; this one heads for it.
        scene.Step();
        Assert.Equal(new Vector3(1f, 0f, 1f), zombie.Agent.Destination);
    }

    [Fact]
    public void A_destroyed_player_is_looked_up_again()
    {
        using var scene = new GameScene();
        var zombie = scene.SpawnZombie(Vector3.Zero, Plain);
        scene.Step(2);
        scene.World.Destroy(scene.Player!);
        // The old player is gone only at the end of this frame. Of the two steps after the
        // replacement is made, the first finds it and the second heads for it.
        scene.Step();

        var next = scene.World.CreateObject(Names.ObjectName.Player);
        next.Transform.Position = new Vector3(0f, 0f, 9f);
        scene.Step(2);

        Assert.Equal(new Vector3(0f, 0f, 9f), zombie.Agent.Destination);
    }

    [Fact]
    public void A_dead_zombie_keeps_a_destination_but_its_agent_stays_stopped()
    {
        using var scene = new GameScene();
        var zombie = scene.SpawnZombie(Vector3.Zero, Plain);
        scene.Step(2);
        zombie.Damagable.ApplyDamage(100);

        scene.Player!.Transform.Position = new Vector3(3f, 0f, 3f);
        // One frame is far short of the two seconds before removal, so the dead zombie still
        // updates its destination and only the stopped flag holds it.
        scene.Step();

        Assert.True(zombie.Agent.IsStopped);
        Assert.Equal(new Vector3(3f, 0f, 3f), zombie.Agent.Destination);
    }
}
