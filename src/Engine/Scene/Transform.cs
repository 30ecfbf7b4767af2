using System.Numerics;

namespace Twinblade.Engine;

/// <summary>Which axes a translation is expressed in.</summary>
public enum Space { World, Self }

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent.
/// World values are derived from the parent chain and cached until something above changes.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = new();
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    private bool worldDirty = true;
    private Matrix4x4 worldMatrix;
    private Quaternion worldRotation;
    private Vector3 lossyScale;
    // The inverse of worldMatrix, worked out when first asked for after each Refresh: a HUD element placed
    // at a screen point each frame (forty health bars) inverts its parent's unchanging matrix otherwise.
    private Matrix4x4 worldInverse;
    private bool worldInverseKnown;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => children;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    /// <summary>Local rotation as yaw/pitch/roll in degrees (y, x, z).</summary>
    public Vector3 LocalEulerAngles
    {
        set => LocalRotation = Euler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return worldMatrix.Translation; }
        set
        {
            if (Parent == null) { LocalPosition = value; return; }
            LocalPosition = RunMath.TransformPoint(value, Parent.WorldToLocalMatrix);
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        set
        {
            LocalRotation = Parent == null ? value : RunMath.Multiply(Quaternion.Inverse(Parent.Rotation), value);
        }
    }

    /// <summary>World rotation as Euler angles in degrees: x pitch, y yaw, z roll.</summary>
    public Vector3 EulerAngles
    {
        set => Rotation = Euler(value);
    }

    public Vector3 LossyScale
    {
        get { Refresh(); return lossyScale; }
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get { Refresh(); return worldMatrix; }
    }

    public Vector3 Forward => RunMath.Rotate(Vector3.UnitZ, Rotation);
    public Vector3 Right => RunMath.Rotate(Vector3.UnitX, Rotation);
    public Vector3 Up => RunMath.Rotate(Vector3.UnitY, Rotation);

    /// <summary>Builds a rotation from Euler angles in degrees (x pitch, y yaw, z roll), combined yaw × pitch × roll.</summary>
    public static Quaternion Euler(Vector3 degrees) =>
        RunMath.FromYawPitchRoll(
            degrees.Y * MathF.PI / 180f, degrees.X * MathF.PI / 180f, degrees.Z * MathF.PI / 180f);

    public static Quaternion Euler(float x, float y, float z) => Euler(new Vector3(x, y, z));

    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        Position += relativeTo == Space.Self ? RunMath.Rotate(translation, Rotation) : translation;
    }

    public Vector3 TransformPoint(Vector3 local) => RunMath.TransformPoint(local, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        return RunMath.TransformPoint(world, WorldToLocalMatrix);
    }

    public Vector3 TransformDirection(Vector3 local) => RunMath.Rotate(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => RunMath.Rotate(world, Quaternion.Inverse(Rotation));

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    /// <summary>
    /// Re-parents this transform. With <paramref name="worldPositionStays"/> the world pose is kept;
    /// otherwise the local values are kept and the world pose follows the new parent.
    /// Parenting a detached object under a live one brings it into that world.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("A transform cannot be parented under its own child.");

        Vector3 pos = default, scale = default;
        Quaternion rot = default;
        if (worldPositionStays)
        {
            pos = Position;
            rot = Rotation;
            scale = LossyScale;
        }

        bool wasActive = SceneObject.ActiveInHierarchy;
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        MarkDirty();

        if (worldPositionStays)
        {
            Rotation = rot;
            Position = pos;
            if (parent != null)
            {
                var ps = parent.LossyScale;
                LocalScale = new Vector3(SafeDiv(scale.X, ps.X), SafeDiv(scale.Y, ps.Y), SafeDiv(scale.Z, ps.Z));
            }
            else
            {
                LocalScale = scale;
            }
        }

        SceneObject.OnParentChanged(wasActive);
    }

    private static float SafeDiv(float a, float b) => b == 0 ? a : a / b;

    public Transform? Find(string childName)
    {
        foreach (var c in children)
            if (c.SceneObject.Name == childName) return c;
        return null;
    }

    internal void DetachChild(Transform child) => children.Remove(child);

    /// <summary>The inverse of <see cref="LocalToWorldMatrix"/> (NaN everywhere when it has none).</summary>
    internal ref readonly Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Refresh();
            if (!worldInverseKnown)
            {
                RunMath.Invert(worldMatrix, out worldInverse);
                worldInverseKnown = true;
            }
            return ref worldInverse;
        }
    }

    /// <summary>Leaves the parent without any of the notifications of <see cref="SetParent"/> (an object out of every world).</summary>
    internal void DetachFromParent()
    {
        Parent?.children.Remove(this);
        Parent = null;
    }

    /// <summary>Puts a detached transform among this one's children at <paramref name="index"/>, as parenting it (local pose kept) would, out of every world.</summary>
    internal void InsertDetachedChild(int index, Transform child)
    {
        child.Parent = this;
        children.Insert(index, child);
        child.worldDirty = false;
        child.MarkDirty();
    }

    /// <summary>The local pose of a fresh copy of <paramref name="template"/>, set as a clone sets it; parent and children stay.</summary>
    internal void ResetAsCopyOf(Transform template)
    {
        worldMatrix = default;
        worldRotation = default;
        lossyScale = default;
        worldDirty = true;
        localPosition = Vector3.Zero;
        localRotation = Quaternion.Identity;
        localScale = Vector3.One;
        LocalPosition = template.LocalPosition;
        LocalRotation = template.LocalRotation;
        LocalScale = template.LocalScale;
    }

    private void MarkDirty()
    {
        if (worldDirty) return;
        worldDirty = true;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    private void Refresh()
    {
        if (!worldDirty) return;
        worldInverseKnown = false;
        var local = RunMath.ScaleRotateTranslate(localScale, localRotation, localPosition);
        if (Parent == null)
        {
            worldMatrix = local;
            worldRotation = localRotation;
            lossyScale = localScale;
        }
        else
        {
            worldMatrix = RunMath.Multiply(local, Parent.LocalToWorldMatrix);
            worldRotation = Quaternion.Normalize(RunMath.Multiply(Parent.Rotation, localRotation));
            lossyScale = Parent.LossyScale * localScale;
        }
        worldDirty = false;
    }
}
