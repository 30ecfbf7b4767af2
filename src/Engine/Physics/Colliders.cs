using System.Numerics;

namespace Twinblade.Engine;

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Size => Max - Min;
    public Vector3 Extents => (Max - Min) * 0.5f;
    public bool Contains(Vector3 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;
    /// <summary>The point of the box closest to <paramref name="p"/>; <paramref name="p"/> itself when inside.</summary>
    public Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, Min, Max);
    public bool Intersects(in Bounds o) =>
        Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y && Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;

    public static Bounds FromCenterExtents(Vector3 center, Vector3 extents) => new(center - extents, center + extents);
}

/// <summary>Receives "on trigger contact" on the components of a trigger collider's object.</summary>
public interface ITriggerContactHandler
{
    /// <summary>
    /// <paramref name="other"/> has started to overlap this object's trigger since the last frame.
    /// Called once per contact, one contact at a time, from the physics step of the frame.
    /// </summary>
    void OnTriggerContact(Collider other);
}

/// <summary>
/// A volume on a scene object that follows the object's transform (position, rotation, scale).
/// A live, active and enabled collider takes part in trigger contacts and ray casts.
/// </summary>
public abstract class Collider : Component
{

    /// <summary>A trigger reports contacts and blocks nothing; ray casts pass through it.</summary>
    public bool IsTrigger;

    // A fresh id each time the collider joins the physics world, so that pairs remembered from before it
    // dropped out never match again: coming back while overlapping is a new contact.
    internal int Id;
    internal int PhysicsIndex = -1;

    /// <summary>The world-space axis-aligned bounding box.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>The point of the world bounding box closest to a world point (the point itself when inside).</summary>
    public Vector3 ClosestPointOnBounds(Vector3 point) => Bounds.ClosestPoint(point);

    /// <summary>
    /// The collider's shape in world space, at its transform's current pose. A collider class of its own
    /// (outside the engine) is taken as its world bounding box.
    /// </summary>
    internal virtual WorldShape GetWorldShape() => WorldShape.AxisAligned(Bounds);

    protected internal override void OnEnable() => World.Physics.Register(this);
    protected internal override void OnDisable() => World.Physics.Unregister(this);
}

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/>, both in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center;
    public Vector3 Size = Vector3.One;

    public override Bounds Bounds
    {
        get
        {
            var m = Transform.LocalToWorldMatrix;
            var h = Size * 0.5f;
            var extents = new Vector3(
                MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
                MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
                MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
            return Bounds.FromCenterExtents(RunMath.TransformPoint(Center, m), extents);
        }
    }

    internal override WorldShape GetWorldShape() => WorldShape.Box(Transform.LocalToWorldMatrix, Center, Size);
}

/// <summary>A sphere; its radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 Center;
    public float Radius = 0.5f;

    public override Bounds Bounds => GetWorldShape().Bounds;

    internal override WorldShape GetWorldShape()
    {
        var m = Transform.LocalToWorldMatrix;
        var s = WorldShape.AxisScales(m);
        var c = RunMath.TransformPoint(Center, m);
        return WorldShape.Capsule(c, c, Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
    }
}

/// <summary>
/// A capsule along the local y axis: <see cref="Height"/> from tip to tip, including the caps.
/// The radius follows the larger of the x and z scales, the height the y scale.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public Vector3 Center;
    public float Radius = 0.5f;
    public float Height = 2f;

    public override Bounds Bounds => GetWorldShape().Bounds;

    internal override WorldShape GetWorldShape()
    {
        var m = Transform.LocalToWorldMatrix;
        var s = WorldShape.AxisScales(m);
        float r = Radius * MathF.Max(s.X, s.Z);
        float halfSegment = MathF.Max(0f, Height * s.Y * 0.5f - r);
        var c = RunMath.TransformPoint(Center, m);
        var up = s.Y > 1e-12f ? new Vector3(m.M21, m.M22, m.M23) / s.Y : Vector3.UnitY;
        return WorldShape.Capsule(c - up * halfSegment, c + up * halfSegment, r);
    }
}

public readonly record struct RaycastHit(Collider Collider, SceneObject SceneObject, Vector3 Point, float Distance);

public static class WorldPhysicsExtensions
{
    /// <summary>
    /// The closest collider hit by the ray, without distance limit. Triggers do not count: a ray passes
    /// through weapon volumes and other trigger zones. A collider that contains the ray's origin is not hit.
    /// </summary>
    public static bool Raycast(this World world, Ray ray, out RaycastHit hit)
    {
        return world.Physics.Raycast(ray, out hit);
    }
}
