/*
 * Checks collider bounds, closest points and ray casts against values worked out by hand. Each
 * test creates its own World, places objects and queries them at once without stepping, so results
 * must follow the current transforms and active states. Two tables feed the parameterised tests; a
 * shape name in each row selects the collider to add, and that collider keeps its default size.
 * Expected values are compared within small tolerances.
 */
using System.Numerics;
using Twinblade.Engine;

namespace Twinblade.Engine.Tests.Physics;

public class BoundsAndRaycastTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// In the second box row the half extents 1, 0.5, 2 swap x and z under a quarter turn, giving
    /// 2, 0.5, 1. At 45 degrees a unit cube reaches 0.5 * (cos 45 + sin 45) = 0.7071. The sphere
    /// stays round under uneven scale: its radius of 0.5 is multiplied by the largest factor, 3,
    /// giving 1.5 on each axis around y = 1.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3, Vector3, Vector3> BoundsCases => new()
    {
        // shape, position, yaw/pitch/roll (degrees), scale, expected min, expected max
        { "box", new Vector3(1, 2, 3), Vector3.Zero, Vector3.One, new Vector3(0.5f, 1.5f, 2.5f), new Vector3(1.5f, 2.5f, 3.5f) },
        { "box", Vector3.Zero, new Vector3(0, 90, 0), new Vector3(2, 1, 4), new Vector3(-2, -0.5f, -1), new Vector3(2, 0.5f, 1) },
        { "box", Vector3.Zero, new Vector3(0, 45, 0), Vector3.One, new Vector3(-0.7071f, -0.5f, -0.7071f), new Vector3(0.7071f, 0.5f, 0.7071f) },
        { "sphere", new Vector3(0, 1, 0), Vector3.Zero, new Vector3(1, 3, 2), new Vector3(-1.5f, -0.5f, -1.5f), new Vector3(1.5f, 2.5f, 1.5f) },
        { "capsule", Vector3.Zero, Vector3.Zero, Vector3.One, new Vector3(-0.5f, -1, -0.5f), new Vector3(0.5f, 1, 0.5f) },
        // Lying along x after a roll of 90 degrees, twice as tall.
        { "capsule", Vector3.Zero, new Vector3(0, 0, 90), new Vector3(1, 2, 1), new Vector3(-2, -0.5f, -0.5f), new Vector3(2, 0.5f, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(BoundsCases))]
    public void World_bounds_follow_position_rotation_and_scale(string shape, Vector3 position, Vector3 euler, Vector3 scale, Vector3 min, Vector3 max)
    {
        var world = new World();
        var obj = world.CreateObject("Thing");
        obj.Transform.Position = position;
        obj.Transform.Rotation = Transform.Euler(euler);
        obj.Transform.LocalScale = scale;
        // Any name other than box or sphere becomes a capsule, so a misspelt shape in the table
        // would not be reported as such.
        Collider c = shape switch
        {
            "box" => obj.AddComponent<BoxCollider>(),
            "sphere" => obj.AddComponent<SphereCollider>(),
            _ => obj.AddComponent<CapsuleCollider>(),
        };
        Near(min, c.Bounds.Min);
        Near(max, c.Bounds.Max);
    }

    [Fact]
    public void Bounds_follow_the_parent_chain_and_the_local_center()
    {
        var world = new World();
        var parent = world.CreateObject("Rig");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = parent.CreateChild("Hand", new Vector3(1, 0, 0));
        var box = child.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, 0.5f, 0);
        // The parent's scale applies to the child's offset, the box's centre and its size: the
        // centre is (10 + 2 * 1, 2 * 0.5, 0) = (12, 1, 0) and the half extent is 1.
        Near(new Vector3(11, 0, -1), box.Bounds.Min);
        Near(new Vector3(13, 2, 1), box.Bounds.Max);
    }

    [Theory]
    [InlineData(0.2f, 0.1f, -0.3f, 0.2f, 0.1f, -0.3f)]   // inside: the point itself
    [InlineData(3f, 0f, 0f, 1f, 0f, 0f)]                // beside a face
    [InlineData(3f, 5f, -4f, 1f, 2f, -1f)]              // off a corner
    public void Closest_point_on_bounds_is_the_point_inside_and_on_the_surface_outside(float px, float py, float pz, float ex, float ey, float ez)
    {
        var world = new World();
        var obj = world.CreateObject("Zombie");
        var box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector3(2, 4, 2);
        // The half extents are 1, 2, 1, and each coordinate is clamped on its own: (3, 5, -4)
        // becomes (1, 2, -1), while a point inside is unchanged.
        Near(new Vector3(ex, ey, ez), box.ClosestPointOnBounds(new Vector3(px, py, pz)));
    }

    [Fact]
    public void Ray_cast_returns_the_closest_of_several_and_passes_through_triggers()
    {
        var world = new World();
        SceneObject Make(string name, float z, bool trigger = false, int kind = 0)
        {
            var o = world.CreateObject(name);
            o.Transform.Position = new Vector3(0, 0, z);
            Collider c = kind switch { 0 => o.AddComponent<BoxCollider>(), 1 => o.AddComponent<SphereCollider>(), _ => o.AddComponent<CapsuleCollider>() };
            c.IsTrigger = trigger;
            return o;
        }
        // The farthest object is created first and the nearest solid one second, so returning the
        // first hit in creation order would fail. The trigger at 4 is nearer still and must be
        // ignored, as must the object behind the origin.
        Make("Far", 20, kind: 0);
        var near = Make("Near", 8, kind: 2);
        Make("Middle", 12, kind: 1);
        Make("Weapon", 4, trigger: true);
        Make("Behind", -5);

        Assert.True(world.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit));
        Assert.Same(near, hit.SceneObject);
        Assert.Same(near.GetComponent<Collider>(), hit.Collider);
        // The capsule stands at z = 8 with a radius of 0.5, so the ray meets its side at 7.5.
        Assert.Equal(7.5f, hit.Distance, 4);
        Near(new Vector3(0, 0, 7.5f), hit.Point);

        Assert.False(world.Raycast(new Ray(Vector3.Zero, Vector3.UnitX), out _));
        // Deactivating takes effect for the very next ray, with no step in between, and the sphere
        // at 12 becomes the closest.
        near.SetActive(false);
        Assert.True(world.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out hit));
        Assert.Equal("Middle", hit.SceneObject.Name);
    }

    /// <summary>
    /// At z = 0.3 the turned box begins at x = -(0.7071 - 0.3), so the ray from -5 travels 4.593.
    /// On the diagonal ray x - z is 0.9, so |x| + |z| never falls below 0.9 and it misses, though
    /// it crosses the axis-aligned bounds. At x = 0.45 the capsule's cap rises sqrt(0.25 - 0.2025)
    /// = 0.218 above y = 0.5, giving a distance of 4.282. A ray starting inside the sphere counts
    /// as a miss.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float> RayCases => new()
    {
        // What lies at the origin, the ray's origin and direction, the expected distance (or -1 for a miss).
        { "turned box", new Vector3(-5, 0, 0.3f), Vector3.UnitX, 5f - (0.70710678f - 0.3f) },
        // Diagonal, past the turned cube's face although through its world box.
        { "turned box", new Vector3(-4.1f, 0, -5), Vector3.Normalize(new Vector3(1, 0, 1)), -1f },
        { "capsule side", new Vector3(-5, 0.5f, 0), Vector3.UnitX, 4.5f },
        { "capsule cap", new Vector3(0, 5, 0), -Vector3.UnitY, 4f },
        { "capsule cap", new Vector3(0.45f, 5, 0), -Vector3.UnitY, 5f - 0.5f - MathF.Sqrt(0.25f - 0.45f * 0.45f) },
        { "sphere", new Vector3(0, 0, -3), Vector3.UnitZ, 2.5f },
        { "sphere", new Vector3(0, 0.6f, -3), Vector3.UnitZ, -1f },
        { "sphere", new Vector3(0, 0, 0.1f), Vector3.UnitZ, -1f }, // starts inside
    };

    [Theory]
    [MemberData(nameof(RayCases))]
    public void Ray_casts_meet_the_true_shape(string what, Vector3 origin, Vector3 direction, float expected)
    {
        var world = new World();
        var o = world.CreateObject("Target");
        switch (what)
        {
            case "turned box":
                // A unit cube turned 45 degrees about y: seen from above, the diamond |x| + |z| <= 0.7071.
                o.Transform.Rotation = Transform.Euler(0, 45, 0);
                o.AddComponent<BoxCollider>();
                break;
            case "capsule side":
            case "capsule cap":
                o.AddComponent<CapsuleCollider>();
                break;
            default:
                o.AddComponent<SphereCollider>();
                break;
        }
        bool hit = world.Raycast(new Ray(origin, direction), out var h);
        // A negative expectation stands for a miss, and returning here keeps the unset hit from
        // being compared.
        if (expected < 0) { Assert.False(hit); return; }
        Assert.True(hit);
        Assert.Equal(expected, h.Distance, 3);
    }
}
