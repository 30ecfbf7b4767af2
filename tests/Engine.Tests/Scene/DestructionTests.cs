/*
 * Checks the timing of destruction. In a world, Destroy only marks an object, and the end of the
 * next World.Step removes it with its children and runs OnDestroy. Counter records how often the
 * steps ran, and Chained destroys a second object from within its own OnDestroy.
 */
using Twinblade.Engine;

namespace Twinblade.Engine.Tests.Scene;

public class DestructionTests
{
    private sealed class Counter : Component
    {
        public int Updates;
        public int Destroys;
        protected internal override void Update() => Updates++;
        protected internal override void OnDestroy() => Destroys++;
    }

    [Fact]
    public void Destruction_takes_effect_at_the_end_of_the_frame()
    {
        var world = new World();
        var obj = world.CreateObject("Zombie");
        var child = obj.CreateChild("Arm");
        var counter = obj.AddComponent<Counter>();
        var childCounter = child.AddComponent<Counter>();
        world.Step(0.016f);

        world.Destroy(obj);
        // Until the end of the frame it is still found, still alive and still runs.
        Assert.True(obj.IsAlive());
        Assert.Same(obj, world.Find("Zombie"));
        world.Step(0.016f);

        // One update from each of the two steps: the marked object still had its full last frame.
        // The step further down must not add a third.
        Assert.Equal(2, counter.Updates);
        Assert.Equal(1, counter.Destroys);
        Assert.Equal(1, childCounter.Destroys);
        Assert.False(obj.IsAlive());
        Assert.False(child.IsAlive());
        Assert.False(counter.IsAlive());
        Assert.Null(world.Find("Zombie"));
        Assert.DoesNotContain(obj, world.Roots);

        world.Step(0.016f);
        Assert.Equal(2, counter.Updates);
    }

    [Fact]
    public void None_and_destroyed_both_count_as_not_alive()
    {
        // IsAlive is called on null references here, so it has to accept null and answer false
        // without throwing.
        SceneObject? none = null;
        Component? noComponent = null;
        Assert.False(none.IsAlive());
        Assert.False(noComponent.IsAlive());
        var template = new SceneObject("Template");
        Assert.True(template.IsAlive());
        // The template belongs to no world, so there is no frame end to wait for and it is gone at
        // once.
        template.Destroy();
        Assert.False(template.IsAlive());
    }

    [Fact]
    public void Destroying_twice_runs_the_on_destruction_step_once()
    {
        var world = new World();
        var obj = world.CreateObject("X");
        var c = obj.AddComponent<Counter>();
        world.Destroy(obj);
        world.Destroy(obj);
        world.Step(0.016f);
        // The two calls above fall before the removal and this one after it; neither kind of
        // repeat may run OnDestroy again.
        world.Destroy(obj);
        world.Step(0.016f);
        Assert.Equal(1, c.Destroys);
    }

    private sealed class Chained : Component
    {
        public SceneObject? Other;
        protected internal override void OnDestroy() { if (Other != null) World.Destroy(Other); }
    }

    [Fact]
    public void An_object_destroyed_by_an_on_destruction_step_goes_in_the_same_frame()
    {
        var world = new World();
        var bar = world.CreateObject("Bar");
        var zombie = world.CreateObject("Zombie");
        // Bar is marked only while the removal at the end of the frame is already under way, so
        // that removal has to take in objects added to it as it runs.
        zombie.AddComponent<Chained>().Other = bar;
        world.Destroy(zombie);
        world.Step(0.016f);
        Assert.False(bar.IsAlive());
    }
}
