using System.Diagnostics;
using System.Numerics;
using Twinblade.Content.Play;
using Twinblade.Engine;

namespace Twinblade.Bench;

/// <summary>
/// How the cost of a frame grows with the size of the crowd, to catch anything that compares every pair
/// of zombies: the game's update with the crowd held at a raised cap (zombies made unkillable once the cap
/// is filled, so no frame is spent on deaths or spawns), and the navigation stage alone on the live strip
/// with that many agents chasing one runner. Growth is the ratio of the p50s at 160 and at 40.
/// </summary>
public sealed class CrowdGrowthRows : IRowProducer
{
    public const double GrowthBudget = 4.5;

    public string Group => "crowd";
    public string Title => "crowd growth (cap raised, crowd held)";

    public IEnumerable<Row> Produce(BenchContext context)
    {
        double update40 = CrowdGrowth.HeldCrowdUpdateP50(40);
        double update160 = CrowdGrowth.HeldCrowdUpdateP50(160);
        double agents40 = CrowdGrowth.AgentStepP50(40);
        double agents160 = CrowdGrowth.AgentStepP50(160);
        yield return context.Milliseconds("crowd_update_40_p50_ms", update40);
        yield return context.Milliseconds("crowd_update_160_p50_ms", update160);
        yield return BenchContext.Plain("growth_40_to_160", update160 / update40, "x", GrowthBudget);
        yield return context.Milliseconds("crowd_agents_40_step_ms", agents40);
        yield return context.Milliseconds("crowd_agents_160_step_ms", agents160);
        yield return BenchContext.Plain("crowd_agents_growth_40_to_160", agents160 / agents40, "x");
    }
}

/// <summary>The measurements behind <see cref="CrowdGrowthRows"/>, for any row that needs them.</summary>
public static class CrowdGrowth
{
    private const int Frames = 600;
    private const int Seed = 1;
    // Game time allowed for the spawners to fill the cap; the fill is checked, not assumed.
    private const double MaxFillSeconds = 120;

    /// <summary>
    /// Median game update (no drawing) with <paramref name="cap"/> zombies registered and chasing, none dying.
    /// The soak invariants are not checked: their enemy cap is the game's 40.
    /// </summary>
    public static double HeldCrowdUpdateP50(int cap)
    {
        using var run = GameRun.Start(new RunSetup { Seed = Seed, Autoplay = true, AutoplayHides = false, HeapSampleSeconds = 0 });
        Game.maxEnemyCount = cap;
        var runner = run.Runner;
        var enemies = run.Refs.EnemyManager.enemies;
        void Frame()
        {
            for (int i = 0; i < enemies.Count; i++) enemies[i].GetComponent<Damagable>()!.isVulnerable = false;
            if (!runner.Step()) throw new InvalidOperationException(run.Failure);
        }
        while (enemies.Count < cap)
        {
            if (run.World.Clock.Time > MaxFillSeconds)
                throw new InvalidOperationException($"the crowd reached {enemies.Count} of {cap} in {MaxFillSeconds} s");
            Frame();
        }
        BenchContext.WarmUp(Frame, minFrames: 300, minMs: 1500);
        // The runner times the world's step alone.
        var times = new List<double>(Frames);
        for (int i = 0; i < Frames; i++)
        {
            Frame();
            times.Add(BenchContext.ToMs(runner.StepEnded - runner.StepStarted));
        }
        if (enemies.Count < cap) throw new InvalidOperationException($"the crowd fell to {enemies.Count} of {cap}");
        return BenchContext.Median(times);
    }

    /// <summary>Median frame of a world holding only the live strip, <paramref name="count"/> chasing agents and their runner.</summary>
    public static double AgentStepP50(int count)
    {
        var world = AgentCrowd.Build(count);
        BenchContext.WarmUp(() => world.Step(1f / 60f), minFrames: 240, minMs: 1500);
        var times = new List<double>(Frames * 2);
        for (int i = 0; i < Frames * 2; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            world.Step(1f / 60f);
            times.Add(BenchContext.ToMs(Stopwatch.GetTimestamp() - t0));
        }
        return BenchContext.Median(times);
    }
}
