using System.Numerics;

namespace Twinblade.Desktop.Rendering;

/// <summary>
/// The view and projection of the game's camera, in System.Numerics' row-vector convention.
/// The game's world is left-handed (y up, +z forward, +x right). The view is built from the camera's own
/// right/up/forward axes and the projection looks along +z, which is GL's usual right-handed setup mirrored
/// in x: +x lands on the right of the screen, and triangles that face the camera wind clockwise there, so
/// the renderer culls GL's "front" (counter-clockwise) faces.
/// </summary>
internal static class CameraMath
{
    public static Matrix4x4 View(Vector3 eye, Vector3 right, Vector3 up, Vector3 forward)
    {
        var m = new Matrix4x4(
            right.X, up.X, forward.X, 0,
            right.Y, up.Y, forward.Y, 0,
            right.Z, up.Z, forward.Z, 0,
            -Vector3.Dot(eye, right), -Vector3.Dot(eye, up), -Vector3.Dot(eye, forward), 1);
        return m;
    }

    /// <summary>tan of half the vertical field of view (in degrees, held to 1..179): the frame's half height at distance 1.</summary>
    public static float HalfHeight(float fovDegrees) => MathF.Tan(Math.Clamp(fovDegrees, 1f, 179f) * MathF.PI / 360f);

    /// <summary>Perspective looking along +z, vertical field of view in degrees, GL clip depth -1..1.</summary>
    public static Matrix4x4 Projection(float fovDegrees, float aspect, float near, float far)
    {
        float t = HalfHeight(fovDegrees);
        near = MathF.Max(near, 1e-3f);
        far = MathF.Max(far, near * 1.001f);
        return new Matrix4x4(
            1f / (t * aspect), 0, 0, 0,
            0, 1f / t, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    /// <summary>A world point through view and projection to normalised device coordinates.</summary>
    public static Vector3 ToNdc(Vector3 world, Matrix4x4 viewProjection)
    {
        var c = Vector4.Transform(new Vector4(world, 1), viewProjection);
        return new Vector3(c.X, c.Y, c.Z) / c.W;
    }
}
