/*
 * Tests the registry of enemies and its search for the closest one. Zombies enter the enemies list
 * while they are being cloned and leave it when their destruction takes effect at the end of a
 * frame. GetClosestEnemy passes over those that are dead or invulnerable, compares full 3D
 * distances, and returns null when nobody is left. Registration depends on finding the manager
 * under the Game object, which the last test breaks on purpose.
 */
using System.Numerics;
using Twinblade.Engine;

namespace Twinblade.GameTests.Enemies;

[Collection(GameStateCollection.Name)]
public sealed class EnemyManagerTests
{
    private static readonly ZombieOptions Plain = new() { HealthBar = false };

    [Fact]
    public void An_empty_registry_gives_none()
    {
        using var scene = new GameScene();
        Assert.Null(scene.EnemyManager.GetClosestEnemy(Vector3.Zero));
    }

    [Fact]
    public void The_closest_usable_enemy_wins_and_among_equal_distances_the_one_registered_first()
    {
        using var scene = new GameScene();
        // The far one is registered first, so being first in the list is not enough to win. From
        // the origin the other two tie at 3 and the earlier one is chosen; from (2, 0, 0) they are
        // about 3.6 and 1 away; from (20, 0, 0) the far one is nearest at 11.
        var far = scene.SpawnZombie(new Vector3(9f, 0f, 0f), Plain);
        var first = scene.SpawnZombie(new Vector3(0f, 0f, 3f), Plain);
        var twin = scene.SpawnZombie(new Vector3(3f, 0f, 0f), Plain);
        scene.Step();

        Assert.Same(first.Enemy, scene.EnemyManager.GetClosestEnemy(Vector3.Zero));
        Assert.Same(twin.Enemy, scene.EnemyManager.GetClosestEnemy(new Vector3(2f, 0f, 0f)));
        Assert.Same(far.Enemy, scene.EnemyManager.GetClosestEnemy(new Vector3(20f, 0f, 0f)));
    }

    /// <summary>
    /// The rows are the three combinations that rule an enemy out; only alive and vulnerable
    /// together make it usable.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void An_enemy_that_is_dead_or_invulnerable_is_never_chosen_but_stays_registered(bool alive, bool vulnerable)
    {
        using var scene = new GameScene();
        var closest = scene.SpawnZombie(new Vector3(1f, 0f, 0f), Plain);
        var other = scene.SpawnZombie(new Vector3(8f, 0f, 0f), Plain);
        scene.Step();
        // Writing the flags directly skips the death chain, so neither zombie is removed and the
        // count checked at the end stays 2.
        closest.Damagable.isAlive = alive;
        closest.Damagable.isVulnerable = vulnerable;

        Assert.Same(other.Enemy, scene.EnemyManager.GetClosestEnemy(Vector3.Zero));
        other.Damagable.isAlive = alive;
        other.Damagable.isVulnerable = vulnerable;
        Assert.Null(scene.EnemyManager.GetClosestEnemy(Vector3.Zero));
        Assert.Equal(2, scene.EnemyManager.enemies.Count);
    }

    [Fact]
    public void Height_counts_towards_the_distance()
    {
        using var scene = new GameScene();
        // In full 3D, the first query point (0, 3, 0) is 3 away from this zombie and 2 away from
        // the raised one.
        var below = scene.SpawnZombie(Vector3.Zero, Plain);
        var raised = scene.SpawnZombie(new Vector3(2f, 3f, 0f), Plain);
        scene.Step();

        // Over the ground plane alone the one below would be closer (0 against 2).
        Assert.Same(raised.Enemy, scene.EnemyManager.GetClosestEnemy(new Vector3(0f, 3f, 0f)));
        // And on the ground the one below wins: 1.5 against 3.04, where the ground plane alone says 1.5 against 0.5.
        Assert.Same(below.Enemy, scene.EnemyManager.GetClosestEnemy(new Vector3(1.5f, 0f, 0f)));
    }

    [Fact]
    public void Enemies_register_inside_the_clone_call_and_leave_when_destroyed()
    {
        using var scene = new GameScene();
        var a = scene.SpawnZombie(Vector3.Zero, Plain);
        // Checked before a frame has run, so registration that waited for the zombie's first frame
        // would fail here.
        Assert.Equal(new[] { a.Enemy }, scene.EnemyManager.enemies);
        var b = scene.SpawnZombie(Vector3.One, Plain);
        Assert.Equal(new[] { a.Enemy, b.Enemy }, scene.EnemyManager.enemies);

        scene.World.Destroy(a.Root);
        Assert.Equal(2, scene.EnemyManager.enemies.Count); // until the end of the frame
        scene.Step();
        Assert.Equal(new[] { b.Enemy }, scene.EnemyManager.enemies);
    }

    [Fact]
    public void An_enemy_manager_that_is_not_under_Game_registers_nobody()
    {
        // Build runs inside the scene's constructor and fills this in, so it is set by the time
        // the checks read it.
        EnemyManager? loose = null;
        using var scene = new GameScene(new GameSceneOptions
        {
            EnemyManager = false,
            Build = s => loose = s.World.CreateObject(Names.ObjectName.EnemyManager).AddComponent<EnemyManager>(),
        });
        // These two checks prove the setup: the manager can be found by its bare name but not by
        // its path under Game.
        Assert.Null(scene.World.Find(Names.ObjectPath.EnemyManager));
        Assert.NotNull(scene.World.Find(Names.ObjectName.EnemyManager));

        var zombie = scene.SpawnZombie(Vector3.Zero, Plain);
        // This frame fills the hit points and must come before the blow.
        scene.Step();

        Assert.Empty(loose!.enemies);
        // The rest of its creation went on: it still takes blows and shows them.
        zombie.Damagable.ApplyDamage(3);
        Assert.Single(scene.PoppingTexts());
    }
}
