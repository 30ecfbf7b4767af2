namespace Twinblade.Engine;

/// <summary>
/// Keeps the destroyed clones of each template for its next clones, so that effects and zombies spawned
/// all run long do not hand their memory to the collector. A reused clone is reset to exactly what a
/// fresh copy of the template would be (see <see cref="Cloner.ReuseTree"/>), so the game cannot tell.
/// A clone is only kept when it comes back in the template's shape; it waits one whole frame after its
/// destruction before it is reused, so that every per-frame walk of the engine (routines, tweens, the
/// host's drawing) has seen it gone and let go of it. Oldest first, so that it has waited longest.
/// </summary>
internal sealed class ClonePool
{
    private readonly Dictionary<SceneObject, Queue<SceneObject>> waiting = new(ReferenceEqualityComparer.Instance);
    private List<SceneObject> destroyedThisFrame = new();
    private List<SceneObject> coolingDown = new();

    /// <summary>Notes a clone whose destruction has just taken effect.</summary>
    public void Retire(SceneObject root)
    {
        if (root.CloneSource != null && root.IsDestroyed) destroyedThisFrame.Add(root);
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
                waiting.Remove(template);
                continue;
            }
            if (!waiting.TryGetValue(template, out var queue)) waiting[template] = queue = new Queue<SceneObject>();
            queue.Enqueue(o);
        }
        coolingDown.Clear();
        (coolingDown, destroyedThisFrame) = (destroyedThisFrame, coolingDown);
    }

    /// <summary>A destroyed clone of the template, ready to be reset, or null.</summary>
    public SceneObject? Take(SceneObject template)
    {
        if (!waiting.TryGetValue(template, out var queue)) return null;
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
        if (gone != null) foreach (var t in gone) waiting.Remove(t);
    }

    public void Clear()
    {
        waiting.Clear();
        destroyedThisFrame.Clear();
        coolingDown.Clear();
    }
}
