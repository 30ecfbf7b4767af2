using Twinblade.Engine;

namespace Twinblade.Engine.Tests.Scene;

public class FrameOrderTests
{
    private sealed class Recorder : Component
    {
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

    private sealed class StageProbe(FrameStage stage) : WorldSystem
    {
        public override FrameStage Stage => stage;
        public override void Step() => Recorder.Log.Add($"stage:{stage}");
    }

    [Fact]
    public void One_frame_runs_its_steps_in_the_fixed_order()
    {
        Recorder.Log = new List<string>();
        var world = new World();
        // Registered out of order on purpose: the stage decides, not the registration.
        world.AddSystem(new StageProbe(FrameStage.Tweens));
        world.AddSystem(new StageProbe(FrameStage.Input));
        world.AddSystem(new StageProbe(FrameStage.Navigation));
        world.AddSystem(new StageProbe(FrameStage.Physics));
        world.AddSystem(new StageProbe(FrameStage.Animation));
        SceneObject? obj = null;
        world.LoadScene(w => obj = w.CreateObject("A"));
        obj!.AddComponent<Recorder>();
        Assert.Equal(new[] { "a:awake" }, Recorder.Log);

        world.Step(1 / 60f);
        world.Step(1 / 60f);
        obj.Destroy();
        world.Step(1 / 60f);

        string[] frame1 = { "stage:Input", "a:start", "stage:Physics", "a:update", "stage:Animation", "stage:Navigation", "stage:Tweens", "a:late" };
        string[] frame2 = { "stage:Input", "stage:Physics", "a:update", "a:routine", "stage:Animation", "stage:Navigation", "stage:Tweens", "a:late" };
        string[] frame3 = { "stage:Input", "stage:Physics", "a:update", "stage:Animation", "stage:Navigation", "stage:Tweens", "a:late", "a:destroy" };
        Assert.Equal(new[] { "a:awake" }.Concat(frame1).Concat(frame2).Concat(frame3), Recorder.Log);
    }

    [Fact]
    public void Scene_on_creation_steps_all_run_before_any_first_frame_step()
    {
        Recorder.Log = new List<string>();
        var world = new World();
        world.LoadScene(w =>
        {
            w.CreateObject("A").AddComponent<Recorder>().Id = "a";
            w.CreateObject("B").AddComponent<Recorder>().Id = "b";
            Assert.Empty(Recorder.Log); // nothing wakes while the scene is being built
        });
        world.Step(1 / 60f);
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
        Assert.Equal(new[] { "late:awake" }, Recorder.Log);
        Recorder.Log.Clear();
        world.Step(1 / 60f);
        Assert.Equal(new[] { "late:start", "late:update", "late:late" }, Recorder.Log);
    }
}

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
            World.Clone(Template!, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
            log.Add("layer:end");
        }
    }

    [Fact]
    public void A_clone_made_while_a_scene_wakes_does_not_wake_the_rest_of_the_scene_inside_it()
    {
        log.Clear();
        var template = new SceneObject("Tile");
        template.AddComponent<Named>().Id = "tile";
        var world = new World();
        world.LoadScene(w =>
        {
            w.CreateObject("Generator").AddComponent<Layer>().Template = template;
            w.CreateObject("Later").AddComponent<Named>().Id = "later";
        });
        Assert.Equal(new[] { "layer:begin", "tile", "layer:end", "later" }, log);
    }
}
