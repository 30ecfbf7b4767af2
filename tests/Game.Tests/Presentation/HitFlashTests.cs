/*
 * Checks the emission flash a body shows when hit, and how it fades. Rig builds a world with one
 * renderer on a shared material and steps it at 60 frames a second; tests call Flash and read the
 * emission colour back as a strength. The fade runs as a routine of the world, so the routine
 * count tells when it is over. The flash must light only a material of the renderer's own, because
 * the shared one would light other bodies too.
 */
using Twinblade.Engine;

namespace Twinblade.GameTests.Presentation;

public sealed class HitFlashTests
{
    private sealed class Rig
    {
        public readonly World World = new();
        public readonly MeshRenderer Renderer;
        public readonly HitFlash Flash;
        public readonly Material Shared = new("Skin", Color.White);

        public Rig(bool stepFirstFrame = true)
        {
            var o = World.CreateObject("Body");
            Renderer = o.AddComponent<MeshRenderer>();
            Renderer.SharedMaterial = Shared;
            Flash = o.AddComponent<HitFlash>();
            Flash.renderer = Renderer;
            Flash.flashColor = new Color(1f, 0.5f, 0.25f, 1f);
            // Leaving out the first frame allows a test to flash before the component has had its
            // chance to set up the material.
            if (stepFirstFrame) Step();
        }

        public void Step(int n = 1) { for (int i = 0; i < n; i++) World.Step(1f / 60f); }
        /// <summary>
        /// Red is 1 in flashColor, so the red channel read back is the strength itself.
        /// </summary>
        public float Strength => Renderer.Material.GetColor("_EmissionColor").R;
    }

    [Fact]
    public void The_first_frame_takes_an_own_material_and_enables_emission_on_it()
    {
        var rig = new Rig();
        Assert.NotSame(rig.Shared, rig.Renderer.DrawMaterial);
        Assert.True(rig.Renderer.DrawMaterial!.IsKeywordEnabled("_EMISSION"));
        Assert.False(rig.Shared.IsKeywordEnabled("_EMISSION"));
    }

    [Fact]
    public void A_flash_fades_in_sixths_at_60_frames_and_keeps_its_last_small_colour()
    {
        var rig = new Rig();
        rig.Flash.Flash();
        // Read before any step, since full strength must show as soon as Flash returns.
        var strengths = new List<float> { rig.Strength };
        for (int i = 0; i < 8; i++) { rig.Step(); strengths.Add(rig.Strength); }

        // Each frame takes off one sixth. The last colour written is 1/6, and no zero follows, so
        // it stays there.
        var expected = new[] { 1f, 5f / 6, 4f / 6, 3f / 6, 2f / 6, 1f / 6, 1f / 6, 1f / 6, 1f / 6 };
        Assert.Equal(expected.Length, strengths.Count);
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], strengths[i], 3);
        // Every channel is scaled, alpha included.
        var last = rig.Renderer.Material.GetColor("_EmissionColor");
        Assert.Equal(new Color(1f, 0.5f, 0.25f, 1f) * (1f / 6), last, new ColorComparer(1e-3f));
        // The fade is finished even though a little colour is left.
        Assert.Equal(0, rig.World.Routines.Count);
    }

    [Fact]
    public void A_second_hit_a_frame_later_restarts_at_full_and_fades_twice_as_fast()
    {
        var rig = new Rig();
        rig.Flash.Flash();
        rig.Step();
        rig.Flash.Flash();
        Assert.Equal(1f, rig.Strength);

        int frames = 0;
        while (rig.World.Routines.Count > 0 && frames < 20) { rig.Step(); frames++; }

        // Two hits take off two sixths a frame, so full strength lasts three frames; the fourth
        // leaves room for the routines to finish.
        Assert.InRange(frames, 3, 4); // a single flash needs six
    }

    [Fact]
    public void A_flash_stands_still_while_game_time_does()
    {
        var rig = new Rig();
        rig.Flash.Flash();
        rig.Step(2);
        float held = rig.Strength;

        // Frames go on but game time does not, so thirty steps must not take anything off.
        rig.World.Clock.TimeScale = 0f;
        rig.Step(30);
        Assert.Equal(held, rig.Strength);

        rig.World.Clock.TimeScale = 1f;
        rig.Step(10);
        Assert.True(rig.Strength < held);
    }

    [Fact]
    public void A_flash_before_the_first_frame_does_no_harm_and_shows()
    {
        var rig = new Rig(stepFirstFrame: false);

        rig.Flash.Flash();

        // With no frame run yet, Flash itself has to provide the own material and switch emission
        // on.
        Assert.Equal(1f, rig.Strength);
        Assert.True(rig.Renderer.DrawMaterial!.IsKeywordEnabled("_EMISSION"));
        rig.Step(10);
        Assert.Equal(1f / 6, rig.Strength, 3);
        // The first frame must keep the material Flash already took; a second copy would lose the
        // lit colour.
        Assert.Same(rig.Renderer.Material, rig.Renderer.DrawMaterial);
    }

    [Fact]
    public void A_flash_without_a_renderer_or_on_a_template_does_no_harm()
    {
        var world = new World();
        var bare = world.CreateObject("Bare").AddComponent<HitFlash>();
        bare.Flash();
        Assert.Equal(1, world.Routines.Count);
        for (int i = 0; i < 10; i++) world.Step(1f / 60f);
        Assert.Equal(0, world.Routines.Count); // the fade runs out with nothing to light

        // A template that flashes keeps its shared material untouched, so its clones do not start lit.
        var template = new SceneObject("Template");
        var shared = new Material("Skin", Color.White);
        var renderer = template.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = shared;
        var flash = template.AddComponent<HitFlash>();
        flash.renderer = renderer;
        flash.Flash();
        Assert.Same(shared, renderer.DrawMaterial);
        Assert.False(shared.IsKeywordEnabled("_EMISSION"));
        var clone = world.Clone(template);
        // A lit shared material would pass its colour on to the clone; Clear shows that it did
        // not.
        Assert.Equal(Color.Clear, clone.GetComponent<MeshRenderer>()!.DrawMaterial!.Emission);
    }

    /// <summary>
    /// Compares within a tolerance, as the faded channels carry rounding errors. Equal colours may
    /// differ slightly in value, so the hash is one constant for all.
    /// </summary>
    private sealed class ColorComparer(float tolerance) : IEqualityComparer<Color>
    {
        public bool Equals(Color a, Color b) =>
            MathF.Abs(a.R - b.R) <= tolerance && MathF.Abs(a.G - b.G) <= tolerance &&
            MathF.Abs(a.B - b.B) <= tolerance && MathF.Abs(a.A - b.A) <= tolerance;
        public int GetHashCode(Color c) => 0;
    }
}
