using System.Numerics;

namespace Twinblade.Engine;

/// <summary>What an animation-state behaviour is told about its state.</summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length);

/// <summary>Logic attached to a state of a controller, called on entry to and exit from that state.</summary>
public abstract class StateMachineBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
}

/// <summary>
/// Runs an animation controller on its object: parameters, states, clips, clip events.
/// The controller is shared data; the animator holds its own state, so every clone runs its own.
///
/// When it binds (on creation if <see cref="Controller"/> is set then, else on first use), the animator resolves every
/// clip event to methods of the object's components and every track path to a transform below the object, and
/// throws if one is missing. It enters the default states on its first frame. Each frame, at the animation stage:
/// clip time advances by frame time × <see cref="Speed"/> × the state's speed; the events passed are called in
/// order, once each (one at a clip's very end before the clip is left, even when summed frame times fall a hair short of
/// the exit time that lets the clip go; a looping clip's on every loop); then the
/// transitions are tried, at most one per layer and frame (a cross-fade takes no other transition until it ends);
/// a change of state calls the old state's exit and the new state's enter behaviours; last the pose is written.
/// Only the values that the current clips have tracks for are written, so the game may move anything else (the root
/// above all). A value that the state being left animated and the new state does not goes back to its rest value
/// (the one it had at bind time) when the old clip lets go of it.
///
/// Parameter names that the controller does not have are ignored, and reported once per controller and name in the
/// world's log. Without a controller every parameter call is ignored quietly and no clip is current.
/// At time scale 0 animators do not step at all; a playback speed of 0 freezes clips but still takes transitions.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>The controller to run; shared between animators (and kept by clones).</summary>
    public AnimatorController? Controller;

    /// <summary>Playback speed: scales every clip and its events.</summary>
    public float Speed = 1f;

    private AnimatorController? bound;
    private ControllerPlan? plan;
    private bool[] values = Array.Empty<bool>();
    private Transform[] channelTarget = Array.Empty<Transform>();
    private Vector3[] restVector = Array.Empty<Vector3>();
    private Quaternion[] restRotation = Array.Empty<Quaternion>();
    private bool[] restActive = Array.Empty<bool>();
    private BoundClipEvent[][] clipEvents = Array.Empty<BoundClipEvent[]>();
    private LayerRun[] layers = Array.Empty<LayerRun>();

    // Scratch for cross-fades: the two poses, and stamps telling which channels each of them filled.
    private Vector3[] vectorA = Array.Empty<Vector3>(), vectorB = Array.Empty<Vector3>();
    private Quaternion[] rotationA = Array.Empty<Quaternion>(), rotationB = Array.Empty<Quaternion>();
    private bool[] flagA = Array.Empty<bool>(), flagB = Array.Empty<bool>();
    private int[] stampA = Array.Empty<int>(), stampB = Array.Empty<int>(), stampWritten = Array.Empty<int>();
    private int stamp;

    private bool started;
    private bool entered;

    /// <summary>Play state of one layer.</summary>
    private sealed class LayerRun
    {
        public int State;
        public float Time;          // seconds into the clip, 0..length for a looping clip, growing past it otherwise
        public int Loops;
        public bool AtStart;        // the next advance also fires events at the very start
        public bool Fading;
        public int FromState;
        public float FromTime;
        public int FromLoops;
        public bool FromAtStart;
        public float FadeElapsed;
        public float FadeDuration;
    }

    protected internal override void Awake()
    {
        if (Controller != null) Bind();
    }

    protected internal override void OnEnable() => World.Animation.Add(this);

    protected internal override void OnDisable() => World.Animation.Remove(this);

    protected internal override void Start()
    {
        started = true;
        EnsureBound();
        EnterDefaultStates();
    }

    // ---- Parameters -------------------------------------------------------------------------------------------

    public void SetBool(string name, bool value)
    {
        int i = ParameterIndex(name);
        if (i >= 0) values[i] = value;
    }

    public bool GetBool(string name)
    {
        int i = ParameterIndex(name);
        return i >= 0 && values[i];
    }

    public void SetTrigger(string name)
    {
        int i = ParameterIndex(name);
        if (i >= 0) values[i] = true;
    }

    public void ResetTrigger(string name)
    {
        int i = ParameterIndex(name);
        if (i >= 0) values[i] = false;
    }

    private int ParameterIndex(string name)
    {
        EnsureBound();
        if (bound == null) return -1;
        int i = bound.IndexOfParameter(name);
        if (i < 0 && bound.FirstReportOfUnknown(name))
            SceneObject.World?.Log.Write($"Animator on \"{SceneObject.Name}\": controller \"{bound.Name}\" has no parameter \"{name}\"; ignored.");
        return i;
    }

    // ---- Queries ----------------------------------------------------------------------------------------------

    /// <summary>Name of the first clip of the current state of a layer (the state being left during a cross-fade), or null.</summary>
    public string? GetCurrentClipName(int layer = 0)
    {
        var run = Layer(layer);
        if (run == null) return null;
        return plan!.Layers[layer].States[run.Fading ? run.FromState : run.State].Clip?.Name;
    }

    /// <summary>Name of the current state of a layer (the state being entered during a cross-fade), or null.</summary>
    public string? GetCurrentStateName(int layer = 0)
    {
        var run = Layer(layer);
        return run == null ? null : plan!.Layers[layer].States[run.State].State.Name;
    }

    /// <summary>The current state of a layer with its normalised time (loops counted: 1.5 is halfway through the second play).</summary>
    public AnimatorStateInfo GetCurrentStateInfo(int layer = 0)
    {
        var run = Layer(layer);
        if (run == null) return default;
        return Info(plan!.Layers[layer].States[run.State].State, run.Time, run.Loops);
    }

    public bool IsInTransition(int layer = 0) => Layer(layer)?.Fading ?? false;

    public int LayerCount
    {
        get { EnsureBound(); return layers.Length; }
    }

    private LayerRun? Layer(int layer)
    {
        EnsureBound();
        return (uint)layer < (uint)layers.Length ? layers[layer] : null;
    }

    /// <summary>Switches a layer to a state at once (exit and enter behaviours run), without a transition.</summary>
    public void Play(string stateName, int layer = 0)
    {
        var run = Layer(layer) ?? throw new ArgumentOutOfRangeException(nameof(layer));
        var states = plan!.Layers[layer].States;
        for (int s = 0; s < states.Length; s++)
        {
            if (states[s].State.Name != stateName) continue;
            if (!entered) { run.State = s; run.Time = 0; run.Loops = 0; run.AtStart = true; return; }
            ChangeState(layer, run, s, 0f);
            return;
        }
        throw new ArgumentException($"Controller \"{bound!.Name}\" has no state \"{stateName}\" in layer {layer}.");
    }

    // ---- Binding ----------------------------------------------------------------------------------------------

    private void EnsureBound()
    {
        if (!ReferenceEquals(bound, Controller)) Bind();
    }

    private void Bind()
    {
        var controller = Controller;
        entered = false;
        if (controller == null)
        {
            bound = null;
            plan = null;
            layers = Array.Empty<LayerRun>();
            values = Array.Empty<bool>();
            return;
        }

        var p = controller.GetPlan();
        var obj = SceneObject;

        var targets = new Transform[p.Paths.Length];
        for (int i = 0; i < targets.Length; i++)
            targets[i] = ResolvePath(obj.Transform, p.Paths[i]) ?? throw new InvalidOperationException(
                $"Controller \"{controller.Name}\" animates \"{p.Paths[i]}\" ({ClipsUsing(p, p.Paths[i])}), " +
                $"but \"{obj.Name}\" has no such child.");

        var events = new BoundClipEvent[p.Clips.Length][];
        for (int c = 0; c < events.Length; c++) events[c] = ClipEventBinder.Bind(p.Clips[c], obj);

        int n = p.ChannelCount;
        var channel = new Transform[n];
        var rv = new Vector3[n];
        var rq = new Quaternion[n];
        var ra = new bool[n];
        for (int c = 0; c < n; c++)
        {
            var t = targets[p.ChannelPath[c]];
            channel[c] = t;
            switch (p.ChannelProperty[c])
            {
                case TrackProperty.Position: rv[c] = t.LocalPosition; break;
                case TrackProperty.Scale: rv[c] = t.LocalScale; break;
                case TrackProperty.Rotation: rq[c] = t.LocalRotation; break;
                case TrackProperty.Active: ra[c] = t.SceneObject.ActiveSelf; break;
            }
        }

        var vals = new bool[p.Parameters.Length];
        for (int i = 0; i < vals.Length; i++) vals[i] = p.Parameters[i].DefaultValue;

        var runs = new LayerRun[p.Layers.Length];
        for (int l = 0; l < runs.Length; l++) runs[l] = new LayerRun { State = p.Layers[l].DefaultState, AtStart = true };

        plan = p;
        clipEvents = events;
        channelTarget = channel;
        restVector = rv;
        restRotation = rq;
        restActive = ra;
        values = vals;
        layers = runs;
        vectorA = new Vector3[n]; vectorB = new Vector3[n];
        rotationA = new Quaternion[n]; rotationB = new Quaternion[n];
        flagA = new bool[n]; flagB = new bool[n];
        stampA = new int[n]; stampB = new int[n]; stampWritten = new int[n];
        stamp = 0;
        // Only a complete binding counts: a failed one throws again at the next use rather than running half bound.
        bound = controller;

        if (started) EnterDefaultStates();
    }

    private static Transform? ResolvePath(Transform root, string path)
    {
        if (path.Length == 0) return root;
        var t = root;
        foreach (var part in path.Split('/'))
        {
            t = t.Find(part);
            if (t == null) return null;
        }
        return t;
    }

    private static string ClipsUsing(ControllerPlan p, string path)
    {
        var names = new List<string>();
        foreach (var clip in p.Clips)
            foreach (var track in clip.Tracks)
                if (track.Path == path && !names.Contains(clip.Name)) names.Add(clip.Name);
        return "clip " + string.Join(", ", names.Select(n => $"\"{n}\""));
    }

    private void EnterDefaultStates()
    {
        if (entered || plan == null) return;
        entered = true;
        for (int l = 0; l < layers.Length; l++)
        {
            var sp = plan.Layers[l].States[layers[l].State];
            var info = Info(sp.State, 0f, 0);
            for (int b = 0; b < sp.Behaviours.Length; b++) sp.Behaviours[b].OnStateEnter(this, info, l);
            if (!ReferenceEquals(bound, Controller)) return;
        }
    }

    // ---- Stepping ---------------------------------------------------------------------------------------------

    /// <summary>One frame of <paramref name="deltaTime"/> game seconds (before the playback speed).</summary>
    internal void Step(float deltaTime)
    {
        if (!started) return;
        EnsureBound();
        if (plan == null) return;
        var controller = bound;
        float dt = deltaTime * MathF.Max(0f, Speed);

        for (int l = 0; l < layers.Length; l++)
        {
            var run = layers[l];
            var states = plan.Layers[l].States;

            if (run.Fading)
            {
                var from = states[run.FromState];
                Advance(from, ref run.FromTime, ref run.FromLoops, ref run.FromAtStart, dt * from.State.Speed);
                if (!ReferenceEquals(controller, Controller)) return;
            }
            var current = states[run.State];
            Advance(current, ref run.Time, ref run.Loops, ref run.AtStart, dt * current.State.Speed);
            if (!ReferenceEquals(controller, Controller)) return;

            if (run.Fading)
            {
                run.FadeElapsed += dt;
                if (run.FadeElapsed >= run.FadeDuration) EndFade(run, states);
            }

            if (!run.Fading) TryTransition(l, run);
            if (!ReferenceEquals(controller, Controller)) return;

            WritePose(run, states);
        }
    }

    /// <summary>Moves a state's clip time on and fires the events passed, in order.</summary>
    private void Advance(StatePlan sp, ref float time, ref int loops, ref bool atStart, float dt)
    {
        if (!(dt > 0f)) return;
        var clip = sp.Clip;
        if (clip == null) { time += dt; atStart = false; return; }

        var events = clipEvents[sp.ClipIndex];
        var timing = clip.SortedEvents;
        float length = clip.Length;
        float from = time;
        bool inclusive = atStart;
        float to = from + dt;
        atStart = false;

        if (!clip.Loop)
        {
            Fire(timing, events, from, MathF.Min(to, length), inclusive);
            time = to;
            return;
        }

        // A looping clip may wrap, even several times in one long frame: each loop fires its own events.
        while (to >= length)
        {
            Fire(timing, events, from, length, inclusive);
            to -= length;
            from = 0f;
            inclusive = true;
            loops++;
        }
        Fire(timing, events, from, to, inclusive);
        time = to;
    }

    /// <summary>Calls the events with from &lt; time ≤ to (from ≤ time when <paramref name="inclusive"/>).</summary>
    private static void Fire(ClipEvent[] timing, BoundClipEvent[] events, float from, float to, bool inclusive)
    {
        for (int i = 0; i < timing.Length; i++)
        {
            float t = timing[i].Time;
            if (t > to) break;
            if (t > from || (inclusive && t >= from)) events[i].Invoke();
        }
    }

    private void TryTransition(int layerIndex, LayerRun run)
    {
        var lp = plan!.Layers[layerIndex];
        var any = lp.AnyTransitions;
        for (int i = 0; i < any.Length; i++)
        {
            var tr = any[i];
            if (tr.Destination.Index == run.State && !tr.CanTransitionToSelf) continue;
            if (Holds(tr, run)) { Take(layerIndex, run, tr); return; }
        }
        var own = lp.States[run.State].Transitions;
        for (int i = 0; i < own.Length; i++)
            if (Holds(own[i], run)) { Take(layerIndex, run, own[i]); return; }
    }

    private bool Holds(AnimatorTransition tr, LayerRun run)
    {
        if (tr.ResolvedExitTime >= 0f)
        {
            var state = plan!.Layers[tr.Source.Layer.Index].States[run.State].State;
            if (Normalized(state, run.Time, run.Loops) < tr.ResolvedExitTime - 1e-5f) return false;
        }
        var index = tr.ConditionParameter;
        for (int c = 0; c < index.Length; c++)
        {
            bool v = values[index[c]];
            if (tr.ConditionIsTrigger[c] ? !v : v != tr.ConditionValue[c]) return false;
        }
        return true;
    }

    private void Take(int layerIndex, LayerRun run, AnimatorTransition tr)
    {
        if (tr.ResolvedExitTime >= 0f)
        {
            var controller = bound;
            FireUpToExit(plan!.Layers[layerIndex].States[run.State], run, tr.ResolvedExitTime);
            if (!ReferenceEquals(controller, Controller)) return;
        }
        var index = tr.ConditionParameter;
        for (int c = 0; c < index.Length; c++)
            if (tr.ConditionIsTrigger[c]) values[index[c]] = false;
        ChangeState(layerIndex, run, tr.Destination.Index, tr.FadeDuration);
    }

    /// <summary>
    /// An exit time is reached within a small tolerance, and summed frame times often stop a hair short of it
    /// (54 frames of 1/60 s make 0.8999998 s): the events up to the exit point, a clip's end event above all, still
    /// fire before the state is left. The clip time moves to the exit point, so a cross-fade that plays the old
    /// state on does not fire them again.
    /// </summary>
    private void FireUpToExit(StatePlan sp, LayerRun run, float exitTime)
    {
        var clip = sp.Clip;
        if (clip == null) return;
        float exitSeconds = MathF.Min((exitTime - run.Loops) * clip.Length, clip.Length);
        if (!(exitSeconds > run.Time)) return;
        float from = run.Time;
        bool inclusive = run.AtStart;
        run.Time = exitSeconds;
        run.AtStart = false;
        Fire(clip.SortedEvents, clipEvents[sp.ClipIndex], from, exitSeconds, inclusive);
    }

    private void ChangeState(int layerIndex, LayerRun run, int destination, float fade)
    {
        var states = plan!.Layers[layerIndex].States;
        if (run.Fading) EndFade(run, states);
        var old = states[run.State];
        var exitInfo = Info(old.State, run.Time, run.Loops);

        if (fade > 0f)
        {
            run.Fading = true;
            run.FromState = run.State;
            run.FromTime = run.Time;
            run.FromLoops = run.Loops;
            run.FromAtStart = false;
            run.FadeElapsed = 0f;
            run.FadeDuration = fade;
        }
        run.State = destination;
        run.Time = 0f;
        run.Loops = 0;
        run.AtStart = true;
        if (!run.Fading) ReleaseChannels(old, states[destination]);

        var controller = bound;
        for (int b = 0; b < old.Behaviours.Length; b++) old.Behaviours[b].OnStateExit(this, exitInfo, layerIndex);
        if (!ReferenceEquals(controller, Controller)) return;
        var now = states[destination];
        var enterInfo = Info(now.State, 0f, 0);
        for (int b = 0; b < now.Behaviours.Length; b++) now.Behaviours[b].OnStateEnter(this, enterInfo, layerIndex);
    }

    private void EndFade(LayerRun run, StatePlan[] states)
    {
        run.Fading = false;
        ReleaseChannels(states[run.FromState], states[run.State]);
    }

    /// <summary>Puts back to rest what the state let go of animates and the state that takes over does not.</summary>
    private void ReleaseChannels(StatePlan from, StatePlan to)
    {
        if (from == to || from.TrackChannel.Length == 0) return;
        int mark = ++stamp;
        var keep = to.TrackChannel;
        for (int i = 0; i < keep.Length; i++) stampWritten[keep[i]] = mark;
        var release = from.TrackChannel;
        for (int i = 0; i < release.Length; i++)
        {
            int c = release[i];
            if (stampWritten[c] == mark) continue;
            stampWritten[c] = mark;
            WriteRest(c);
        }
    }

    private void WriteRest(int c)
    {
        var t = channelTarget[c];
        switch (plan!.ChannelProperty[c])
        {
            case TrackProperty.Position: t.LocalPosition = restVector[c]; break;
            case TrackProperty.Scale: t.LocalScale = restVector[c]; break;
            case TrackProperty.Rotation: t.LocalRotation = restRotation[c]; break;
            case TrackProperty.Active: t.SceneObject.SetActive(restActive[c]); break;
        }
    }

    // ---- Poses ------------------------------------------------------------------------------------------------

    private static float SampleTime(AnimationClip clip, float time) => clip.Loop ? time : MathF.Min(time, clip.Length);

    private void WritePose(LayerRun run, StatePlan[] states)
    {
        var current = states[run.State];
        if (!run.Fading)
        {
            if (current.Clip != null) WriteDirect(current, SampleTime(current.Clip, run.Time));
            return;
        }

        var from = states[run.FromState];
        int a = ++stamp;
        if (from.Clip != null) Sample(from, SampleTime(from.Clip, run.FromTime), vectorA, rotationA, flagA, stampA, a);
        if (current.Clip != null) Sample(current, SampleTime(current.Clip, run.Time), vectorB, rotationB, flagB, stampB, a);
        float w = run.FadeDuration > 0 ? Math.Clamp(run.FadeElapsed / run.FadeDuration, 0f, 1f) : 1f;
        int mark = ++stamp;
        WriteBlend(from.TrackChannel, a, mark, w);
        WriteBlend(current.TrackChannel, a, mark, w);
    }

    private void WriteDirect(StatePlan sp, float t)
    {
        var tracks = sp.Clip!.TrackArray;
        var channels = sp.TrackChannel;
        for (int i = 0; i < channels.Length; i++)
        {
            var track = tracks[i];
            var target = channelTarget[channels[i]];
            switch (track.Property)
            {
                case TrackProperty.Position: target.LocalPosition = track.SampleVector(t); break;
                case TrackProperty.Scale: target.LocalScale = track.SampleVector(t); break;
                case TrackProperty.Rotation: target.LocalRotation = track.SampleRotation(t); break;
                case TrackProperty.Active: target.SceneObject.SetActive(track.SampleFlag(t)); break;
            }
        }
    }

    private static void Sample(StatePlan sp, float t, Vector3[] vectors, Quaternion[] rotations, bool[] flags, int[] stamps, int mark)
    {
        var tracks = sp.Clip!.TrackArray;
        var channels = sp.TrackChannel;
        for (int i = 0; i < channels.Length; i++)
        {
            var track = tracks[i];
            int c = channels[i];
            switch (track.Property)
            {
                case TrackProperty.Position:
                case TrackProperty.Scale: vectors[c] = track.SampleVector(t); break;
                case TrackProperty.Rotation: rotations[c] = track.SampleRotation(t); break;
                case TrackProperty.Active: flags[c] = track.SampleFlag(t); break;
            }
            stamps[c] = mark;
        }
    }

    /// <summary>Writes the blend of the two sampled poses for these channels; a pose without a channel counts as its rest value.</summary>
    private void WriteBlend(int[] channels, int sampled, int mark, float w)
    {
        for (int i = 0; i < channels.Length; i++)
        {
            int c = channels[i];
            if (stampWritten[c] == mark) continue;
            stampWritten[c] = mark;
            bool hasA = stampA[c] == sampled, hasB = stampB[c] == sampled;
            var target = channelTarget[c];
            switch (plan!.ChannelProperty[c])
            {
                case TrackProperty.Position:
                    target.LocalPosition = RunMath.Lerp(hasA ? vectorA[c] : restVector[c], hasB ? vectorB[c] : restVector[c], w);
                    break;
                case TrackProperty.Scale:
                    target.LocalScale = RunMath.Lerp(hasA ? vectorA[c] : restVector[c], hasB ? vectorB[c] : restVector[c], w);
                    break;
                case TrackProperty.Rotation:
                    target.LocalRotation = RunMath.Slerp(hasA ? rotationA[c] : restRotation[c], hasB ? rotationB[c] : restRotation[c], w);
                    break;
                case TrackProperty.Active:
                    target.SceneObject.SetActive(w < 0.5f ? (hasA ? flagA[c] : restActive[c]) : (hasB ? flagB[c] : restActive[c]));
                    break;
            }
        }
    }

    private static float Normalized(AnimatorState state, float time, int loops) => loops + time / state.ClipLength;

    private static AnimatorStateInfo Info(AnimatorState state, float time, int loops) =>
        new(state.Name, Normalized(state, time, loops), state.ClipLength);
}
