/*
 * Moves each component from creation to destruction through lists that the frame steps walk.
 * Attach gives a tree its world and wakes it, at once or when deferral ends; waking queues a
 * component for RunStarts, which hands it to the update lists if its class overrides those steps.
 * Destruction is only requested during the frame: RunDestroys later runs the callbacks, sets
 * IsDestroyed and sweeps the flagged entries out of the lists. The update walks rely on that
 * order, because they index lists that RunStarts extends and RunDestroys shrinks.
 */
namespace Twinblade.Engine;

/// <summary>
/// Keeps the lists behind the frame's lifecycle steps: who still needs a first frame, who updates,
/// who is waiting to be destroyed. Owned by <see cref="World"/>.
/// </summary>
internal sealed class Lifecycle
{
    private readonly World world;
    private readonly List<SceneObject> roots = new();
    private readonly List<Component> live = new();
    /// <summary>
    /// Woken components whose Start has not run; one that is inactive or disabled stays here from
    /// frame to frame.
    /// </summary>
    private readonly List<Component> pendingStart = new();
    private readonly List<Component> startBatch = new();
    private readonly List<Component> updaters = new();
    private readonly List<Component> lateUpdaters = new();
    private readonly List<SceneObject> pendingDestroyObjects = new();
    private readonly List<Component> pendingDestroyComponents = new();
    private readonly List<SceneObject> destroyBatch = new();
    private readonly List<Component> destroyComponentBatch = new();
    private List<SceneObject> deferredAwake = new();
    private readonly Stack<List<SceneObject>> spareDeferLists = new();
    private int deferDepth;

    public Lifecycle(World world) => this.world = world;

    public IReadOnlyList<SceneObject> Roots => roots;
    public IReadOnlyList<Component> LiveComponents => live;

    /// <summary>While deferred, new objects wait to be woken together (a scene being built).</summary>
    public void BeginDefer() => deferDepth++;

    public void EndDefer()
    {
        // Only the outermost EndDefer wakes anything: at depth 2 the first call leaves 1 and
        // returns, the second reaches 0 and goes on.
        if (--deferDepth > 0) return;
        // Swap the list out first: an on-creation step that clones (a generator laying its tiles)
        // defers and wakes its own clone, and must not wake the rest of this batch from inside that call.
        var batch = deferredAwake;
        deferredAwake = spareDeferLists.Count > 0 ? spareDeferLists.Pop() : new List<SceneObject>();
        for (int i = 0; i < batch.Count; i++) AwakeTree(batch[i]);
        batch.Clear();
        spareDeferLists.Push(batch);
    }

    public void Attach(SceneObject o)
    {
        // The whole tree gets its world before anything wakes, since Component.World throws
        // without one and Awake may use it.
        SetWorld(o);
        if (o.Transform.Parent == null) roots.Add(o);
        if (deferDepth > 0) deferredAwake.Add(o);
        else AwakeTree(o);
    }

    private void SetWorld(SceneObject o)
    {
        o.World = world;
        // An index walk: a foreach over the read-only list would box an enumerator for every object of every clone.
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) SetWorld(children[i].SceneObject);
    }

    public void OnReparented(SceneObject o)
    {
        // The Contains check keeps a root from being listed twice when it is reported again
        // without a parent.
        if (o.Transform.Parent == null) { if (!roots.Contains(o)) roots.Add(o); }
        else roots.Remove(o);
    }

    public void OnComponentAdded(Component c)
    {
        if (deferDepth > 0) return;
        if (c.SceneObject.ActiveInHierarchy) Wake(c);
    }

    private void AwakeTree(SceneObject o)
    {
        // An inactive object hides its whole subtree from this walk; EnableTree wakes those
        // components once the object is activated.
        if (o.IsDestroyed || !o.ActiveInHierarchy) return;
        var comps = o.Components;
        // Count is read again on each pass, so a component added by a sibling's Awake is reached
        // too; if it was already woken on being added, Awoken skips it.
        for (int i = 0; i < comps.Count; i++)
            if (!comps[i].Awoken && !comps[i].IsDestroyed) Wake(comps[i]);
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) AwakeTree(children[i].SceneObject);
    }

    private void Wake(Component c)
    {
        // Set before Awake runs, so that a tree walk started from inside Awake does not wake this
        // component a second time.
        c.Awoken = true;
        live.Add(c);
        c.Awake();
        // Checked after Awake, which may have disabled the component or deactivated its object.
        if (c.IsActiveAndEnabled) c.OnEnable();
        pendingStart.Add(c);
    }

    public void OnActiveChanged(SceneObject o, bool nowActive) => EnableTree(o, nowActive);

    // Walks the part of the tree whose active state just changed: components that were never
    // woken wake now (and get their OnEnable there), the others get OnEnable or OnDisable.
    private void EnableTree(SceneObject o, bool enable)
    {
        if (o.IsDestroyed) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            if (!c.Awoken) { if (enable) Wake(c); continue; }
            if (!c.Enabled) continue;
            if (enable) c.OnEnable(); else c.OnDisable();
        }
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            // A child switched off by itself was inactive before and stays so, whatever its parent
            // does, so its subtree gets no callbacks.
            if (child.ActiveSelf) EnableTree(child, enable);
        }
    }

    public void RunStarts()
    {
        // Works on a copy because Start may create components: those land in pendingStart and wait
        // for the next call.
        startBatch.Clear();
        startBatch.AddRange(pendingStart);
        pendingStart.Clear();
        for (int i = 0; i < startBatch.Count; i++)
        {
            var c = startBatch[i];
            if (c.IsDestroyed) continue;
            if (!c.IsActiveAndEnabled) { pendingStart.Add(c); continue; }
            var hooks = LifecycleHooks.Of(c.GetType());
            // Joining happens once, as the component leaves pendingStart for good here; until then
            // it gets no Update or LateUpdate.
            if (hooks.Update) updaters.Add(c);
            if (hooks.LateUpdate) lateUpdaters.Add(c);
            c.Start();
        }
        startBatch.Clear();
    }

    public void RunUpdates()
    {
        // Disabled components keep their place and are skipped, so enabling one again needs no new
        // registration and keeps the order.
        int n = updaters.Count;
        for (int i = 0; i < n; i++)
        {
            var c = updaters[i];
            if (!c.IsDestroyed && c.IsActiveAndEnabled) c.Update();
        }
    }

    public void RunLateUpdates()
    {
        int n = lateUpdaters.Count;
        for (int i = 0; i < n; i++)
        {
            var c = lateUpdaters[i];
            if (!c.IsDestroyed && c.IsActiveAndEnabled) c.LateUpdate();
        }
    }

    public void RequestDestroy(SceneObject o)
    {
        // The object stays alive until RunDestroys; DestroyPending only keeps it from being queued
        // twice.
        if (o.IsDestroyed || o.DestroyPending) return;
        o.DestroyPending = true;
        pendingDestroyObjects.Add(o);
    }

    public void RequestDestroy(Component c)
    {
        if (c.IsDestroyed || pendingDestroyComponents.Contains(c)) return;
        pendingDestroyComponents.Add(c);
    }

    public bool HasPendingDestroys => pendingDestroyObjects.Count > 0 || pendingDestroyComponents.Count > 0;

    /// <summary>Carries out every destruction asked for this frame, including those asked for by on-destruction steps.</summary>
    public void RunDestroys()
    {
        if (!HasPendingDestroys) return;
        while (HasPendingDestroys)
        {
            // Each round works on copies, because OnDestroy may request more. If A's OnDestroy
            // destroys B, A goes in the first round and B in the second.
            destroyBatch.Clear();
            destroyBatch.AddRange(pendingDestroyObjects);
            pendingDestroyObjects.Clear();
            destroyComponentBatch.Clear();
            destroyComponentBatch.AddRange(pendingDestroyComponents);
            pendingDestroyComponents.Clear();
            for (int i = 0; i < destroyBatch.Count; i++)
            {
                DestroyTree(destroyBatch[i], detach: true);
                // Retire ignores objects not yet marked destroyed, so it must follow DestroyTree.
                if (world.RecyclesClones) world.ClonePool.Retire(destroyBatch[i]);
            }
            for (int i = 0; i < destroyComponentBatch.Count; i++) DestroyComponentNow(destroyComponentBatch[i]);
        }
        destroyBatch.Clear();
        destroyComponentBatch.Clear();
        Compact(live);
        Compact(updaters);
        Compact(lateUpdaters);
        Compact(pendingStart);
        // Backwards, so that RemoveAt shifts only entries already checked.
        for (int i = roots.Count - 1; i >= 0; i--)
            if (roots[i].IsDestroyed) roots.RemoveAt(i);
    }

    private void DestroyTree(SceneObject o, bool detach)
    {
        if (o.IsDestroyed) return;
        var children = o.Transform.Children;
        // Children finish before their parent and stay attached to it; only the top of the tree is
        // detached. ClonePool needs that intact shape to reuse a clone.
        for (int i = children.Count - 1; i >= 0; i--) DestroyTree(children[i].SceneObject, detach: false);
        bool active = o.ActiveInHierarchy;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++) FinishComponent(comps[i], active);
        o.IsDestroyed = true;
        // Detached last, so the callbacks still see the old parent and the active state read above
        // still counts the ancestors.
        if (detach) o.Transform.Parent?.DetachChild(o.Transform);
    }

    private void DestroyComponentNow(Component c)
    {
        // Its object may have been destroyed earlier in the same round, taking this component with
        // it.
        if (c.IsDestroyed) return;
        FinishComponent(c, c.SceneObject.ActiveInHierarchy);
        c.SceneObject.RemoveComponent(c);
    }

    private static void FinishComponent(Component c, bool active)
    {
        if (c.IsDestroyed) return;
        // A component that never woke gets neither callback, only the flag.
        if (c.Awoken)
        {
            if (active && c.Enabled) c.OnDisable();
            c.OnDestroy();
        }
        c.IsDestroyed = true;
    }

    private static void Compact(List<Component> list)
    {
        // Moves survivors forward in order in a single pass: for [A, dead, B, dead], w ends at 2
        // and the last two slots are cut.
        int w = 0;
        for (int r = 0; r < list.Count; r++)
            if (!list[r].IsDestroyed) list[w++] = list[r];
        if (w < list.Count) list.RemoveRange(w, list.Count - w);
    }
}

/// <summary>Which lifecycle steps a component class overrides, found once per class.</summary>
internal sealed class LifecycleHooks
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, LifecycleHooks> cache = new();

    public bool Update { get; private init; }
    public bool LateUpdate { get; private init; }

    public static LifecycleHooks Of(Type type)
    {
        if (cache.TryGetValue(type, out var hooks)) return hooks;
        hooks = new LifecycleHooks
        {
            Update = Overrides(type, nameof(Component.Update)),
            LateUpdate = Overrides(type, nameof(Component.LateUpdate)),
        };
        cache[type] = hooks;
        return hooks;
    }

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, Type.EmptyTypes);
        // An override inherited from a class in between counts too: if A overrides Update and B
        // derives from A, B's method is declared by A, not Component.
        return m != null && m.DeclaringType != typeof(Component);
    }
}
