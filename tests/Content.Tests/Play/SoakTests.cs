/*
 * Plays seeded game runs with the soak checks switched on and asserts on how they end. `Soak`
 * starts a run, the runner advances it by frames or seconds and returns false once an invariant is
 * broken, and `run.Failure` then tells which one. Healthy runs are judged by their summary line
 * and by what was seen on the way, while the others plant a fault and expect the run to stop under
 * the right name. The runs share the static `Game.model`, so the class joins the game state
 * collection, whose test classes xUnit does not run in parallel with each other.
 */
using Twinblade.Content.Play;
using Twinblade.Engine;

namespace Twinblade.Content.Tests.Play;

[Collection(GameStateCollection.Name)]
public sealed class SoakTests
{
    private static GameRun Soak(int seed, bool autoplay, double heapSampleSeconds = 0) =>
        GameRun.Start(new RunSetup { Seed = seed, Autoplay = autoplay, SoakChecks = true, HeapSampleSeconds = heapSampleSeconds });

    /// <summary>
    /// Reads the summary only after `RunSeconds` has returned true, so a broken invariant fails
    /// here with its own message and not later as a puzzling difference between two lines.
    /// </summary>
    private static string PlaySummary(int seed, double seconds)
    {
        using var run = Soak(seed, autoplay: true);
        Assert.True(run.Runner.RunSeconds(seconds), run.Failure);
        return run.Summary!.Line();
    }

    [Fact]
    public void The_same_seed_plays_the_same_run()
    {
        string first = PlaySummary(seed: 5, seconds: 40);
        string second = PlaySummary(seed: 5, seconds: 40);
        Assert.Equal(first, second);
        // Two runs in which nothing happened would be equal too, so this demands at least one
        // kill. The trailing space ends the number.
        Assert.DoesNotContain("kills=0 ", first);
    }

    [Fact]
    public void Five_minutes_of_autoplay_keep_every_invariant()
    {
        using var run = Soak(seed: 1, autoplay: true, heapSampleSeconds: 60);
        var refs = run.Refs;
        var skillEffects = new HashSet<string>();
        foreach (var e in refs.Effects.Skill1) skillEffects.Add(e.Name);
        foreach (var e in refs.Effects.Skill2) skillEffects.Add(e.Name);
        var skillEffectsSeen = new HashSet<string>();
        bool stoodStill = false;
        // The small tolerance keeps rounding in the clock from costing an extra frame when the
        // time lands just short of 300.
        while (run.World.Clock.Time < 300 - 1e-9)
        {
            Assert.True(run.Runner.Step(), run.Failure);
            stoodStill |= run.World.DeltaTime == 0f;
            // Looked at after each frame, because an effect may be gone again by the end. The set
            // counts a name once, however many frames or copies it is seen in.
            var spawned = refs.EffectsInScene.Transform.Children;
            for (int i = 0; i < spawned.Count; i++)
                if (skillEffects.Contains(spawned[i].SceneObject.Name)) skillEffectsSeen.Add(spawned[i].SceneObject.Name);
        }
        Assert.True(run.Finish(), run.Failure + " " + SoakInvariants.Describe(run.Invariants!.HeapSamples));
        // A sample a minute over five minutes comes to about five, so four leaves room for one at
        // the edge.
        Assert.True(run.Invariants.HeapSamples.Count >= 4);

        // The game took the player's part: it fought, cast both skills through several phases, sold
        // upgrades through the HUD, stood still while hidden, and ran on along the strip.
        Assert.True(run.Summary!.Kills > 50, run.Summary.Line());
        Assert.True(skillEffectsSeen.Count >= 6, string.Join(", ", skillEffectsSeen));
        Assert.True(Game.model.playerAttack > 1f && Game.model.playerSpeed > 1f, $"attack {Game.model.playerAttack} speed {Game.model.playerSpeed}");
        Assert.True(stoodStill && run.Autoplay!.Hides > 0);
        Assert.True(refs.GroundGenerator.GroundCount > 3, run.Summary.Line());
    }

    [Fact]
    public void The_summary_line_has_its_keys_in_order()
    {
        string line = PlaySummary(seed: 2, seconds: 5);
        Assert.Matches(@"^summary: seconds=5\.0 frames=\d+ kills=\d+ coins=\d+ level=\d+ exp=\d+ enemies=\d+ tiles=\d+ effects=\d+ texts=\d+ bars=\d+$", line);
    }

    public enum Fault { StrayEffect, StrayText, StrayBar, FifthTile, EnemyOverCap }

    [Theory]
    [InlineData(Fault.StrayEffect, SoakInvariants.EffectLifetime)]
    [InlineData(Fault.StrayText, SoakInvariants.TextLifetime)]
    [InlineData(Fault.StrayBar, SoakInvariants.BarsWithZombies)]
    [InlineData(Fault.FifthTile, SoakInvariants.TileCap)]
    [InlineData(Fault.EnemyOverCap, SoakInvariants.EnemyCap)]
    public void A_broken_invariant_stops_the_run_and_is_named(Fault fault, string invariant)
    {
        using var run = Soak(seed: 3, autoplay: false);
        Assert.True(run.Runner.RunSeconds(1), run.Failure);
        var refs = run.Refs;
        var world = run.World;
        switch (fault)
        {
            case Fault.StrayEffect: world.CreateObject("Lingering", refs.EffectsInScene.Transform); break;
            case Fault.StrayText: world.CreateObject("Lingering", refs.Hud.PoppingTexts.Transform); break;
            case Fault.StrayBar: world.CreateObject("Orphan", refs.Hud.HPLayer.Transform); break;
            case Fault.FifthTile:
                // The scene starts with three tiles, so two clones make five.
                for (int i = 0; i < 2; i++) world.Clone(refs.GroundTemplate, refs.GroundGenerator.Transform);
                break;
            case Fault.EnemyOverCap:
                // Places 41 zombies in a row one unit apart, from x = -20 to x = -60.
                for (int i = 0; i < 41; i++) world.Clone(refs.ZombieTemplate, new System.Numerics.Vector3(-20f - i, 0f, 0f), System.Numerics.Quaternion.Identity, refs.Enemies.Transform);
                break;
        }
        // Five seconds leave a stray effect or text time to outlive what its lifetime invariant
        // allows.
        Assert.False(run.Runner.RunSeconds(5));
        Assert.Equal(invariant, run.Invariants!.BrokenName);
        Assert.Contains(invariant, run.Failure);
        // A broken run stays stopped: a further step is refused as well.
        Assert.False(run.Runner.Step());
    }

    [Fact]
    public void A_fault_in_a_frame_surfaces_with_its_frame_and_time_and_counts_as_the_first_invariant()
    {
        using var run = Soak(seed: 3, autoplay: false);
        Assert.True(run.Runner.RunSeconds(1), run.Failure);
        run.World.CreateObject("Faulty").AddComponent<Throws>();
        var e = Assert.Throws<FrameFailedException>(() => run.Runner.RunSeconds(5));
        // One second is 60 frames, so the component added after it first updates in frame 61, at
        // 61 / 60 = 1.0167 s.
        Assert.Equal(61, e.Frame);
        Assert.Equal(61 / 60.0, e.GameTime, 1e-4);
        Assert.IsType<InvalidOperationException>(e.InnerException);
        Assert.False(run.Runner.Step());

        // The runner threw to its caller, so the test hands the exception to the invariants
        // itself. From then on the run carries a broken name and `Finish` fails.
        run.Invariants!.ReportException(e);
        Assert.Equal(SoakInvariants.NoException, run.Invariants.BrokenName);
        Assert.Contains("a fault in a frame", run.Failure);
        Assert.False(run.Finish());
    }

    [Fact]
    public void A_heap_that_keeps_growing_breaks_the_flat_heap_invariant()
    {
        var hoard = new List<byte[]>();
        try
        {
            using var run = Soak(seed: 4, autoplay: false, heapSampleSeconds: 0.5);
            for (int i = 0; i < 6; i++)
            {
                // 3 << 20 bytes is 3 MiB, so six rounds hold on to 18 MiB, with a heap sample due
                // every half second. The rounds themselves must still pass, because the growth is
                // judged in `Finish`.
                hoard.Add(new byte[3 << 20]);
                Assert.True(run.Runner.RunSeconds(0.5), run.Failure);
            }
            Assert.False(run.Finish());
            Assert.Equal(SoakInvariants.HeapFlat, run.Invariants!.BrokenName);
        }
        finally
        {
            // Without this the collector may free the list after its last `Add`, before `Finish`
            // has judged the heap.
            GC.KeepAlive(hoard);
        }
    }

    private sealed class Throws : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("a fault in a frame");
    }
}
