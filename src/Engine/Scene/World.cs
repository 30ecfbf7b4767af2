using System.Numerics;

namespace Twinblade.Engine;

/// <summary>
/// An engine system: made by its world's constructor and stepped by <see cref="World.Step"/> at its
/// fixed place in the frame. The list is closed: the engine's own systems are all there is.
/// </summary>
public abstract class WorldSystem
{
    private protected WorldSystem(World world) => World = world;

    public World World { get; }

    /// <summary>This system's share of one frame (the world calls it; the benchmark times it alone).</summary>
    public abstract void Step();
}

/// <summary>
/// The running game: scene objects, the clock, chance, the log and the engine's systems.
/// One call of <see cref="Step"/> is one frame:
/// 0 the actions asked for with <see cref="InvokeNextFrame"/> during the last frame;
/// 1 input snapshot, then HUD layout and pointer events; 2 first-frame steps; 3 physics contacts;
/// 4 per-frame steps; 5 timed routines; 6 animation; 7 navigation agents; 8 tweens;
/// 9 late per-frame steps; 10 pending destructions. Drawing (11) is the host's.
/// </summary>
public sealed class World
{
    private readonly List<Action> nextFrame = new();
    private readonly List<Action> nextFrameBatch = new();
    private readonly CloneMap cloneMap = new();
    private bool cloneMapInUse;
    private bool recyclesClones = RecyclesClonesByDefault;

    [ThreadStatic] private static World? current;

    /// <summary>
    /// The world most recently created or stepped on this thread. Only for the rare static entry points
    /// that have no component to ask (a singleton's lookup); components use their own <c>World</c>.
    /// </summary>
    public static World? Current => current;

    public World(int seed = 1)
    {
        current = this;
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineRunner(this);
        Random = new GameRandom(seed);
        // In frame order.
        Input = new InputSystem(this);
        Hud = new HudSystem(this);
        Physics = new PhysicsWorld(this);
        Animation = new AnimationSystem(this);
        Navigation = new NavigationSystem(this);
        Tweens = new TweenSystem(this);
    }

    internal Lifecycle Lifecycle { get; }
    public RoutineRunner Routines { get; }
    public GameClock Clock { get; } = new();
    public GameRandom Random { get; }
    public DebugLog Log { get; } = new();
    public Screen Screen { get; } = new();

    /// <summary>The frame's touches and keys, fed by the host between frames (frame step 1).</summary>
    public InputSystem Input { get; }
    /// <summary>HUD layout, pointer routing and draw order (frame step 1, after the input snapshot).</summary>
    public HudSystem Hud { get; }
    /// <summary>Colliders, trigger contacts and ray casts (frame step 3).</summary>
    public PhysicsWorld Physics { get; }
    /// <summary>The enabled animators (frame step 6).</summary>
    public AnimationSystem Animation { get; }
    /// <summary>Navigation surfaces and agents (frame step 7).</summary>
    public NavigationSystem Navigation { get; }
    /// <summary>Running tweens and camera shakes (frame step 8).</summary>
    public TweenSystem Tweens { get; }
    /// <summary>The active renderers and cameras, for the host's drawing; no frame step of its own.</summary>
    public RenderRegistry Rendering { get; } = new();

    /// <summary>Float frame time of game time, the value per-frame movement uses.</summary>
    public float DeltaTime => Clock.DeltaTime;

    public IReadOnlyList<SceneObject> Roots => Lifecycle.Roots;

    /// <summary>What a host plugs in, by type: the social-network SDK, the cosmetic settings.</summary>
    public ServiceBag Services { get; } = new();

    /// <summary>Runs an action as the first step of the next frame, before its input snapshot.</summary>
    public void InvokeNextFrame(Action action) => nextFrame.Add(action);

    /// <summary>Creates an empty live object, as a root or under a parent.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var o = new SceneObject(name);
        if (parent != null) o.Transform.SetParent(parent, worldPositionStays: false);
        else Lifecycle.Attach(o);
        return o;
    }

    /// <summary>Brings a detached object tree into this world as a root.</summary>
    public SceneObject Add(SceneObject detached)
    {
        if (detached.World != null) throw new InvalidOperationException("Object is already in a world.");
        Lifecycle.Attach(detached);
        return detached;
    }

    /// <summary>Clones a template keeping its local pose, as a root or under a parent.</summary>
    public SceneObject Clone(SceneObject template, Transform? parent = null)
    {
        var copy = CloneTree(template);
        if (parent != null)
        {
            copy.Transform.SetParent(parent, worldPositionStays: false);
        }
        else
        {
            Lifecycle.Attach(copy);
        }
        return copy;
    }

    /// <summary>
    /// Clones a template at a world position and rotation, optionally under a parent.
    /// The clone's on-creation steps have run when this returns.
    /// </summary>
    public SceneObject Clone(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = CloneTree(template);
        // Parent and place while deferred, so that nothing wakes up before the pose is right.
        Lifecycle.BeginDefer();
        try
        {
            if (parent != null) copy.Transform.SetParent(parent, worldPositionStays: false);
            copy.Transform.SetPositionAndRotation(position, rotation);
            if (parent == null) Lifecycle.Attach(copy);
        }
        finally { Lifecycle.EndDefer(); }
        return copy;
    }

    private SceneObject CloneTree(SceneObject template)
    {
        if (ahead.Count > 0 && TakeCopiedAhead(template, out bool wasReused) is { } ready)
        {
            ClonesMade++;
            if (wasReused) ClonesReused++;
            return ready;
        }
        var copy = Copy(template, out bool reused);
        ClonesMade++;
        if (reused) ClonesReused++;
        return copy;
    }

    // A copy of the template: a destroyed clone of it reset when the pool holds one, else a fresh one. One map
    // serves every copy; a copy made from inside another copy's hook gets its own.
    private SceneObject Copy(SceneObject template, out bool reused)
    {
        if (cloneMapInUse) return Copy(template, new CloneMap(), out reused);
        cloneMapInUse = true;
        try { return Copy(template, cloneMap, out reused); }
        finally { cloneMap.Clear(); cloneMapInUse = false; }
    }

    private SceneObject Copy(SceneObject template, CloneMap map, out bool reused)
    {
        var used = recyclesClones ? ClonePool.Take(template) : null;
        var copy = used != null ? Cloner.ReuseTree(template, used, map) : Cloner.CloneTree(template, map);
        copy.CloneSource = template;
        reused = used != null;
        return copy;
    }

    /// <summary>
    /// Whether new worlds recycle destroyed clones: on, unless the environment variable
    /// TWINBLADE_RECYCLE_CLONES is "0" (to run the game, the tests or the benchmark without it).
    /// </summary>
    public static bool RecyclesClonesByDefault { get; } = Environment.GetEnvironmentVariable("TWINBLADE_RECYCLE_CLONES") != "0";

    /// <summary>
    /// A destroyed clone goes back to a pool of its template, and the template's next clone is that object
    /// reset to exactly what a fresh copy would be. The game cannot tell; it only allocates less.
    /// </summary>
    public bool RecyclesClones
    {
        get => recyclesClones;
        set
        {
            recyclesClones = value;
            if (!value) ReleasePooledClones();
        }
    }

    internal ClonePool ClonePool { get; } = new();

    private sealed class Ahead(SceneObject template)
    {
        public readonly SceneObject Template = template;
        public SceneObject? Ready;
        // Made from a destroyed clone: counted as reused when it is cloned.
        public bool ReadyReused;
        public long TakenInFrame = -1;
    }

    private readonly List<Ahead> ahead = new();
    private long framesStepped;

    /// <summary>
    /// Copies the template's next clone ahead, at the end of a frame: the template's next clone then only
    /// places and wakes it. The copy is a destroyed clone of the template reused when one may be (a frame
    /// after its destruction), else a fresh one, and it is made at the end of the frame after the one
    /// whose clone took the last copy, never in that frame itself. For a large template cloned in the
    /// middle of a busy frame (a ground tile, laid with the navigation rebuild) that never changes once
    /// built: a change made to the template after a copy was made does not reach that copy. A copy made
    /// ahead is not in the world: nothing of it runs, draws or is found until it is cloned.
    /// </summary>
    public void CopyClonesAhead(SceneObject template)
    {
        for (int i = 0; i < ahead.Count; i++)
            if (ahead[i].Template == template) return;
        ahead.Add(new Ahead(template));
    }

    private SceneObject? TakeCopiedAhead(SceneObject template, out bool reused)
    {
        reused = false;
        for (int i = 0; i < ahead.Count; i++)
        {
            var a = ahead[i];
            if (a.Template != template) continue;
            a.TakenInFrame = framesStepped;
            var ready = a.Ready;
            reused = a.ReadyReused;
            a.Ready = null;
            return ready;
        }
        return null;
    }

    private void CopyAhead()
    {
        for (int i = 0; i < ahead.Count; i++)
        {
            var a = ahead[i];
            if (a.Template.IsDestroyed)
            {
                a.Ready = null; // nothing will clone it again
                continue;
            }
            if (a.Ready != null || a.TakenInFrame == framesStepped) continue;
            a.Ready = Copy(a.Template, out a.ReadyReused);
        }
    }

    /// <summary>
    /// Hands the destroyed clones kept for reuse, and the copies made ahead, to the collector (a heap measurement
    /// that looks for leaks); the next copies ahead are made fresh.
    /// </summary>
    public void ReleasePooledClones()
    {
        ClonePool.Clear();
        foreach (var a in ahead) a.Ready = null;
    }

    /// <summary>Clones made since the world began, and how many of them were destroyed clones reused (for the benchmark and the overlay).</summary>
    public long ClonesMade { get; private set; }
    public long ClonesReused { get; private set; }

    public void Destroy(SceneObject o) => Lifecycle.RequestDestroy(o);

    public void Destroy(Component c) => Lifecycle.RequestDestroy(c);

    /// <summary>The first active object with this name, or "A/B" for an object B whose parent is A.</summary>
    public SceneObject? Find(string nameOrPath)
    {
        int slash = nameOrPath.LastIndexOf('/');
        if (slash < 0) return FindByName(nameOrPath);
        var parts = nameOrPath.Split('/');
        return FindPath(parts);
    }

    private SceneObject? FindByName(string name)
    {
        var roots = Lifecycle.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var found = FindIn(roots[i], name);
            if (found != null) return found;
        }
        return null;
    }

    private static SceneObject? FindIn(SceneObject o, string name)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return null;
        if (o.Name == name) return o;
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = FindIn(children[i].SceneObject, name);
            if (found != null) return found;
        }
        return null;
    }

    private SceneObject? FindPath(string[] parts)
    {
        SceneObject? result = null;
        var roots = Lifecycle.Roots;
        for (int i = 0; i < roots.Count && result == null; i++) result = FindPathIn(roots[i], parts);
        return result;
    }

    private static SceneObject? FindPathIn(SceneObject o, string[] parts)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return null;
        if (o.Name == parts[^1] && MatchesAncestors(o, parts)) return o;
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = FindPathIn(children[i].SceneObject, parts);
            if (found != null) return found;
        }
        return null;
    }

    private static bool MatchesAncestors(SceneObject o, string[] parts)
    {
        var t = o.Transform;
        for (int i = parts.Length - 2; i >= 0; i--)
        {
            t = t.Parent!;
            if (t == null || t.SceneObject.Name != parts[i]) return false;
        }
        return true;
    }

    /// <summary>The first active and enabled component of class T in the loaded scenes.</summary>
    public T? FindComponent<T>() where T : class => Lifecycle.FindComponent<T>();

    public void FindComponents<T>(List<T> results) where T : class => Lifecycle.FindComponents(results);

    /// <summary>
    /// Loads a scene: every root not marked to survive scene loads is destroyed, then the builder
    /// creates the new objects; their on-creation steps run together once the builder is done.
    /// </summary>
    public void LoadScene(Action<World> build)
    {
        foreach (var root in Lifecycle.Roots.ToArray())
            if (!root.SurvivesSceneLoad) Lifecycle.RequestDestroy(root);
        Lifecycle.RunDestroys();
        ClonePool.ForgetDestroyedTemplates();
        ahead.RemoveAll(a => a.Template.IsDestroyed);
        Lifecycle.BeginDefer();
        try { build(this); }
        finally { Lifecycle.EndDefer(); }
    }

    /// <summary>One frame of real length <paramref name="realFrameTime"/> seconds.</summary>
    public void Step(float realFrameTime)
    {
        current = this;
        var stages = StageTimes;
        long t = stages.Begin();
        Clock.Advance(realFrameTime);
        RunNextFrameActions();
        Input.Step();
        Hud.Step();
        t = stages.Charge(FrameStage.Input, t);
        Lifecycle.RunStarts();
        t = stages.Charge(FrameStage.Steps, t);
        Physics.Step();
        t = stages.Charge(FrameStage.Physics, t);
        Lifecycle.RunUpdates();
        t = stages.Charge(FrameStage.Steps, t);
        Routines.Step();
        t = stages.Charge(FrameStage.Routines, t);
        Animation.Step();
        t = stages.Charge(FrameStage.Animation, t);
        Navigation.Step();
        t = stages.Charge(FrameStage.Navigation, t);
        Tweens.Step();
        t = stages.Charge(FrameStage.Tweens, t);
        Lifecycle.RunLateUpdates();
        t = stages.Charge(FrameStage.Steps, t);
        Lifecycle.RunDestroys();
        ClonePool.EndFrame();
        if (ahead.Count > 0) CopyAhead();
        framesStepped++;
        stages.Charge(FrameStage.Destruction, t);
    }

    /// <summary>How long each stage of the last step took (for the performance overlay's frame graph).</summary>
    public FrameStageTimes StageTimes { get; } = new();

    // Actions asked for during this batch wait for the frame after.
    private void RunNextFrameActions()
    {
        if (nextFrame.Count == 0) return;
        nextFrameBatch.AddRange(nextFrame);
        nextFrame.Clear();
        foreach (var a in nextFrameBatch) a();
        nextFrameBatch.Clear();
    }
}
/// <summary>The size of the screen in pixels; the Desktop window keeps it current.</summary>
public sealed class Screen
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
}

/// <summary>What a host plugs into a world, by type (the social-network SDK, the cosmetic settings).</summary>
public sealed class ServiceBag
{
    private readonly Dictionary<Type, object> services = new();
    public void Set<T>(T service) where T : class => services[typeof(T)] = service;
    public T? Get<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;
}
