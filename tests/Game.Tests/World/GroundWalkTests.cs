/*
 * Drives the ground strip through a game scene and checks when tiles are added and dropped, and
 * that the walkable mesh follows. Strip wires the surface, both generators and a player moved by
 * Walker; the tests step frames and compare the live tiles with fixed positions or ExpectedTiles.
 * Two counts matter: GroundCount goes up by one with each advance and does not fall when a tile is
 * dropped, while Grounds holds just the live tiles.
 */
using System.Numerics;
using Twinblade.Engine;

namespace Twinblade.GameTests.WorldTests;

/// <summary>
/// GameScene resets static run state on creation and disposal, so these tests must not run beside
/// others that use it.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class GroundWalkTests
{
    /// <summary>The strip as the content lays it out: the generator under the environment, the environment under the surface.</summary>
    private sealed class Strip : IDisposable
    {
        public readonly GameScene Scene;
        public GroundGenerator Generator = null!;
        public NavMeshSurface Surface = null!;

        public Strip(Vector3 playerStart, Vector3 playerVelocity = default)
        {
            Scene = new GameScene(new GameSceneOptions
            {
                PlayerStart = playerStart,
                Build = s =>
                {
                    s.Player!.AddComponent<Walker>().Velocity = playerVelocity;
                    var navObject = s.World.CreateObject("NavMesh");
                    Surface = navObject.AddComponent<NavMeshSurface>();
                    var navGen = navObject.AddComponent<NavMeshGenerator>();
                    navGen.surface = Surface;
                    var env = s.World.CreateObject("Environment");
                    navGen.env = env.Transform;
                    // The walking test finds the tiles through the environment's GetChild(0), so
                    // the generator has to stay its first child.
                    Generator = env.CreateChild("GroundGenerator").AddComponent<GroundGenerator>();
                    Generator.mainGround = Tile();
                    Generator.player = s.Player;
                    Generator.navMehsGen = navGen;
                },
            });
        }

        /// <summary>A flat tile 52 long and 12 deep, walkable, with a crate in the middle that agents go round.</summary>
        private static SceneObject Tile()
        {
            var tile = new SceneObject("Ground") { Tag = Names.Tag.walkable };
            tile.AddComponent<GroundTile>();
            var floor = tile.CreateChild("Floor");
            // The length equals the 52 between tile centres, so neighbours meet edge to edge: 13 -
            // 26 = -13 and -39 + 26 = -13.
            floor.Transform.LocalScale = new Vector3(52f, 1f, 12f);
            floor.AddComponent<MeshRenderer>().Shape = PrimitiveShape.Plane;
            var crate = tile.CreateChild("Crate", new Vector3(0f, 0.75f, 2f));
            crate.Tag = Names.Tag.unwalkable;
            crate.Transform.LocalScale = new Vector3(2f, 1.5f, 2f);
            crate.AddComponent<MeshRenderer>().Shape = PrimitiveShape.Box;
            return tile;
        }

        public float[] TileXs() => Generator.Grounds.Select(g => g.Transform.Position.X).ToArray();
        public void Dispose() => Scene.Dispose();
    }

    /// <summary>The live tiles after <paramref name="advances"/> advances, oldest first.</summary>
    private static float[] ExpectedTiles(int advances)
    {
        // Tile i lies at 13 - 52i. With no advances tiles 0 to 2 are live; the first advance only
        // adds tile 3; from the second on the oldest goes too, so two advances leave tiles 1 to 4,
        // at -39 to -195.
        int first = Math.Max(0, advances - 1), last = advances + 2;
        return Enumerable.Range(first, last - first + 1).Select(i => 13f - 52f * i).ToArray();
    }

    [Fact]
    public void A_player_walking_towards_negative_x_gets_the_tile_table_with_the_mesh_rebuilt_after_every_change()
    {
        using var strip = new Strip(new Vector3(20f, 0f, -5f), new Vector3(-15f, 0f, 0f));
        var scene = strip.Scene;
        scene.Step();
        Assert.True(strip.Surface.HasBuilt);
        int version = strip.Surface.Mesh.Version;
        int advances = 0;

        while (advances < 6)
        {
            scene.Step();
            Assert.True(scene.World.Clock.FrameCount < 60 * 60, "the player stopped advancing the ground");
            int count = strip.Generator.GroundCount;
            // Without an advance the mesh must not be rebuilt either, so its version has to stay
            // the same.
            if (count == advances + 3) { Assert.Equal(version, strip.Surface.Mesh.Version); continue; }

            // At most one advance per frame, only once the threshold of the advance is passed.
            Assert.Equal(advances + 4, count);
            advances++;
            // The counter is already raised here: the first advance gives 146 - 156 = -10, the
            // sixth 146 - 416 = -270.
            float threshold = 146 - 52 * (advances + 2);
            Assert.True(scene.Player!.Transform.Position.X < threshold);
            // The player covers 15 / 60 = 0.25 a frame, so the one-unit margin allows a delay of
            // about four frames.
            Assert.True(scene.Player.Transform.Position.X > threshold - 1f, "the advance came late");

            Assert.Equal(ExpectedTiles(advances), strip.TileXs());
            Assert.Equal(advances + 3, strip.Generator.GroundCount);
            Assert.True(strip.Surface.Mesh.Version > version, $"no rebuild at advance {advances}");
            version = strip.Surface.Mesh.Version;
            float newest = 13f - 52f * (advances + 2);
            // Ten units from the centre is still on the 52-long tile but clear of the crate, which
            // reaches one unit each way.
            Assert.True(strip.Surface.Mesh.IsWalkable(new Vector3(newest + 10f, 0f, -5.2f)));
        }
        scene.Step();
        // After six advances tiles 5 to 8 remain, so the dropped ones must also have left the
        // generator's children.
        Assert.Equal(4, scene.World.Find("Environment")!.Transform.GetChild(0).ChildCount);
    }

    [Fact]
    public void Zombies_on_the_new_ground_still_reach_the_player_after_the_rebuilds()
    {
        using var strip = new Strip(new Vector3(20f, 0f, -5f), new Vector3(-15f, 0f, 0f));
        var scene = strip.Scene;
        var walker = scene.Player!.GetComponent<Walker>()!;
        // Seven tiles made means four advances, so the player has just passed 146 - 312 = -166.
        scene.Host.RunUntil(() => strip.Generator.GroundCount == 7, 60 * 60);
        // Stopping the walker fixes the target, so the position read next still holds after the 15
        // seconds.
        walker.Velocity = Vector3.Zero;
        var player = scene.Player.Transform.Position;

        var zombies = new[]
        {
            scene.SpawnZombie(new Vector3(player.X - 20f, 0f, -9f), new ZombieOptions { HealthBar = false }),
            scene.SpawnZombie(new Vector3(player.X - 26f, 0f, -1f), new ZombieOptions { HealthBar = false }),
            scene.SpawnZombie(new Vector3(player.X + 18f, 0f, -3f), new ZombieOptions { HealthBar = false }),
        };
        scene.RunSeconds(15);

        foreach (var z in zombies)
        {
            var d = Vector3.Distance(z.Root.Transform.Position with { Y = 0f }, player with { Y = 0f });
            Assert.True(d < 2f, $"{z.Root.Name} stayed {d:0.0} away at {z.Root.Transform.Position}");
            Assert.True(z.Agent.IsOnNavMesh);
        }
    }

    [Theory]
    [InlineData(-10f, 3)]
    [InlineData(-10.01f, 4)]
    public void The_first_advance_needs_the_player_strictly_below_minus_10(float x, int tiles)
    {
        using var strip = new Strip(new Vector3(x, 0f, -5f));
        // Five frames leave room for more than one advance, but the second threshold is -62, so at
        // most one happens.
        strip.Scene.Step(5);

        Assert.Equal(tiles, strip.Generator.Grounds.Count);
        Assert.Equal(13f, strip.TileXs()[0]); // the first advance removes nothing
        if (tiles == 4) Assert.Equal(-143f, strip.TileXs()[^1]);
    }

    [Fact]
    public void A_player_far_ahead_is_caught_up_one_tile_a_frame_and_walking_back_changes_nothing()
    {
        using var strip = new Strip(new Vector3(-300f, 0f, -5f));
        var scene = strip.Scene;
        scene.Step(); // first frame: the first build, the routine starts waiting
        var counts = new List<int>();
        for (int i = 0; i < 8; i++) { scene.Step(); counts.Add(strip.Generator.GroundCount); }

        // Threshold of advance k is 146 - 52 (k + 2): -300 passes up to k = 6 (-270), not k = 7 (-322).
        Assert.Equal(new[] { 4, 5, 6, 7, 8, 9, 9, 9 }, counts);
        Assert.Equal(ExpectedTiles(6), strip.TileXs());

        // This lies above every threshold, so the strip must neither grow nor bring back dropped
        // tiles.
        scene.Player!.Transform.Position = new Vector3(100f, 0f, -5f);
        scene.Step(30);
        Assert.Equal(9, strip.Generator.GroundCount);
        Assert.Equal(ExpectedTiles(6), strip.TileXs());
    }
}
