/*
 * Checks what follows a zombie's killing blow: one reward, one removal, and a health bar that goes
 * with its owner. Two tests call the animator behaviours by hand instead of waiting for a
 * controller to reach their states. The scenes are stepped once after spawning, before anything is
 * done to the zombie. Coins and experience are read from the static Game.model, so the class joins
 * the game state collection, whose tests xUnit does not run in parallel with each other.
 */
using System.Numerics;
using Twinblade.Engine;

namespace Twinblade.GameTests.Enemies;

[Collection(GameStateCollection.Name)]
public sealed class ZombieDeathTests
{
    private static void EnterWalkState(Zombie zombie) =>
        new ZombieWalkBehavior().OnStateEnter(zombie.Animator!, new AnimatorStateInfo(Names.ClipName.ZombieWalk, 0f, 1f), 0);

    [Fact]
    public void A_corpse_that_walks_again_takes_no_blow_pays_no_second_reward_and_is_removed_once()
    {
        using var scene = new GameScene();
        var zombie = scene.SpawnZombie(Vector3.Zero, new ZombieOptions { Animator = true, MaxHP = 10 });
        int deaths = 0;
        scene.Step();
        zombie.Enemy.OnDie += () => deaths++;

        zombie.Damagable.ApplyDamage(10);
        // The pay for a kill is random, so the total after the first blow is kept and compared,
        // not a fixed number.
        int coins = Game.model.coin;
        Assert.Equal(1, deaths);

        EnterWalkState(zombie); // say, the end of a hit reaction played on the corpse
        // Entering the walk state makes a living zombie vulnerable again, so this flag is what
        // keeps the next blow from counting.
        Assert.False(zombie.Damagable.isVulnerable);
        zombie.Damagable.ApplyDamage(10);

        Assert.Equal(1, deaths);
        Assert.Equal(coins, Game.model.coin);
        Assert.Equal(5, Game.model.exp);
        Assert.Single(scene.PoppingTexts());
        Assert.Single(scene.Log, l => l.StartsWith(Enemy.DieLogPrefix));

        // The zombie's root outlives the killing blow for a while, so removal is checked only
        // after this wait.
        scene.RunSeconds(2.1);
        Assert.Empty(scene.EnemyManager.enemies);
        Assert.False(zombie.Root.IsAlive());
    }

    [Fact]
    public void Entering_the_walk_state_makes_a_living_zombie_vulnerable_again()
    {
        using var scene = new GameScene();
        var zombie = scene.SpawnZombie(Vector3.Zero, new ZombieOptions { Animator = true, MaxHP = 10 });
        scene.Step();
        zombie.Damagable.isVulnerable = false;

        EnterWalkState(zombie);

        Assert.True(zombie.Damagable.isVulnerable);
    }

    [Fact]
    public void A_blow_on_a_dead_zombie_deals_nothing_while_it_is_not_vulnerable()
    {
        using var scene = new GameScene();
        var zombie = scene.SpawnZombie(Vector3.Zero, new ZombieOptions { MaxHP = 10 });
        scene.Step();
        zombie.Damagable.ApplyDamage(12);
        scene.Step();

        // The counts below cover both blows: one text and 5 experience mean that this one added
        // nothing.
        zombie.Damagable.ApplyDamage(12);

        Assert.Single(scene.PoppingTexts());
        Assert.Equal(5, Game.model.exp);
    }

    [Fact]
    public void Leaving_the_die_state_logs_and_removes_the_object_that_runs_the_controller()
    {
        using var scene = new GameScene();
        var zombie = scene.SpawnZombie(Vector3.Zero, new ZombieOptions { Animator = true });
        scene.Step();

        new ZombieDieBehavior().OnStateExit(zombie.Animator!, new AnimatorStateInfo("ZombieDie", 1f, 1f), 0);
        Assert.Equal(ZombieDieBehavior.ExitLog, scene.Log[^1]);
        scene.Step();

        Assert.False(zombie.Root.IsAlive());
        Assert.Empty(scene.EnemyManager.enemies);
    }

    [Fact]
    public void The_health_bar_goes_with_its_zombie()
    {
        using var scene = new GameScene();
        var zombie = scene.SpawnZombie(Vector3.Zero, new ZombieOptions { MaxHP = 1 });
        scene.Step();
        // Taken while the zombie lives, so that the bar itself can still be asked about after its
        // owner has gone.
        var bar = zombie.HealthBar!.Bar;
        Assert.NotNull(bar);

        zombie.Damagable.ApplyDamage(1);
        scene.RunSeconds(2.1);

        Assert.False(zombie.Root.IsAlive());
        Assert.False(bar.IsAlive());
        Assert.Empty(scene.HPLayer!.Transform.Children);
    }
}
