/*
 * Measures the managed bytes that 600 frames of a crowded scene allocate on the test thread and
 * expects none. The scene gets a moving player, a floor with a nav mesh and four spawners, then 40
 * zombies, and runs for ten seconds so that one-time growth falls before the measurement. The
 * asserts after it prove that the measured frames were busy ones: the crowd is complete, a zombie
 * has moved and its walk clip is playing.
 */
using System.Numerics;
using Twinblade.Engine;

namespace Twinblade.GameTests.Enemies;

[Collection(GameStateCollection.Name)]
public sealed class SteadyFrameTests
{
    [Fact]
    public void Forty_zombies_walking_at_the_player_with_bars_and_waiting_spawners_allocate_nothing_per_frame()
    {
        var template = ZombieTemplate.Create(new ZombieOptions { Collider = true, Controller = ZombieControllers.Body() });
        using var scene = new GameScene(new GameSceneOptions
        {
            PlayerStart = new Vector3(0f, 0f, 0f),
            Build = s =>
            {
                s.Player!.AddComponent<Walker>().Velocity = new Vector3(-0.5f, 0f, 0f);
                var surface = s.World.CreateObject("NavMesh").AddComponent<NavMeshSurface>();
                var floor = surface.SceneObject.CreateChild("Floor");
                floor.Tag = Names.Tag.walkable;
                floor.Transform.LocalScale = new Vector3(120f, 1f, 40f);
                floor.AddComponent<MeshRenderer>().Shape = PrimitiveShape.Plane;
                surface.BuildNavMesh();
                var pool = s.World.CreateObject("Pool").AddComponent<EnemySpawnerManager>();
                pool.player = s.Player;
                for (int i = 0; i < 4; i++)
                {
                    var spawner = pool.SceneObject.CreateChild("Spawner", new Vector3(-40f, 0f, i * 3f)).AddComponent<EnemySpawner>();
                    spawner.enemySM = pool;
                    spawner.EnemyTemplate = template;
                    spawner.Enemies = s.Enemies;
                }
            },
        });
        var zombies = new List<Zombie>();
        // Ten zombies to a row, 1.5 apart in x, with rows 4 apart in z: i = 23 stands at x = -45 +
        // 3 * 1.5 = -40.5 and z = -8 + 2 * 4 = 0.
        for (int i = 0; i < 40; i++) zombies.Add(scene.Spawn(template, new Vector3(-45f + (i % 10) * 1.5f, 0f, -8f + (i / 10) * 4f)));
        // Spawners past their first wait and all waiting for room under the cap; the engine's lists have
        // grown to the crowd's size.
        scene.RunSeconds(10);
        var start = zombies[0].Root.Transform.Position;

        // The counter covers this thread alone, and whatever runs between the two reads is charged
        // to the frames, so the asserts wait until after the second read.
        long before = GC.GetAllocatedBytesForCurrentThread();
        scene.Step(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(40, scene.EnemyManager.enemies.Count);
        Assert.True(Vector3.Distance(start, zombies[0].Root.Transform.Position) > 1f, "the zombies are not walking");
        Assert.Equal(Names.ClipName.ZombieWalk, zombies[0].Animator!.GetCurrentClipName());
        Assert.Equal(0, allocated);
    }
}
