namespace Twinblade.Engine;

/// <summary>Steps every enabled animator once per frame, at the animation stage (after routines, before navigation).</summary>
public sealed class AnimationSystem : WorldSystem
{
    private readonly List<Animator?> animators = new();
    private bool stepping;
    private bool holes;

    internal AnimationSystem(World world) : base(world) { }

    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < animators.Count; i++) if (animators[i] != null) n++;
            return n;
        }
    }

    internal void Add(Animator animator)
    {
        if (!animators.Contains(animator)) animators.Add(animator);
    }

    internal void Remove(Animator animator)
    {
        int i = animators.IndexOf(animator);
        if (i < 0) return;
        // An event or behaviour may disable an animator while we walk the list: leave a hole, close it afterwards.
        if (stepping) { animators[i] = null; holes = true; }
        else animators.RemoveAt(i);
    }

    public override void Step()
    {
        float dt = World.DeltaTime;
        if (!(dt > 0f)) return;
        stepping = true;
        try
        {
            // Animators enabled during this walk start stepping next frame.
            int n = animators.Count;
            for (int i = 0; i < n; i++)
            {
                var a = animators[i];
                if (a != null && !a.IsDestroyed) a.Step(dt);
            }
        }
        finally
        {
            stepping = false;
            if (holes)
            {
                animators.RemoveAll(a => a == null);
                holes = false;
            }
        }
    }
}
