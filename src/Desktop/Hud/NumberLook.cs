using System.Numerics;

namespace Twinblade.Desktop.Hud;

/// <summary>
/// How the floating numbers read at a glance: larger than the game lays them out, coloured by their size against the
/// largest on screen (white, then gold, then a hot orange), and moved apart where they would cover each other. Only the
/// drawing changes: the run's number objects keep their places, count and timings.
/// </summary>
internal static class NumberLook
{
    /// <summary>The drawn size against the laid-out one, for the smallest and the largest number on screen.</summary>
    public const float SmallScale = 1.3f, LargeScale = 1.65f;

    private static readonly Vector3 Small = new(0.96f, 0.96f, 0.94f), Middle = new(1f, 0.86f, 0.34f), Large = new(1f, 0.5f, 0.16f);

    /// <summary>The figure a number's text shows (its digits; 0 when it has none).</summary>
    public static long Value(ReadOnlySpan<char> text)
    {
        long v = 0;
        foreach (char c in text)
            if (c is >= '0' and <= '9' && v < long.MaxValue / 10) v = v * 10 + (c - '0');
        return v;
    }

    /// <summary>Where a number stands between the smallest (0) and the largest (1) on screen.</summary>
    public static float Rank(long value, long smallest, long largest) =>
        largest <= smallest ? 1f : Math.Clamp((float)(value - smallest) / (largest - smallest), 0f, 1f);

    public static float Scale(float rank) => SmallScale + (LargeScale - SmallScale) * rank;

    /// <summary>Its colour (red, green, blue) by its rank.</summary>
    public static Vector3 Colour(float rank) =>
        rank < 0.5f ? Vector3.Lerp(Small, Middle, rank * 2f) : Vector3.Lerp(Middle, Large, (rank - 0.5f) * 2f);

    /// <summary>
    /// Moves boxes (x, y from the top, width, height) up or down, in the order given (the earlier ones stay), until none
    /// comes nearer another than <paramref name="gap"/> above or below, or than a third of its height beside it (two
    /// numbers side by side with no space read as one: "72" against "90" is "7290"): each box goes the shorter way off
    /// the box it is too near.
    /// </summary>
    public static void Separate(Span<Vector4> boxes, float gap)
    {
        for (int i = 1; i < boxes.Length; i++)
        {
            for (int tries = 0; tries < 4 * i; tries++)
            {
                int hit = -1;
                for (int j = 0; j < i; j++)
                    if (Covers(boxes[i], boxes[j], gap)) { hit = j; break; }
                if (hit < 0) break;
                var a = boxes[i];
                var b = boxes[hit];
                float up = a.Y + a.W - (b.Y - gap);   // moving a up by this clears b
                float down = b.Y + b.W + gap - a.Y;   // moving a down by this clears b
                boxes[i] = a with { Y = up <= down ? a.Y - up : a.Y + down };
            }
        }
    }

    /// <summary>The space kept between two numbers side by side: a third of the smaller's height.</summary>
    public static float SideGap(Vector4 a, Vector4 b) => MathF.Min(a.W, b.W) / 3f;

    private static bool Covers(Vector4 a, Vector4 b, float gap)
    {
        float side = SideGap(a, b);
        return a.X < b.X + b.Z + side && b.X < a.X + a.Z + side && a.Y < b.Y + b.W + gap * 0.5f && b.Y < a.Y + a.W + gap * 0.5f;
    }
}
