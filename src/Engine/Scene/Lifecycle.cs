namespace Twinblade.Engine;

/// <summary>
/// Keeps the lists behind the frame's lifecycle steps: who still needs a first frame, who updates,
/// who is waiting to be destroyed. Owned by <see cref="World"/>.
/// A destroyed component is not taken out of the lists at once: sweeping thousands of entries on every
/// frame that destroys anything cost more than the rest of a late run's frame. Each entry remembers the
/// life of its component (<see cref="Component.Life"/>), so an entry left over from an earlier life of a
/// reused clone never runs, and the lists are swept, in order, once enough of them is dead.
/// </summary>
internal sealed class Lifecycle
{
    /// <summary>Dead entries tolerated before a sweep, as a share of the live ones (and never fewer than <see cref="MinDeadBeforeSweep"/>).</summary>
    private const int DeadShareBeforeSweep = 4;
    private const int MinDeadBeforeSweep = 256;

    private readonly World world;
    private readonly List<SceneObject> roots = new();
    private readonly LiveList live = new();
    private readonly LiveList pendingStart = new();
    private readonly List<Entry> startBatch = new();
    private readonly LiveList updaters = new();
    private readonly LiveList lateUpdaters = new();
    private long lives;
    private int deadSinceSweep;
    private readonly List<SceneObject> pendingDestroyObjects = new();
    private readonly List<Component> pendingDestroyComponents = new();
    private readonly List<SceneObject> destroyBatch = new();
    private readonly List<Component> destroyComponentBatch = new();
    private List<SceneObject> deferredAwake = new();
    private readonly Stack<List<SceneObject>> spareDeferLists = new();
    private int deferDepth;

    public Lifecycle(World world) => this.world = world;

    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>The first woken, undestroyed component of class T that is active and enabled, in waking order.</summary>
    public T? FindComponent<T>() where T : class
    {
        var entries = live.Entries;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.IsCurrent && e.Component is T t && e.Component.IsActiveAndEnabled) return t;
        }
        return null;
    }

    public void FindComponents<T>(List<T> results) where T : class
    {
        var entries = live.Entries;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.IsCurrent && e.Component is T t && e.Component.IsActiveAndEnabled) results.Add(t);
        }
    }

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
        c.Awoken = true;
        c.Life = ++lives;
        var entry = new Entry(c);
        live.Add(entry);
        c.Awake();
        if (c.IsActiveAndEnabled) c.OnEnable();
        pendingStart.Add(entry);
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
        startBatch.Clear();
        pendingStart.MoveTo(startBatch);
        for (int i = 0; i < startBatch.Count; i++)
        {
            var e = startBatch[i];
            if (!e.IsCurrent) continue;
            var c = e.Component;
            if (!c.IsActiveAndEnabled) { pendingStart.Add(e); continue; }
            var hooks = LifecycleHooks.Of(c.GetType());
            if (hooks.Update) updaters.Add(e);
            if (hooks.LateUpdate) lateUpdaters.Add(e);
            c.Start();
        }
        startBatch.Clear();
    }

    public void RunUpdates()
    {
        var entries = updaters.Entries;
        int n = entries.Count;
        for (int i = 0; i < n; i++)
        {
            var e = entries[i];
            if (e.IsCurrent && e.Component.IsActiveAndEnabled) e.Component.Update();
        }
    }

    public void RunLateUpdates()
    {
        var entries = lateUpdaters.Entries;
        int n = entries.Count;
        for (int i = 0; i < n; i++)
        {
            var e = entries[i];
            if (e.IsCurrent && e.Component.IsActiveAndEnabled) e.Component.LateUpdate();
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
            destroyBatch.Clear();
            destroyBatch.AddRange(pendingDestroyObjects);
            pendingDestroyObjects.Clear();
            destroyComponentBatch.Clear();
            destroyComponentBatch.AddRange(pendingDestroyComponents);
            pendingDestroyComponents.Clear();
            for (int i = 0; i < destroyBatch.Count; i++)
            {
                DestroyTree(destroyBatch[i], detach: true);
                if (world.RecyclesClones) world.ClonePool.Retire(destroyBatch[i]);
            }
            for (int i = 0; i < destroyComponentBatch.Count; i++) DestroyComponentNow(destroyComponentBatch[i]);
        }
        destroyBatch.Clear();
        destroyComponentBatch.Clear();
        if (deadSinceSweep >= Math.Max(MinDeadBeforeSweep, (live.Count - deadSinceSweep) / DeadShareBeforeSweep))
        {
            live.Sweep();
            updaters.Sweep();
            lateUpdaters.Sweep();
            pendingStart.Sweep();
            deadSinceSweep = 0;
        }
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

    private void FinishComponent(Component c, bool active)
    {
        if (c.IsDestroyed) return;
        if (c.Awoken)
        {
            if (active && c.Enabled) c.OnDisable();
            c.OnDestroy();
            deadSinceSweep++;
        }
        c.IsDestroyed = true;
    }

    /// <summary>A component in one of the lists, with the life it was listed in.</summary>
    private readonly struct Entry(Component component)
    {
        public readonly Component Component = component;
        private readonly long life = component.Life;

        /// <summary>Still the life it was listed in, and not destroyed in it.</summary>
        public bool IsCurrent => !Component.IsDestroyed && Component.Life == life;
    }

    /// <summary>A list of entries in the order they were added, swept of dead ones now and then.</summary>
    private sealed class LiveList
    {
        private readonly List<Entry> entries = new();

        public List<Entry> Entries => entries;
        public int Count => entries.Count;

        public void Add(Entry e) => entries.Add(e);

        public void MoveTo(List<Entry> batch)
        {
            batch.AddRange(entries);
            entries.Clear();
        }

        public void Sweep()
        {
            int w = 0;
            for (int r = 0; r < entries.Count; r++)
                if (entries[r].IsCurrent) entries[w++] = entries[r];
            if (w < entries.Count) entries.RemoveRange(w, entries.Count - w);
        }
    }
}

/// <summary>Which lifecycle steps a component class overrides, found once per class.</summary>
internal sealed class LifecycleHooks
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, LifecycleHooks> cache = new();

    public bool Update { get; private init; }
    public bool LateUpdate { get; private init; }

    public static LifecycleHooks Of([System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.All)] Type type)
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

    private static bool Overrides([System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicMethods | System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.NonPublicMethods)] Type type, string name)
    {
        var m = type.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Component);
    }
}
