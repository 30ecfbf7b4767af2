/*
 * Runs scripted lives of cloned objects and writes each one out as text, so that a recycled clone
 * can be compared with a fresh one. Template builds the object to copy, Play clones, pokes,
 * destroys and steps it while logging, and Describe turns a live tree into a line by reflection.
 * Strip then removes the object numbers, after which two logs must be equal. The remaining tests
 * work on small worlds directly and check when a destroyed clone may return, in what order it runs
 * and how many spares are kept.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text;
using Twinblade.Engine;

namespace Twinblade.Engine.Tests.Scene;

/// <summary>
/// A destroyed clone comes back as its template's next clone, and nothing about it may tell: each test
/// plays the same script in a world that recycles and in one that does not, and compares everything
/// reachable from the clones, field by field, frame after frame.
/// </summary>
public class RecycleTests
{
    /// <summary>
    /// Holds state of many kinds, public and private: numbers, lists, references into and out of
    /// the clone, a routine, a tween and an event. Anything that leaks from one life into the next
    /// changes a field that Describe prints.
    /// </summary>
    private sealed class Brain : Component
    {
        public int Health = 10;
        public List<int> Marks = new() { 1 };
        /// <summary>
        /// Points inside the clone, so each copy must refer to its own Body, while Outside must go
        /// on pointing at the one shared object.
        /// </summary>
        public SceneObject? Body;
        public Transform? Outside;
        private int steps;
        private readonly List<string> notes = new() { "born" };
        private float wander = 0.5f;
        private Tweener? tween;
        public event Action? Poked;
        public int Pokes;

        /// <summary>
        /// With no handler subscribed this does nothing, so poking a clone before its Start is
        /// harmless.
        /// </summary>
        public void Poke() => Poked?.Invoke();

        /// <summary>
        /// Writing down the position here shows whether a clone already stands at its new place
        /// when it awakes, or still at that of its last life.
        /// </summary>
        protected internal override void Awake() => notes.Add("awake " + Transform.Position.X);

        protected internal override void Start()
        {
            // The routine's first step runs inside this call, before any Update, so the first note
            // it adds is "tick 0".
            StartRoutine(Counting());
            tween = Tween.MoveTo(Transform, Transform.Position + new Vector3(0, 0, 10), 5f);
            // A handler left over from an earlier life would make one poke count twice.
            Poked += () => Pokes++;
        }

        protected internal override void Update()
        {
            steps++;
            wander *= 1.01f;
            Marks.Add(steps);
            // By the third update the clone has settled, and now it departs from its template in
            // name, tag, child position, activity, colour, destination and collider. Each of these
            // must be back to the template's value in the next life.
            if (steps == 3)
            {
                SceneObject.Name = "Renamed";
                SceneObject.Tag = "Changed";
                Body!.Transform.LocalPosition += new Vector3(0, 0, 1);
                Transform.Find("Death")!.SceneObject.SetActive(true);
                GetComponent<MeshRenderer>()!.Material.Color = new Color(1, 0, 0, 1);
                GetComponent<NavMeshAgent>()!.Destination = new Vector3(4, 0, 4);
                Body.GetComponent<BoxCollider>()!.Enabled = false;
            }
        }

        private IEnumerator Counting()
        {
            while (true)
            {
                notes.Add("tick " + steps);
                yield return Wait.Seconds(0.05f);
            }
        }
    }

    /// <summary>A walker with a body and an inactive death model, with the engine's components that keep state.</summary>
    private static SceneObject Template(Transform outside)
    {
        // Built with the constructor and not by the world, so the template itself does not run or
        // turn up in searches of the world.
        var template = new SceneObject("Walker") { Tag = "Enemy" };
        var body = template.CreateChild("Body", new Vector3(0, 1, 0));
        body.AddComponent<BoxCollider>().IsTrigger = true;
        body.AddComponent<MeshRenderer>().Shape = PrimitiveShape.Capsule;
        template.CreateChild("Death").SetActive(false);
        var brain = template.AddComponent<Brain>();
        brain.Body = body;
        brain.Outside = outside;
        // Differs from the initializer's 10, so a clone reset to its class defaults instead of the
        // template's values would show.
        brain.Health = 42;
        template.AddComponent<MeshRenderer>().SharedMaterial = new Material("Skin", new Color(0, 1, 0, 1));
        template.AddComponent<NavMeshAgent>();
        return template;
    }

    /// <summary>The script: waves of clones that live a while, are poked and destroyed, some while others spawn.</summary>
    private static List<string> Play(bool recycle, Action<World, SceneObject>? reshape = null, bool ahead = false)
    {
        // Both worlds get the same seed, so that recycling is the only difference between two
        // runs.
        var world = new World(7) { RecyclesClones = recycle };
        var outside = world.CreateObject("Outside");
        var template = Template(outside.Transform);
        if (ahead) world.CopyClonesAhead(template);
        var live = new List<SceneObject>();
        var seen = new List<string>();
        var objects = new List<SceneObject>();
        for (int frame = 0; frame < 240; frame++)
        {
            if (frame % 7 == 0)
            {
                // The position cycles with the frame, so a reused clone usually has to appear
                // somewhere other than where it last did.
                var clone = world.Clone(template, new Vector3(frame % 5, 0, 0), Quaternion.Identity, outside.Transform);
                live.Add(clone);
                // Numbers objects by first appearance: a clone logged with a number seen before is
                // an old object come back.
                if (!objects.Contains(clone)) objects.Add(clone);
                seen.Add($"{frame} clone #{objects.IndexOf(clone)}");
            }
            if (frame % 11 == 0 && live.Count > 0) live[0].GetComponent<Brain>()!.Poke();
            // Clones come every 7 frames and leave every 5 while more than two live. The first,
            // made in frame 0, goes in frame 15, when those of frames 7 and 14 are there too. In
            // frame 35 one is made and another destroyed before the same step.
            if (frame % 5 == 0 && live.Count > 2)
            {
                // The change comes just before the destruction, in the same frame, so the clone
                // goes back to the pool already altered.
                if (reshape != null) reshape(world, live[0]);
                world.Destroy(live[0]);
                live.RemoveAt(0);
            }
            world.Step(1f / 60f);
            // Described after the step, so each line shows the state a whole frame has left
            // behind.
            foreach (var o in live) seen.Add($"{frame} {Describe(o)}");
        }
        return seen;
    }

    /// <summary>
    /// The identity checks keep the comparison honest: a pool that never reused anything would pass
    /// the equality alone. The first clone is made in frame 0, so "clone #0" on a line of any later
    /// frame means that it came back.
    /// </summary>
    [Fact]
    public void A_reused_clone_lives_exactly_the_life_of_a_fresh_one()
    {
        var fresh = Play(recycle: false);
        var reused = Play(recycle: true);

        // Identities: the recycling world brought its first clone back, the other made a new one each time.
        Assert.Contains(reused, l => l.EndsWith(" clone #0") && !l.StartsWith("0 "));
        Assert.DoesNotContain(fresh, l => l.EndsWith(" clone #0") && !l.StartsWith("0 "));
        Assert.Equal(Strip(fresh), Strip(reused));
    }

    public enum Reshape { PartDestroyedOnItsOwn, ComponentAdded, ChildAdded }

    [Fact]
    public void A_clone_copied_ahead_lives_exactly_the_life_of_a_fresh_one()
    {
        var fresh = Play(recycle: false);
        var ahead = Play(recycle: true, ahead: true);
        // The first clone has to return here as well, so copies made ahead work together with
        // recycling and do not replace it.
        Assert.Contains(ahead, l => l.EndsWith(" clone #0") && !l.StartsWith("0 "));
        Assert.Equal(Strip(fresh), Strip(ahead));
    }

    [Fact]
    public void A_copy_made_ahead_stays_out_of_the_world_until_it_is_cloned()
    {
        var world = new World { RecyclesClones = true };
        var outside = world.CreateObject("Outside");
        var template = Template(outside.Transform);
        world.CopyClonesAhead(template);
        var first = world.Clone(template, new Vector3(3, 0, 0), Quaternion.Identity);
        world.Step(1f / 60f);
        // Empty slots in the renderer list are skipped, so only registered renderers count. A copy
        // waiting to be cloned must not raise this number.
        int renderers = world.Rendering.Renderers.Count(r => r != null);
        for (int i = 0; i < 4; i++) world.Step(1f / 60f); // a fresh copy is made at the end of the second frame
        var brains = new List<Brain>();
        world.FindComponents(brains);
        // The waiting copy has a Brain too, and finding just one proves that searches do not reach
        // it.
        Assert.Equal([first.GetComponent<Brain>()!], brains);
        Assert.Equal(renderers, world.Rendering.Renderers.Count(r => r != null));

        // The next clone is that copy, fresh; the one after it the first clone, destroyed and copied again.
        world.Destroy(first);
        world.Step(1f / 60f);
        // Read before the clone is taken: a copy made ahead is used for the first time, so the
        // count must stay the same. Only the third clone, which is the first object again, raises
        // it by one.
        long reused = world.ClonesReused;
        var second = world.Clone(template, new Vector3(-2, 0, 0), Quaternion.Identity);
        Assert.NotSame(first, second);
        Assert.Equal((reused, new Vector3(-2, 0, 0)), (world.ClonesReused, second.Transform.Position));
        world.Step(1f / 60f); // not in the frame of the clone that took the copy
        world.Step(1f / 60f);
        var third = world.Clone(template, new Vector3(-7, 0, 0), Quaternion.Identity);
        Assert.Same(first, third);
        Assert.Equal(reused + 1, world.ClonesReused);
        world.FindComponents(brains = new List<Brain>());
        // The second and third clones are both alive, and any further copy waiting ahead is not
        // counted.
        Assert.Equal(2, brains.Count);
    }

    /// <summary>
    /// The second value says whether the first clone may come back after the change. A lost part
    /// can be copied again from the template, but a clone that gained a component or a child is
    /// dropped.
    /// </summary>
    [Theory]
    [InlineData(Reshape.PartDestroyedOnItsOwn, true, false)]
    [InlineData(Reshape.PartDestroyedOnItsOwn, true, true)]
    [InlineData(Reshape.ComponentAdded, false, false)]
    [InlineData(Reshape.ComponentAdded, false, true)]
    [InlineData(Reshape.ChildAdded, false, false)]
    public void A_clone_reshaped_in_its_life_comes_back_whole_or_not_at_all(Reshape reshape, bool reusable, bool ahead)
    {
        // Given to both worlds, so the fresh clones undergo the same change and the logs stay
        // comparable.
        void Change(World world, SceneObject o)
        {
            switch (reshape)
            {
                // As a corpse removes itself: the next clone gets the part copied afresh.
                case Reshape.PartDestroyedOnItsOwn: world.Destroy(o.Transform.Find("Body")!.SceneObject); break;
                case Reshape.ComponentAdded: o.AddComponent<SphereCollider>(); break;
                case Reshape.ChildAdded: o.CreateChild("Extra"); break;
            }
        }
        var fresh = Play(recycle: false, Change);
        var reused = Play(recycle: true, Change, ahead);

        // Compared with the expected flag in both directions: a clone that should be dropped but
        // returns fails just like one that should return and does not.
        Assert.Equal(reusable, reused.Any(l => l.EndsWith(" clone #0") && !l.StartsWith("0 ")));
        Assert.Equal(Strip(fresh), Strip(reused));
    }

    [Fact]
    public void A_destroyed_clone_waits_a_whole_frame_before_it_is_reused()
    {
        var world = new World { RecyclesClones = true };
        var template = new SceneObject("Spark");
        var first = world.Clone(template);
        world.Destroy(first);
        world.Step(1f / 60f);
        Assert.NotSame(first, world.Clone(template)); // the frame right after its destruction
        // With this second step the wait is over, and the next request gets the first object.
        world.Step(1f / 60f);
        var again = world.Clone(template);
        Assert.Same(first, again);
        Assert.True(again.IsAlive());
        // Made counts all three requests, including the one answered by reuse: two new objects and
        // one returned.
        Assert.Equal((3, 1), ((int)world.ClonesMade, (int)world.ClonesReused));
    }

    private sealed class Ticker : Component
    {
        /// <summary>
        /// Static, so all Tickers write to one list and the order between objects can be read from
        /// it. It has to be cleared before the step that is checked.
        /// </summary>
        public static readonly List<string> Log = new();
        public string Label = "";
        protected internal override void Update() => Log.Add("update " + Label);
        protected internal override void LateUpdate() => Log.Add("late " + Label);
    }

    [Fact]
    public void A_clone_reused_before_the_lists_are_swept_runs_once_a_frame_and_after_the_older_components()
    {
        // Destroyed components stay in the engine's lists until enough of them are dead; a reused clone
        // must not run through its old entries as well as its new ones, nor take its old place in the order.
        var world = new World { RecyclesClones = true };
        var template = new SceneObject("Spark");
        template.AddComponent<Ticker>().Label = "spark";
        var other = world.CreateObject("Other");
        var first = world.Clone(template);
        world.Step(1f / 60f);
        // Added a step after the clone's Ticker, which makes "other" the younger of the two until
        // the clone is reused.
        other.AddComponent<Ticker>().Label = "other";
        world.Step(1f / 60f);
        world.Destroy(first);
        world.Step(1f / 60f);
        world.Step(1f / 60f);
        var again = world.Clone(template);
        Assert.Same(first, again);
        // Lets the reused clone get through its first frame, so the log below covers one ordinary
        // step.
        world.Step(1f / 60f);
        Ticker.Log.Clear();
        world.Step(1f / 60f);

        // An old entry still running would log "spark" twice, and an old place in the order would
        // put it before "other".
        Assert.Equal(new[] { "update other", "update spark", "late other", "late spark" }, Ticker.Log);
        var found = new List<Ticker>();
        world.FindComponents(found);
        Assert.Equal(new[] { "other", "spark" }, found.Select(t => t.Label));
    }

    [Fact]
    public void A_part_that_removed_itself_in_the_clone_s_life_is_put_back_as_new()
    {
        var world = new World { RecyclesClones = true };
        var outside = world.CreateObject("Outside");
        var template = Template(outside.Transform);
        var clone = world.Clone(template);
        var body = clone.Transform.Find("Body")!.SceneObject;
        // Five steps take Brain past its third update, so Body has been moved and its collider
        // disabled before it goes.
        for (int i = 0; i < 5; i++) world.Step(1f / 60f);
        body.Name = "Fallen";
        // Destroyed a step earlier than the clone, so Body has already left the tree when the
        // clone itself is given up.
        world.Destroy(body);           // as a corpse removes itself
        world.Step(1f / 60f);
        world.Destroy(clone);
        world.Step(1f / 60f);
        world.Step(1f / 60f);

        var again = world.Clone(template);
        Assert.Same(clone, again);
        // Body was the template's first child, ahead of Death, so it must return to index 0 and
        // not to the end.
        var part = again.Transform.GetChild(0).SceneObject;
        Assert.Same(body, part);
        Assert.Equal(("Body", false, true), (part.Name, part.IsDestroyed, part.ActiveSelf));
        // The reference must lead to the restored part as well, or Brain would move an object
        // outside its own tree.
        Assert.Same(part, again.GetComponent<Brain>()!.Body);
    }

    [Fact]
    public void Clones_left_unused_trim_window_after_trim_window_are_let_go()
    {
        var world = new World { RecyclesClones = true };
        var template = new SceneObject("Spark");
        var burst = Enumerable.Range(0, 20).Select(_ => world.Clone(template)).ToList();
        foreach (var o in burst) world.Destroy(o);
        world.Step(1f / 60f);
        // Five of the twenty are asked for again in every frame: the other fifteen are never needed, and
        // half of those left go with each window.
        for (int frame = 0; frame < 6 * ClonePool.TrimWindowFrames + 2; frame++)
        {
            // A destroyed clone sits out a frame, so five requests a frame keep two sets of five
            // going round, ten objects in all. Six windows of halving bring the fifteen others
            // below one.
            var again = Enumerable.Range(0, 5).Select(_ => world.Clone(template)).ToList();
            foreach (var o in again) world.Destroy(o);
            world.Step(1f / 60f);
        }
        long reusedBefore = world.ClonesReused;
        // Asking for the full twenty again empties the pool, and the rise in the reuse count tells
        // how many clones it still had ready.
        var now = Enumerable.Range(0, 20).Select(_ => world.Clone(template)).ToList();
        Assert.InRange(world.ClonesReused - reusedBefore, 5, 10); // those in use lately (and cooling), not the burst
        // Nothing was destroyed in between, so no object may be handed out twice.
        Assert.Equal(20, now.Distinct().Count());
    }

    // Object numbers differ between the two worlds by design; the rest must not.
    private static List<string> Strip(List<string> lines) =>
        lines.Select(l => System.Text.RegularExpressions.Regex.Replace(l, " clone #\\d+$", " clone")).ToList();

    // ---- describing a tree: every field of everything reachable, references inside it by path ----

    private static string Describe(SceneObject root)
    {
        // Keyed by identity, so two objects that count as equal still keep separate paths.
        var inside = new Dictionary<object, string>(ReferenceEqualityComparer.Instance);
        // The whole tree is indexed before anything is written, so a reference to a part further
        // down already has its path.
        Index(root, root.Name, inside);
        var sb = new StringBuilder();
        DescribeObject(root, inside, sb);
        return sb.ToString();
    }

    /// <summary>
    /// Gives each object, transform and component a path made of positions: with root path P, the
    /// first child is P/0 and that child's first component P/0#0. Two different clones of the same
    /// shape thus get the same text.
    /// </summary>
    private static void Index(SceneObject o, string path, Dictionary<object, string> inside)
    {
        inside[o] = path;
        inside[o.Transform] = path + ".transform";
        for (int i = 0; i < o.Components.Count; i++) inside[o.Components[i]] = path + "#" + i;
        for (int i = 0; i < o.Transform.ChildCount; i++) Index(o.Transform.GetChild(i).SceneObject, path + "/" + i, inside);
    }

    private static void DescribeObject(SceneObject o, Dictionary<object, string> inside, StringBuilder sb)
    {
        var t = o.Transform;
        sb.Append($"[{o.Name}|{o.Tag}|{o.ActiveSelf}|{o.IsDestroyed}|{t.LocalPosition}|{t.LocalRotation}|{t.LocalScale}|{t.Position}");
        foreach (var c in o.Components) { sb.Append(' ').Append(c.GetType().Name).Append('{'); Fields(c, inside, sb, 0); sb.Append('}'); }
        foreach (var child in t.Children) DescribeObject(child.SceneObject, inside, sb);
        sb.Append(']');
    }

    private static void Fields(object value, Dictionary<object, string> inside, StringBuilder sb, int depth)
    {
        // Climbs through the base classes because reflection does not return a base class's
        // private fields for a derived type. Taking only the fields declared at each level keeps
        // any from being listed twice.
        for (var type = value.GetType(); type != null && type != typeof(object); type = type.BaseType)
        {
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // The material a reused renderer keeps from its last life, to fill instead of a new one when asked.
                if (f.Name == "spareMaterial") continue;
                sb.Append(f.Name).Append('=');
                Value(f.GetValue(value), inside, sb, depth);
                sb.Append(';');
            }
        }
    }

    /// <summary>
    /// Writes one value, and the order of the cases matters. Strings come before the sequence case,
    /// since a string is itself a sequence of characters, and references into the tree are named
    /// before anything is opened up.
    /// </summary>
    private static void Value(object? v, Dictionary<object, string> inside, StringBuilder sb, int depth)
    {
        switch (v)
        {
            case null: sb.Append("null"); return;
            case string s: sb.Append('"').Append(s).Append('"'); return;
            case Delegate d:
                // Lists each handler with its target, so a subscription kept from an earlier life
                // shows up as an extra entry.
                foreach (var m in d.GetInvocationList()) sb.Append(m.Method.Name).Append('@').Append(Ref(m.Target, inside)).Append(',');
                return;
            case ValueType: sb.Append(v); return;
        }
        if (inside.TryGetValue(v, out var path)) { sb.Append(path); return; }
        // Engine objects outside the clone are only named. Opening them would pull the rest of the
        // world into each line.
        if (v is SceneObject or Transform or Component or World) { sb.Append(Ref(v, inside)); return; }
        // Each nested object or sequence adds one to the depth, so this limit also ends reference
        // cycles.
        if (depth >= 3) { sb.Append(v.GetType().Name); return; }
        if (v is IEnumerable items)
        {
            sb.Append('(');
            foreach (var item in items) { Value(item, inside, sb, depth + 1); sb.Append(','); }
            sb.Append(')');
            return;
        }
        sb.Append(v.GetType().Name).Append('{');
        Fields(v, inside, sb, depth + 1);
        sb.Append('}');
    }

    /// <summary>
    /// Handlers of static methods have no target, hence the word for null.
    /// </summary>
    private static string Ref(object? target, Dictionary<object, string> inside) =>
        target == null ? "static" : inside.TryGetValue(target, out var p) ? p : target.GetType().Name + ":" + target;
}
