/*
 * Checks how the world looks up objects and components, what survives a scene load, and when
 * components wake. Inactive objects are hidden from the searches, including objects that are off
 * only because their parent is. Marker and EnableProbe are small components that serve as a search
 * target and as a counter of lifecycle calls.
 */
using Twinblade.Engine;

namespace Twinblade.Engine.Tests.Scene;

public class FindAndLoadTests
{
    private sealed class Marker : Component { }

    [Fact]
    public void Find_by_name_and_path_sees_only_active_objects()
    {
        var world = new World();
        var game = world.CreateObject("[Game]");
        var manager = game.CreateChild("[EnemyManager]");
        // Has the same name as the child but is switched off, so the search by bare name must pass
        // over it and return the child.
        var loose = world.CreateObject("[EnemyManager]");
        loose.SetActive(false);

        Assert.Same(manager, world.Find("[Game]/[EnemyManager]"));
        Assert.Same(manager, world.Find("[EnemyManager]"));

        game.SetActive(false);
        Assert.Null(world.Find("[Game]/[EnemyManager]"));
        Assert.Null(world.Find("[EnemyManager]"));

        game.SetActive(true);
        // As a root the manager no longer matches the path, though its bare name still finds it.
        manager.Transform.SetParent(null);
        Assert.Null(world.Find("[Game]/[EnemyManager]"));
        Assert.Same(manager, world.Find("[EnemyManager]"));
    }

    [Fact]
    public void FindComponent_returns_the_first_active_one()
    {
        var world = new World();
        var hidden = world.CreateObject("Hidden");
        hidden.AddComponent<Marker>();
        hidden.SetActive(false);
        var shown = world.CreateObject("Shown").AddComponent<Marker>();
        Assert.Same(shown, world.FindComponent<Marker>());
    }

    [Fact]
    public void Loading_a_scene_keeps_only_objects_marked_to_survive()
    {
        var world = new World();
        world.LoadScene(w =>
        {
            w.CreateObject("Boot").MarkSurviveSceneLoad();
            w.CreateObject("Level");
        });
        world.Step(0.016f);

        // The results are read without a step, so the old objects must be gone when LoadScene
        // returns. A single root named Level shows that the first one was removed and not joined
        // by the second.
        world.LoadScene(w => w.CreateObject("Level"));

        Assert.NotNull(world.Find("Boot"));
        Assert.Single(world.Roots, r => r.Name == "Level");
    }

    private sealed class EnableProbe : Component
    {
        public int Awakes, Enables, Disables;
        protected internal override void Awake() => Awakes++;
        protected internal override void OnEnable() => Enables++;
        protected internal override void OnDisable() => Disables++;
    }

    [Fact]
    public void An_inactive_object_wakes_when_first_activated()
    {
        var world = new World();
        var parent = world.CreateObject("Player");
        var effect = parent.CreateChild("Effect");
        // Switched off before the probe is added; on an active object, AddComponent would wake it
        // straight away.
        effect.SetActive(false);
        var probe = effect.AddComponent<EnableProbe>();
        Assert.Equal(0, probe.Awakes);

        effect.SetActive(true);
        Assert.Equal((1, 1, 0), (probe.Awakes, probe.Enables, probe.Disables));
        // Toggling the parent also disables and enables the child's components, but Awake has
        // already run and must not run again.
        parent.SetActive(false);
        parent.SetActive(true);
        Assert.Equal((1, 2, 1), (probe.Awakes, probe.Enables, probe.Disables));
    }
}
