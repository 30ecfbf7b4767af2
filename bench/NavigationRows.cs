using System.Diagnostics;
using System.Numerics;
using Twinblade.Content;
using Twinblade.Engine;

namespace Twinblade.Bench;

/// <summary>
/// The navigation figures on the game's own ground: the live strip of four tiles with their props,
/// laid as the ground generator lays them (x = 13, -39, -91, -143 at z = -5.2, under a generator that
/// sits under the surface's object), and laying a tile as the generator does: the oldest destroyed (its
/// frame's destruction timed), a frame later the new one cloned from the pool and put in its place. (In play
/// that copy from the pool is made ahead, at the end of a frame after a tile is laid (World.CopyClonesAhead), so
/// tile_clone_median_ms is the cost of making that copy, no longer part of the laying frame.)
/// </summary>
public sealed class NavigationRows : IRowProducer
{
    public string Group => "navigation";
    public string Title => "navigation";

    public IEnumerable<Row> Produce(BenchContext context)
    {
        var rows = new List<Row>();
        var strip = new LiveStrip(seed: 1);
        Rebuild(strip, context, rows);
        TileLaying(new LiveStrip(seed: 2), context, rows);
        PathQueries(strip, context, rows);
        Agents(context, rows);
        return rows;
    }

    private static void Rebuild(LiveStrip strip, BenchContext context, List<Row> rows)
    {
        // Five unmeasured builds keep first-call costs, such as JIT compilation, out of the 20
        // timed ones.
        for (int i = 0; i < 5; i++) strip.Surface.BuildNavMesh();
        var times = new List<double>();
        long maxAlloc = 0;
        for (int i = 0; i < 20; i++)
        {
            // The allocation counter is read outside the two timestamps, so reading it is not
            // timed. It counts the calling thread alone.
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            strip.Surface.BuildNavMesh();
            long t1 = Stopwatch.GetTimestamp();
            // The largest value is kept, not the median: against a budget of 0, a single
            // allocating rebuild has to show.
            maxAlloc = Math.Max(maxAlloc, GC.GetAllocatedBytesForCurrentThread() - a0);
            times.Add(BenchContext.ToMs(t1 - t0));
        }
        rows.Add(context.Milliseconds("navmesh_rebuild_median_ms", BenchContext.Median(times), 2.0));
        rows.Add(context.Milliseconds("navmesh_rebuild_max_ms", times.Max(), 2.0));
        rows.Add(BenchContext.Plain("navmesh_rebuild_alloc_bytes", maxAlloc, "B", 0));
    }

    private static void TileLaying(LiveStrip strip, BenchContext context, List<Row> rows)
    {
        var world = strip.World;
        var generator = strip.Tiles[0].Transform.Parent!;
        int laid = strip.Tiles.Count;
        (double Clone, double Destroy) Lay()
        {
            world.Destroy(strip.Tiles[0]);
            strip.Tiles.RemoveAt(0);
            long t0 = Stopwatch.GetTimestamp();
            world.Step(1f / 60f);
            long t1 = Stopwatch.GetTimestamp();
            // A destroyed clone waits a whole frame before the pool hands it out again.
            world.Step(1f / 60f);
            long t2 = Stopwatch.GetTimestamp();
            var tile = world.Clone(strip.Template, new Vector3(13 - 52 * laid++, 0, -5.2f), strip.Template.Transform.Rotation);
            tile.Transform.SetParent(generator, worldPositionStays: true);
            long t3 = Stopwatch.GetTimestamp();
            strip.Tiles.Add(tile);
            world.Step(1f / 60f);
            return (BenchContext.ToMs(t3 - t2), BenchContext.ToMs(t1 - t0));
        }
        // Long enough in wall time for the JIT to have moved the cloner to its optimised tier.
        BenchContext.WarmUp(() => Lay(), minFrames: 30, minMs: 1500);
        var clones = new List<double>();
        var destructions = new List<double>();
        for (int i = 0; i < 50; i++)
        {
            var (clone, destroy) = Lay();
            clones.Add(clone);
            destructions.Add(destroy);
        }
        Console.Error.WriteLine($"  tile clones reused from the pool: {world.ClonesReused} of {world.ClonesMade}");
        rows.Add(context.Milliseconds("tile_clone_median_ms", BenchContext.Median(clones)));
        rows.Add(context.Milliseconds("tile_destroy_frame_median_ms", BenchContext.Median(destructions)));
    }

    private static void PathQueries(LiveStrip strip, BenchContext context, List<Row> rows)
    {
        var mesh = strip.Surface.Mesh;
        var rng = new Random(3);
        var corners = new List<Vector3>(64);
        // Draws points with z from -14 up to 4 until one is walkable. Only a hit ends the loop, so
        // the x range must hold some walkable ground.
        Vector3 Walkable(float xLo, float xHi)
        {
            while (true)
            {
                var p = new Vector3(xLo + rng.NextSingle() * (xHi - xLo), 0, -14f + rng.NextSingle() * 18f);
                if (mesh.IsWalkable(p)) return p;
            }
        }

        // From one end of the strip to the other.
        BenchContext.WarmUp(() => mesh.CalculatePath(Walkable(30f, 38f), Walkable(-168f, -160f), corners), minFrames: 200, minMs: 1000);
        var times = new List<double>();
        // The first 100 queries are run but not recorded, which leaves 1000 samples, about ten of
        // them above p99.
        for (int i = 0; i < 1100; i++)
        {
            // The end points are found before the clock starts, as the number of tries varies.
            // Half a tile spacing (26) past the end tiles' centres at 13 and -143 gives 39 and
            // -169; both ranges lie just inside that.
            var a = Walkable(30f, 38f);
            var b = Walkable(-168f, -160f);
            long t0 = Stopwatch.GetTimestamp();
            mesh.CalculatePath(a, b, corners);
            long t1 = Stopwatch.GetTimestamp();
            if (i >= 100) times.Add(BenchContext.ToMs(t1 - t0) * 1000.0);
        }
        rows.Add(context.Microseconds("path_query_p50_us", BenchContext.Percentile(times, 50)));
        rows.Add(context.Microseconds("path_query_p99_us", BenchContext.Percentile(times, 99), 100));

        // Goals that cannot be reached: off the strip (out on the verges, far ahead) or inside a prop.
        var unreachable = new List<double>();
        for (int i = 0; i < 300; i++)
        {
            var a = Walkable(30f, 38f);
            // Each kind of goal gets 100 of the 300 queries. The first has z from 20 to 40, past
            // Walkable's limit of 4; the second starts at x = -260, 117 beyond the last tile's
            // centre.
            Vector3 b = (i % 3) switch
            {
                0 => new Vector3(-170f + rng.NextSingle() * 200f, 0, 20f + rng.NextSingle() * 20f),
                1 => new Vector3(-260f - rng.NextSingle() * 100f, 0, -5f),
                _ => strip.ObstacleCentre(rng),
            };
            long t0 = Stopwatch.GetTimestamp();
            mesh.CalculatePath(a, b, corners);
            long t1 = Stopwatch.GetTimestamp();
            unreachable.Add(BenchContext.ToMs(t1 - t0) * 1000.0);
        }
        rows.Add(context.Microseconds("path_query_unreachable_max_us", unreachable.Max(), 1000));
    }

    private static void Agents(BenchContext context, List<Row> rows)
    {
        var world = AgentCrowd.Build(40);
        // Long enough in wall time for the JIT to have moved the frame's code to its optimised tier.
        BenchContext.WarmUp(() => world.Step(1f / 60f), minFrames: 240, minMs: 1500);
        var times = new List<double>();
        var allocs = new List<double>();
        // 1200 steps of 1/60 s are 20 s of game time.
        for (int i = 0; i < 1200; i++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            world.Step(1f / 60f);
            long t1 = Stopwatch.GetTimestamp();
            allocs.Add(GC.GetAllocatedBytesForCurrentThread() - a0);
            times.Add(BenchContext.ToMs(t1 - t0));
        }
        rows.Add(context.Milliseconds("agents_40_step_ms", BenchContext.Median(times), 0.2));
        rows.Add(context.Milliseconds("agents_40_step_p99_ms", BenchContext.Percentile(times, 99)));
        // The median speaks for the usual frame: a few allocating frames would not move it from 0.
        rows.Add(BenchContext.Plain("agents_40_alloc_per_frame_bytes", BenchContext.Median(allocs), "B", 0));
    }
}

/// <summary>The game's ground strip of four tiles with props under a navigation surface.</summary>
internal sealed class LiveStrip
{
    public LiveStrip(int seed)
    {
        World = new World(seed);
        var template = Template = GroundTileFactory.Build(new Palette());
        var nav = World.CreateObject("NavMesh");
        Surface = nav.AddComponent<NavMeshSurface>();
        var generator = nav.CreateChild("Environment").CreateChild("GroundGenerator");
        for (int i = 0; i < 4; i++)
        {
            var tile = World.Clone(template, new Vector3(13 - 52 * i, 0, -5.2f), template.Transform.Rotation);
            tile.Transform.SetParent(generator.Transform, worldPositionStays: true);
            Tiles.Add(tile);
        }
        World.Step(1f / 60f);
    }

    public World World { get; }
    public SceneObject Template { get; }
    public NavMeshSurface Surface { get; }
    public List<SceneObject> Tiles { get; } = new();

    /// <summary>The middle of a random prop standing on the strip.</summary>
    public Vector3 ObstacleCentre(Random rng)
    {
        // Gathered anew on each call. With no props the answer is a point at z = 100, far off the
        // strip, where indexing the empty list would throw.
        var props = new List<SceneObject>();
        foreach (var tile in Tiles) Gather(tile, props);
        return props.Count == 0 ? new Vector3(0, 0, 100) : props[rng.Next(props.Count)].Transform.Position;
    }

    private static void Gather(SceneObject o, List<SceneObject> into)
    {
        // An inactive object ends the search below it, so props under it are never picked.
        if (!o.ActiveInHierarchy) return;
        if (o.Tag == "Unwalkable") into.Add(o);
        // The search goes on below a tagged object too, so a tagged child counts as a prop of its
        // own.
        foreach (var c in o.Transform.Children) Gather(c.SceneObject, into);
    }
}
