/*
 * Checks when a component first gets Start and Update if something held it back. Each row blocks a
 * Counter in a different way, steps the world, lifts the block and reads the counts. The counts
 * add up over the whole test, so each assertion builds on the steps before it.
 */
using Twinblade.Engine;

namespace Twinblade.Engine.Tests.Scene;

/// <summary>A component kept out of its first frames starts once, and updates, from the frame it is let in.</summary>
public class DeferredStartTests
{
    private sealed class Counter : Component
    {
        public int Awakes, Starts, Updates;
        protected internal override void Awake() => Awakes++;
        protected internal override void Start() => Starts++;
        protected internal override void Update() => Updates++;
    }

    [Theory]
    [InlineData("the component disabled")]
    [InlineData("its object inactive")]
    [InlineData("its parent inactive")]
    [InlineData("disabled, then its object inactive")]
    public void A_component_kept_from_its_first_frame_starts_once_when_it_is_let_in(string how)
    {
        var world = new World();
        var parent = world.CreateObject("Parent");
        var o = world.CreateObject("Late", parent.Transform);
        // Added while everything is still on, so the block below lands between adding the
        // component and its first frame.
        var c = o.AddComponent<Counter>();
        switch (how)
        {
            case "the component disabled": c.Enabled = false; break;
            case "its object inactive": o.SetActive(false); break;
            case "its parent inactive": parent.SetActive(false); break;
            default: c.Enabled = false; o.SetActive(false); break;
        }
        for (int i = 0; i < 3; i++) world.Step(1f / 60f);
        Assert.Equal((0, 0), (c.Starts, c.Updates));

        // Turning on all three undoes whichever block the row chose.
        c.Enabled = true;
        o.SetActive(true);
        parent.SetActive(true);
        for (int i = 0; i < 3; i++) world.Step(1f / 60f);
        // Three updates in three steps: Start takes no frame of its own.
        Assert.Equal((1, 1, 3), (c.Awakes, c.Starts, c.Updates));

        // Kept out again and let in again: no second start.
        c.Enabled = false;
        world.Step(1f / 60f);
        c.Enabled = true;
        world.Step(1f / 60f);
        // Only the second of these two steps updates, so 3 becomes 4.
        Assert.Equal((1, 1, 4), (c.Awakes, c.Starts, c.Updates));
    }
}
