using System.Numerics;
using Twinblade.Desktop.Rendering;
using Twinblade.Engine;

namespace Twinblade.Desktop.Tests.Rendering;

/// <summary>
/// The fog-free band: every pixel in it sees the ground (and anything above it) nearer than the fog's start,
/// checked through the renderer's own projection rather than the band's arithmetic, and the band is as tall
/// as that allows.
/// </summary>
public sealed class FogFreeBandTests
{
    private const int Width = 160, Height = 90;

    public static TheoryData<string, float, float, float, float, float, string> Cameras() => new()
    {
        // name, eye height, pitch down (degrees), yaw, vertical field of view, distance, expected band
        { "the game's view", 8.5f, 38f, 0f, 50f, 21.75f, "part" },
        { "turned and low", 4f, 30f, 35f, 60f, 15f, "part" },
        { "steep and close: all of it", 3f, 80f, 20f, 40f, 40f, "all" },
        { "level, fog close by", 8.5f, 0f, 0f, 30f, 5f, "none" },
        { "looking up", 8.5f, -40f, 0f, 50f, 100f, "none" },
        { "under the ground", -1f, 40f, 0f, 50f, 100f, "none" },
        { "no fog-free distance", 8.5f, 40f, 0f, 50f, 0f, "none" },
    };

    [Theory]
    [MemberData(nameof(Cameras))]
    public void Every_pixel_of_the_band_sees_the_ground_within_the_distance_and_the_next_row_does_not(
        string name, float eyeY, float pitch, float yaw, float fov, float distance, string expected)
    {
        var eye = new Vector3(2f, eyeY, -5f);
        var rotation = Transform.Euler(pitch, yaw, 0);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        float halfHeight = MathF.Tan(fov * MathF.PI / 360f);
        const float ground = 0f;

        int band = FogFreeBand.Rows(eye, right, up, forward, halfHeight * Width / Height, halfHeight, Height, ground, distance);

        Assert.True(expected switch { "none" => band == 0, "all" => band == Height, _ => band > 0 && band < Height },
            $"{name}: a band of {band} rows");
        var vp = CameraMath.View(eye, right, up, forward) * CameraMath.Projection(fov, (float)Width / Height, 0.3f, 200f);
        Assert.True(Matrix4x4.Invert(vp, out var toWorld));
        for (int row = 0; row < band; row++)
            for (int x = 0; x < Width; x++)
            {
                float d = GroundDistance(toWorld, eye, ground, -1f + (2 * x + 1f) / Width, -1f + (2 * row + 1f) / Height);
                Assert.True(d <= distance * 1.0001f, $"{name}: pixel ({x}, {row}) of the band sees the ground {d} away");
            }
        if (band > 0 && band < Height)
        {
            // One more row would hold a pixel corner that sees farther (or no ground at all).
            float top = -1f + 2f * (band + 1) / Height;
            float farther = MathF.Max(GroundDistance(toWorld, eye, ground, -1f, top), GroundDistance(toWorld, eye, ground, 1f, top));
            Assert.True(farther > distance * 0.9999f, $"{name}: the band stops short at {band} rows ({farther} within {distance})");
        }
    }

    // How far from the eye the ray through a point of the screen meets the ground; infinity when it never does.
    private static float GroundDistance(in Matrix4x4 toWorld, Vector3 eye, float ground, float x, float y)
    {
        var p = Vector4.Transform(new Vector4(x, y, 0f, 1f), toWorld);
        var ray = new Vector3(p.X, p.Y, p.Z) / p.W - eye;
        if (!(ray.Y < 0f) || !(eye.Y > ground)) return float.PositiveInfinity;
        return (ray * ((ground - eye.Y) / ray.Y)).Length();
    }
}
