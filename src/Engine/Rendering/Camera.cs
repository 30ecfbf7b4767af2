using System.Numerics;

namespace Twinblade.Engine;

/// <summary>
/// A perspective camera looking along its object's forward (+z) axis, +x to the right of the picture and
/// +y up. Screen points are pixels from the bottom-left corner, y up.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    public float Near = 0.3f;
    public float Far = 1000f;
    public bool IsMain;
    public Color Background = new(0.55f, 0.7f, 0.85f);

    protected internal override void OnEnable() => World.Rendering.Add(this);
    protected internal override void OnDisable() => World.Rendering.Remove(this);

    private float ScreenWidth => Math.Max(1, World.Screen.Width);
    private float ScreenHeight => Math.Max(1, World.Screen.Height);
    private float Aspect => ScreenWidth / ScreenHeight;
    // The tangent for the field of view it was last worked out for: every health bar and popping number
    // maps a point each frame, and the field of view hardly ever changes.
    private float tanFov = float.NaN, tanHalfFov;

    private float TanHalfFov
    {
        get
        {
            // Equal fields of view give equal tangents (+0 and -0 clamp alike); a NaN never matches.
            if (!(FieldOfView == tanFov))
            {
                tanHalfFov = RunMath.Tan(Math.Clamp(FieldOfView, 0.01f, 179.9f) * MathF.PI / 360f);
                tanFov = FieldOfView;
            }
            return tanHalfFov;
        }
    }

    /// <summary>
    /// Maps a world point to the screen: x, y in pixels from the bottom-left, z the distance along the
    /// camera's forward axis (negative behind the camera, where x and y come out mirrored).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Transform.InverseTransformDirection(world - Transform.Position);
        float depth = local.Z;
        float tanHalf = TanHalfFov;
        float d = MathF.Abs(depth) < 1e-6f ? 1e-6f : depth;
        float ndcX = local.X / (d * tanHalf * Aspect);
        float ndcY = local.Y / (d * tanHalf);
        return new Vector3((ndcX + 1f) * 0.5f * ScreenWidth, (ndcY + 1f) * 0.5f * ScreenHeight, depth);
    }

    /// <summary>The ray from the camera through a screen point (pixels from the bottom-left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        float tanHalf = TanHalfFov;
        float ndcX = screen.X / ScreenWidth * 2f - 1f;
        float ndcY = screen.Y / ScreenHeight * 2f - 1f;
        var local = new Vector3(ndcX * tanHalf * Aspect, ndcY * tanHalf, 1f);
        var dir = Vector3.Normalize(Transform.TransformDirection(local));
        return new Ray(Transform.Position, dir);
    }

    /// <summary>World to camera space (camera at the origin, forward +z, right +x, up +y); scale is ignored.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var world = RunMath.ScaleRotateTranslate(Vector3.One, Transform.Rotation, Transform.Position);
            RunMath.Invert(world, out var view);
            return view;
        }
    }

    /// <summary>
    /// Camera space to clip space for row vectors (v * M), OpenGL depth -1..1, w the distance along forward.
    /// Clip x / w = -1 is the left edge of the picture and +1 the right, y / w = -1 the bottom: the same
    /// mapping as <see cref="WorldToScreenPoint"/>.
    /// </summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float t = TanHalfFov;
            float n = Near, f = Far;
            return new Matrix4x4(
                1f / (t * Aspect), 0f, 0f, 0f,
                0f, 1f / t, 0f, 0f,
                0f, 0f, (f + n) / (f - n), 1f,
                0f, 0f, -2f * f * n / (f - n), 0f);
        }
    }
}

/// <summary>A half-line from an origin along a unit direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}
