using System.Numerics;

namespace Twinblade.Desktop.Rendering;

/// <summary>
/// The dusk behind the graveyard: a painted backdrop standing just behind the last rows of graves, with
/// a sky that deepens upwards from a warm haze, a low moon with a soft halo, far hills, a near ridge of
/// dead trees and a ruined chapel, a band of drifting mist and a mist lying on the far ground where
/// it meets the backdrop. The layers slide at different rates as the camera follows the fighter, so the
/// far ones seem far. A few thousand vertices in one call; the scene's fog takes the mist's colour.
/// </summary>
internal sealed class SkyPass : IDisposable
{
    /// <summary>World z of the backdrop: behind the far rows of graves and trees on every tile.</summary>
    public const float BackdropZ = -22.6f;

    // Half the backdrop's width around the camera: wider than any window sees at that distance.
    private const float HalfWidth = 50f;
    private const float Base = -0.6f;

    /// <summary>The haze where the sky meets the ground; the scene's fog fades into it.</summary>
    public static readonly Vector3 MistColor = new(0.62f, 0.63f, 0.68f);

    private static readonly (float Y, uint Color)[] Gradient =
    [
        (Base, Rgb(0.60f, 0.61f, 0.65f)),
        (0.7f, Rgb(0.71f, 0.66f, 0.63f)),
        (2.2f, Rgb(0.56f, 0.55f, 0.65f)),
        (4.5f, Rgb(0.36f, 0.41f, 0.55f)),
        (9f, Rgb(0.22f, 0.26f, 0.38f)),
        (30f, Rgb(0.13f, 0.15f, 0.25f)),
    ];

    private static readonly uint FarHills = Rgb(0.43f, 0.46f, 0.56f);
    private static readonly uint NearRidge = Rgb(0.22f, 0.25f, 0.31f);
    private static readonly uint MoonFace = Rgb(0.95f, 0.92f, 0.80f);
    private static readonly uint MoonRim = Rgb(0.88f, 0.84f, 0.71f);
    private static readonly uint MoonSea = Rgb(0.83f, 0.80f, 0.69f);
    private static readonly uint HaloInner = FlatBatch.Pack(1f, 0.96f, 0.84f, 0.30f);
    private static readonly uint HaloOuter = FlatBatch.Pack(0.75f, 0.74f, 0.78f, 0f);

    private readonly FlatBatch batch = new(8192);

    public int Vertices => batch.Count;

    /// <summary>Builds the layers for this camera and moment, and draws them (the flat shader bound, alpha blending).</summary>
    public int Draw(Vector3 eye, float time)
    {
        batch.Clear();
        float z = BackdropZ;
        float left = eye.X - HalfWidth, right = eye.X + HalfWidth;

        for (int i = 0; i + 1 < Gradient.Length; i++)
        {
            var (y0, c0) = Gradient[i];
            var (y1, c1) = Gradient[i + 1];
            batch.Quad(new(left, y0, z), new(right, y0, z), new(right, y1, z), new(left, y1, z), c0, c0, c1, c1);
        }

        // The moon keeps its place on screen: it is far beyond everything that slides.
        var moon = new Vector3(eye.X - 8.5f, 1.55f, z);
        batch.Disc(moon, new(2.8f, 0, 0), new(0, 2.8f, 0), 20, HaloInner, HaloOuter);
        batch.Disc(moon, new(0.95f, 0, 0), new(0, 0.95f, 0), 20, MoonFace, MoonRim);
        batch.Disc(moon + new Vector3(0.3f, 0.25f, 0), new(0.3f, 0, 0), new(0, 0.24f, 0), 10, MoonSea, MoonSea);
        batch.Disc(moon + new Vector3(-0.28f, -0.18f, 0), new(0.22f, 0, 0), new(0, 0.2f, 0), 10, MoonSea, MoonSea);

        Ridge(eye.X, z, left, right, parallax: 0.12f, step: 2.5f, FarHills, far: true);
        Ridge(eye.X, z, left, right, parallax: 0.5f, step: 2f, NearRidge, far: false);
        Trees(eye.X, z, left, right, parallax: 0.5f);
        Mist(eye.X, z, left, right, parallax: 0.7f, drift: -time * 0.5f, low: -0.6f, high: 1.3f, strength: 0.6f);
        GroundMist(z, left, right, time);
        return batch.Draw();
    }

    // A layer's shapes are fixed in its own coordinate u; the layer is shifted by the camera's x times (1 - parallax),
    // so parallax 0 stays on screen with the camera and 1 would stand still in the world.
    private static float Offset(float eyeX, float parallax) => eyeX * (1f - parallax);

    private void Ridge(float eyeX, float z, float left, float right, float parallax, float step, uint color, bool far)
    {
        float shift = Offset(eyeX, parallax);
        int first = (int)MathF.Floor((left - shift) / step), last = (int)MathF.Ceiling((right - shift) / step);
        for (int k = first; k < last; k++)
        {
            float u0 = k * step, u1 = u0 + step;
            float x0 = u0 + shift, x1 = u1 + shift;
            batch.Quad(new(x0, Base, z), new(x1, Base, z), new(x1, Height(u1, far), z), new(x0, Height(u0, far), z), color, color, color, color);
        }
    }

    private static float Height(float u, bool far) => far ? FarHillHeight(u) : NearRidgeHeight(u);

    private static float FarHillHeight(float u) =>
        0.75f + 0.5f * MathF.Sin(u * 0.045f + 1.3f) + 0.3f * MathF.Sin(u * 0.13f + 0.4f) + 0.12f * Hash(MathF.Floor(u / 2.5f));

    private static float NearRidgeHeight(float u) =>
        0.22f + 0.18f * MathF.Sin(u * 0.09f) + 0.1f * MathF.Sin(u * 0.31f + 2f) + 0.05f * Hash(MathF.Floor(u / 2f) + 7f);

    // Bare trees along the near ridge, and once in a long while the broken chapel.
    private void Trees(float eyeX, float z, float left, float right, float parallax)
    {
        const float spacing = 3.5f, chapelEvery = 31;
        float shift = Offset(eyeX, parallax);
        int first = (int)MathF.Floor((left - shift) / spacing), last = (int)MathF.Ceiling((right - shift) / spacing);
        for (int k = first; k < last; k++)
        {
            float u = k * spacing + Hash(k) * 1.6f;
            float x = u + shift, y = NearRidgeHeight(u) - 0.05f;
            if (Mod(k, (int)chapelEvery) == 0) { Chapel(x, y, z); continue; }
            float h = Hash(k * 3 + 1);
            if (h < 0.35f) continue;
            float height = 1.1f + 1.5f * h, lean = (Hash(k * 5 + 2) - 0.5f) * 0.5f;
            var top = new Vector3(x + lean, y + height, z);
            batch.Triangle(new(x - 0.1f, y, z), new(x + 0.1f, y, z), top, NearRidge, NearRidge, NearRidge);
            // Two crooked branches.
            var fork = new Vector3(x + lean * 0.55f, y + height * 0.55f, z);
            batch.Triangle(fork + new Vector3(-0.04f, -0.1f, 0), fork + new Vector3(0.04f, 0.06f, 0), fork + new Vector3(0.55f, 0.5f, 0), NearRidge, NearRidge, NearRidge);
            var fork2 = new Vector3(x + lean * 0.75f, y + height * 0.72f, z);
            batch.Triangle(fork2 + new Vector3(0.04f, -0.08f, 0), fork2 + new Vector3(-0.03f, 0.06f, 0), fork2 + new Vector3(-0.45f, 0.42f, 0), NearRidge, NearRidge, NearRidge);
        }
    }

    private void Chapel(float x, float y, float z)
    {
        uint c = NearRidge;
        batch.Quad(new(x - 1.3f, y, z), new(x + 1.3f, y, z), new(x + 1.3f, y + 1.3f, z), new(x - 1.3f, y + 1.3f, z), c, c, c, c);
        batch.Triangle(new(x - 1.5f, y + 1.3f, z), new(x + 1.5f, y + 1.3f, z), new(x, y + 2.1f, z), c, c, c);
        // The tower at one end, its roof broken off to one side.
        batch.Quad(new(x + 0.6f, y, z), new(x + 1.35f, y, z), new(x + 1.35f, y + 2.7f, z), new(x + 0.6f, y + 2.7f, z), c, c, c, c);
        batch.Triangle(new(x + 0.5f, y + 2.7f, z), new(x + 1.45f, y + 2.7f, z), new(x + 0.8f, y + 3.8f, z), c, c, c);
        batch.Quad(new(x - 0.75f, y + 2.05f, z), new(x - 0.62f, y + 2.05f, z), new(x - 0.62f, y + 2.55f, z), new(x - 0.75f, y + 2.55f, z), c, c, c, c);
        batch.Quad(new(x - 0.87f, y + 2.33f, z), new(x - 0.5f, y + 2.33f, z), new(x - 0.5f, y + 2.43f, z), new(x - 0.87f, y + 2.43f, z), c, c, c, c);
    }

    // A band of mist thickest a little above its foot, its density wandering along it and with time.
    private void Mist(float eyeX, float z, float left, float right, float parallax, float drift, float low, float high, float strength)
    {
        const float step = 3f;
        float shift = Offset(eyeX, parallax) + drift;
        float mid = low + (high - low) * 0.35f;
        int first = (int)MathF.Floor((left - shift) / step), last = (int)MathF.Ceiling((right - shift) / step);
        var c = MistColor;
        for (int k = first; k < last; k++)
        {
            float u0 = k * step, u1 = u0 + step;
            float x0 = u0 + shift, x1 = u1 + shift;
            float a0 = strength * Density(u0), a1 = strength * Density(u1);
            uint foot0 = FlatBatch.Pack(c.X, c.Y, c.Z, a0 * 0.6f), foot1 = FlatBatch.Pack(c.X, c.Y, c.Z, a1 * 0.6f);
            uint mid0 = FlatBatch.Pack(c.X, c.Y, c.Z, a0), mid1 = FlatBatch.Pack(c.X, c.Y, c.Z, a1);
            uint clear = FlatBatch.Pack(c.X, c.Y, c.Z, 0f);
            batch.Quad(new(x0, low, z), new(x1, low, z), new(x1, mid, z), new(x0, mid, z), foot0, foot1, mid1, mid0);
            batch.Quad(new(x0, mid, z), new(x1, mid, z), new(x1, high, z), new(x0, high, z), mid0, mid1, clear, clear);
        }
    }

    private static float Density(float u) => Math.Clamp(0.55f + 0.3f * MathF.Sin(u * 0.085f) + 0.2f * MathF.Sin(u * 0.23f + 1.7f), 0f, 1f);

    // Mist lying on the far ground, thick at the backdrop and gone a few units nearer.
    private void GroundMist(float z, float left, float right, float time)
    {
        const float step = 4f, depth = 4.5f, y = 0.04f;
        float shift = time * 0.2f;
        int first = (int)MathF.Floor((left - shift) / step), last = (int)MathF.Ceiling((right - shift) / step);
        var c = MistColor;
        for (int k = first; k < last; k++)
        {
            float u0 = k * step, u1 = u0 + step;
            float x0 = u0 + shift, x1 = u1 + shift;
            uint far0 = FlatBatch.Pack(c.X, c.Y, c.Z, 0.75f * Density(u0 * 1.7f)), far1 = FlatBatch.Pack(c.X, c.Y, c.Z, 0.75f * Density(u1 * 1.7f));
            uint near = FlatBatch.Pack(c.X, c.Y, c.Z, 0f);
            batch.Quad(new(x0, y, z), new(x1, y, z), new(x1, y, z + depth), new(x0, y, z + depth), far0, far1, near, near);
        }
    }

    private static float Hash(float n)
    {
        float s = MathF.Sin(n * 12.9898f + 78.233f) * 43758.5453f;
        return s - MathF.Floor(s);
    }

    private static int Mod(int a, int m) => ((a % m) + m) % m;

    private static uint Rgb(float r, float g, float b) => FlatBatch.Pack(r, g, b, 1f);

    public void Dispose() => batch.Dispose();
}
