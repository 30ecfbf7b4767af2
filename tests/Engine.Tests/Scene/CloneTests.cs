/*
 * Covers cloning of scene objects, the transform behaviour around it, and the map from originals
 * to copies. MakeTemplate builds a small tree with a Brain whose fields point inside and outside
 * it; the clone tests pass it to World.Clone and compare the copy's fields, pose and Awake record
 * with the template's. Two further tests check reparenting and movement in an object's own axes.
 * CloneMapTests drives CloneMap directly with random additions, and compares it with a dictionary
 * over several rounds of filling and clearing.
 */
using System.Numerics;
using Twinblade.Engine;

namespace Twinblade.Engine.Tests.Scene;

public class CloneTests
{
    private sealed class Brain : Component
    {
        public SceneObject? Body;          // points inside the tree: remapped
        public SceneObject? Outside;       // points outside: kept
        public Brain? Self;                // component inside: remapped
        public List<Transform> Parts = new();
        public int Health = 10;
        /// <summary>
        /// Private, so a clone starts again from 0 whatever the template has counted; Hits only
        /// makes it readable to the test.
        /// </summary>
        private int hits;
        public int Hits => hits;
        public bool AwakeRan;
        public Vector3 PositionAtAwake;
        public void Strike() => hits++;
        /// <summary>
        /// Records the position at the moment of the call, which shows whether the pose was already
        /// set when Awake ran. Reading it after Clone returns could not tell.
        /// </summary>
        protected internal override void Awake() { AwakeRan = true; PositionAtAwake = Transform.Position; }
    }

    /// <summary>
    /// The values differ from the construction defaults so that copying and resetting can be told
    /// apart: Health is 42 rather than 10, and one Strike leaves hits at 1. The inactive child
    /// shows whether the active flag is carried over.
    /// </summary>
    private static (SceneObject template, Brain brain, SceneObject outside) MakeTemplate()
    {
        var outside = new SceneObject("Elsewhere");
        var template = new SceneObject("Zombie") { Tag = "Enemy" };
        var body = template.CreateChild("Body", new Vector3(0, 1, 0));
        var death = template.CreateChild("Death");
        death.SetActive(false);
        var brain = template.AddComponent<Brain>();
        brain.Body = body;
        brain.Outside = outside;
        brain.Self = brain;
        brain.Parts.Add(body.Transform);
        brain.Health = 42;
        brain.Strike();
        return (template, brain, outside);
    }

    [Fact]
    public void Clone_copies_public_fields_remaps_inner_references_and_resets_private_ones()
    {
        var world = new World();
        var (template, brain, outside) = MakeTemplate();

        var clone = world.Clone(template, new Vector3(5, 0, 2), Quaternion.Identity);
        var copy = clone.GetComponent<Brain>()!;

        Assert.NotSame(brain, copy);
        Assert.Equal("Enemy", clone.Tag);
        Assert.Equal(42, copy.Health);
        Assert.Equal(0, copy.Hits);                       // private: construction default
        Assert.Same(clone.Transform.Find("Body")!.SceneObject, copy.Body);
        Assert.Same(copy, copy.Self);
        Assert.Same(outside, copy.Outside);
        Assert.NotSame(brain.Parts, copy.Parts);
        Assert.Same(copy.Body!.Transform, Assert.Single(copy.Parts));
        Assert.False(clone.Transform.Find("Death")!.SceneObject.ActiveSelf);
        Assert.False(brain.AwakeRan);                     // the template never wakes
    }

    [Fact]
    public void Clone_runs_on_creation_inside_the_call_at_the_requested_pose()
    {
        var world = new World();
        var (template, _, _) = MakeTemplate();
        var parent = world.CreateObject("Enemies");
        // The parent stands away from the origin so that world and local positions differ: the
        // clone is expected at x = 5 in the world, not at 105.
        parent.Transform.Position = new Vector3(100, 0, 0);

        var clone = world.Clone(template, new Vector3(5, 0, 2), Transform.Euler(0, 90, 0), parent.Transform);
        var copy = clone.GetComponent<Brain>()!;

        Assert.True(copy.AwakeRan);
        Assert.Equal(new Vector3(5, 0, 2), copy.PositionAtAwake);
        Assert.Same(parent.Transform, clone.Transform.Parent);
        // Body sits one unit up the axis of the yaw, so the turn leaves it straight above the root
        // at (5, 1, 2).
        AssertNear(new Vector3(5, 1, 2), clone.Transform.Find("Body")!.Position);
        AssertNear(Vector3.UnitX, clone.Transform.Forward);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose()
    {
        var world = new World();
        var a = world.CreateObject("A");
        a.Transform.Position = new Vector3(3, 0, 0);
        a.Transform.Rotation = Transform.Euler(0, 90, 0);
        a.Transform.LocalScale = new Vector3(2, 2, 2);
        var b = world.CreateObject("B");
        b.Transform.Position = new Vector3(1, 2, 3);
        b.Transform.Rotation = Transform.Euler(0, 45, 0);

        // To stay in place under a parent that is moved, turned by 90 degrees and scaled by 2, b
        // needs new local values: a scale of 0.5, a yaw of -45 degrees and a position of (-1.5, 1,
        // -1).
        b.Transform.SetParent(a.Transform);

        AssertNear(new Vector3(1, 2, 3), b.Transform.Position);
        AssertNear(Transform.Euler(0, 45, 0), b.Transform.Rotation);
        AssertNear(Vector3.One, b.Transform.LossyScale);
    }

    [Fact]
    public void Translate_in_own_axes_follows_the_rotation()
    {
        var world = new World();
        var o = world.CreateObject("P");
        o.Transform.Rotation = Transform.Euler(0, 90, 0); // +z carried onto +x
        // The yaw that carries +z onto +x carries +x onto -z, so a step of -1 along the object's
        // own x moves it to +1 on the world's z.
        o.Transform.Translate(new Vector3(-1, 0, 0));
        AssertNear(new Vector3(0, 0, 1), o.Transform.Position);
        AssertNear(new Vector3(1, 0, 0), o.Transform.InverseTransformDirection(new Vector3(0, 0, -1)));
    }

    internal static void AssertNear(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negation describe the same rotation, hence the absolute value. The dot
    /// product is the cosine of half the angle between the two, so differences up to about 1.6
    /// degrees pass.
    /// </summary>
    private static void AssertNear(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.9999f, $"expected {expected}, got {actual}");
}

public class CloneMapTests
{
    // The map against a plain dictionary by reference, through clearing: many objects, some mapped twice,
    // looked up (with their transforms, found through their objects) while they are in it and after it was emptied.
    [Theory]
    [InlineData(1, 10)]
    [InlineData(2, 3000)]
    [InlineData(3, 20000)]
    public void The_map_gives_each_object_its_last_copy_and_forgets_everything_when_cleared(int seed, int objects)
    {
        var rng = new Random(seed);
        var map = new CloneMap();
        var model = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        // Every third key is a SceneObject and the rest are plain objects, so both kinds go
        // through the same map.
        var pool = Enumerable.Range(0, objects).Select(i => i % 3 == 0 ? new SceneObject("o" + i) : new object()).ToList();
        for (int round = 0; round < 3; round++)
        {
            // Keys are drawn with repeats, so some are added twice, where the later copy must win,
            // and others are usually never added.
            for (int i = 0; i < objects; i++)
            {
                var key = pool[rng.Next(objects)];
                object copy = key is SceneObject ? new SceneObject("copy") : new object();
                map.Add(key, copy);
                model[key] = copy;
            }
            Assert.Equal(model.Count, map.Count);
            foreach (var key in pool)
            {
                // An object that was not added must come back as itself, which is how references
                // out of the tree survive cloning.
                var expected = model.TryGetValue(key, out var copy) ? copy : key;
                Assert.Same(expected, map.Remap(key));
                // Transforms are never added themselves: the answer must be the transform of
                // whatever their object maps to.
                if (key is SceneObject o) Assert.Same(((SceneObject)expected).Transform, map.Remap(o.Transform));
            }
            // The same map is filled again in the next round, so an entry that outlived Clear
            // would show up there as well as in the check below.
            map.Clear();
            model.Clear();
            Assert.All(pool, key => Assert.Same(key, map.Remap(key)));
        }
        Assert.Null(map.Remap<object?>(null));
    }
}
