namespace Twinblade.Engine;

// Contract used by the game; the animation layer fills in the bodies.

/// <summary>What an animation-state behaviour is told about its state.</summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length);

/// <summary>Logic attached to a state of a controller, called on entry to and exit from that state.</summary>
public abstract class StateMachineBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
}

/// <summary>Runs an animation controller on its object: parameters, states, clips, clip events.</summary>
public sealed class Animator : Component
{
    /// <summary>Playback speed: scales every clip and its events.</summary>
    public float Speed = 1f;

    public void SetBool(string name, bool value) => throw new NotImplementedException();
    public bool GetBool(string name) => throw new NotImplementedException();
    public void SetTrigger(string name) => throw new NotImplementedException();
    public void ResetTrigger(string name) => throw new NotImplementedException();

    /// <summary>Name of the first clip of the current state of a layer (the state being left during a cross-fade), or null.</summary>
    public string? GetCurrentClipName(int layer = 0) => throw new NotImplementedException();
}
