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
/// Held at the cap, 160 zombies round one fighter pack tighter than 40 (more neighbours each), so that
/// growth also measures the packing; the same-density figure spreads the 160 over four gatherings, each
/// as large as the 40's, so the neighbours per zombie stay as at 40 and the ratio measures the algorithm.
/// </summary>
public sealed class CrowdGrowthRows : IRowProducer
{
    public const double GrowthBudget = 4.5;

    public string Group => "crowd";
    public string Title => "crowd growth (cap raised, crowd held)";

    public IEnumerable<Row> Produce(BenchContext context)
    {
        var held40 = CrowdGrowth.HeldCrowd(40, gatherings: 1);
        var held160 = CrowdGrowth.HeldCrowd(160, gatherings: 1);
        var spread160 = CrowdGrowth.HeldCrowd(160, gatherings: 4);
        Console.Error.WriteLine($"  neighbours per zombie: {held40.Neighbours:0.0} at 40, {held160.Neighbours:0.0} at 160 round the fighter, {spread160.Neighbours:0.0} at 160 in four gatherings");
        double update40 = held40.P50, update160 = held160.P50;
        double agents40 = CrowdGrowth.AgentStepP50(40);
        double agents160 = CrowdGrowth.AgentStepP50(160);
        yield return context.Milliseconds("crowd_update_40_p50_ms", update40);
        yield return context.Milliseconds("crowd_update_160_p50_ms", update160);
        yield return BenchContext.Plain("growth_40_to_160", update160 / update40, "x");
        yield return context.Milliseconds("crowd_update_160_same_density_p50_ms", spread160.P50);
        yield return BenchContext.Plain("growth_40_to_160_same_density", spread160.P50 / update40, "x", GrowthBudget);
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

    /// <summary>The median update of a held crowd, and how many others stand near each of its zombies.</summary>
    public readonly record struct Held(double P50, double Neighbours);

    /// <summary>Two zombies count as neighbours within this distance of each other (a little over two bodies).</summary>
    private const float NeighbourDistance = 1.5f;
    /// <summary>Distance along the strip between the gatherings of a spread crowd.</summary>
    private const float GatheringSpacing = 32f;

    /// <summary>
    /// Median game update (no drawing) with <paramref name="cap"/> zombies registered and chasing, none dying.
    /// With several <paramref name="gatherings"/>, every zombie but those of the first is sent each frame
    /// to a point of its own gathering along the strip, after its own step has aimed it at the fighter
    /// (what it then does on the way - paths, agents, neighbours - is the game's own work).
    /// The soak invariants are not checked: their enemy cap is the game's 40.
    /// </summary>
    public static Held HeldCrowd(int cap, int gatherings)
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
        if (gatherings > 1)
        {
            // Added after every zombie, so it steps after them: their destinations are set anew each frame.
            var spreader = run.World.CreateObject("Spreader").AddComponent<Spreader>();
            spreader.Enemies = enemies;
            spreader.Fighter = run.World.Find("Player")!.Transform;
            spreader.Gatherings = gatherings;
        }
        BenchContext.WarmUp(Frame, minFrames: 600, minMs: 1500);
        // The runner times the world's step alone.
        var times = new List<double>(Frames);
        double neighbours = 0;
        for (int i = 0; i < Frames; i++)
        {
            Frame();
            times.Add(BenchContext.ToMs(runner.StepEnded - runner.StepStarted));
            if (i % 10 == 0) neighbours += MeanNeighbours(enemies);
        }
        if (enemies.Count < cap) throw new InvalidOperationException($"the crowd fell to {enemies.Count} of {cap}");
        return new Held(BenchContext.Median(times), neighbours / ((Frames + 9) / 10));
    }

    private static double MeanNeighbours(List<Twinblade.Enemy> enemies)
    {
        long pairs = 0;
        for (int i = 0; i < enemies.Count; i++)
        {
            var a = enemies[i].Transform.Position;
            for (int j = i + 1; j < enemies.Count; j++)
            {
                var d = enemies[j].Transform.Position - a;
                if (d.X * d.X + d.Z * d.Z < NeighbourDistance * NeighbourDistance) pairs++;
            }
        }
        return enemies.Count == 0 ? 0 : 2.0 * pairs / enemies.Count;
    }

    /// <summary>Sends zombie i to gathering i mod n: the first round the fighter, the others further along the strip.</summary>
    private sealed class Spreader : Component
    {
        public List<Twinblade.Enemy>? Enemies;
        public Transform? Fighter;
        public int Gatherings;

        protected override void Update()
        {
            var fighter = Fighter!.Position;
            for (int i = 0; i < Enemies!.Count; i++)
            {
                int g = i % Gatherings;
                if (g == 0) continue;
                // On both sides of the fighter along the strip: 1 behind, 2 ahead, 3 further behind.
                float along = (g % 2 == 1 ? 1 : -1) * ((g + 1) / 2) * GatheringSpacing;
                var at = fighter + new Vector3(along, 0f, 0f);
                Enemies[i].GetComponent<NavMeshAgent>()!.SetDestination(at);
            }
        }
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
