/*
 * Flattens an animator controller into arrays addressed by index. Build walks the layers and their
 * states, prepares each state's clip, and gives every new path, channel and clip the next free
 * number, in order of first appearance. On the way Resolve writes parameter indices and exit times
 * into the controller's own transition objects, so building a plan also changes the controller.
 * States and parameters keep the controller's order, so an index means the same in both.
 */
namespace Twinblade.Engine;

/// <summary>
/// What every animator of one controller shares, worked out once: the transforms the clips drive (as paths and
/// channels), each state's map from clip tracks to channels, the distinct clips, and the resolved transitions.
/// </summary>
internal sealed class ControllerPlan
{
    public required string[] Paths;
    /// <summary>Path index of each channel.</summary>
    public required int[] ChannelPath;
    /// <summary>
    /// Parallel to ChannelPath: channel c drives this property on the transform at
    /// Paths[ChannelPath[c]].
    /// </summary>
    public required TrackProperty[] ChannelProperty;
    public required AnimationClip[] Clips;
    public required LayerPlan[] Layers;
    public required AnimatorParameter[] Parameters;

    public int ChannelCount => ChannelPath.Length;

    public static ControllerPlan Build(AnimatorController controller)
    {
        var paths = new List<string>();
        var pathIndex = new Dictionary<string, int>();
        var channelPath = new List<int>();
        var channelProperty = new List<TrackProperty>();
        // Keyed by path index and property, so clips that drive the same property of the same
        // transform share one channel, while two properties on one path get two.
        var channelIndex = new Dictionary<(int, TrackProperty), int>();
        var clips = new List<AnimationClip>();
        var layers = new LayerPlan[controller.Layers.Count];

        for (int l = 0; l < layers.Length; l++)
        {
            var layer = controller.Layers[l];
            // Refused here because DefaultState.Index is read once the states are done.
            if (layer.DefaultState == null)
                throw new InvalidOperationException($"Layer \"{layer.Name}\" of controller \"{controller.Name}\" has no states.");
            var states = new StatePlan[layer.States.Count];
            for (int s = 0; s < states.Length; s++)
            {
                var state = layer.States[s];
                var clip = state.Clip;
                // A state without a clip keeps -1 and an empty map, so ClipIndex must be tested
                // before it indexes Clips.
                int clipIndex = -1;
                int[] trackChannel = Array.Empty<int>();
                if (clip != null)
                {
                    // A clip used by several states comes through here once for each, so Prepare
                    // has to bear repeated calls; the search below then finds the index it already
                    // has.
                    clip.Prepare();
                    clipIndex = clips.IndexOf(clip);
                    if (clipIndex < 0) { clipIndex = clips.Count; clips.Add(clip); }
                    trackChannel = new int[clip.Tracks.Count];
                    // If the first clip drives one property on paths A and B, its map is 0, 1; a
                    // second clip driving only B's maps its track 0 to channel 1.
                    for (int t = 0; t < trackChannel.Length; t++)
                    {
                        var track = clip.Tracks[t];
                        if (!pathIndex.TryGetValue(track.Path, out int p)) { p = paths.Count; paths.Add(track.Path); pathIndex[track.Path] = p; }
                        if (!channelIndex.TryGetValue((p, track.Property), out int c))
                        {
                            c = channelPath.Count;
                            channelPath.Add(p);
                            channelProperty.Add(track.Property);
                            channelIndex[(p, track.Property)] = c;
                        }
                        trackChannel[t] = c;
                    }
                }
                foreach (var tr in state.Transitions) Resolve(controller, tr);
                states[s] = new StatePlan(state, clipIndex, trackChannel, state.Transitions.ToArray(), state.Behaviours.ToArray());
            }
            foreach (var tr in layer.AnyState.Transitions) Resolve(controller, tr);
            layers[l] = new LayerPlan(layer, states, layer.AnyState.Transitions.ToArray(), layer.DefaultState.Index);
        }

        return new ControllerPlan
        {
            Paths = paths.ToArray(),
            ChannelPath = channelPath.ToArray(),
            ChannelProperty = channelProperty.ToArray(),
            Clips = clips.ToArray(),
            Layers = layers,
            Parameters = controller.Parameters.ToArray(),
        };
    }

    /// <summary>
    /// Fills three parallel arrays, one entry per condition, so that conditions can be tested by
    /// parameter index rather than by name. For the exit time, an explicit value is kept; otherwise
    /// an ordinary transition gets 1 without conditions and -1 with them.
    /// </summary>
    private static void Resolve(AnimatorController controller, AnimatorTransition tr)
    {
        int n = tr.Conditions.Count;
        var index = new int[n];
        var value = new bool[n];
        var isTrigger = new bool[n];
        for (int i = 0; i < n; i++)
        {
            var c = tr.Conditions[i];
            int p = controller.IndexOfParameter(c.Parameter);
            if (p < 0)
                throw new InvalidOperationException(
                    $"Transition {tr} of controller \"{controller.Name}\" tests \"{c.Parameter}\", which is not a parameter of the controller.");
            index[i] = p;
            value[i] = c.Value;
            isTrigger[i] = controller.Parameters[p].Type == AnimatorParameterType.Trigger;
        }
        tr.ConditionParameter = index;
        tr.ConditionValue = value;
        tr.ConditionIsTrigger = isTrigger;
        // Without conditions a transition would fire at once and forever; it waits for the clip's end instead.
        tr.ResolvedExitTime = tr.ExitTime ?? (n == 0 && !tr.Source.IsAnyState ? 1f : -1f);
        // Applies even when the any-state transition has an exit time of its own.
        if (n == 0 && tr.Source.IsAnyState)
            throw new InvalidOperationException($"Any-state transition {tr} of controller \"{controller.Name}\" needs a condition.");
    }
}

/// <summary>
/// DefaultState is the default state's own Index, so it only fits States while that array keeps the
/// layer's order.
/// </summary>
internal sealed class LayerPlan
{
    public LayerPlan(AnimatorLayer layer, StatePlan[] states, AnimatorTransition[] anyTransitions, int defaultState)
    {
        Layer = layer;
        States = states;
        AnyTransitions = anyTransitions;
        DefaultState = defaultState;
    }

    public AnimatorLayer Layer { get; }
    public StatePlan[] States { get; }
    public AnimatorTransition[] AnyTransitions { get; }
    public int DefaultState { get; }
}

/// <summary>
/// TrackChannel is fixed when the plan is built, but Clip is read through State each time;
/// replacing the clip or its tracks later leaves the map out of step.
/// </summary>
internal sealed class StatePlan
{
    public StatePlan(AnimatorState state, int clipIndex, int[] trackChannel, AnimatorTransition[] transitions, StateMachineBehaviour[] behaviours)
    {
        State = state;
        ClipIndex = clipIndex;
        TrackChannel = trackChannel;
        Transitions = transitions;
        Behaviours = behaviours;
    }

    public AnimatorState State { get; }
    public AnimationClip? Clip => State.Clip;
    public int ClipIndex { get; }
    /// <summary>Channel of each track of the clip.</summary>
    public int[] TrackChannel { get; }
    public AnimatorTransition[] Transitions { get; }
    public StateMachineBehaviour[] Behaviours { get; }
}
