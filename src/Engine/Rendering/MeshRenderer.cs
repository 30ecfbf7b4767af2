namespace Twinblade.Engine;

/// <summary>
/// The primitive meshes the renderer can draw, each of unit size around the origin: Box 1×1×1; Sphere of
/// diameter 1; Capsule along y, 1 high and 1 across, whose
/// ends stay round under any scale (scaled to (0.2, 0.9, 0.2) it is a limb 0.2 across and 0.9 long); Cylinder along y, 1 high and 1 across; Plane 1×1 in
/// xz facing +y; Cone along y, base of diameter 1 at y = -0.5, tip at +0.5; Ring a flat band in xz between
/// diameters 0.8 and 1, seen from both sides. Scale the transform for other sizes.
/// </summary>
public enum PrimitiveShape { Box, Sphere, Capsule, Cylinder, Plane, Cone, Ring }

/// <summary>Draws a primitive at its object's transform with a material.</summary>
public sealed class MeshRenderer : Component
{
    private Material? ownMaterial;
    // The own material of this renderer's last life, when it was a clone that is being reused.
    private Material? spareMaterial;

    public PrimitiveShape Shape;
    public Material? SharedMaterial;

    /// <summary>Drops a soft round shadow on the ground under this part.</summary>
    public bool CastsBlobShadow;

    /// <summary>Where this renderer stands in its world's <see cref="RenderRegistry"/>, −1 while it is not listed.</summary>
    internal int RegistrySlot { get; set; } = -1;

    /// <summary>This renderer's own material: a copy of the shared one, made on first use.</summary>
    public Material Material
    {
        get
        {
            if (ownMaterial == null)
            {
                ownMaterial = CopyOf(SharedMaterial ?? new Material("Default", Color.White));
            }
            return ownMaterial;
        }
    }

    /// <summary>What to draw with: the own copy once taken, else the shared material.</summary>
    public Material? DrawMaterial => ownMaterial ?? SharedMaterial;

    // A template whose look was changed through its own material keeps that look in its clones, each with
    // a copy of its own, so that a flash on one clone does not light up the others.
    protected internal override void OnCloned(Component source, CloneMap map)
    {
        var own = ((MeshRenderer)source).ownMaterial;
        if (own != null) ownMaterial = CopyOf(own);
    }

    internal override void ResetToConstruction()
    {
        var keep = ownMaterial ?? spareMaterial;
        base.ResetToConstruction();
        spareMaterial = keep;
    }

    private Material CopyOf(Material m)
    {
        var spare = spareMaterial;
        if (spare == null) return m.Copy();
        spareMaterial = null;
        m.CopyInto(spare);
        return spare;
    }

    protected internal override void OnEnable() => World.Rendering.Add(this);
    protected internal override void OnDisable() => World.Rendering.Remove(this);
}
