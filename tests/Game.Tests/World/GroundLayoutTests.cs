/*
 * Checks what the ground and mesh generators do while a scene loads: no frame is stepped, so the
 * results come from waking alone. Each test wires its objects inside LoadScene, keeps references
 * in captured locals and asserts on them once loading returns. One test covers the starting tiles,
 * the other the re-parenting of the environment.
 */
using System.Numerics;
using Twinblade.Engine;

namespace Twinblade.GameTests.WorldTests;

public sealed class GroundLayoutTests
{
    [Fact]
    public void On_creation_three_tiles_lie_at_13_minus39_minus91_under_the_generator_before_any_build()
    {
        var world = new World();
        GroundGenerator generator = null!;
        world.LoadScene(w =>
        {
            var surface = w.CreateObject("NavMesh").AddComponent<NavMeshSurface>();
            var navGen = w.CreateObject("NavMeshGenerator").AddComponent<NavMeshGenerator>();
            navGen.surface = surface;
            navGen.env = w.CreateObject("Env").Transform;
            var tile = new SceneObject("Ground");
            tile.AddComponent<GroundTile>();
            // A turned template shows whether the tiles keep its rotation; with an identity
            // template a lost rotation would go unnoticed.
            tile.Transform.Rotation = Transform.Euler(0f, 90f, 0f);
            generator = w.CreateObject("GroundGenerator").AddComponent<GroundGenerator>();
            generator.mainGround = tile;
            generator.navMehsGen = navGen;
            generator.player = w.CreateObject(Names.ObjectName.Player);
        });

        Assert.Equal(3, generator.GroundCount);
        // Tiles run towards negative x, 52 apart: 13, then 13 - 52 = -39, then 13 - 104 = -91.
        Assert.Equal(new[] { 13f, -39f, -91f }, generator.Grounds.Select(g => g.Transform.Position.X));
        Assert.All(generator.Grounds, g =>
        {
            Assert.Equal(0f, g.Transform.Position.Y);
            Assert.Equal(-5.2f, g.Transform.Position.Z);
            Assert.Same(generator.Transform, g.Transform.Parent);
            Assert.True(Quaternion.Dot(Transform.Euler(0f, 90f, 0f), g.Transform.Rotation) > 0.99999f);
        });
    }

    [Fact]
    public void The_environment_is_moved_under_the_surface_keeping_its_place()
    {
        var world = new World();
        Transform env = null!;
        NavMeshSurface surface = null!;
        world.LoadScene(w =>
        {
            var surfaceObject = w.CreateObject("NavMesh");
            // The offset surface tells the cases apart: keeping the local position would put the
            // environment at x = 1 + 5 = 6 instead of 1.
            surfaceObject.Transform.Position = new Vector3(5f, 0f, 0f);
            surface = surfaceObject.AddComponent<NavMeshSurface>();
            env = w.CreateObject("Env").Transform;
            env.Position = new Vector3(1f, 2f, 3f);
            var navGen = w.CreateObject("NavMeshGenerator").AddComponent<NavMeshGenerator>();
            navGen.surface = surface;
            navGen.env = env;
        });

        Assert.Same(surface.Transform, env.Parent);
        Assert.Equal(new Vector3(1f, 2f, 3f), env.Position);
    }
}
