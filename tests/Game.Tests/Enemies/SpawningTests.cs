/*
 * Tests the spawners that clone zombies from a template under a shared limit, Game.maxEnemyCount,
 * and the manager that moves their pool. Each spawner waits, then tests for room in the enemy
 * registry and clones. After every 30th spawn the manager moves the pool relative to the player
 * and holds the limit at 0 for a second. Pool builds such a scene, and a probe on the template
 * records the time, frame, position and registry count of each spawn in a SpawnLog. The tests run
 * the scene and check that log against the rules.
 */
using System.Numerics;
using Twinblade.Engine;

namespace Twinblade.GameTests.Enemies;

[Collection(GameStateCollection.Name)]
public sealed class SpawningTests
{
    /// <summary>
    /// Slack in seconds for comparing times that are added up from frame lengths.
    /// </summary>
    private const double Eps = 1e-6;

    /// <summary>A pool with spawners under it, a stand-in player and a zombie template that reports its spawns.</summary>
    private sealed class Pool : IDisposable
    {
        public readonly GameScene Scene;
        public readonly SpawnLog Log = new();
        /// <summary>
        /// Assigned by the Build callback, which runs inside the GameScene constructor. It cannot
        /// be readonly because a lambda does the assignment.
        /// </summary>
        public EnemySpawnerManager Manager = null!;
        public readonly List<EnemySpawner> Spawners = new();
        public readonly Vector3[] Offsets;

        public Pool(Vector3[] offsets, Vector3 playerVelocity = default, float reaperInterval = 0f, Vector3? poolStart = null)
        {
            Offsets = offsets;
            // All spawners of the pool clone this one template, so their spawns end up in the same
            // log. Zombies that a test places itself carry no probe and are not logged.
            var template = ZombieTemplate.Create(new ZombieOptions
            {
                HealthBar = false,
                Extra = t => t.AddComponent<SpawnProbe>().Log = Log,
            });
            // Scene is still unassigned while Build runs, so the callback must work on its
            // argument s.
            Scene = new GameScene(new GameSceneOptions
            {
                // Off the pool's own height and line (y 0, z -0.9), so that a pool taking the player's would show.
                PlayerStart = new Vector3(0f, 0.5f, 2.5f),
                Build = s =>
                {
                    s.Player!.AddComponent<Walker>().Velocity = playerVelocity;
                    if (reaperInterval > 0f) s.World.CreateObject("Reaper").AddComponent<Reaper>().Interval = reaperInterval;
                    var pool = s.World.CreateObject("EnemySpawnerPool");
                    pool.Transform.Position = poolStart ?? new Vector3(-30f, 0f, -0.9f);
                    Manager = pool.AddComponent<EnemySpawnerManager>();
                    Manager.player = s.Player;
                    Manager.enemyManager = s.EnemyManager;
                    // Spawners are children of the pool, so moving the pool moves all spawn points
                    // at once: with the pool at rest and unturned, a point lies at the pool's
                    // position plus its offset.
                    foreach (var offset in offsets)
                    {
                        var spawner = pool.CreateChild("Spawner", offset).AddComponent<EnemySpawner>();
                        spawner.enemySM = Manager;
                        spawner.EnemyTemplate = template;
                        spawner.Enemies = s.Enemies;
                        Spawners.Add(spawner);
                    }
                },
            });
        }

        public void Dispose() => Scene.Dispose();
    }

    /// <summary>
    /// The points lie at least 6 units apart, so a spawn position matches no more than one of them
    /// within the small tolerance used later.
    /// </summary>
    private static readonly Vector3[] SixPoints =
    {
        new(-4f, 0f, -6f), new(-4f, 0f, 0f), new(-4f, 0f, 6f),
        new(4f, 0f, -6f), new(4f, 0f, 0f), new(4f, 0f, 6f),
    };

    [Fact]
    public void A_minute_of_spawning_keeps_the_pace_the_cap_and_the_batches()
    {
        // The player keeps moving, so each move of the pool has a different target x and a stale
        // player position would show.
        using var pool = new Pool(SixPoints, playerVelocity: new Vector3(-3f, 0f, 0f), reaperInterval: 0.4f);
        var scene = pool.Scene;
        var poolTransform = pool.Manager.Transform;
        // One entry per move of the pool; spawnsSoFar is the length of the log at the end of the
        // frame in which it moved.
        var jumps = new List<(double time, int frame, Vector3 at, float playerX, int spawnsSoFar)>();
        var capZeroFrames = new List<double>();
        var fullFrames = new List<double>(); // no room under the cap at the end of the frame
        double firstFrame = double.NaN;
        int maxRegistered = 0;
        var last = poolTransform.Position;

        for (int frame = 0; frame < 60 * 60; frame++)
        {
            // The samples below are taken after the step, so they show the state at the end of a
            // frame and not at the moment a spawner tested for room.
            scene.Step();
            if (double.IsNaN(firstFrame)) firstFrame = scene.Time;
            maxRegistered = Math.Max(maxRegistered, scene.EnemyManager.enemies.Count);
            if (Game.maxEnemyCount == 0) capZeroFrames.Add(scene.Time);
            // While the limit is 0 any count reaches it, so the pauses after a move are listed
            // here too.
            if (scene.EnemyManager.enemies.Count >= Game.maxEnemyCount) fullFrames.Add(scene.Time);
            if (poolTransform.Position != last)
            {
                last = poolTransform.Position;
                jumps.Add((scene.Time, scene.World.Clock.FrameCount, last, scene.Player!.Transform.Position.X, pool.Log.Spawns.Count));
            }
        }
        var spawns = pool.Log.Spawns;

        // The run is long enough to show every rule several times over.
        Assert.True(spawns.Count >= 90, $"only {spawns.Count} spawns");
        // Equality proves two things: the limit was reached during the run, and no frame ended
        // above it.
        Assert.Equal(40, maxRegistered);

        // First spawn no sooner than 2 s after the spawners' first frame.
        Assert.True(spawns[0].Time - firstFrame >= 2.0 - Eps);

        // Never over the cap, counted inside the clone call, dying zombies included.
        Assert.All(spawns, s => Assert.InRange(s.Registered, 1, 40));

        // No spawner twice within 0.8 s: spawn points are told apart by their place in the pool.
        var byPoint = new Dictionary<int, List<double>>();
        // Must equal the default poolStart of Pool, where the first spawns take place.
        Vector3 poolAt = new(-30f, 0f, -0.9f);
        int jump = 0;
        // Replays the moves alongside the spawns. A move recorded with 30 spawns takes effect from
        // index 30: the thirtieth spawn, index 29, was still made at the old place.
        for (int i = 0; i < spawns.Count; i++)
        {
            while (jump < jumps.Count && jumps[jump].spawnsSoFar <= i) poolAt = jumps[jump++].at;
            int point = Array.FindIndex(pool.Offsets, o => Vector3.Distance(o + poolAt, spawns[i].Position) < 1e-3f);
            Assert.True(point >= 0, $"spawn {i} at {spawns[i].Position} is at no spawn point of the pool at {poolAt}");
            if (!byPoint.TryGetValue(point, out var times)) byPoint[point] = times = new List<double>();
            times.Add(spawns[i].Time);
        }
        // Each spawner's first wait is 2 to 4 s, and with room all along it spawns again 0.8 to 1.2 s after the last
        // (give or take the frame that ends a wait and the one in which the room test goes on).
        const double oneFrame = GameScene.FrameTime;
        Assert.Equal(pool.Offsets.Length, byPoint.Count);
        int roomyGaps = 0;
        foreach (var times in byPoint.Values)
        {
            // The upper bound adds one frame because a wait can only end on a frame.
            Assert.InRange(times[0] - firstFrame, 2.0 - Eps, 4.0 + oneFrame + Eps);
            for (int i = 1; i < times.Count; i++)
            {
                double gap = times[i] - times[i - 1];
                Assert.True(gap >= 0.8 - Eps);
                // With the limit reached somewhere between two spawns, the spawner may have waited
                // for room for any length of time, so only the lower bound applies to that gap.
                if (fullFrames.Exists(t => t >= times[i - 1] - oneFrame - Eps && t <= times[i] + Eps)) continue;
                roomyGaps++;
                Assert.True(gap <= 1.2 + 2 * oneFrame + Eps, $"{gap:0.000} s between two spawns with room all along");
            }
        }
        // Makes sure that the skip above did not leave the upper bound untested.
        Assert.True(roomyGaps >= 10, $"only {roomyGaps} gaps with room");

        // Every 30th spawn moves the pool to (player x - 40, 0, -0.9) and blocks spawning for 1 s.
        Assert.Equal(spawns.Count / 30, jumps.Count);
        for (int j = 0; j < jumps.Count; j++)
        {
            var (time, frame, at, playerX, spawnsSoFar) = jumps[j];
            Assert.Equal(30 * (j + 1), spawnsSoFar);
            // The move happens in the same frame as the spawn that completes the batch, which is
            // entry 29, 59, 89 and so on.
            Assert.Equal(frame, spawns[spawnsSoFar - 1].Frame);
            // Only x follows the player. Its own y of 0.5 and z of 2.5 must not appear here.
            Assert.Equal(new Vector3(playerX - 40f, 0f, -0.9f), at);
            // Strictly later than the move, so the thirtieth spawn itself, made in the same frame,
            // is not counted.
            Assert.DoesNotContain(spawns, s => s.Time > time && s.Time < time + 1.0 - Eps);
            // The limit must still be 0 within two frames of the full second, so a pause that ends
            // early fails.
            Assert.Contains(capZeroFrames, t => t >= time + 1.0 - 2 * GameScene.FrameTime);
            // After the last move there is no next one to stop at, so the check covers the rest of
            // the run.
            double nextJump = j + 1 < jumps.Count ? jumps[j + 1].time : double.MaxValue;
            Assert.DoesNotContain(capZeroFrames, t => t > time + 1.0 + GameScene.FrameTime && t < nextJump);
        }
        Assert.Equal(40, Game.maxEnemyCount);
    }

    [Fact]
    public void Two_spawners_testing_in_one_frame_at_39_enemies_make_one_spawn()
    {
        using var pool = new Pool(new[] { new Vector3(0f, 0f, -3f), new Vector3(0f, 0f, 3f) });
        var scene = pool.Scene;
        // One short of the limit of 40, and placed by the test so that they stay out of the log.
        for (int i = 0; i < 39; i++) scene.SpawnZombie(new Vector3(i, 0f, 20f), new ZombieOptions { HealthBar = false });
        Game.maxEnemyCount = 0;
        // 4.5 seconds outlast the longest first wait of 4, and the limit of 0 has kept both
        // spawners from cloning.
        scene.RunSeconds(4.5); // both are past their first wait, waiting for room

        Game.maxEnemyCount = 40;
        // Both spawners test in this frame. The first clone registers inside the clone call and
        // raises the count from 39 to 40, so the second test already finds no room.
        scene.Step();

        Assert.Single(pool.Log.Spawns);
        Assert.Equal(40, scene.EnemyManager.enemies.Count);
        scene.RunSeconds(3);
        Assert.Single(pool.Log.Spawns);
    }

    [Fact]
    public void At_the_cap_nobody_spawns_until_a_zombie_is_gone_and_then_the_waiting_spawner_does()
    {
        using var pool = new Pool(new[] { Vector3.Zero });
        var scene = pool.Scene;
        var zombies = new List<Zombie>();
        for (int i = 0; i < 40; i++) zombies.Add(scene.SpawnZombie(new Vector3(i, 0f, 20f), new ZombieOptions { HealthBar = false }));
        // Longer than the longest first wait of 4 seconds, so the spawner is waiting for room and
        // no longer for time.
        scene.RunSeconds(5);
        Assert.Empty(pool.Log.Spawns);

        scene.World.Destroy(zombies[0].Root);
        scene.Step(); // the spawner tests before the destruction takes effect at the end of this frame
        Assert.Empty(pool.Log.Spawns);
        scene.Step();
        Assert.Single(pool.Log.Spawns);
        // 39 zombies were left, and the new one counts itself because the probe reads the registry
        // after it has registered.
        Assert.Equal(40, pool.Log.Spawns[0].Registered);
    }

    [Fact]
    public void A_spawned_zombie_stands_exactly_at_its_spawn_point_unturned_under_the_container()
    {
        using var pool = new Pool(new[] { new Vector3(2f, 0f, 5f) }, poolStart: new Vector3(-10f, 0f, -0.9f));
        var scene = pool.Scene;
        // Turning the pool turns the spawner and swings it around the pool's origin. The zombie
        // must take over the resulting world position but not the rotation.
        pool.Manager.Transform.Rotation = Transform.Euler(0f, 30f, 0f);

        scene.Host.RunUntil(() => pool.Log.Spawns.Count > 0, 600);

        // The registry was empty before, so its first entry is the spawned zombie.
        var enemy = scene.EnemyManager.enemies[0];
        Assert.Equal(pool.Spawners[0].Transform.Position, enemy.Transform.Position);
        Assert.Equal(Quaternion.Identity, enemy.Transform.Rotation);
        Assert.Same(scene.Enemies!.Transform, enemy.Transform.Parent);
    }

    [Fact]
    public void A_spawner_that_finds_no_registry_never_spawns()
    {
        var log = new SpawnLog();
        using var scene = new GameScene(new GameSceneOptions
        {
            EnemyManager = false,
            Build = s =>
            {
                var enemies = s.World.CreateObject("Enemies");
                // The manager's enemyManager is left unset here, and the scene has no registry of
                // its own either.
                var manager = s.World.CreateObject("Pool").AddComponent<EnemySpawnerManager>();
                manager.player = s.Player;
                var spawner = s.World.CreateObject("Spawner").AddComponent<EnemySpawner>();
                spawner.enemySM = manager;
                spawner.Enemies = enemies;
                spawner.EnemyTemplate = ZombieTemplate.Create(new ZombieOptions { Extra = t => t.AddComponent<SpawnProbe>().Log = log });
            },
        });
        // Ten seconds are well beyond the first wait of up to 4, so an empty log is not just a
        // matter of time.
        scene.RunSeconds(10);
        Assert.Empty(log.Spawns);
    }

    [Fact]
    public void A_pool_removed_during_its_pause_gives_the_cap_back()
    {
        using var pool = new Pool(SixPoints);
        var scene = pool.Scene;
        // The limit drops to 0 at the thirtieth spawn. With no zombie removed, 30 still fit under
        // the limit of 40, so the batch completes.
        scene.Host.RunUntil(() => Game.maxEnemyCount == 0, 60 * 60);
        Assert.Equal(30, pool.Log.Spawns.Count);

        scene.World.Destroy(pool.Manager.SceneObject);
        // A single frame is far shorter than the one-second pause, so the limit can only be back
        // at 40 because the manager was destroyed, not because the pause ran out.
        scene.Step();

        Assert.Equal(40, Game.maxEnemyCount);
    }
}
