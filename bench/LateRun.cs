using Twinblade.Content.Play;
using Twinblade.Engine;

namespace Twinblade.Bench;

/// <summary>
/// Play late in a run, where effects pile up: autoplay with the fighter's speed raised to what some
/// two hundred and fifty speed upgrades give (×50), hundreds of effects alive at once. Ten minutes of
/// game time are played and measured: managed allocation per frame, collections, clones per second.
/// The engine's clone recycling is on unless TWINBLADE_RECYCLE_CLONES=0.
/// </summary>
public sealed class LateRunRows : IRowProducer
{
    public const double AllocBudgetBytes = 1024;
    public const double CollectionsBudget = 1;
    public const double LateUpdateP50BudgetMs = 0.12;

    public string Group => "late";
    public string Title => "late in a run (speed x50, headless)";

    public IEnumerable<Row> Produce(BenchContext context)
    {
        var late = LateRun.Measure(seconds: 600);
        Console.Error.WriteLine($"  clone recycling {(late.Recycling ? "on" : "off")}: {late.Reused} of {late.Clones} clones reused; {late.LiveEffects:0} effects alive on average");
        yield return BenchContext.Plain("late_alloc_per_frame_median_bytes", late.AllocMedian, "B", AllocBudgetBytes);
        yield return BenchContext.Plain("late_alloc_per_frame_mean_bytes", late.AllocMean, "B");
        yield return BenchContext.Plain("late_gc_per_10min", late.CollectionsPer10Min, "count", CollectionsBudget);
        yield return BenchContext.Plain("late_clones_per_s", late.ClonesPerSecond, "1/s");
        yield return context.Milliseconds("late_update_p50_ms", late.UpdateP50, LateUpdateP50BudgetMs);
        yield return context.Milliseconds("late_update_p99_ms", late.UpdateP99);
        // Where a late frame goes, stage by stage (the mean over the measured frames).
        foreach (var (stage, ms) in late.StageMeansMs)
            yield return context.Milliseconds($"late_stage_{stage.ToString().ToLowerInvariant()}_mean_ms", ms);
    }
}

/// <summary>The measurement behind <see cref="LateRunRows"/>, for any row that needs a late scene.</summary>
public static class LateRun
{
    private const int Seed = 1;

    public readonly record struct Figures(
        bool Recycling, double AllocMedian, double AllocMean, double CollectionsPer10Min,
        double ClonesPerSecond, long Clones, long Reused, double LiveEffects, double UpdateP50, double UpdateP99,
        IReadOnlyList<(FrameStage Stage, double Ms)> StageMeansMs);

    /// <summary>Starts a run and brings it to the late state: speed ×50 and effects at their steady number.</summary>
    public static GameRun Start()
    {
        var run = GameRun.Start(new RunSetup { Seed = Seed, Autoplay = true, AutoplayHides = false, SoakChecks = true, HeapSampleSeconds = 0 });
        LateRunStart.Advance(run);
        return run;
    }

    public static Figures Measure(double seconds)
    {
        using var run = Start();
        var world = run.World;
        var runner = run.Runner;
        BenchContext.WarmUp(() => { if (!runner.Step()) throw new InvalidOperationException(run.Failure); }, minFrames: 300, minMs: 3000);
        int frames = (int)Math.Round(seconds / run.Runner.FrameTime);
        var alloc = new List<double>(frames);
        var times = new List<double>(frames);
        long effects = 0;
        var stageSums = new double[FrameStageTimes.StageCount];
        long clones0 = world.ClonesMade, reused0 = world.ClonesReused;
        double t0 = world.Clock.Time;
        int gc0 = GC.CollectionCount(0);
        for (int i = 0; i < frames; i++)
        {
            if (!runner.Step()) throw new InvalidOperationException(run.Failure);
            alloc.Add(runner.StepAllocatedBytes);
            times.Add(BenchContext.ToMs(runner.StepEnded - runner.StepStarted));
            effects += run.Refs.EffectsInScene.Transform.ChildCount;
            for (int s = 0; s < stageSums.Length; s++) stageSums[s] += world.StageTimes.Milliseconds((FrameStage)s);
        }
        int collections = GC.CollectionCount(0) - gc0;
        double played = world.Clock.Time - t0;
        long clones = world.ClonesMade - clones0;
        return new Figures(
            world.RecyclesClones, BenchContext.Median(alloc), alloc.Average(), collections * 600.0 / played,
            clones / played, clones, world.ClonesReused - reused0, effects / (double)frames,
            BenchContext.Percentile(times, 50), BenchContext.Percentile(times, 99),
            stageSums.Select((sum, s) => ((FrameStage)s, sum / frames)).ToList());
    }
}
