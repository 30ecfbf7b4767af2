using Twinblade.Engine;

namespace Twinblade.Content;

/// <summary>
/// Sits on an effect's root and steps the <see cref="EffectMotion"/> of every part under it once a
/// frame, in the order of the tree. It keeps no list of its parts (a clone's list would be allocated
/// anew each time the effect is spawned): walking a dozen children is as cheap as reading one. Once
/// every part that draws has faded out for good the effect is over to the eye, and it stops walking
/// for the rest of the time it waits to be removed.
/// </summary>
public sealed class EffectPlayer : Component
{
    private bool over;

    protected override void Update()
    {
        if (!over) over = !StepTree(Transform);
    }

    /// <summary>Steps the parts of a subtree; true while any part in it may still be seen.</summary>
    private static bool StepTree(Transform t)
    {
        bool showing = false;
        var motion = t.SceneObject.GetComponent<EffectMotion>();
        if (motion != null && motion.IsActiveAndEnabled)
        {
            motion.Step();
            showing = motion.Shows && !motion.Spent;
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            // A part switched off now might be switched on later: the effect is not over while it waits.
            if (!child.SceneObject.ActiveSelf) { showing = true; continue; }
            showing |= StepTree(child);
        }
        return showing;
    }
}
