/*
 * Pins down the order of events when a zombie takes a fatal blow. ApplyDamage runs the chain
 * synchronously: the figure pops and the flash starts, then the OnDie handlers run in order of
 * subscription, and only the removal waits for later frames. The zombie subscribes its own death
 * handler in its first frame, so the two tests attach their listeners after and before that frame
 * to see the state on either side of the handler.
 */
using System.Numerics;
using Twinblade.Engine;

namespace Twinblade.GameTests.Combat;

[Collection(GameStateCollection.Name)]
public sealed class DamageChainTests
{
    [Fact]
    public void A_fatal_blow_runs_the_whole_chain_inside_ApplyDamage_and_the_zombie_leaves_two_seconds_later()
    {
        using var scene = new GameScene();
        var zombie = scene.SpawnZombie(new Vector3(5f, 0f, 3f), new ZombieOptions { Name = "Zombie-7", MaxHP = 20 });
        scene.Step(); // first frame: subscriptions, full health
        Assert.Single(scene.EnemyManager.enemies);

        var seen = new List<string>();
        // The starting values differ from the expected ones, so a listener that did not run would
        // fail the checks.
        int coinsSeen = -1, expSeen = -1, textsSeen = -1;
        bool dieModelSeen = false, bodySeen = true;
        Color emissionSeen = default;
        zombie.Enemy.OnDie += () =>
        {
            seen.Add("OnDie listener");
            coinsSeen = Game.model.coin;
            expSeen = Game.model.exp;
            textsSeen = scene.PoppingTexts().Count;
            emissionSeen = zombie.Emission;
            dieModelSeen = zombie.DieModel.ActiveSelf;
            bodySeen = zombie.Body.ActiveSelf;
        };
        // Log lines and the listener's mark go into one list, which makes their relative order
        // testable.
        scene.World.Log.Sink += line => seen.Add(line);

        zombie.Damagable.ApplyDamage(24);
        seen.Add("returned");

        // Everything happened before the call returned, and the player's kind of listener saw it done.
        Assert.Equal(new[] { "Enemy.Die Zombie-7", "OnDie listener", "returned" }, seen);
        Assert.Equal(1, textsSeen);
        Assert.Equal(Color.White, emissionSeen);
        Assert.True(dieModelSeen);
        Assert.False(bodySeen);
        Assert.InRange(coinsSeen, 400, 799);
        Assert.Equal(5, expSeen);

        var text = Assert.Single(scene.PoppingTexts());
        Assert.Equal("24", text.Text);
        Assert.Equal(0, zombie.HP);
        Assert.False(zombie.Damagable.isAlive);
        // Unlike the base character, a dying zombie turns invulnerable, so a later blow is refused
        // and cannot raise its death again.
        Assert.False(zombie.Damagable.isVulnerable);
        Assert.True(zombie.Agent.IsStopped);

        // Dead but still registered (and counted) until the removal.
        double death = scene.Time;
        scene.Host.RunUntil(() => scene.EnemyManager.enemies.Count == 0, 600);
        Assert.Empty(scene.EnemyManager.enemies);
        Assert.False(zombie.Root.IsAlive());
        // The lower bound leaves room for rounding in the summed frame times, the upper one for up
        // to two frames that end the wait and carry out the removal.
        Assert.InRange(scene.Time - death, 2.0 - 1e-6, 2.0 + 2 * GameScene.FrameTime);
        Assert.Single(scene.Log, l => l.StartsWith(Enemy.DieLogPrefix));
    }

    [Fact]
    public void The_number_pops_and_the_flash_starts_before_the_zombie_dies()
    {
        using var scene = new GameScene();
        var zombie = scene.SpawnZombie(Vector3.Zero, new ZombieOptions { MaxHP = 5 });
        // Listening before the zombie's own first frame puts this listener ahead of the death handler.
        int texts = -1, coins = -1;
        Color emission = default;
        zombie.Enemy.OnDie += () => { texts = scene.PoppingTexts().Count; emission = zombie.Emission; coins = Game.model.coin; };
        scene.Step();

        // 9 exceeds the 5 points, so this single blow is fatal.
        zombie.Damagable.ApplyDamage(9);

        Assert.Equal(1, texts);
        Assert.Equal(Color.White, emission);
        Assert.Equal(0, coins); // the death handler, which pays, runs after this earlier listener
        Assert.InRange(Game.model.coin, 400, 799);
    }
}
