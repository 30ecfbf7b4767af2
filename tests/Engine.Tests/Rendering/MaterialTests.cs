/*
 * Checks when a MeshRenderer draws from a shared Material and when from its own copy, and how the
 * emission keyword gates the glow. Reading the Material property is what makes the copy, so the
 * tests read DrawMaterial when they want to look without causing one.
 */
using Twinblade.Engine;

namespace Twinblade.Engine.Tests.Rendering;

public class MaterialTests
{
    private static readonly Color Skin = new(0.4f, 0.6f, 0.3f);

    [Fact]
    public void A_renderers_own_material_is_a_copy_taken_once_and_drawn_from_then_on()
    {
        var world = new World();
        var shared = new Material("Zombie", Skin);
        shared.EnableKeyword("_EMISSION");
        var a = world.CreateObject("A").AddComponent<MeshRenderer>();
        var b = world.CreateObject("B").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;
        Assert.Same(shared, a.DrawMaterial);

        // The first read makes the copy, with the keyword already switched on in it; later reads
        // return the same object. The changes below must therefore reach neither the shared
        // material nor renderer b.
        var own = a.Material;
        own.SetColor("_EmissionColor", Color.White);
        own.Color = Color.Black;

        Assert.Same(own, a.Material);
        Assert.Same(own, a.DrawMaterial);
        Assert.True(own.IsKeywordEnabled("_EMISSION"));
        Assert.Equal((Skin, false), (shared.Color, shared.HasColor("_EmissionColor")));
        Assert.Same(shared, b.DrawMaterial);
    }

    [Fact]
    public void Emission_is_the_emission_colour_while_the_keyword_is_on()
    {
        var m = new Material("Body", Skin);
        var glow = new Color(1f, 1f, 1f, 1f) * 0.5f;
        m.SetColor("_EmissionColor", glow);
        // The colour is stored but has no effect yet: without the keyword, Emission is Clear.
        Assert.Equal(Color.Clear, m.Emission);

        m.EnableKeyword("_EMISSION");
        Assert.Equal(glow, m.Emission);
        Assert.Equal(glow, m.GetColor("_EmissionColor"));

        m.DisableKeyword("_EMISSION");
        Assert.Equal(Color.Clear, m.Emission);
    }

    [Fact]
    public void Clones_of_a_template_with_its_own_material_keep_the_look_and_glow_alone()
    {
        var world = new World();
        var template = new SceneObject("Zombie");
        var r = template.AddComponent<MeshRenderer>();
        r.SharedMaterial = new Material("Zombie", Skin);
        // Reading Material gives the template its own copy, and the black goes there. The clones
        // have to start from that copy, because the shared material still holds Skin.
        r.Material.Color = Color.Black;

        var one = world.Clone(template).GetComponent<MeshRenderer>()!;
        var two = world.Clone(template).GetComponent<MeshRenderer>()!;
        one.Material.EnableKeyword("_EMISSION");
        one.Material.SetColor("_EmissionColor", Color.White);

        // The second clone shows the template's black and none of the first clone's glow, so the
        // clones cannot be sharing one material.
        Assert.Equal(Color.Black, two.DrawMaterial!.Color);
        Assert.Equal(Color.Clear, two.DrawMaterial.Emission);
        Assert.Equal(Color.Clear, r.Material.Emission);
        Assert.NotSame(one.Material, two.Material);
    }
}
