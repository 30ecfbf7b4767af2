using System.Numerics;
using Twinblade.Content.Events;

namespace Twinblade.Desktop.Rendering;

/// <summary>
/// The ring on the ground under the fighter, so that he is found at a glance in a crowd late in a run, and the
/// wave that leaves it at a level-up. Kept on game time (a paused game holds the wave where it is); it only
/// listens to the presentation events and draws, so the run never learns of it.
/// </summary>
internal sealed class FighterRing
{
    /// <summary>The resting ring's radii in metres: just outside the fighter's shoulders and the blob shadow.</summary>
    public const float Inner = 0.58f, Outer = 0.8f;

    /// <summary>How long the level-up wave runs, and how far it goes.</summary>
    public const float WaveSeconds = 0.9f, WaveReach = 3.4f;

    private const int Segments = 48;
    private double levelUpAt = double.NegativeInfinity;

    public void OnEvent(in PresentationEvent e, double now)
    {
        if (e.Kind == PresentationKind.LevelUp) levelUpAt = now;
    }

    /// <summary>The wave's progress 0..1 at <paramref name="now"/>, or null when none runs.</summary>
    public float? Wave(double now)
    {
        double t = (now - levelUpAt) / WaveSeconds;
        return t is >= 0 and < 1 ? (float)t : null;
    }

    /// <summary>The rings of this moment as (inner radius, outer radius, colour): the resting ring, then the wave when one runs.</summary>
    public int Rings(double now, Span<(float Inner, float Outer, Vector4 Color)> into)
    {
        int n = 0;
        // The resting ring brightens for a moment at a level-up, then settles.
        float? wave = Wave(now);
        float glow = wave is { } g ? 1f - g : 0f;
        into[n++] = (Inner, Outer, new Vector4(1f, 0.78f + 0.2f * glow, 0.22f + 0.6f * glow, 0.95f));
        if (wave is { } w)
        {
            float eased = 1f - (1f - w) * (1f - w);
            float r = Outer + (WaveReach - Outer) * eased;
            float width = 0.12f + 0.22f * (1f - w);
            into[n++] = (r - width, r, new Vector4(1f, 0.84f, 0.32f, 0.85f * (1f - w)));
        }
        return n;
    }

    /// <summary>Adds the rings round the fighter's feet to a batch of flat triangles (a little above the ground, under the figures).</summary>
    public void Add(FlatBatch batch, Vector3 feet, double now)
    {
        Span<(float, float, Vector4)> rings = stackalloc (float, float, Vector4)[2];
        int n = Rings(now, rings);
        var c = new Vector3(feet.X, 0.025f, feet.Z);
        for (int k = 0; k < n; k++)
        {
            var (inner, outer, colour) = rings[k];
            uint solid = FlatBatch.Pack(colour);
            uint clear = FlatBatch.Pack(colour with { W = colour.W * 0.2f });
            for (int i = 0; i < Segments; i++)
            {
                float a0 = i * MathF.Tau / Segments, a1 = (i + 1) * MathF.Tau / Segments;
                var d0 = new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0));
                var d1 = new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1));
                // Solid at the outer edge, fading inwards: it reads as a lit rim on the ground, not a flat hoop.
                batch.Quad(c + d0 * inner, c + d0 * outer, c + d1 * outer, c + d1 * inner, clear, solid, solid, clear);
            }
        }
    }
}
