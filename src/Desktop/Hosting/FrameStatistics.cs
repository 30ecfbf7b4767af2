using System.Diagnostics;
using System.Globalization;

namespace Twinblade.Desktop.Hosting;

/// <summary>
/// Every frame's time over the whole run once a wall-clock warm-up has passed (the JIT's optimised tier
/// takes over the hot code a while after start-up): median, 99th percentile and the largest frame.
/// A histogram of 0.01 ms steps keeps it free of allocation however long the run.
/// </summary>
internal sealed class FrameStatistics
{
    private const double BinMs = 0.01;
    private readonly long[] bins = new long[25_000];
    private readonly double warmUpSeconds;
    private long firstFrame;

    public FrameStatistics(double warmUpSeconds = 3.0) => this.warmUpSeconds = warmUpSeconds;

    public long Count { get; private set; }

    /// <summary>The 3D resolution the last frame was drawn at, in percent (the Auto setting moves it).</summary>
    public int ScenePercent { get; set; } = 100;
    public double Max { get; private set; }

    /// <summary>Takes one frame of <paramref name="ms"/> that ended at <paramref name="now"/> (a Stopwatch timestamp).</summary>
    public void Add(double ms, long now)
    {
        if (firstFrame == 0) firstFrame = now;
        if ((now - firstFrame) < warmUpSeconds * Stopwatch.Frequency) return;
        Count++;
        if (ms > Max) Max = ms;
        bins[Math.Clamp((int)(ms / BinMs), 0, bins.Length - 1)]++;
    }

    /// <summary>The time below which <paramref name="fraction"/> of the measured frames lie (to the step's middle).</summary>
    public double Percentile(double fraction)
    {
        if (Count == 0) return 0;
        long rank = Math.Max(1, (long)Math.Ceiling(fraction * Count));
        long seen = 0;
        for (int i = 0; i < bins.Length; i++)
        {
            seen += bins[i];
            if (seen >= rank) return Math.Min((i + 0.5) * BinMs, Max);
        }
        return Max;
    }

    /// <summary>The figures as key=value pairs, as the benchmark reads them.</summary>
    public string Line(string prefix) => string.Create(CultureInfo.InvariantCulture,
        $"{prefix}frames={Count} {prefix}p50={Percentile(0.5):0.000} {prefix}p99={Percentile(0.99):0.000} {prefix}max={Max:0.000}");
}
