using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Twinblade.Engine;

/// <summary>
/// Base of everything attached to a scene object. The engine calls the lifecycle steps in the
/// frame order of <see cref="World.Step"/>; overriding a step is what subscribes a component to it.
/// The engine reads every component class by reflection (clip events bound by name, lifecycle steps
/// found by override, fields copied and reset by the cloner), so a trimmed build keeps all of their members.
/// </summary>
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)]
public abstract class Component
{
    private bool enabled = true;

    public SceneObject SceneObject { get; internal set; } = null!;
    public Transform Transform => SceneObject.Transform;

    /// <summary>The live world of this component's object.</summary>
    public World World => SceneObject.World ?? throw new InvalidOperationException($"{GetType().Name} on '{SceneObject.Name}' is not in a world.");

    public string Tag => SceneObject.Tag;

    public bool IsDestroyed { get; internal set; }
    internal bool Awoken { get; set; }
    /// <summary>Which waking this is, unique in its world: a reused clone's component is a new life, and
    /// the engine's lists tell its old, not yet swept entries from its new ones by this number.</summary>
    internal long Life { get; set; }

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (SceneObject?.World != null && Awoken && SceneObject.ActiveInHierarchy)
            {
                if (value) OnEnable(); else OnDisable();
            }
        }
    }

    public bool IsActiveAndEnabled => enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    /// <summary>On creation: runs once, as soon as the component is live and its object active.</summary>
    protected internal virtual void Awake() { }
    /// <summary>On first frame: runs at the start of the frame after creation.</summary>
    protected internal virtual void Start() { }
    /// <summary>Every frame.</summary>
    protected internal virtual void Update() { }
    /// <summary>Late every frame, after animation, navigation and tweens.</summary>
    protected internal virtual void LateUpdate() { }
    /// <summary>When the component or its object is destroyed (end of frame).</summary>
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }

    /// <summary>
    /// Called on the clone after public fields were copied from <paramref name="source"/>;
    /// engine components copy whatever else they need here.
    /// </summary>
    protected internal virtual void OnCloned(Component source, CloneMap map) { }

    /// <summary>
    /// Brings a component of a destroyed clone back to its state right after construction, before it is
    /// filled from the template again. An engine component may keep a buffer here that it would otherwise
    /// allocate anew, as long as nothing of its old life shows.
    /// </summary>
    internal virtual void ResetToConstruction() => Cloner.ResetFields(this);

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    /// <summary>Starts a timed routine owned by this component; its first step runs inside this call.</summary>
    public Routine StartRoutine(IEnumerator routine) => World.Routines.Start(this, routine);

    public override string ToString() => $"{GetType().Name} on {SceneObject?.Name}";
}

public static class AliveExtensions
{
    /// <summary>False for null and for anything whose destruction has taken effect.</summary>
    public static bool IsAlive([NotNullWhen(true)] this SceneObject? o) => o is not null && !o.IsDestroyed;
    public static bool IsAlive([NotNullWhen(true)] this Component? c) => c is not null && !c.IsDestroyed;
    public static bool IsAlive([NotNullWhen(true)] this Transform? t) => t is not null && !t.SceneObject.IsDestroyed;
}
