/*
 * Checks the order of work inside World.Step and around scene loading. The components write lines
 * to a log as their lifecycle steps run, and the tests compare the log with the expected sequence.
 * StageLog covers a whole frame including the engine's own systems, Recorder and LateRecorder
 * follow waking and first frames, and NestedCloneOrderTests covers a clone made while a scene is
 * still waking. Recorder.Log and the log in the last class are static, so each test that uses one
 * resets it first.
 */
using System.Numerics;
using Twinblade.Engine;

namespace Twinblade.Engine.Tests.Scene;

public class FrameOrderTests
{
    private sealed class Recorder : Component
    {
        /// <summary>
        /// Shared by all recorders and by LateRecorder, and null until a test assigns a list, which
        /// must happen before any of them wakes.
        /// </summary>
        public static List<string> Log = null!;
        public string Id = "a";
        protected internal override void Awake() => Log.Add($"{Id}:awake");
        protected internal override void Start() => Log.Add($"{Id}:start");
        protected internal override void Update()
        {
            Log.Add($"{Id}:update");
            if (Id == "a" && World.Clock.FrameCount == 1) StartRoutine(Routine());
        }
        protected internal override void LateUpdate() => Log.Add($"{Id}:late");
        protected internal override void OnDestroy() => Log.Add($"{Id}:destroy");

        private System.Collections.IEnumerator Routine()
        {
            yield return null;
            Log.Add($"{Id}:routine");
        }
    }

    /// <summary>
    /// Writes one line at each lifecycle step and at each system's own effect on it: a HUD press, a
    /// trigger contact, a resumed routine, a clip event, a finished tween. The navigation step shows as
    /// the agent having moved when the next line is written.
    /// </summary>
    private sealed class StageLog : Component, ITriggerContactHandler
    {
        public List<string> Lines = new();
        /// <summary>An agent that starts at the origin.</summary>
        public NavMeshAgent? Agent;
        private bool agentMoved;

        public void Write(string line)
        {
            // Navigation calls nothing on this component, so its line is put in front of the first
            // line written after the agent has left the origin. If the agent is still there at
            // "animation" and has moved by "tweens", "navigation" lands between the two. The flag
            // keeps it to one entry.
            if (!agentMoved && Agent != null && Agent.Transform.Position != Vector3.Zero) { agentMoved = true; Lines.Add("navigation"); }
            Lines.Add(line);
        }

        /// <summary>
        /// Started on waking, before the frame under test, so that the routine is already waiting
        /// at its yield and that frame can resume it.
        /// </summary>
        protected internal override void Awake() => StartRoutine(Routine());
        protected internal override void Start() => Write("start");
        protected internal override void Update() => Write("update");
        /// <summary>
        /// Destroying its own object here lets the removal at the end of the frame show up in the
        /// same log as its last line.
        /// </summary>
        protected internal override void LateUpdate() { Write("late"); SceneObject.Destroy(); }
        protected internal override void OnDestroy() => Write("destroy");
        public void OnTriggerContact(Collider other) => Write("physics");
        /// <summary>
        /// Called by the animation clip through its name, so this method and the string given to
        /// AddEvent must stay the same.
        /// </summary>
        private void ClipEvent() => Write("animation");

        private System.Collections.IEnumerator Routine()
        {
            yield return null;
            Write("routine");
        }
    }

    private sealed class PressToLog : Component, IPointerPressHandler
    {
        public StageLog? Log;
        public void OnPointerPress(PointerEvent e) => Log!.Write("hud");
    }

    [Fact]
    public void One_frame_runs_the_engine_systems_and_the_lifecycle_steps_in_the_fixed_order()
    {
        var nav = new NavFixture();
        var world = nav.World;
        // The ground is laid and baked before the agent is created, and the destination lies away
        // from the origin, so the agent moves within the single step.
        nav.Tile(0f);
        nav.Surface.BuildNavMesh();
        var agent = nav.Agent("Walker", Vector3.Zero);
        agent.Destination = new Vector3(10f, 0f, 0f);

        var probe = world.CreateObject("Probe");
        var log = probe.AddComponent<StageLog>();
        log.Agent = agent;
        // This box and the one on Other both stay at the origin, so they overlap in the first
        // physics pass and give the "physics" line.
        probe.AddComponent<BoxCollider>().IsTrigger = true;
        world.CreateObject("Other").AddComponent<BoxCollider>();
        // The event lies at 0.01 s, inside the single step of about 0.0167 s. A later time would
        // leave "animation" out of the log.
        var clip = new AnimationClip("Wave", 1f).AddEvent(0.01f, "ClipEvent");
        var controller = new AnimatorController();
        controller.AddState("Wave", clip);
        probe.AddComponent<Animator>().Controller = controller;

        var canvas = world.CreateObject("HUD");
        canvas.AddComponent<HudCanvas>();
        var panel = canvas.CreateHudChild("Panel", Vector2.Zero);
        // The panel fills the canvas, so the pointer fed in below lands on it without any layout
        // sums.
        panel.Stretch();
        panel.SceneObject.AddComponent<PressToLog>().Log = log;
        // A duration of 0.001 s is shorter than the step, so the tween finishes in this frame and
        // Completed fires.
        Tween.MoveTo(world.CreateObject("Mover").Transform, Vector3.One, 0.001f).Completed += () => log.Write("tweens");
        world.InvokeNextFrame(() => log.Write("next frame"));
        world.Input.FeedPointer(true, new Vector2(640f, 360f));

        world.Step(1 / 60f);

        Assert.Equal(new[] { "next frame", "hud", "start", "physics", "update", "routine", "animation", "navigation", "tweens", "late", "destroy" }, log.Lines);
    }

    [Fact]
    public void Scene_on_creation_steps_all_run_before_any_first_frame_step()
    {
        Recorder.Log = new List<string>();
        var world = new World();
        world.LoadScene(w =>
        {
            // Id is set after AddComponent, yet the awake lines carry the right ids, because
            // waking waits until the whole scene has been built.
            w.CreateObject("A").AddComponent<Recorder>().Id = "a";
            w.CreateObject("B").AddComponent<Recorder>().Id = "b";
            Assert.Empty(Recorder.Log); // nothing wakes while the scene is being built
        });
        world.Step(1 / 60f);
        // Only the first four lines are compared, as the updates of the same frame follow them.
        Assert.Equal(new[] { "a:awake", "b:awake", "a:start", "b:start" }, Recorder.Log.Take(4));
    }

    private sealed class LateRecorder : Component
    {
        protected internal override void Awake() => Recorder.Log.Add("late:awake");
        protected internal override void Start() => Recorder.Log.Add("late:start");
        protected internal override void Update() => Recorder.Log.Add("late:update");
        protected internal override void LateUpdate() => Recorder.Log.Add("late:late");
    }

    private sealed class Spawner : Component
    {
        public SceneObject? Spawned;
        protected internal override void Update()
        {
            // Spawns a single time; a new child on each update would add its own lines to the
            // second frame.
            if (Spawned == null)
            {
                Spawned = World.CreateObject("child");
                Spawned.AddComponent<LateRecorder>();
            }
        }
    }

    [Fact]
    public void A_component_created_during_a_frame_gets_its_first_frame_at_the_start_of_the_next()
    {
        Recorder.Log = new List<string>();
        var world = new World();
        world.CreateObject("S").AddComponent<Spawner>();
        world.Step(1 / 60f); // Spawner starts, then creates "late" in its update
        // Awake ran inside AddComponent, but the new component joined neither the updates nor the
        // late updates of the frame that was under way.
        Assert.Equal(new[] { "late:awake" }, Recorder.Log);
        // Emptied so that the next comparison holds the second frame's lines alone.
        Recorder.Log.Clear();
        world.Step(1 / 60f);
        Assert.Equal(new[] { "late:start", "late:update", "late:late" }, Recorder.Log);
    }
}

/// <summary>
/// Covers a component that clones a template from its own Awake while other objects of the scene
/// are still waiting to wake.
/// </summary>
public class NestedCloneOrderTests
{
    private static readonly List<string> log = new();

    private sealed class Named : Component
    {
        public string Id = "";
        protected internal override void Awake() => log.Add(Id);
    }

    private sealed class Layer : Component
    {
        public SceneObject? Template;
        protected internal override void Awake()
        {
            log.Add("layer:begin");
            // The clone has to wake before this call returns, which puts "tile" between the begin
            // and end lines.
            World.Clone(Template!, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
            log.Add("layer:end");
        }
    }

    [Fact]
    public void A_clone_made_while_a_scene_wakes_does_not_wake_the_rest_of_the_scene_inside_it()
    {
        log.Clear();
        // Built outside any world, so adding Named does not wake it and the template writes no
        // line of its own.
        var template = new SceneObject("Tile");
        template.AddComponent<Named>().Id = "tile";
        var world = new World();
        world.LoadScene(w =>
        {
            w.CreateObject("Generator").AddComponent<Layer>().Template = template;
            w.CreateObject("Later").AddComponent<Named>().Id = "later";
        });
        // "later" must come after "layer:end". If the nested clone woke everything still waiting,
        // "later" would appear between the two layer lines.
        Assert.Equal(new[] { "layer:begin", "tile", "layer:end", "later" }, log);
    }
}
