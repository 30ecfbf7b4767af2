/*
 * Checks how World.Step turns overlapping colliders into trigger contacts. Trigger builds a sphere
 * trigger with a Recorder beside it and Body builds a solid capsule; the tests move these or
 * switch them on and off, step the world and read what the recorders gathered. A contact marks the
 * start of an overlap, so the tests step once with a pair apart or switched off before they expect
 * a second contact from it. The last test holds the engine's pairs against a plain comparison of
 * all shapes.
 */
using System.Numerics;
using Twinblade.Engine;

namespace Twinblade.Engine.Tests.Physics;

public class TriggerContactTests
{
    /// <summary>Records every contact its trigger reports, with the frame it came in.</summary>
    private sealed class Recorder : Component, ITriggerContactHandler
    {
        public readonly List<(Collider other, long frame)> Contacts = new();
        public Action<Collider>? OnContact;
        /// <summary>
        /// Runs inside World.Step, on the object that carries the trigger. The contact is stored
        /// before OnContact is called, so a callback that switches objects off still leaves its own
        /// contact in the count.
        /// </summary>
        public void OnTriggerContact(Collider other)
        {
            Contacts.Add((other, World.Clock.FrameCount));
            OnContact?.Invoke(other);
        }
    }

    /// <summary>
    /// The recorder sits on the same object as the sphere, which is how it comes to hear of that
    /// trigger's contacts. With the default radius of 0.5, two such triggers overlap when their
    /// centres are less than 1 apart.
    /// </summary>
    private static (SceneObject obj, Recorder recorder) Trigger(World world, string name, Vector3 at, float radius = 0.5f)
    {
        var obj = world.CreateObject(name);
        obj.Transform.Position = at;
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = true;
        return (obj, obj.AddComponent<Recorder>());
    }

    /// <summary>
    /// The capsule's centre is lifted by 1, so the object's position is a point on the ground below
    /// it. Triggers placed at y = 1 are therefore level with the middle of the body.
    /// </summary>
    private static SceneObject Body(World world, string name, Vector3 at)
    {
        var obj = world.CreateObject(name);
        obj.Transform.Position = at;
        obj.AddComponent<CapsuleCollider>().Center = new Vector3(0, 1, 0);
        return obj;
    }

    [Fact]
    public void Enter_is_reported_once_per_overlap_and_again_after_leaving()
    {
        var world = new World();
        var (blade, rec) = Trigger(world, "Blade", new Vector3(10, 1, 0));
        var zombie = Body(world, "Zombie", Vector3.Zero);
        // The blade is 10 units away here, so this step sets a baseline of no overlap and the
        // later contact is a real entry.
        world.Step(0.016f);
        Assert.Empty(rec.Contacts);

        blade.Transform.Position = new Vector3(0.5f, 1, 0);
        world.Step(0.016f);
        var only = Assert.Single(rec.Contacts);
        Assert.Same(zombie.GetComponent<Collider>(), only.other);

        // x runs from 0.5 down to 0.05 in steps of 0.05, so the pair overlaps in all ten steps and
        // the count has to stay at one.
        for (int i = 0; i < 10; i++)
        {
            blade.Transform.Position = new Vector3(0.5f - i * 0.05f, 1, 0); // moving but staying inside
            world.Step(0.016f);
        }
        Assert.Single(rec.Contacts);

        blade.Transform.Position = new Vector3(5, 1, 0);
        world.Step(0.016f);
        Assert.Single(rec.Contacts);           // leaving raises nothing
        blade.Transform.Position = new Vector3(0, 1, 0.6f);
        world.Step(0.016f);
        Assert.Equal(2, rec.Contacts.Count);
    }

    [Fact]
    public void Two_triggers_entering_one_collider_in_one_frame_give_two_contacts()
    {
        var world = new World();
        var (left, recLeft) = Trigger(world, "Left", new Vector3(-10, 1, 0));
        var (right, recRight) = Trigger(world, "Right", new Vector3(10, 1, 0));
        var zombie = Body(world, "Zombie", Vector3.Zero);
        world.Step(0.016f);

        // The blades end up 0.6 apart, less than the 1.0 their two radii add up to, so they meet
        // each other as well as the zombie between them.
        left.Transform.Position = new Vector3(-0.3f, 1, 0);
        right.Transform.Position = new Vector3(0.3f, 1, 0);
        world.Step(0.016f);

        // The two blades also overlap each other: each trigger hears of the other one as well.
        Assert.Equal(new[] { "Right", "Zombie" }, recLeft.Contacts.Select(c => c.other.SceneObject.Name).Order());
        // Names are sorted before comparing, because the order in which one trigger's contacts
        // arrive within a step is not part of what is tested.
        Assert.Equal(new[] { "Left", "Zombie" }, recRight.Contacts.Select(c => c.other.SceneObject.Name).Order());
    }

    [Fact]
    public void Inactive_and_destroyed_colliders_drop_out_and_come_back_as_new_contacts()
    {
        var world = new World();
        var (_, rec) = Trigger(world, "Blade", new Vector3(0, 1, 0));
        var zombie = Body(world, "Zombie", Vector3.Zero);
        world.Step(0.016f);
        Assert.Single(rec.Contacts);

        // A step runs while the zombie is off, so the pair has ended before it is switched on
        // again. The blade never moves in this test; each further contact comes from the other
        // collider vanishing and returning.
        zombie.SetActive(false);
        world.Step(0.016f);
        zombie.SetActive(true);                // still overlapping: a new contact
        world.Step(0.016f);
        Assert.Equal(2, rec.Contacts.Count);

        // Switching off the collider alone must act like switching off its object: the count stays
        // at 2 while it is off and becomes 3 when it returns.
        zombie.GetComponent<Collider>()!.Enabled = false;
        world.Step(0.016f);
        Assert.Equal(2, rec.Contacts.Count);
        zombie.GetComponent<Collider>()!.Enabled = true;
        world.Step(0.016f);
        Assert.Equal(3, rec.Contacts.Count);

        zombie.Destroy();
        world.Step(0.016f);                    // destruction takes effect at the end of this frame
        // The new body's middle is only 0.2 from the blade's centre, so it overlaps on its first
        // step. It has to count as a fourth contact, although the blade was overlapping another
        // body just before.
        var late = Body(world, "Late", new Vector3(0, 0, 0.2f));
        world.Step(0.016f);
        Assert.Equal(4, rec.Contacts.Count);
        Assert.Same(late.GetComponent<Collider>(), rec.Contacts[^1].other);
        // Destroyed colliders must also leave the physics list itself, not merely stop raising
        // contacts.
        Assert.DoesNotContain(world.Physics.Colliders, c => c.IsDestroyed);
    }

    [Fact]
    public void A_handler_that_switches_objects_off_stops_their_later_contacts_of_the_frame()
    {
        var world = new World();
        var (_, first) = Trigger(world, "First", new Vector3(-10, 1, 0));
        var (_, second) = Trigger(world, "Second", new Vector3(10, 1, 0));
        var zombie = Body(world, "Zombie", new Vector3(0, 0, 0));
        world.Step(0.016f);

        // Whichever blade is told first takes the zombie away; the other must not hear of it.
        Action<Collider> kill = other => { if (other.SceneObject == zombie) zombie.SetActive(false); };
        // Both blades get the same callback because the test does not fix which one is told first.
        // The callback checks for the zombie, since the blades are also about to touch each other
        // and that contact must not switch anything off.
        first.OnContact = kill;
        second.OnContact = kill;
        first.Transform.Position = new Vector3(-0.2f, 1, 0);
        second.Transform.Position = new Vector3(0.2f, 1, 0);
        world.Step(0.016f);
        // Contacts between the two blades are filtered out; they lie 0.4 apart and so report one
        // another too.
        int zombieContacts = first.Contacts.Concat(second.Contacts).Count(c => c.other.SceneObject == zombie);
        Assert.Equal(1, zombieContacts);

        // Back on while both still overlap it: both blades hear of it as a new contact.
        first.OnContact = second.OnContact = null;
        zombie.SetActive(true);
        world.Step(0.016f);
        zombieContacts = first.Contacts.Concat(second.Contacts).Count(c => c.other.SceneObject == zombie);
        // One contact from the frame in which the zombie was switched off, plus one for each blade
        // now, makes three.
        Assert.Equal(3, zombieContacts);
    }

    [Fact]
    public void Contacts_follow_the_true_shapes_not_only_their_boxes()
    {
        var world = new World();
        // A long thin blade turned 45 degrees: its world box covers the sphere's place, the blade does not.
        var blade = world.CreateObject("Blade");
        // The turn points the blade's 4 unit length along x = z. Its world box then reaches about
        // 1.45 from the centre in x and z, while the blade itself stays 0.1 thick.
        blade.Transform.Rotation = Transform.Euler(0, 45, 0);
        var box = blade.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.1f, 0.1f, 4f);
        box.IsTrigger = true;
        var rec = blade.AddComponent<Recorder>();
        var ball = world.CreateObject("Ball");
        // This place is about 1.41 from the blade's line, far more than the ball's radius of 0.3
        // plus half the blade's thickness, yet well inside the world box. An engine that stopped
        // at the box test would report a contact here.
        ball.Transform.Position = new Vector3(-1.0f, 0, 1.0f);
        ball.AddComponent<SphereCollider>().Radius = 0.3f;

        world.Step(0.016f);
        Assert.True(box.Bounds.Intersects(ball.GetComponent<Collider>()!.Bounds));
        Assert.Empty(rec.Contacts);

        // Again 1.41 from the centre, but now along the blade, whose half length is 2.
        ball.Transform.Position = new Vector3(1.0f, 0, 1.0f); // on the blade's line
        world.Step(0.016f);
        Assert.Single(rec.Contacts);
    }

    [Fact]
    public void The_sweep_finds_exactly_the_pairs_a_full_comparison_finds()
    {
        // Fixed seeds give the same layout on each run, so a failure can be repeated.
        var world = new World(seed: 7);
        var rng = new Random(7);
        var recorders = new List<Recorder>();
        var all = new List<Collider>();
        for (int i = 0; i < 200; i++)
        {
            var obj = world.CreateObject("C" + i);
            obj.Transform.Position = new Vector3(rng.NextSingle() * 40f, rng.NextSingle() * 2f, rng.NextSingle() * 10f);
            obj.Transform.Rotation = Transform.Euler(rng.NextSingle() * 90f, rng.NextSingle() * 360f, 0);
            // Shapes repeat every 3 objects and triggers every 4, so boxes, spheres and capsules
            // each turn up both as triggers and as solid colliders; 50 of the 200 are triggers.
            Collider c = (i % 3) switch
            {
                0 => obj.AddComponent<BoxCollider>(),
                1 => obj.AddComponent<SphereCollider>(),
                _ => obj.AddComponent<CapsuleCollider>(),
            };
            c.IsTrigger = i % 4 == 0;
            all.Add(c);
            // Solid objects get a recorder too. If one of them were told of a contact, the pair
            // would appear in found but not in expected, and the test would fail.
            recorders.Add(obj.AddComponent<Recorder>());
        }
        // One step is enough, because all overlaps are new in the first one.
        world.Step(0.016f);

        // Pairs are ordered as (trigger, other). Two overlapping triggers give both (i, j) and (j,
        // i), while a trigger and a solid collider give one pair.
        var expected = new HashSet<(int, int)>();
        for (int i = 0; i < all.Count; i++)
            for (int j = 0; j < all.Count; j++)
                if (i != j && all[i].IsTrigger && WorldShape.Overlaps(all[i].GetWorldShape(), all[j].GetWorldShape()))
                    expected.Add((i, j));
        var found = new HashSet<(int, int)>();
        for (int i = 0; i < all.Count; i++)
            foreach (var (other, _) in recorders[i].Contacts) found.Add((i, all.IndexOf(other)));
        // Guards against a layout without overlaps, where two empty sets would match and prove
        // nothing.
        Assert.NotEmpty(expected);
        Assert.Equal(expected.Order(), found.Order());
    }
}
