using System.Numerics;
using Twinblade.Engine;

namespace Twinblade.Engine.Tests.Support;

/// <summary>
/// A strip of ground tiles under a navigation surface, laid like the game lays them: 52 x 20 planes
/// along x, cloned under a generator object that sits under the surface's object.
/// </summary>
internal sealed class NavFixture
{
    public const float TileLength = 52f, TileWidth = 20f;

    public World World { get; } = new();
    public FrameRunner Host { get; }
    public NavMeshSurface Surface { get; }
    public SceneObject Generator { get; }

    public NavFixture()
    {
        Host = new FrameRunner(World);
        var nav = World.CreateObject("NavMesh");
        Surface = nav.AddComponent<NavMeshSurface>();
        Generator = nav.CreateChild("Environment").CreateChild("GroundGenerator");
    }

    public NavMeshData Mesh => Surface.Mesh;

    /// <summary>A tile centred at (x, 0, z): a walkable plane tagged "Walkable", with a verge beside it that is not.</summary>
    public SceneObject Tile(float x, float z = 0f)
    {
        var tile = Generator.CreateChild("Ground", new Vector3(x, 0, z));
        var strip = tile.CreateChild("Strip");
        strip.Tag = "Walkable";
        strip.Transform.LocalScale = new Vector3(TileLength + 0.2f, 1, TileWidth);
        strip.AddComponent<MeshRenderer>().Shape = PrimitiveShape.Plane;
        var verge = tile.CreateChild("Verge", new Vector3(0, -0.02f, TileWidth * 0.5f + 5f));
        verge.Transform.LocalScale = new Vector3(TileLength, 1, 10);
        verge.AddComponent<MeshRenderer>().Shape = PrimitiveShape.Plane;
        return tile;
    }

    /// <summary>An obstacle prop: a root tagged "Unwalkable" holding a box of the given size standing on the ground.</summary>
    public SceneObject Prop(SceneObject parent, Vector3 at, Vector3 size, float yaw = 0f)
    {
        var root = parent.CreateChild("Prop", at - parent.Transform.Position);
        root.Tag = "Unwalkable";
        root.Transform.LocalRotation = Transform.Euler(0, yaw, 0);
        var box = root.CreateChild("Box", new Vector3(0, size.Y * 0.5f, 0));
        box.Transform.LocalScale = size;
        box.AddComponent<MeshRenderer>().Shape = PrimitiveShape.Box;
        return root;
    }

    public NavMeshAgent Agent(string name, Vector3 at, float radius = 0.4f, float speed = 4f, float stopping = 0f)
    {
        var o = World.CreateObject(name);
        o.Transform.Position = at;
        var a = o.AddComponent<NavMeshAgent>();
        a.Radius = radius;
        a.Speed = speed;
        a.Acceleration = 20f;
        a.StoppingDistance = stopping;
        return a;
    }

    public NavigationSystem Navigation => World.Navigation;

    public static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
