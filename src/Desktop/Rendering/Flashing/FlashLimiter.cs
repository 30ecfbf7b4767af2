namespace Twinblade.Desktop.Rendering.Flashing;

/// <summary>
/// The "Reduce flashing" guard's rule: the picture is darkened as a whole, never brightened, so that no
/// window of it gets brighter faster than <see cref="RisePerSecond"/> in relative luminance. A change of a
/// tenth then takes longer than a third of a second, so a window cannot complete more than three pairs of
/// opposing changes in a second; getting darker stays free (the dimming lifts at the same slow rate).
/// </summary>
internal sealed class FlashLimiter
{
    // A tenth of the maximum in 0.45 s: under three rises a second, and room for a window whose mean
    // understates a brighter part of it.
    public const float RisePerSecond = 0.1f / 0.45f;
    public const float MinFactor = 0.02f;

    private readonly float[] shown = new float[FlashWindows.Count];
    private bool started;

    /// <summary>The factor of the last frame: 1 undimmed, smaller darker (in linear light).</summary>
    public float Factor { get; private set; } = 1f;

    /// <summary>The factor for a frame whose undimmed window means are <paramref name="raw"/>, shown <paramref name="seconds"/> after the last.</summary>
    public float Next(float[] raw, double seconds)
    {
        float k = 1f;
        if (started)
        {
            float allowed = (float)(RisePerSecond * Math.Clamp(seconds, 0.0, 0.1));
            for (int w = 0; w < raw.Length; w++)
            {
                float limit = shown[w] + allowed;
                if (raw[w] * k > limit) k = limit / raw[w];
            }
        }
        k = Math.Clamp(k, MinFactor, 1f);
        for (int w = 0; w < raw.Length; w++) shown[w] = raw[w] * k;
        started = true;
        Factor = k;
        return k;
    }

    /// <summary>
    /// Forgets the pictures it dimmed: while the guard is off the picture is shown as it is, so the next frame
    /// it sees is measured against itself, not against what the guard showed before it was turned off.
    /// </summary>
    public void Reset()
    {
        started = false;
        Factor = 1f;
    }

    /// <summary>The opacity of a black veil that scales the picture's light by <paramref name="factor"/> (sRGB is about a 2.2 power of light).</summary>
    public static float VeilAlpha(float factor) => 1f - MathF.Pow(Math.Clamp(factor, 0f, 1f), 1f / 2.2f);
}
