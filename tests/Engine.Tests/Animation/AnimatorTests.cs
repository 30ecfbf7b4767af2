/*
 * Tests the animator: when events fire, how states change, which clip is reported and what poses
 * are written. Run puts a controller on the small figure built by Rig, and Frames steps that world
 * by 1/64 s at a time, so that expected frame numbers can be worked out from clip times. Recorder
 * and RecordingBehaviour write down calls with the frame they came in, ClipReader notes the clip
 * an update sees, and the tests compare those lists in order. Setting a parameter changes nothing
 * by itself; the next step acts on it.
 */
using System.Numerics;

namespace Twinblade.Engine.Tests.Animation;

/// <summary>Base class with a private event target, as the game's characters have (hitAnimationExit).</summary>
public abstract class RecorderBase : Component
{
    public readonly List<string> Calls = new();
    /// <summary>
    /// Filled in by Run after the animator exists. It stays null on a recorder made elsewhere,
    /// which is why the calls read it with a question mark.
    /// </summary>
    public Animator? Animator;

    /// <summary>
    /// Private in the base on purpose: reflection on Recorder does not return a base class's
    /// private methods, so the event lookup has to walk up the base types to find it.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "A clip event names its target as the game spells it.")]
    private void privateExit() => Calls.Add($"privateExit@{World.Clock.FrameCount}:{Animator?.GetCurrentStateName()}");
}

public sealed class Recorder : RecorderBase
{
    /// <summary>
    /// Notes argument, frame and the state at the moment of the call, such as Mark2@24:Swing, so
    /// one string proves which event fired, when, and that the state had not changed yet.
    /// </summary>
    private void Mark(int k) => Calls.Add($"Mark{k}@{World.Clock.FrameCount}:{Animator?.GetCurrentStateName()}");
    private void Ping() => Calls.Add($"Ping@{World.Clock.FrameCount}");
}

/// <summary>Reads the current clip in its per-frame step, as the player and the zombies do.</summary>
public sealed class ClipReader : Component
{
    /// <summary>
    /// One entry per frame, null when no clip is playing. Updates run before the animation stage,
    /// so an entry shows what the frame before left behind.
    /// </summary>
    public readonly List<string?> Seen = new();
    protected internal override void Update() => Seen.Add(GetComponent<Animator>()!.GetCurrentClipName(0));
}

public sealed class RecordingBehaviour : StateMachineBehaviour
{
    /// <summary>
    /// One instance is added to several states, so this single list keeps their enters and exits in
    /// the order they happened.
    /// </summary>
    public readonly List<string> Calls = new();
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        Calls.Add($"enter {stateInfo.Name} L{layerIndex} f{animator.World.Clock.FrameCount}");
    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        Calls.Add($"exit {stateInfo.Name} L{layerIndex} f{animator.World.Clock.FrameCount}");
}

public class AnimatorTests
{
    // A power of two, so that clip times add up exactly frame by frame.
    private const float Dt = 1f / 64f;

    /// <summary>
    /// Builds root, Body and ArmL. Track paths start below the root, as in Body/ArmL, and the
    /// positions given here are the rest values that the pose tests compare with.
    /// </summary>
    private static SceneObject Rig(World world, string name = "Zombie")
    {
        var root = world.CreateObject(name);
        var body = root.CreateChild("Body", new Vector3(0, 1, 0));
        body.CreateChild("ArmL", new Vector3(-0.5f, 0.2f, 0));
        return root;
    }

    /// <summary>
    /// Only wires things up: no frame has run when this returns, so the default state is not
    /// entered yet and a bad track path has not been noticed.
    /// </summary>
    private static (World world, Animator animator, Recorder rec) Run(AnimatorController ctl, float speed = 1f)
    {
        var world = new World();
        var root = Rig(world);
        var rec = root.AddComponent<Recorder>();
        var animator = root.AddComponent<Animator>();
        animator.Controller = ctl;
        animator.Speed = speed;
        rec.Animator = animator;
        return (world, animator, rec);
    }

    /// <summary>
    /// The clock's frame count goes up with the steps, so after Frames(world, 2) the next step is
    /// frame 3.
    /// </summary>
    private static void Frames(World world, int n)
    {
        for (int i = 0; i < n; i++) world.Step(Dt);
    }

    /// <summary>The first frame whose clip time reaches t (the clip starts advancing on frame 1).</summary>
    private static int FrameReaching(float t, float speed) => Math.Max(1, (int)Math.Ceiling(t / (Dt * speed) - 1e-4));

    /// <summary>
    /// The events are added out of order, so the animator has to sort them by time. At speed 1 the
    /// 0.37 s event is due on frame 24 (23.68 rounded up), at speed 1.4 on frame 17.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(1.4f)]
    public void Events_fire_once_each_in_order_at_their_times_the_last_one_at_the_very_end(float speed)
    {
        var clip = new AnimationClip("Swing", 1f)
            .AddEvent(0.8f, "Mark", 3)
            .AddEvent(0f, "Mark", 0)
            .AddEvent(0.1f, "Mark", 1)
            .AddEvent(0.37f, "Mark", 2)
            .AddEvent(1f, "Mark", 4);
        var ctl = new AnimatorController("Test");
        var swing = ctl.AddState("Swing", clip);
        var rest = ctl.AddState("Rest", new AnimationClip("Rest", 1f, loop: true));
        swing.To(rest).AtExit();
        var (world, animator, rec) = Run(ctl, speed);

        // 150 frames are 2.3 s, well past the clip's end at both speeds, so an event firing twice
        // would show up in the list.
        Frames(world, 150);

        float[] times = { 0f, 0.1f, 0.37f, 0.8f, 1f };
        // The index serves as the event's argument too. The last event must still name Swing,
        // although the exit transition is due in the same frame.
        var expected = times.Select((t, k) => $"Mark{k}@{FrameReaching(t, speed)}:Swing").ToList();
        Assert.Equal(expected, rec.Calls);
        Assert.Equal("Rest", animator.GetCurrentClipName());
    }

    [Fact]
    public void A_looping_clip_fires_its_events_on_every_loop()
    {
        var clip = new AnimationClip("Walk", 0.5f, loop: true).AddEvent(0f, "Mark", 0).AddEvent(0.5f, "Mark", 1).AddEvent(0.25f, "Ping");
        var ctl = new AnimatorController();
        ctl.AddState("Walk", clip);
        var (world, _, rec) = Run(ctl);

        Frames(world, 112); // 1.75 s: three and a half loops

        // A loop is 32 frames. The start event comes on frames 1, 32, 64 and 96, the end event on
        // 32, 64 and 96, and the Ping on 16, 48, 80 and 112.
        Assert.Equal(4, rec.Calls.Count(c => c.StartsWith("Mark0")));
        Assert.Equal(3, rec.Calls.Count(c => c.StartsWith("Mark1")));
        Assert.Equal(4, rec.Calls.Count(c => c.StartsWith("Ping")));
        // The end of one loop and the start of the next fall in the same frame, in that order.
        Assert.Equal("Mark1@32:Walk", rec.Calls[2]);
        Assert.Equal("Mark0@32:Walk", rec.Calls[3]);
    }

    [Fact]
    public void Events_find_private_methods_of_base_classes_and_events_without_argument()
    {
        var clip = new AnimationClip("Hit", 0.25f).AddEvent(0.25f, "privateExit").AddEvent(0.1f, "Ping");
        var ctl = new AnimatorController();
        ctl.AddState("Hit", clip);
        var (world, _, rec) = Run(ctl);

        Frames(world, 20);

        // 0.1 s is 6.4 frames, so the Ping waits for frame 7; 0.25 s is exactly 16. Nothing leads
        // out of Hit, so the state stays the same.
        Assert.Equal(new[] { "Ping@7", "privateExit@16:Hit" }, rec.Calls);
    }

    [Fact]
    public void An_event_without_a_target_fails_when_the_clone_is_made_naming_clip_event_and_object()
    {
        var world = new World();
        var ctl = new AnimatorController();
        ctl.AddState("Attack", new AnimationClip("Attack1", 1f).AddEvent(0.5f, "PlayEffect", 2));
        // The template stands outside the world. The missing method is reported by Clone, before
        // any frame is stepped, and not when the event would fire at 0.5 s.
        var template = new SceneObject("Fighter");
        template.AddComponent<Recorder>();
        template.AddComponent<Animator>().Controller = ctl;

        var e = Assert.Throws<InvalidOperationException>(() => world.Clone(template, Vector3.Zero, Quaternion.Identity));

        Assert.Contains("\"Attack1\"", e.Message);
        Assert.Contains("\"PlayEffect\"", e.Message);
        Assert.Contains("\"Fighter\"", e.Message);
    }

    [Fact]
    public void A_track_path_that_is_not_in_the_rig_fails_at_bind()
    {
        var ctl = new AnimatorController();
        // The figure has an ArmL but no ArmR. Run accepts the controller all the same; the path is
        // looked up in the first step, which is where the error appears.
        ctl.AddState("Wave", new AnimationClip("Wave", 1f).Rotation("Body/ArmR", (0f, Vector3.Zero)));
        var (world, _, _) = Run(ctl);

        var e = Assert.Throws<InvalidOperationException>(() => world.Step(Dt));
        Assert.Contains("Body/ArmR", e.Message);
        Assert.Contains("\"Wave\"", e.Message);
    }

    /// <summary>
    /// Walk is added first and is therefore the default state. The trigger leads to Hit, the end of
    /// the hit clip leads back, and isDead leads to Die from any state. All three states share one
    /// log.
    /// </summary>
    private static (AnimatorController ctl, RecordingBehaviour log) HitController()
    {
        var log = new RecordingBehaviour();
        var ctl = new AnimatorController().AddTrigger("Hit").AddBool("isDead");
        var walk = ctl.AddState("Walk", new AnimationClip("ZombieWalk", 1f, loop: true)).AddBehaviour(log);
        var hit = ctl.AddState("Hit", new AnimationClip("HitD", 0.25f)).AddBehaviour(log);
        var die = ctl.AddState("Die", new AnimationClip("ZombieDie", 1f)).AddBehaviour(log);
        walk.To(hit).When("Hit");
        hit.To(walk).AtExit();
        ctl.AnyState.To(die).When("isDead");
        return (ctl, log);
    }

    [Fact]
    public void A_trigger_set_once_drives_one_transition_and_is_consumed()
    {
        var (ctl, _) = HitController();
        var (world, animator, _) = Run(ctl);
        Frames(world, 2);

        animator.SetTrigger("Hit");
        // GetBool reads triggers as well, so it shows whether one is still waiting or has been
        // used up.
        Assert.True(animator.GetBool("Hit"));
        Frames(world, 1);

        Assert.Equal("Hit", animator.GetCurrentStateName());
        Assert.False(animator.GetBool("Hit"));
        Frames(world, 40); // the hit clip ends and the zombie walks on; nothing sends it back
        Assert.Equal("Walk", animator.GetCurrentStateName());
    }

    [Fact]
    public void A_trigger_stays_set_until_a_transition_takes_it()
    {
        var (ctl, log) = HitController();
        var (world, animator, _) = Run(ctl);
        Frames(world, 1);
        animator.SetTrigger("Hit");
        Frames(world, 1);                 // into Hit (frame 2)
        animator.SetTrigger("Hit");       // nothing in Hit tests it
        // Hit began on frame 2 and lasts 16 frames, so at frame 10 it is still playing and the
        // second trigger has nothing to take it.
        Frames(world, 8);
        Assert.True(animator.GetBool("Hit"));

        Frames(world, 12);                // Hit ends on frame 18, back to Walk, then straight into Hit again
        // On frame 18 Hit ends and Walk is entered, but the waiting trigger is taken only on frame
        // 19: these two changes come in separate steps.
        Assert.Equal(new[] { "enter Walk L0 f1", "exit Walk L0 f2", "enter Hit L0 f2", "exit Hit L0 f18", "enter Walk L0 f18",
                             "exit Walk L0 f19", "enter Hit L0 f19" }, log.Calls);
        Assert.False(animator.GetBool("Hit"));
    }

    [Fact]
    public void An_exit_time_transition_waits_for_the_clip_even_when_its_condition_holds()
    {
        var ctl = new AnimatorController().AddBool("go");
        var a = ctl.AddState("A", new AnimationClip("A", 0.5f, loop: true));
        var b = ctl.AddState("B", new AnimationClip("B", 1f));
        // The exit time is a fraction of the clip, so 0.75 of 0.5 s is 0.375 s, or frame 24.
        // Condition and exit time both have to be met.
        a.To(b).When("go").AtExit(0.75f);
        var (world, animator, _) = Run(ctl);
        animator.SetBool("go", true);

        Frames(world, 23);                // 0.359 s: normalised 0.72
        Assert.Equal("A", animator.GetCurrentClipName());
        Frames(world, 1);                 // 0.375 s: normalised 0.75
        Assert.Equal("B", animator.GetCurrentClipName());
        Assert.True(animator.GetBool("go"), "a bool is not consumed");
    }

    /// <summary>
    /// The frame rates, in frames per second, that the jittery runs of the next test draw from.
    /// </summary>
    private static readonly int[] Rates = { 30, 60, 120, 144 };

    // Clip lengths whose frame-by-frame float sums stop a hair short of the end (0.9 s is 0.8999998 after 54 frames
    // of 1/60 s), at steady rates and with jitter (fps 0: each frame at one of the four rates, as a window that
    // misses a refresh now and then does), with and without a cross-fade out.
    [Theory]
    [InlineData(0.7f, 30, 0f)] [InlineData(0.7f, 60, 0f)] [InlineData(0.7f, 120, 0.1f)] [InlineData(0.7f, 144, 0f)]
    [InlineData(0.9f, 30, 0.1f)] [InlineData(0.9f, 60, 0f)] [InlineData(0.9f, 60, 0.1f)] [InlineData(0.9f, 144, 0.1f)]
    [InlineData(1.1f, 30, 0f)] [InlineData(1.1f, 60, 0.1f)] [InlineData(1.1f, 120, 0f)] [InlineData(1.1f, 144, 0.1f)]
    [InlineData(0.7f, 0, 0.1f)] [InlineData(0.9f, 0, 0f)] [InlineData(1.1f, 0, 0.1f)]
    public void The_end_event_fires_once_in_the_step_that_leaves_the_clip(float length, int fps, float fade)
    {
        // A jittery case is tried with 40 frame patterns. The run number seeds the random source,
        // so a failing pattern comes back on the next run.
        for (int run = 0; run < (fps == 0 ? 40 : 1); run++)
        {
            var clip = new AnimationClip("Phase", length).AddEvent(0f, "Mark", 0).AddEvent(length, "Mark", 1);
            var ctl = new AnimatorController();
            var phase = ctl.AddState("Phase", clip);
            var rest = ctl.AddState("Rest", new AnimationClip("Rest", 1f, loop: true));
            phase.To(rest).AtExit().Fade(fade);
            var (world, animator, rec) = Run(ctl);
            var jitter = new Random(run);

            int left = -1;
            // 150 steps per second of clip time is more than the fastest rate, 144, so the loop
            // reaches about half a second past the end even there.
            for (int f = 1; f < (length + 0.5f) * 150; f++)
            {
                world.Step(1f / (fps > 0 ? fps : Rates[jitter.Next(Rates.Length)]));
                // Keeps the first frame after whose step the animator reports Rest. f starts at 1
                // like the frame count, so the two can be compared directly.
                if (left < 0 && animator.GetCurrentStateName() == "Rest") left = f;
            }

            Assert.True(left > 0, "the clip is left");
            // The end event must carry the frame that leaves the clip and still name Phase, so it
            // has to fire before the state changes over.
            Assert.Equal(new[] { "Mark0@1:Phase", $"Mark1@{left}:Phase" }, rec.Calls);
        }
    }

    [Fact]
    public void Enter_and_exit_behaviours_run_on_each_change_with_the_state_and_layer()
    {
        var (ctl, log) = HitController();
        var (world, animator, _) = Run(ctl);
        Assert.Empty(log.Calls);          // the default state is entered on the first frame
        Frames(world, 1);
        animator.SetTrigger("Hit");
        Frames(world, 30);
        // 31 frames have run, so frame 32 enters Die. The bool stays true for the two frames after
        // it, and a second enter would show in the log.
        animator.SetBool("isDead", true);
        Frames(world, 3);

        Assert.Equal(new[] { "enter Walk L0 f1", "exit Walk L0 f2", "enter Hit L0 f2", "exit Hit L0 f18", "enter Walk L0 f18",
                             "exit Walk L0 f32", "enter Die L0 f32" }, log.Calls);
        Assert.Equal("Die", animator.GetCurrentStateName()); // the any-state transition does not re-enter Die
    }

    [Fact]
    public void Behaviours_are_told_the_normalised_time_at_exit()
    {
        var infos = new List<AnimatorStateInfo>();
        var ctl = new AnimatorController();
        var a = ctl.AddState("A", new AnimationClip("A", 0.25f)).AddBehaviour(new InfoProbe(infos));
        var b = ctl.AddState("B", new AnimationClip("B", 0.25f));
        a.To(b).AtExit(0.5f);
        var (world, _, _) = Run(ctl);
        Frames(world, 10);

        // Only A carries the probe, so the list holds its enter and then its exit. The exit comes
        // at half of 0.25 s, which is frame 8 of the 10.
        Assert.Equal(new AnimatorStateInfo("A", 0f, 0.25f), infos[0]);
        Assert.Equal("A", infos[1].Name);
        Assert.Equal(0.5f, infos[1].NormalizedTime, 4);
    }

    /// <summary>
    /// Passes on the state info of enters and exits alike, into a list the test owns.
    /// </summary>
    private sealed class InfoProbe(List<AnimatorStateInfo> infos) : StateMachineBehaviour
    {
        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => infos.Add(stateInfo);
        public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => infos.Add(stateInfo);
    }

    [Theory]
    [InlineData(false, new[] { "ZombieWalk", "ZombieWalk", "ZombieWalk", "HitD" })]
    [InlineData(true, new[] { "ZombieWalk", "ZombieWalk", "ZombieWalk", "ZombieWalk" })] // during the fade the state being left counts
    public void The_current_clip_is_the_new_one_on_the_frame_after_a_transition(bool fade, string[] expected)
    {
        var log = new RecordingBehaviour();
        var ctl = new AnimatorController().AddTrigger("Hit");
        var walk = ctl.AddState("Walk", new AnimationClip("ZombieWalk", 1f, loop: true));
        var hit = ctl.AddState("Hit", new AnimationClip("HitD", 0.5f));
        var t = walk.To(hit).When("Hit");
        if (fade) t.Fade(0.25f);
        var (world, animator, _) = Run(ctl);
        var reader = animator.SceneObject.AddComponent<ClipReader>();
        Frames(world, 2);

        animator.SetTrigger("Hit");        // as an update would, before the animation stage
        Frames(world, 2);                  // frame 3 takes the transition, frame 4 reads the clip

        // Four frames give four readings. The third is the old clip in both cases, because the
        // transition is taken later in that same frame; only without a fade does the fourth show
        // the new one.
        Assert.Equal(expected, reader.Seen);
        if (fade)
        {
            // The fade lasts 0.25 s, or 16 frames, so by the last reading it is over and the new
            // clip counts.
            Frames(world, 16);
            Assert.Equal("HitD", reader.Seen[^1]);
        }
    }

    [Fact]
    public void No_controller_means_no_clip_and_quietly_ignored_parameters()
    {
        var world = new World();
        var animator = world.CreateObject("Dummy").AddComponent<Animator>();
        animator.SetBool("isAttack", true);
        animator.SetTrigger("Hit");
        world.Step(Dt);

        Assert.Null(animator.GetCurrentClipName());
        Assert.False(animator.GetBool("isAttack"));
        // Without a controller there is nothing to check a name against, so nothing is logged,
        // unlike an unknown name on an animator that has one.
        Assert.Equal(0, world.Log.LineCount);
    }

    [Fact]
    public void An_unknown_parameter_is_ignored_and_logged_once()
    {
        var (ctl, _) = HitController();
        var (world, animator, _) = Run(ctl);
        for (int i = 0; i < 5; i++) { animator.SetBool("isSkilling", true); world.Step(Dt); }

        Assert.False(animator.GetBool("isSkilling"));
        // Five sets in five frames leave a single line, so a script that sets a missing parameter
        // all the time does not fill the log.
        Assert.Single(world.Log.Recent, l => l.Contains("\"isSkilling\""));
        Assert.Equal("Walk", animator.GetCurrentStateName());
    }

    [Fact]
    public void A_state_without_a_clip_reports_none()
    {
        var ctl = new AnimatorController();
        // A state may have no clip: it is entered like any other and reports its name, only the
        // clip name is null.
        ctl.AddState("Empty", null);
        var (world, animator, _) = Run(ctl);
        Frames(world, 2);
        Assert.Null(animator.GetCurrentClipName());
        Assert.Equal("Empty", animator.GetCurrentStateName());
    }

    // ---- poses ----

    [Fact]
    public void Poses_write_only_the_animated_children_and_interpolate_between_keys()
    {
        var clip = new AnimationClip("Raise", 1f)
            .Rotation("Body/ArmL", (0f, new(0, 0, 0)), (1f, new(-90, 0, 0)))
            .Position("Body", (0f, new(0, 1, 0)), (0.5f, new(0, 2, 0)));
        var ctl = new AnimatorController();
        ctl.AddState("Raise", clip);
        var (world, animator, _) = Run(ctl);
        var root = animator.Transform;
        var arm = world.Find("Zombie/Body/ArmL")!.Transform;
        var body = arm.Parent!;

        Frames(world, 16);                // 0.25 s
        // The root is moved halfway through. The clip has no track for it, so the steps that
        // follow must leave it where the test put it.
        root.Position = new Vector3(5, 0, 7);
        root.Rotation = Transform.Euler(0, 30, 0);
        Frames(world, 16);                // 0.5 s

        // At 0.5 s the Body has reached its second key, y = 2, while the arm is halfway from 0 to
        // -90 degrees, so at -45.
        Assert.Equal(new Vector3(5, 0, 7), root.Position);
        Assert.Equal(new Vector3(0, 2, 0), body.LocalPosition);
        AssertRotation(Transform.Euler(-45, 0, 0), arm.LocalRotation);
        Assert.Equal(new Vector3(-0.5f, 0.2f, 0), arm.LocalPosition);   // no position track on the arm

        Frames(world, 64);                // past the end: holds the last keys
        Assert.Equal(new Vector3(0, 2, 0), body.LocalPosition);
        AssertRotation(Transform.Euler(-90, 0, 0), arm.LocalRotation);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(-45f, 30f, 10f)]
    [InlineData(120f, -200f, 75f)]
    public void Euler_keys_mean_what_transforms_mean_by_euler_angles(float x, float y, float z)
    {
        var clip = new AnimationClip("Pose", 1f).Rotation("Body", (0f, new(x, y, z)));
        // No animator is involved here, so the test prepares the clip itself before it samples a
        // track.
        clip.Prepare();
        // With a single key the track gives the same rotation at any time, so 0.5 s must return
        // the key itself.
        AssertRotation(Transform.Euler(x, y, z), clip.Tracks[0].SampleRotation(0.5f));
    }

    [Fact]
    public void Smooth_tracks_pass_through_their_keys_without_a_kink_and_ease_into_the_ends()
    {
        var clip = new AnimationClip("Rise", 1f) { Interpolation = Interpolation.Smooth }
            .Position("Body", (0f, new(0, 0, 0)), (0.5f, new(0, 1, 0)), (1f, new(0, 2, 0)));
        clip.Prepare();
        float Y(float t) => clip.Tracks[0].SampleVector(t).Y;

        Assert.Equal(1f, Y(0.5f), 5);
        // A straight line would already be at 0.1 after 0.05 s; staying under half of that shows
        // the slow start.
        Assert.True(Y(0.05f) < 0.05f, "eases out of the first key");
        // Slopes measured over 0.01 s on each side of the middle key. They must agree to one
        // decimal, or the motion would have a visible corner there.
        float slopeIn = (Y(0.5f) - Y(0.49f)) / 0.01f, slopeOut = (Y(0.51f) - Y(0.5f)) / 0.01f;
        Assert.Equal(slopeIn, slopeOut, 1);
        Assert.Equal(2f, Y(1f));
    }

    [Fact]
    public void A_cross_fade_blends_the_two_poses_and_the_released_value_returns_to_rest()
    {
        var ctl = new AnimatorController().AddTrigger("Go");
        var a = ctl.AddState("A", new AnimationClip("A", 1f, loop: true)
            .Position("Body", (0f, new(0, 3, 0)), (1f, new(0, 3, 0)))
            .Rotation("Body/ArmL", (0f, new(0, 0, 90)), (1f, new(0, 0, 90))));
        // B has no track for the arm, so during the fade the arm blends from A's 90 degrees
        // towards its rest rotation.
        var b = ctl.AddState("B", new AnimationClip("B", 1f, loop: true).Position("Body", (0f, new(0, 5, 0)), (1f, new(0, 5, 0))));
        a.To(b).When("Go").Fade(0.25f);
        var (world, animator, _) = Run(ctl);
        var body = world.Find("Zombie/Body")!.Transform;
        var arm = world.Find("Zombie/Body/ArmL")!.Transform;
        Frames(world, 2);

        animator.SetTrigger("Go");
        Frames(world, 1);                  // fade starts: still A's pose
        Assert.Equal(3f, body.LocalPosition.Y, 4);
        // 8 of the fade's 16 frames: the Body is midway between 3 and 5, the arm midway between 90
        // degrees and rest.
        Frames(world, 8);                  // halfway
        Assert.True(animator.IsInTransition());
        Assert.Equal(4f, body.LocalPosition.Y, 4);
        AssertRotation(Transform.Euler(0, 0, 45), arm.LocalRotation);
        Frames(world, 9);                  // done
        Assert.False(animator.IsInTransition());
        Assert.Equal(5f, body.LocalPosition.Y, 4);
        AssertRotation(Quaternion.Identity, arm.LocalRotation);
    }

    [Fact]
    public void An_instant_switch_returns_what_the_new_clip_does_not_animate_to_rest()
    {
        var ctl = new AnimatorController().AddTrigger("Go");
        // Both tracks have one key at time 0, so they hold from the first frame. Switching off
        // Body does not stop the animator, which sits on the root above it.
        var a = ctl.AddState("A", new AnimationClip("A", 1f).Scale("Body/ArmL", (0f, new(2, 2, 2))).Active("Body", (0f, false)));
        var b = ctl.AddState("B", new AnimationClip("B", 1f));
        a.To(b).When("Go");
        var (world, animator, _) = Run(ctl);
        var arm = world.Find("Zombie/Body/ArmL")!.Transform;
        Frames(world, 2);
        Assert.Equal(new Vector3(2, 2, 2), arm.LocalScale);
        Assert.False(arm.Parent!.SceneObject.ActiveSelf);

        animator.SetTrigger("Go");
        Frames(world, 1);
        // B animates nothing, so scale and active flag must go back to what the figure had before
        // A touched them, and in the very step of the switch.
        Assert.Equal(Vector3.One, arm.LocalScale);
        Assert.True(arm.Parent!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void At_time_scale_zero_clips_stand_still()
    {
        var clip = new AnimationClip("Raise", 1f).Position("Body", (0f, new(0, 0, 0)), (1f, new(0, 4, 0))).AddEvent(0.5f, "Ping");
        var ctl = new AnimatorController().AddTrigger("Go");
        var raise = ctl.AddState("Raise", clip);
        raise.To(ctl.AddState("Other", null)).When("Go");
        var (world, animator, rec) = Run(ctl);
        var body = world.Find("Zombie/Body")!.Transform;
        // 0.25 s into the clip, so the Ping at 0.5 s is still ahead. The 100 frames that follow
        // would pass it if time moved.
        Frames(world, 16);
        float y = body.LocalPosition.Y;

        world.Clock.TimeScale = 0f;
        animator.SetTrigger("Go");
        Frames(world, 100);

        Assert.Equal(y, body.LocalPosition.Y);
        Assert.Empty(rec.Calls);
        Assert.Equal("Raise", animator.GetCurrentStateName());
        world.Clock.TimeScale = 1f;
        // One frame is enough: the trigger set while time stood still was kept, not lost, and is
        // taken as soon as time runs again.
        Frames(world, 1);
        Assert.Equal("Other", animator.GetCurrentStateName());
    }

    [Fact]
    public void Clones_share_the_controller_and_run_their_own_state()
    {
        var (ctl, _) = HitController();
        var world = new World();
        var template = new SceneObject("Zombie");
        // The template needs no recorder, because the clips of this controller have no events that
        // would look for a target.
        template.CreateChild("Body").CreateChild("ArmL");
        template.AddComponent<Animator>().Controller = ctl;
        var a = world.Clone(template, Vector3.Zero, Quaternion.Identity).GetComponent<Animator>()!;
        var b = world.Clone(template, Vector3.One, Quaternion.Identity).GetComponent<Animator>()!;
        Frames(world, 1);

        // Only one clone gets the trigger. Parameters and current state belong to the animator, so
        // the other must go on walking although both use the same controller object.
        a.SetTrigger("Hit");
        Frames(world, 1);

        Assert.Same(ctl, b.Controller);
        Assert.Equal("Hit", a.GetCurrentStateName());
        Assert.Equal("Walk", b.GetCurrentStateName());
        Assert.False(b.GetBool("Hit"));
    }

    [Fact]
    public void A_frozen_controller_refuses_changes()
    {
        var (ctl, _) = HitController();
        var (world, _, _) = Run(ctl);
        // A step has used the controller by now, and from then on adding a parameter must throw.
        // Everything has to be added before that.
        world.Step(Dt);
        Assert.Throws<InvalidOperationException>(() => ctl.AddBool("late"));
    }

    /// <summary>
    /// Stands in for Recorder in the allocation test: it only adds numbers, while the recorder's
    /// strings would count as allocations themselves.
    /// </summary>
    private sealed class Counter : Component
    {
        public int Ticks;
        private void Tick(int k) => Ticks += k;
    }

    [Fact]
    public void Steady_stepping_allocates_nothing()
    {
        var ctl = new AnimatorController().AddTrigger("Hit");
        var walk = ctl.AddState("Walk", new AnimationClip("ZombieWalk", 1f, loop: true) { Interpolation = Interpolation.Smooth }
            .Position("Body", (0f, new(0, 1, 0)), (0.5f, new(0, 1.1f, 0)), (1f, new(0, 1, 0)))
            .Rotation("Body", (0f, new(0, -10, 0)), (0.5f, new(0, 10, 0)), (1f, new(0, -10, 0)))
            .RotationQuat("Body/ArmL", (0f, Quaternion.Identity), (0.5f, Transform.Euler(-60, 0, 0)), (1f, Quaternion.Identity))
            .AddEvent(0.5f, "Tick", 1));
        var hit = ctl.AddState("Hit", new AnimationClip("HitD", 0.25f)
            .Rotation("Body", (0f, new(0, 0, 0)), (0.1f, new(-20, 0, 0)), (0.25f, new(0, 0, 0)))
            .Scale("Body/ArmL", (0f, Vector3.One), (0.25f, new(1.2f, 1.2f, 1.2f)))
            .AddEvent(0.25f, "Tick", 1));
        // Fades both ways, together with smooth, quaternion and scale tracks and an event in both
        // clips, take the measured steps through blending and event calls as well as plain
        // playback.
        walk.To(hit).When("Hit").Fade(0.05f);
        hit.To(walk).AtExit().Fade(0.1f);
        var world = new World();
        var animators = new List<Animator>();
        for (int i = 0; i < 40; i++)
        {
            var rig = Rig(world, "Z" + i);
            rig.AddComponent<Counter>();
            var walkRig = rig.AddComponent<Animator>();
            walkRig.Controller = ctl;
            animators.Add(walkRig);
        }
        // Warms up before the measurement: binding, first calls and the first transition of all 40
        // animators may allocate, and that has to be over before the count starts.
        Frames(world, 120);
        for (int i = 0; i < 40; i++) animators[i].SetTrigger("Hit");
        Frames(world, 5);

        // Counts this thread's allocations only, so tests running on other threads do not disturb
        // the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 120; f++)
        {
            // Every 30 frames each third animator, 14 of the 40, is sent into Hit again, so
            // transitions and fades fall inside the measured frames.
            if (f % 30 == 0) for (int i = 0; i < 40; i += 3) animators[i].SetTrigger("Hit");
            world.Step(Dt);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Proves that events really fired, so the zero above does not come from animators that did
        // nothing.
        Assert.True(animators[0].SceneObject.GetComponent<Counter>()!.Ticks > 3);
    }

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute value. For unit
    /// quaternions the limit of 0.99999 allows a difference of about half a degree.
    /// </summary>
    private static void AssertRotation(Quaternion expected, Quaternion actual)
    {
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"expected {expected}, got {actual}");
    }
}
