namespace Twinblade.Desktop.Rendering.Flashing;

/// <summary>
/// Counts general flashes in a sequence of frames, window by window: a transition is a change in the
/// window's relative luminance of at least 0.1 (a tenth of the maximum) against the last one, where the
/// darker side is below 0.8, and a flash is a pair of opposing transitions. Reports the most flashes any
/// window showed in any one second. Preallocated: adding a frame allocates nothing.
/// </summary>
internal sealed class FlashMeter
{
    public const float Change = 0.1f, DarkBelow = 0.8f;
    private const int MaxTransitionsKept = 64;

    private readonly float[] high = new float[FlashWindows.Count];
    private readonly float[] low = new float[FlashWindows.Count];
    private readonly sbyte[] direction = new sbyte[FlashWindows.Count];
    // Times of each window's recent transitions, a ring per window.
    private readonly double[] times = new double[FlashWindows.Count * MaxTransitionsKept];
    private readonly int[] next = new int[FlashWindows.Count];
    private readonly int[] kept = new int[FlashWindows.Count];
    private double now;
    private bool started;

    /// <summary>The most flashes (pairs of opposing transitions) of one window within one second so far.</summary>
    public int MaxFlashesPerSecond { get; private set; }

    public int Frames { get; private set; }

    /// <summary>Takes a frame shown for <paramref name="seconds"/> after the last one.</summary>
    public void Add(float[] means, double seconds)
    {
        now += seconds;
        Frames++;
        for (int w = 0; w < FlashWindows.Count; w++)
        {
            float x = means[w];
            if (!started) { high[w] = low[w] = x; continue; }
            high[w] = MathF.Max(high[w], x);
            low[w] = MathF.Min(low[w], x);
            if (direction[w] <= 0 && x - low[w] >= Change && low[w] < DarkBelow) Transition(w, +1, x);
            else if (direction[w] >= 0 && high[w] - x >= Change && x < DarkBelow) Transition(w, -1, x);
        }
        started = true;
    }

    private void Transition(int w, sbyte to, float x)
    {
        direction[w] = to;
        high[w] = low[w] = x;
        int ring = w * MaxTransitionsKept;
        times[ring + next[w]] = now;
        next[w] = (next[w] + 1) % MaxTransitionsKept;
        if (kept[w] < MaxTransitionsKept) kept[w]++;
        // Transitions of this window in the second up to now.
        int inSecond = 0;
        for (int i = 0; i < kept[w]; i++)
            if (now - times[ring + i] < 1.0 - 1e-9) inSecond++;
        MaxFlashesPerSecond = Math.Max(MaxFlashesPerSecond, inSecond / 2);
    }
}
