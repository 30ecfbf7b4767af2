namespace Twinblade.Engine;

public enum AnimatorParameterType { Bool, Trigger }

public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, bool DefaultValue);

/// <summary>
/// An animation controller: parameters and one or more layers of states with transitions. It is shared data;
/// every <see cref="Animator"/> that holds it runs its own state. The first state added to a layer is its default state.
/// <code>
/// var ctl = new AnimatorController("Zombie").AddTrigger("Hit").AddBool("isDead");
/// var walk = ctl.AddState("Walk", walkClip).AddBehaviour(new ZombieWalkBehavior());
/// var hit = ctl.AddState("Hit", hitClip, speed: 1.2f);
/// walk.To(hit).When("Hit").Fade(0.08f);
/// hit.To(walk).AtExit();                      // when the hit clip has played once
/// ctl.AnyState.To(die).When("isDead");
/// </code>
/// Once an animator has bound the controller it is frozen: build it completely first.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> parameters = new();
    private readonly Dictionary<string, int> parameterIndex = new();
    private readonly List<AnimatorLayer> layers = new();
    private HashSet<string>? reportedUnknown;
    private ControllerPlan? plan;

    public AnimatorController(string name = "Controller")
    {
        Name = name;
        layers.Add(new AnimatorLayer(this, "Base Layer", 0));
    }

    public string Name { get; }
    public IReadOnlyList<AnimatorParameter> Parameters => parameters;
    public IReadOnlyList<AnimatorLayer> Layers => layers;
    public AnimatorLayer BaseLayer => layers[0];

    /// <summary>The base layer's "any state": its transitions are tried first, from whatever state is current.</summary>
    public AnimatorState AnyState => BaseLayer.AnyState;

    /// <summary>The base layer's default state (the first state added unless set).</summary>
    public AnimatorState? DefaultState
    {
        get => BaseLayer.DefaultState;
        set => BaseLayer.DefaultState = value;
    }

    internal bool IsFrozen => plan != null;

    public AnimatorController AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameterType.Bool, defaultValue);

    /// <summary>A trigger: set by <see cref="Animator.SetTrigger"/>, it stays set until a transition that tests it is taken.</summary>
    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger, false);

    private AnimatorController AddParameter(string name, AnimatorParameterType type, bool value)
    {
        ThrowIfFrozen();
        if (parameterIndex.ContainsKey(name)) throw new ArgumentException($"Controller \"{Name}\" already has a parameter \"{name}\".");
        parameterIndex[name] = parameters.Count;
        parameters.Add(new AnimatorParameter(name, type, value));
        return this;
    }

    /// <summary>Adds a state to the base layer.</summary>
    public AnimatorState AddState(string name, AnimationClip? clip, float speed = 1f) => BaseLayer.AddState(name, clip, speed);

    /// <summary>Adds a layer; later layers write their poses over earlier ones.</summary>
    public AnimatorLayer AddLayer(string name)
    {
        ThrowIfFrozen();
        var layer = new AnimatorLayer(this, name, layers.Count);
        layers.Add(layer);
        return layer;
    }

    /// <summary>The base layer's state of that name, or null.</summary>
    public AnimatorState? FindState(string name) => BaseLayer.FindState(name);

    internal int IndexOfParameter(string name) => parameterIndex.TryGetValue(name, out int i) ? i : -1;

    /// <summary>True the first time an unknown parameter name is used on this controller, so that it is reported once.</summary>
    internal bool FirstReportOfUnknown(string name) => (reportedUnknown ??= new HashSet<string>()).Add(name);

    internal void ThrowIfFrozen()
    {
        if (plan != null) throw new InvalidOperationException($"Controller \"{Name}\" is already in use by an animator and can no longer change.");
    }

    internal ControllerPlan GetPlan() => plan ??= ControllerPlan.Build(this);

    public override string ToString() => $"Controller {Name}";
}

/// <summary>One state machine of a controller.</summary>
public sealed class AnimatorLayer
{
    private readonly List<AnimatorState> states = new();
    private AnimatorState? defaultState;

    internal AnimatorLayer(AnimatorController controller, string name, int index)
    {
        Controller = controller;
        Name = name;
        Index = index;
        AnyState = new AnimatorState(this, "Any State", null, 1f, isAnyState: true);
    }

    public AnimatorController Controller { get; }
    public string Name { get; }
    public int Index { get; }
    public IReadOnlyList<AnimatorState> States => states;

    /// <summary>Transitions from this pseudo-state are tried first, from whatever state is current.</summary>
    public AnimatorState AnyState { get; }

    public AnimatorState? DefaultState
    {
        get => defaultState;
        set
        {
            Controller.ThrowIfFrozen();
            if (value != null && (value.Layer != this || value.IsAnyState))
                throw new ArgumentException($"State \"{value.Name}\" is not a state of layer \"{Name}\".");
            defaultState = value;
        }
    }

    public AnimatorState AddState(string name, AnimationClip? clip, float speed = 1f)
    {
        Controller.ThrowIfFrozen();
        if (FindState(name) != null) throw new ArgumentException($"Layer \"{Name}\" of controller \"{Controller.Name}\" already has a state \"{name}\".");
        var s = new AnimatorState(this, name, clip, speed, isAnyState: false) { Index = states.Count };
        states.Add(s);
        defaultState ??= s;
        return s;
    }

    public AnimatorState? FindState(string name)
    {
        for (int i = 0; i < states.Count; i++) if (states[i].Name == name) return states[i];
        return null;
    }
}

/// <summary>A state: one clip played at a speed, the behaviours told of entry and exit, and the transitions out.</summary>
public sealed class AnimatorState
{
    private readonly List<StateMachineBehaviour> behaviours = new();
    private readonly List<AnimatorTransition> transitions = new();

    internal AnimatorState(AnimatorLayer layer, string name, AnimationClip? clip, float speed, bool isAnyState)
    {
        Layer = layer;
        Name = name;
        Clip = clip;
        Speed = speed;
        IsAnyState = isAnyState;
    }

    public AnimatorLayer Layer { get; }
    public string Name { get; }
    public AnimationClip? Clip { get; }
    /// <summary>Factor on this state's clip time, on top of the animator's playback speed.</summary>
    public float Speed { get; }
    public bool IsAnyState { get; }
    internal int Index { get; init; } = -1;

    /// <summary>Behaviours are shared by every animator that runs the controller: keep them free of per-character fields.</summary>
    public IReadOnlyList<StateMachineBehaviour> Behaviours => behaviours;
    /// <summary>Tried in the order they were added; the first whose conditions hold is taken.</summary>
    public IReadOnlyList<AnimatorTransition> Transitions => transitions;

    /// <summary>Seconds of clip at speed 1 (1 for a state without a clip).</summary>
    internal float ClipLength => Clip?.Length ?? 1f;

    public AnimatorState AddBehaviour(StateMachineBehaviour behaviour)
    {
        Layer.Controller.ThrowIfFrozen();
        if (IsAnyState) throw new InvalidOperationException("Behaviours belong on real states, not on the any-state.");
        behaviours.Add(behaviour ?? throw new ArgumentNullException(nameof(behaviour)));
        return this;
    }

    /// <summary>A transition from this state (or from any state) to <paramref name="destination"/>.</summary>
    public AnimatorTransition To(AnimatorState destination)
    {
        Layer.Controller.ThrowIfFrozen();
        if (destination.Layer != Layer || destination.IsAnyState)
            throw new ArgumentException($"State \"{destination.Name}\" is not a state of layer \"{Layer.Name}\".");
        var t = new AnimatorTransition(this, destination);
        transitions.Add(t);
        return t;
    }

    public override string ToString() => $"State {Name}";
}

/// <summary>One condition of a transition: a trigger that is set, or a bool that has a value.</summary>
public readonly record struct AnimatorCondition(string Parameter, bool Value);

/// <summary>
/// A transition between two states. It is taken when all its conditions hold and, with an exit time, once the
/// source state's normalised time has reached it. Taking it consumes the triggers it tests.
/// A transition without conditions waits for the end of the clip (exit time 1).
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> conditions = new();

    internal AnimatorTransition(AnimatorState source, AnimatorState destination)
    {
        Source = source;
        Destination = destination;
    }

    public AnimatorState Source { get; }
    public AnimatorState Destination { get; }
    public IReadOnlyList<AnimatorCondition> Conditions => conditions;
    /// <summary>Normalised time of the source state (1 = the end of its clip's first play) before which the transition waits; null for none.</summary>
    public float? ExitTime { get; private set; }
    /// <summary>Seconds of cross-fade (at playback speed 1); 0 switches at once.</summary>
    public float FadeDuration { get; private set; }
    /// <summary>For any-state transitions: whether the destination may be re-entered while it is current. Off by default.</summary>
    public bool CanTransitionToSelf { get; private set; }

    /// <summary>A trigger that is set, or a bool that is true.</summary>
    public AnimatorTransition When(string parameter) => When(parameter, true);

    /// <summary>A bool with this value (a trigger condition ignores the value and asks for the trigger).</summary>
    public AnimatorTransition When(string parameter, bool value)
    {
        Source.Layer.Controller.ThrowIfFrozen();
        conditions.Add(new AnimatorCondition(parameter, value));
        return this;
    }

    /// <summary>A bool that is false.</summary>
    public AnimatorTransition WhenNot(string parameter) => When(parameter, false);

    /// <summary>Waits until the source state's normalised time reaches <paramref name="normalizedTime"/> (1 = end of clip).</summary>
    public AnimatorTransition AtExit(float normalizedTime = 1f)
    {
        Source.Layer.Controller.ThrowIfFrozen();
        if (Source.IsAnyState) throw new InvalidOperationException("An any-state transition has no exit time.");
        ExitTime = MathF.Max(0f, normalizedTime);
        return this;
    }

    /// <summary>Cross-fades from the source's pose to the destination's over <paramref name="seconds"/>.</summary>
    public AnimatorTransition Fade(float seconds)
    {
        Source.Layer.Controller.ThrowIfFrozen();
        FadeDuration = MathF.Max(0f, seconds);
        return this;
    }

    public AnimatorTransition AllowSelf(bool allow = true)
    {
        Source.Layer.Controller.ThrowIfFrozen();
        CanTransitionToSelf = allow;
        return this;
    }

    // Resolved once when the controller is first bound.
    internal int[] ConditionParameter = Array.Empty<int>();
    internal bool[] ConditionValue = Array.Empty<bool>();
    internal bool[] ConditionIsTrigger = Array.Empty<bool>();
    internal float ResolvedExitTime = -1f;   // < 0: none

    public override string ToString() => $"{Source.Name} -> {Destination.Name}";
}
