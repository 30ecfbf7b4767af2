using System.Numerics;

namespace Twinblade.Engine;

// Contract used by the game; the physics layer fills in the bodies.

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Size => Max - Min;
    public bool Contains(Vector3 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;
    /// <summary>The point of the box closest to <paramref name="p"/>; <paramref name="p"/> itself when inside.</summary>
    public Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, Min, Max);
    public bool Intersects(in Bounds o) =>
        Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y && Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;
}

/// <summary>Receives "on trigger contact" on the components of a trigger collider's object.</summary>
public interface ITriggerContactHandler
{
    void OnTriggerContact(Collider other);
}

public abstract class Collider : Component
{
    /// <summary>A trigger reports contacts and blocks nothing.</summary>
    public bool IsTrigger;

    /// <summary>The world-space axis-aligned bounding box.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>The point of the world bounding box closest to a world point.</summary>
    public Vector3 ClosestPointOnBounds(Vector3 point) => Bounds.ClosestPoint(point);
}

public sealed class BoxCollider : Collider
{
    public Vector3 Center;
    public Vector3 Size = Vector3.One;
    public override Bounds Bounds => throw new NotImplementedException();
}

public sealed class SphereCollider : Collider
{
    public Vector3 Center;
    public float Radius = 0.5f;
    public override Bounds Bounds => throw new NotImplementedException();
}

/// <summary>A capsule along the local y axis.</summary>
public sealed class CapsuleCollider : Collider
{
    public Vector3 Center;
    public float Radius = 0.5f;
    public float Height = 2f;
    public override Bounds Bounds => throw new NotImplementedException();
}

public readonly record struct RaycastHit(Collider Collider, SceneObject SceneObject, Vector3 Point, float Distance);

public static class WorldPhysicsExtensions
{
    /// <summary>The closest collider hit by the ray, without distance limit.</summary>
    public static bool Raycast(this World world, Ray ray, out RaycastHit hit) => throw new NotImplementedException();
}
