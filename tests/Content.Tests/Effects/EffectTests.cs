/*
 * Checks that the visual effects built by EffectLibrary animate, fade and freeze as the game
 * needs, without loading the scene. Bench builds a small world whose frames advance only through
 * Host, and Spawn puts a live clone of a template into it. Two tests step such a clone and read
 * its renderers; the third compares the templates themselves through Signature.
 */
using System.Numerics;
using Twinblade.Content;
using Twinblade.Engine;

namespace Twinblade.Content.Tests.Effects;

/// <summary>The effects alone in a bare world, with a stand-in fighter to hold the templates.</summary>
public sealed class EffectTests
{
    private sealed class Bench
    {
        public readonly World World = new(3);
        public readonly FrameRunner Host;
        public readonly EffectLibrary Effects;

        public Bench()
        {
            Host = new FrameRunner(World, new FixedFrameClock(LoadedScene.FrameTime));
            var fighter = World.CreateObject("Fighter");
            fighter.Transform.Position = new Vector3(0f, 0f, -3f);
            Effects = EffectLibrary.Build(fighter, new Palette());
        }

        /// <summary>
        /// Clones and activates as PlayerAnimation does but schedules no removal, so the clone's
        /// renderers can still be read late in its life.
        /// </summary>
        public SceneObject Spawn(SceneObject template)
        {
            var clone = World.Clone(template, template.Transform.Position, template.Transform.Rotation);
            clone.SetActive(true);
            return clone;
        }
    }

    public static TheoryData<int> EffectNumbers()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < 12; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(EffectNumbers))]
    public void An_effect_grows_shines_and_has_faded_out_before_it_is_removed(int number)
    {
        var bench = new Bench();
        var clone = bench.Spawn(bench.Effects.All.ElementAt(number));
        // Inactive parts are included so that a piece hidden at the spawn is still measured if it
        // shows later.
        var renderers = clone.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        Assert.NotEmpty(renderers);
        var startScales = renderers.Select(r => r.Transform.LossyScale).ToArray();

        double peak = 0;
        bool grew = false;
        for (int frame = 0; frame < 60; frame++)
        {
            bench.Host.Step();
            // Alphas of the enabled renderers are summed per frame, so several faint parts can
            // pass together: 0.3 and 0.25 give 0.55, above the 0.5 limit.
            peak = Math.Max(peak, renderers.Where(r => r.Enabled).Sum(r => r.Material.Color.A));
            for (int i = 0; i < renderers.Count; i++)
                if ((renderers[i].Transform.LossyScale - startScales[i]).Length() > 0.05f) grew = true;
        }
        Assert.True(peak > 0.5, $"effect {number} never shone (peak alpha {peak})");
        Assert.True(grew, $"effect {number} did not move or grow");

        for (int frame = 60; frame < 175; frame++) bench.Host.Step();
        // 2.9 s after its spawn, just before the spawner removes it, nothing of it is left to see.
        Assert.All(renderers, r => Assert.True(!r.Enabled || r.Material.Color.A < 0.02f, $"{r.SceneObject.Name} still shows"));
    }

    [Fact]
    public void The_twelve_effects_differ_in_shapes_or_colours()
    {
        var signatures = new Bench().Effects.All.Select(Signature).ToList();
        Assert.Equal(12, signatures.Distinct().Count());
    }

    [Fact]
    public void A_paused_game_freezes_an_effect()
    {
        var bench = new Bench();
        var clone = bench.Spawn(bench.Effects.Skill1[3]);
        // Ten frames first, so the comparison starts from an effect already under way.
        bench.Host.Step(10);
        var flame = clone.GetComponentsInChildren<MeshRenderer>()[0];
        var before = (flame.Transform.LossyScale, flame.Material.Color);
        bench.World.Clock.TimeScale = 0f;
        bench.Host.Step(30);
        Assert.Equal(before, (flame.Transform.LossyScale, flame.Material.Color));
    }

    /// <summary>
    /// Sorting makes the order of the children irrelevant, while repeated parts still count; size
    /// and position are left out.
    /// </summary>
    private static string Signature(SceneObject effect)
    {
        var parts = effect.GetComponentsInChildren<MeshRenderer>(includeInactive: true)
            .Select(r => $"{r.Shape}:{r.SharedMaterial!.Color}")
            .OrderBy(s => s, StringComparer.Ordinal);
        return string.Join("|", parts);
    }
}
