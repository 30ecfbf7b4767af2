using Twinblade.Engine;

namespace Twinblade.Content;

/// <summary>
/// Keeps a crowd of zombies from marching in step: each one, when spawned, gets its own pace, a little
/// faster or slower, for its shamble and its walking speed alike.
/// </summary>
public sealed class ShambleVariety : Component
{
    public float MinFactor = 0.85f;
    public float MaxFactor = 1.15f;

    protected override void Awake()
    {
        float f = World.Random.Range(MinFactor, MaxFactor);
        var animator = GetComponent<Animator>();
        if (animator != null) animator.Speed = f;
        var agent = GetComponent<NavMeshAgent>();
        if (agent != null) agent.Speed *= f;
    }
}
