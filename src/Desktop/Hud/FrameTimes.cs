/*
 * Keeps timings in a fixed ring, where each new sample past the capacity overwrites the oldest.
 * The statistics run over the filled slots and ignore their order, so the wrap needs no unrolling.
 */
namespace Twinblade.Desktop.Hud;

/// <summary>The last few seconds of one per-frame timing, with its median and 99th percentile.</summary>
internal sealed class FrameTimes
{
    private readonly double[] samples;
    private readonly double[] scratch;
    private int next;

    public FrameTimes(int capacity = 300)
    {
        samples = new double[capacity];
        scratch = new double[capacity];
    }

    public int Count { get; private set; }
    public double Last { get; private set; }

    public void Add(double ms)
    {
        Last = ms;
        samples[next] = ms;
        next = (next + 1) % samples.Length;
        // Until the ring is full, the filled slots are 0 to Count - 1, which is what the loops
        // below rely on.
        if (Count < samples.Length) Count++;
    }

    /// <summary>The value below which <paramref name="fraction"/> of the samples lie (nearest rank).</summary>
    public double Percentile(double fraction)
    {
        if (Count == 0) return 0;
        // Sorting happens in the scratch copy, because sorting the ring itself would break which
        // slot is oldest.
        Array.Copy(samples, scratch, Count);
        Array.Sort(scratch, 0, Count);
        // With 5 samples and 0.5, 2.5 rounds up to 3, giving index 2, the middle one.
        int rank = (int)Math.Ceiling(fraction * Count) - 1;
        return scratch[Math.Clamp(rank, 0, Count - 1)];
    }

    public double Mean()
    {
        if (Count == 0) return 0;
        double sum = 0;
        for (int i = 0; i < Count; i++) sum += samples[i];
        return sum / Count;
    }

    public double Max()
    {
        double m = 0;
        for (int i = 0; i < Count; i++) m = Math.Max(m, samples[i]);
        return m;
    }

    public void Clear()
    {
        Count = 0;
        next = 0;
    }
}
