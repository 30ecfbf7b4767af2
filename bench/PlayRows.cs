using Twinblade.Content.Play;
using Twinblade.Engine;

namespace Twinblade.Bench;

/// <summary>
/// The game's update without drawing, in full autoplay: per-frame time with the enemy cap at 10 and at
/// 40 (zombies chasing and dying all the while), and the managed allocation of 600 warmed frames at 40:
/// the median frame's, the total, and how many of the frames allocate at all. The frames that lay a
/// ground tile (a navigation rebuild) are the costliest of the game's own: the slowest of them has a
/// row of its own, since on a busy machine the largest frame of all may be one the system held up.
/// </summary>
public sealed class PlayRows : IRowProducer
{
    public const double UpdateP50BudgetMs = 0.1, UpdateP99BudgetMs = 0.25, UpdateMaxBudgetMs = 0.5;
    private const int WindowFrames = 600;
    // The timed window: a minute of play, so that p99 and the largest frame see the rare costly frames too.
    private const int TimedFrames = 3600;
    // Game time for the cap to fill and the play to settle.
    private const double FillSeconds = 25;
    // Wall-clock time of a run played first and thrown away, for the JIT's optimised tier to take over the
    // hot paths; the measured run then starts fresh, so that the figures are of the same moment of play.
    private const double WarmUpMs = 4000;
    private const int Seed = 1;

    public string Group => "play";
    public string Title => "game update and allocation (headless autoplay)";

    public IEnumerable<Row> Produce(BenchContext context)
    {
        WarmUpJit();
        var (p50At10, _, _, meanAt10) = TimeUpdates(10, out _, out _);
        var (p50At40, p99At40, maxAt40, meanAt40) = TimeUpdates(40, out var alloc, out var tileFrames);
        Console.Error.WriteLine($"  mean registered enemies in the timed window: {meanAt10:0.0} at cap 10, {meanAt40:0.0} at cap 40");
        Console.Error.WriteLine($"  largest allocating frame: {alloc.LargestFrame} B");

        yield return context.Milliseconds("update_10_p50_ms", p50At10);
        yield return context.Milliseconds("update_40_p50_ms", p50At40, UpdateP50BudgetMs);
        yield return context.Milliseconds("update_40_p99_ms", p99At40, UpdateP99BudgetMs);
        yield return context.Milliseconds("update_40_max_ms", maxAt40, UpdateMaxBudgetMs);
        yield return context.Milliseconds("update_40_tile_frame_max_ms", tileFrames.Count > 0 ? tileFrames.Max() : double.NaN);
        yield return BenchContext.Plain("growth_10_to_40", p50At40 / p50At10, "x");
        yield return BenchContext.Plain("alloc_per_frame_median_bytes", alloc.MedianPerFrame, "B", 0);
        yield return BenchContext.Plain("alloc_frames_of_600", alloc.AllocatingFrames, "count");
        yield return BenchContext.Plain("alloc_600_frames_bytes", alloc.Total, "B");
        yield return BenchContext.Plain("gc_600_frames", alloc.Collections, "count");
    }

    private static void WarmUpJit()
    {
        using var run = GameRun.Start(new RunSetup { Seed = Seed + 1, Autoplay = true, AutoplayHides = false, SoakChecks = true, HeapSampleSeconds = 0 });
        Game.maxEnemyCount = 40;
        BenchContext.WarmUp(() => { if (!run.Runner.Step()) throw new InvalidOperationException(run.Failure); }, minFrames: 3000, minMs: WarmUpMs);
    }

    private readonly record struct Allocation(double MedianPerFrame, long Total, int Collections, int AllocatingFrames, long LargestFrame);

    private static (double P50, double P99, double Max, double MeanEnemies) TimeUpdates(int enemyCap, out Allocation allocation, out List<double> tileFrames)
    {
        // Leaving the game would give frames with time stopped: cheap, and not play.
        using var run = GameRun.Start(new RunSetup { Seed = Seed, Autoplay = true, AutoplayHides = false, SoakChecks = true, HeapSampleSeconds = 0 });
        Game.maxEnemyCount = enemyCap;
        var runner = run.Runner;
        if (!runner.RunSeconds(FillSeconds)) throw new InvalidOperationException(run.Failure);

        // The runner times the world's step alone: the autoplay's input and the checks stay out of the figures.
        var times = new List<double>(TimedFrames);
        long enemies = 0;
        var slowest = new SlowestFrame(run.World);
        tileFrames = new List<double>();
        for (int i = 0; i < TimedFrames; i++)
        {
            slowest.Before();
            long rebuilds = run.World.Navigation.Rebuilds;
            if (!runner.Step()) throw new InvalidOperationException(run.Failure);
            double ms = BenchContext.ToMs(runner.StepEnded - runner.StepStarted);
            times.Add(ms);
            if (run.World.Navigation.Rebuilds != rebuilds) tileFrames.Add(ms);
            slowest.After(runner, ms);
            enemies += run.Refs.EnemyManager.enemies.Count;
        }
        Console.Error.WriteLine($"  cap {enemyCap}: {slowest}");
        Console.Error.WriteLine($"  cap {enemyCap}: frames laying a tile: {string.Join(" ", tileFrames.Select(t => t.ToString("0.000")))} ms");

        // A second window in the same play for the allocation, so that the timing above is not disturbed.
        var perFrame = new List<double>(WindowFrames);
        long total = 0, largest = 0;
        int allocating = 0;
        int gcBefore = GC.CollectionCount(0);
        for (int i = 0; i < WindowFrames; i++)
        {
            if (!runner.Step()) throw new InvalidOperationException(run.Failure);
            long bytes = runner.StepAllocatedBytes;
            perFrame.Add(bytes);
            total += bytes;
            if (bytes > 0) allocating++;
            largest = Math.Max(largest, bytes);
        }
        int collections = GC.CollectionCount(0) - gcBefore;
        allocation = new Allocation(BenchContext.Median(perFrame), total, collections, allocating, largest);
        return (BenchContext.Percentile(times, 50), BenchContext.Percentile(times, 99), times.Max(), enemies / (double)TimedFrames);
    }
}

/// <summary>The slowest frame of a timed window, with its split by stage and what happened in it: where an update's largest frame goes.</summary>
internal sealed class SlowestFrame(World world)
{
    private readonly double[] stages = new double[FrameStageTimes.StageCount];
    private long clones;
    private int gc0;
    private double max = -1;
    private int frame, clonesInIt, collectionsInIt;

    public void Before()
    {
        clones = world.ClonesMade;
        gc0 = GC.CollectionCount(0);
    }

    public void After(FrameRunner runner, double ms)
    {
        if (ms <= max) return;
        max = ms;
        frame = runner.Frame;
        clonesInIt = (int)(world.ClonesMade - clones);
        collectionsInIt = GC.CollectionCount(0) - gc0;
        for (int i = 0; i < stages.Length; i++) stages[i] = world.StageTimes.Milliseconds((FrameStage)i);
    }

    public override string ToString()
    {
        var parts = string.Join(" ", Enumerable.Range(0, stages.Length).Select(i => $"{((FrameStage)i).ToString().ToLowerInvariant()}={stages[i]:0.000}"));
        return $"slowest frame {frame}: {max:0.000} ms ({parts}) clones={clonesInIt} gc0={collectionsInIt}";
    }
}

