namespace Twinblade.Engine;

/// <summary>
/// Keeps the destroyed clones of each template for its next clones, so that effects and zombies spawned
/// all run long do not hand their memory to the collector. A reused clone is reset to exactly what a
/// fresh copy of the template would be (see <see cref="Cloner.ReuseTree"/>), so the game cannot tell.
/// A clone is only kept when it comes back in the template's shape; it waits one whole frame after its
/// destruction before it is reused, so that every per-frame walk of the engine (routines, tweens, the
/// host's drawing) has seen it gone and let go of it. Oldest first, so that it has waited longest.
/// A pool keeps about what its template's clones have needed lately: of the clones that lay unused
/// through a whole trim window, half are handed to the collector, so that a burst does not hold memory
/// for the rest of the run while clones needed now and then (a skill's effects) stay.
/// </summary>
internal sealed class ClonePool
{
    /// <summary>Frames over which a pool's never-used clones are counted before half of them are let go.</summary>
    public const int TrimWindowFrames = 3600;

    private sealed class Waiting
    {
        public readonly Queue<SceneObject> Queue = new();
        // The fewest clones this pool held at the end of a frame since the window began: that many were never needed.
        public int LowWater;
    }

    private readonly Dictionary<SceneObject, Waiting> waiting = new(ReferenceEqualityComparer.Instance);
    private readonly List<Waiting> pools = new();
    private int framesInWindow;
    private List<SceneObject> destroyedThisFrame = new();
    private List<SceneObject> coolingDown = new();

    /// <summary>Parts kept per clone for its next life; more than a clone normally loses (its corpse) is junk.</summary>
    public const int MaxLostParts = 4;

    /// <summary>
    /// Notes an object whose destruction has just taken effect: a clone waits for reuse; a part destroyed on
    /// its own inside a live clone (a corpse that removes itself) is kept with that clone, to be put back
    /// when the clone is reused instead of being copied afresh.
    /// </summary>
    public void Retire(SceneObject o)
    {
        if (!o.IsDestroyed) return;
        if (o.CloneSource != null)
        {
            destroyedThisFrame.Add(o);
            return;
        }
        // Detached by its destruction, it still knows its old parent.
        for (var t = o.Transform.Parent; t != null; t = t.Parent)
        {
            var root = t.SceneObject;
            if (root.CloneSource == null) continue;
            if (root.IsDestroyed) return;
            var parts = root.LostParts ??= new List<SceneObject>(MaxLostParts);
            if (parts.Count == MaxLostParts) parts.RemoveAt(0);
            parts.Add(o);
            return;
        }
    }

    /// <summary>At the end of a frame: last frame's clones become reusable, this frame's start waiting.</summary>
    public void EndFrame()
    {
        for (int i = 0; i < coolingDown.Count; i++)
        {
            var o = coolingDown[i];
            var template = o.CloneSource!;
            if (template.IsDestroyed)
            {
                if (waiting.Remove(template, out var gone)) pools.Remove(gone);
                continue;
            }
            if (!waiting.TryGetValue(template, out var pool))
            {
                waiting[template] = pool = new Waiting();
                pools.Add(pool);
            }
            pool.Queue.Enqueue(o);
        }
        coolingDown.Clear();
        (coolingDown, destroyedThisFrame) = (destroyedThisFrame, coolingDown);
        Trim();
    }

    private void Trim()
    {
        bool windowEnds = ++framesInWindow >= TrimWindowFrames;
        if (windowEnds) framesInWindow = 0;
        for (int i = 0; i < pools.Count; i++)
        {
            var pool = pools[i];
            pool.LowWater = Math.Min(pool.LowWater, pool.Queue.Count);
            if (!windowEnds) continue;
            for (int k = (pool.LowWater + 1) / 2; k > 0; k--) pool.Queue.Dequeue();
            pool.LowWater = pool.Queue.Count;
        }
    }

    /// <summary>A destroyed clone of the template, ready to be reset, or null.</summary>
    public SceneObject? Take(SceneObject template)
    {
        if (!waiting.TryGetValue(template, out var pool)) return null;
        var queue = pool.Queue;
        while (queue.Count > 0)
        {
            var o = queue.Dequeue();
            // Reshaped in its life (a part added or taken away): it is left to the collector.
            if (!Cloner.SameShape(template, o)) continue;
            return o;
        }
        return null;
    }

    /// <summary>Forgets the clones of templates that are gone (after a scene load).</summary>
    public void ForgetDestroyedTemplates()
    {
        List<SceneObject>? gone = null;
        foreach (var template in waiting.Keys)
            if (template.IsDestroyed) (gone ??= new()).Add(template);
        if (gone == null) return;
        foreach (var t in gone)
            if (waiting.Remove(t, out var pool)) pools.Remove(pool);
    }

    public void Clear()
    {
        waiting.Clear();
        pools.Clear();
        destroyedThisFrame.Clear();
        coolingDown.Clear();
    }
}
