using System.Numerics;
using Twinblade.Engine;

namespace Twinblade.Content;

/// <summary>Small helpers for building rigs and props out of primitives.</summary>
public static class Parts
{
    /// <summary>An empty joint: clips turn joints, the meshes hang below them.</summary>
    public static SceneObject Joint(SceneObject parent, string name, Vector3 localPosition, Vector3? eulerDegrees = null)
    {
        var o = parent.CreateChild(name, localPosition);
        if (eulerDegrees.HasValue) o.Transform.LocalRotation = Transform.Euler(eulerDegrees.Value);
        return o;
    }

    /// <summary>A visible primitive of a size (unit shapes are scaled), at a local pose under its parent.</summary>
    public static SceneObject Mesh(SceneObject parent, string name, PrimitiveShape shape, Material material,
        Vector3 localPosition, Vector3 size, Vector3? eulerDegrees = null, bool shadow = false)
    {
        var o = parent.CreateChild(name, localPosition);
        o.Transform.LocalScale = size;
        if (eulerDegrees.HasValue) o.Transform.LocalRotation = Transform.Euler(eulerDegrees.Value);
        var r = o.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.SharedMaterial = material;
        r.CastsBlobShadow = shadow;
        return o;
    }

    public static MeshRenderer Renderer(this SceneObject o) => o.GetComponent<MeshRenderer>()!;
}
