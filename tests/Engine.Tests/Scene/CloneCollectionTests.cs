/*
 * Clones templates whose components hold collections and checks what the copies contain. The first
 * test fills a Keeper with references to an object inside the tree and to one outside it, then
 * expects new collections in which only the inside references have moved to the clone. The second
 * expects a clone of an Oddity to fail with an exception.
 */
using System.Collections.ObjectModel;
using System.Numerics;
using Twinblade.Engine;

namespace Twinblade.Engine.Tests.Scene;

/// <summary>
/// A component's public collections are copied for the clone, their references into the tree remapped,
/// whatever their item types: nested lists, dictionaries with values inside and outside the tree, value items.
/// </summary>
public class CloneCollectionTests
{
    private sealed class Keeper : Component
    {
        public Dictionary<string, SceneObject> ByName = new();
        public List<List<Transform>> Rows = new();
        public Dictionary<int, float> Costs = new();
        /// <summary>
        /// Declared as object, so the copy can only be made from the type of the value held at run
        /// time.
        /// </summary>
        public object? Loose;   // a list the field's type does not name
    }

    /// <summary>
    /// Holds a collection type that the cloner rejects; the clone call throws instead of handing
    /// the same instance to the copy.
    /// </summary>
    private sealed class Oddity : Component
    {
        public ObservableCollection<int> Numbers = new() { 1 };
    }

    [Fact]
    public void Collections_are_copied_with_their_inner_references_remapped()
    {
        var world = new World();
        var outside = new SceneObject("Elsewhere");
        var template = new SceneObject("Keeper");
        var arm = template.CreateChild("Arm", Vector3.Zero);
        var keeper = template.AddComponent<Keeper>();
        keeper.ByName["arm"] = arm;
        keeper.ByName["far"] = outside;
        // One row holds the child's transform and the root's own, so the remapping must reach
        // through two levels of lists and cover the root as well as its children. The order within
        // the row is checked too.
        keeper.Rows.Add([arm.Transform, template.Transform]);
        keeper.Costs[3] = 0.25f;
        keeper.Loose = new List<SceneObject> { arm, outside };

        var clone = world.Clone(template, Vector3.Zero, Quaternion.Identity);
        var copy = clone.GetComponent<Keeper>()!;
        var copyArm = clone.Transform.Find("Arm")!.SceneObject;

        Assert.NotSame(keeper.ByName, copy.ByName);
        Assert.Same(copyArm, copy.ByName["arm"]);
        Assert.Same(outside, copy.ByName["far"]);
        var row = Assert.Single(copy.Rows);
        Assert.NotSame(keeper.Rows[0], row);
        Assert.Equal([copyArm.Transform, clone.Transform], row);
        Assert.NotSame(keeper.Costs, copy.Costs);
        Assert.Equal(0.25f, copy.Costs[3]);
        // IsType demands exactly List<SceneObject>, so a copy in another list or array type would
        // fail even with equal items.
        var loose = Assert.IsType<List<SceneObject>>(copy.Loose);
        Assert.NotSame(keeper.Loose, loose);
        Assert.Equal([copyArm, outside], loose);
        // The template keeps its own.
        Assert.Same(arm, keeper.ByName["arm"]);
        Assert.Same(arm.Transform, keeper.Rows[0][0]);
    }

    [Fact]
    public void A_collection_the_cloner_cannot_copy_is_refused_by_name_rather_than_shared()
    {
        var world = new World();
        var template = new SceneObject("Odd");
        template.AddComponent<Oddity>();

        var e = Assert.Throws<NotSupportedException>(() => world.Clone(template, Vector3.Zero, Quaternion.Identity));
        Assert.Contains("ObservableCollection", e.Message, StringComparison.Ordinal);
    }
}
