using System.Globalization;
using Twinblade.Engine;

namespace Twinblade.Content.Play;

/// <summary>
/// What must hold however long the game is played, checked after every frame: no exception escapes a
/// frame; at most 40 enemies are registered and at most four ground tiles live; every effect is gone
/// three seconds (and a frame) after its spawn and every floating number within about a second; every
/// health bar belongs to a live zombie; and the managed heap after a forced collection, sampled every
/// few minutes of game time, does not grow. The first break sticks and names the invariant.
/// </summary>
public sealed class SoakInvariants : IFrameObserver
{
    public const string NoException = "no exception";
    public const string EnemyCap = "enemies <= 40";
    public const string TileCap = "tiles <= 4";
    public const string EffectLifetime = "effects gone after 3 s";
    public const string TextLifetime = "floating numbers gone after ~1 s";
    public const string BarsWithZombies = "health bars with their zombies";
    public const string HeapFlat = "managed heap flat";

    public const int MaxEnemies = 40;
    public const int MaxTiles = 4;
    public const double EffectSeconds = 3.0;
    public const double TextSeconds = 1.0;

    // Floating-point slack on the ages; a frame of grace is added separately.
    private const double AgeSlack = 1e-3;
    // A floating number fades by one frame time per frame from the frame after its spawn: one second and
    // a frame or two of rounding.
    private const double TextGrace = 0.1;

    private readonly SceneRefs refs;
    private readonly Aged effects = new();
    private readonly Aged texts = new();
    private readonly HashSet<SceneObject> zombieBars = new();
    private readonly List<HeapSample> heap = new();
    private double nextHeapSample;
    private float longestFrame;

    /// <param name="heapSampleSeconds">Game seconds between heap samples (the first one after the same time of warm-up); 0 for none.</param>
    public SoakInvariants(SceneRefs refs, double heapSampleSeconds = 300)
    {
        this.refs = refs;
        HeapSampleSeconds = heapSampleSeconds;
        nextHeapSample = refs.World.Clock.Time + heapSampleSeconds;
    }

    public double HeapSampleSeconds { get; }

    /// <summary>The first broken invariant with what was seen, or null while all hold.</summary>
    public string? Broken { get; private set; }

    /// <summary>The name of the first broken invariant (one of the constants here), or null.</summary>
    public string? BrokenName { get; private set; }

    public bool Holds => Broken == null;

    /// <summary>Managed heap after forced collections, by game time.</summary>
    public IReadOnlyList<HeapSample> HeapSamples => heap;

    /// <summary>Records the exception that escaped a frame.</summary>
    public void ReportException(FrameFailedException e) =>
        Break(NoException, string.Create(CultureInfo.InvariantCulture, $"{e.Message}\n{e.InnerException?.StackTrace}"));

    /// <summary>The checks as the runner's observer: a broken invariant stops the run.</summary>
    public void AfterFrame(FrameRunner runner)
    {
        if (!Check()) runner.Stop(Broken!);
    }

    /// <summary>Checks everything after a frame; false once an invariant is broken.</summary>
    public bool Check()
    {
        if (Broken != null) return false;
        var world = refs.World;
        double now = world.Clock.Time;
        if (world.DeltaTime > longestFrame) longestFrame = world.DeltaTime;

        int enemies = SceneCounts.Enemies(refs);
        if (enemies > MaxEnemies) return Break(EnemyCap, $"{enemies} registered at t={now:0.000}");

        int tiles = SceneCounts.Tiles(refs);
        if (tiles > MaxTiles) return Break(TileCap, $"{tiles} live at t={now:0.000}");

        var overdue = effects.Update(refs.EffectsInScene.Transform, now, EffectSeconds + longestFrame + AgeSlack);
        if (overdue != null) return Break(EffectLifetime, $"'{overdue.Name}' still live at t={now:0.000}, {effects.LastAge:0.000} s after its spawn");

        overdue = texts.Update(refs.Hud.PoppingTexts.Transform, now, TextSeconds + TextGrace);
        if (overdue != null) return Break(TextLifetime, $"'{overdue.Name}' still live at t={now:0.000}, {texts.LastAge:0.000} s after its spawn");

        var stray = StrayBar();
        if (stray != null) return Break(BarsWithZombies, $"'{stray.Name}' at t={now:0.000} belongs to no live zombie");

        if (HeapSampleSeconds > 0 && now >= nextHeapSample)
        {
            nextHeapSample = now + HeapSampleSeconds;
            // The engine's idle clones are kept for reuse, as many as play needed lately, not leaked.
            world.ReleasePooledClones();
            heap.Add(new HeapSample(now, MeasureHeap(), CountObjects(world)));
        }
        return true;
    }

    /// <summary>
    /// Judges the heap samples taken so far; call it at the end of a run. Flat means that a straight line
    /// fitted through them rises by less than <paramref name="allowedGrowthBytes"/> over the sampled span
    /// and the last sample is not above the lowest by more than that.
    /// </summary>
    public bool CheckHeapTrend(long allowedGrowthBytes = 4 << 20)
    {
        if (Broken != null) return false;
        if (heap.Count < 3) return true;
        double rise = FittedRise(heap);
        long lowest = long.MaxValue;
        for (int i = 0; i < heap.Count; i++) lowest = Math.Min(lowest, heap[i].Bytes);
        long last = heap[^1].Bytes;
        if (rise > allowedGrowthBytes && last - lowest > allowedGrowthBytes)
            return Break(HeapFlat, string.Create(CultureInfo.InvariantCulture,
                $"heap rose {rise / 1048576.0:0.00} MB over {heap[^1].Seconds - heap[0].Seconds:0} s (samples {Describe(heap)})"));
        return true;
    }

    /// <summary>The heap samples as "t:MB/objects" figures, for the log.</summary>
    public static string Describe(IReadOnlyList<HeapSample> samples)
    {
        var parts = new string[samples.Count];
        for (int i = 0; i < samples.Count; i++)
            parts[i] = string.Create(CultureInfo.InvariantCulture, $"{samples[i].Seconds:0}s:{samples[i].Bytes / 1048576.0:0.00}MB/{samples[i].LiveObjects}");
        return string.Join(" ", parts);
    }

    private static double FittedRise(List<HeapSample> s)
    {
        double mt = 0, mb = 0;
        for (int i = 0; i < s.Count; i++) { mt += s[i].Seconds; mb += s[i].Bytes; }
        mt /= s.Count; mb /= s.Count;
        double num = 0, den = 0;
        for (int i = 0; i < s.Count; i++)
        {
            double dt = s[i].Seconds - mt;
            num += dt * (s[i].Bytes - mb);
            den += dt * dt;
        }
        return den == 0 ? 0 : num / den * (s[^1].Seconds - s[0].Seconds);
    }

    private static long MeasureHeap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    // Scene objects in the world, so that a heap that grows with the scene can be told from a leak.
    private static int CountObjects(World world)
    {
        int n = 0;
        var roots = world.Roots;
        for (int i = 0; i < roots.Count; i++) n += CountTree(roots[i].Transform);
        return n;
    }

    private static int CountTree(Transform t)
    {
        int n = 1;
        for (int i = 0; i < t.ChildCount; i++) n += CountTree(t.GetChild(i));
        return n;
    }

    // A bar under the HUD's bar layer that is not the bar of a registered, live zombie.
    private SceneObject? StrayBar()
    {
        zombieBars.Clear();
        var enemies = refs.EnemyManager.enemies;
        for (int i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            if (!e.IsAlive()) continue;
            var bar = e.GetComponent<EnemyHP>()?.Bar;
            if (bar != null) zombieBars.Add(bar);
        }
        var children = refs.Hud.HPLayer.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var o = children[i].SceneObject;
            if (o.IsAlive() && !zombieBars.Contains(o)) return o;
        }
        return null;
    }

    private bool Break(string name, string detail)
    {
        if (Broken != null) return false;
        BrokenName = name;
        Broken = $"invariant broken: {name}: {detail}";
        return false;
    }

    /// <summary>The live children of one parent with the game time each was first seen at.</summary>
    private sealed class Aged
    {
        private readonly List<SceneObject> objects = new();
        private readonly List<double> since = new();
        private readonly HashSet<SceneObject> known = new();

        public double LastAge { get; private set; }

        /// <summary>Forgets the gone, notes the new; returns one that has lived longer than <paramref name="limit"/>.</summary>
        public SceneObject? Update(Transform parent, double now, double limit)
        {
            for (int i = objects.Count - 1; i >= 0; i--)
            {
                if (objects[i].IsAlive() && objects[i].Transform.Parent == parent) continue;
                known.Remove(objects[i]);
                objects.RemoveAt(i);
                since.RemoveAt(i);
            }
            var children = parent.Children;
            for (int i = 0; i < children.Count; i++)
            {
                var o = children[i].SceneObject;
                if (!o.IsAlive() || !known.Add(o)) continue;
                objects.Add(o);
                since.Add(now);
            }
            for (int i = 0; i < objects.Count; i++)
            {
                double age = now - since[i];
                if (age > limit)
                {
                    LastAge = age;
                    return objects[i];
                }
            }
            return null;
        }
    }
}

/// <summary>The managed heap in bytes after a forced collection at a game time, and the scene objects then live.</summary>
public readonly record struct HeapSample(double Seconds, long Bytes, int LiveObjects);
