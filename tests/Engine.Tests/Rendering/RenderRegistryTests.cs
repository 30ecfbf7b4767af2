using Twinblade.Engine;

namespace Twinblade.Engine.Tests.Rendering;

public class RenderRegistryTests
{
    /// <summary>
    /// The drawing walks the registry in order (batches and blending depend on it): whatever comes and
    /// goes, it lists the live renderers in the order each last came, as a plain list that takes a
    /// renderer out when it goes and adds it at the end when it comes back would.
    /// </summary>
    [Theory]
    [InlineData(1, 40)]
    [InlineData(2, 400)]
    [InlineData(3, 3000)]
    public void The_registry_lists_the_renderers_that_are_on_in_the_order_they_came(int seed, int steps)
    {
        var world = new World { RecyclesClones = true };
        var rng = new Random(seed);
        var template = new SceneObject("Spark");
        template.AddComponent<MeshRenderer>();
        var objects = new List<SceneObject>();
        var expected = new List<MeshRenderer>();
        for (int step = 0; step < steps; step++)
        {
            int what = rng.Next(6);
            if (what == 0 || objects.Count == 0)
            {
                var o = world.Clone(template);
                objects.Add(o);
                expected.Add(o.GetComponent<MeshRenderer>()!);
            }
            else
            {
                var o = objects[rng.Next(objects.Count)];
                var r = o.GetComponent<MeshRenderer>()!;
                switch (what)
                {
                    case 1 when r.Enabled: r.Enabled = false; expected.Remove(r); break;
                    case 2 when !r.Enabled && o.ActiveSelf: r.Enabled = true; expected.Add(r); break;
                    case 3 when o.ActiveSelf: o.SetActive(false); if (r.Enabled) expected.Remove(r); break;
                    case 4 when !o.ActiveSelf: o.SetActive(true); if (r.Enabled) expected.Add(r); break;
                    case 5:
                        world.Destroy(o);
                        objects.Remove(o);
                        break;
                }
            }
            if (rng.Next(10) == 0)
            {
                world.Step(1f / 60f);
                // Destructions take effect at the end of the frame; reused clones come back in later ones.
                expected.RemoveAll(r => r.IsDestroyed);
            }
            if (rng.Next(7) == 0) Assert.Equal(expected, world.Rendering.Renderers);
        }
        world.Step(1f / 60f);
        expected.RemoveAll(r => r.IsDestroyed);
        Assert.Equal(expected, world.Rendering.Renderers);
    }
}
