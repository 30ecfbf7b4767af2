using System.Numerics;
using Twinblade.Engine;

namespace Twinblade.GameTests.Enemies;

[Collection(GameStateCollection.Name)]
public sealed class SteadyFrameTests
{
    [Fact]
    public void Forty_chasing_zombies_with_bars_and_waiting_spawners_allocate_nothing_per_frame()
    {
        var template = ZombieTemplate.Create(new ZombieOptions { Collider = true });
        using var scene = new GameScene(new GameSceneOptions
        {
            Build = s =>
            {
                s.Player!.AddComponent<Walker>().velocity = new Vector3(-2f, 0f, 0f);
                var pool = s.World.CreateObject("Pool").AddComponent<EnemySpawnerManager>();
                pool.player = s.Player;
                for (int i = 0; i < 4; i++)
                {
                    var spawner = pool.SceneObject.CreateChild("Spawner", new Vector3(0f, 0f, i * 3f)).AddComponent<EnemySpawner>();
                    spawner.enemySM = pool;
                    spawner.EnemyTemplate = template;
                    spawner.Enemies = s.Enemies;
                }
            },
        });
        for (int i = 0; i < 40; i++) scene.Spawn(template, new Vector3(-10f - i, 0f, (i % 5) * 2f));
        scene.RunSeconds(6); // spawners past their first wait, all waiting for room under the cap

        long before = GC.GetAllocatedBytesForCurrentThread();
        scene.Step(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(40, scene.EnemyManager.enemies.Count);
        Assert.Equal(0, allocated);
    }
}
