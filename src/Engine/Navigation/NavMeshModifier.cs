using System.Numerics;

namespace Twinblade.Engine;

/// <summary>What a part of the scene is to the navigation mesh.</summary>
public enum NavMeshArea
{
    /// <summary>Ground agents walk on.</summary>
    Walkable,
    /// <summary>Something agents walk around (only where it rises above the climb height).</summary>
    Obstacle,
    /// <summary>Left out of the build, with everything under it that is not marked again.</summary>
    Ignore,
}

/// <summary>
/// Marks its object and everything under it for the navigation surface's build. The shapes are the
/// objects' primitive renderers (a plane is a flat square, every other primitive counts as its unit
/// box), or, with <see cref="UseBox"/>, the one box given here in this object's local space. A child with
/// a marker (or a surface tag) of its own is marked by that instead.
/// </summary>
public sealed class NavMeshModifier : Component
{
    public NavMeshArea Area = NavMeshArea.Walkable;

    /// <summary>
    /// Nothing under this object is ever for the build (dressing of hundreds of small parts): with
    /// <see cref="NavMeshArea.Ignore"/>, the build's walk does not go below it at all.
    /// </summary>
    public bool HoldsNoMarks;

    /// <summary>Use the box below instead of the renderers under this object.</summary>
    public bool UseBox;

    /// <summary>The box's centre, in this object's local space.</summary>
    public Vector3 Center;

    /// <summary>The box's size, in this object's local space (the default matches a unit primitive).</summary>
    public Vector3 Size = Vector3.One;
}
