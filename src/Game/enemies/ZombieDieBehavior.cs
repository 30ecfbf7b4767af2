using Twinblade.Engine;

namespace Twinblade;

/// <summary>On the die state: leaving it removes the object that carries the controller.</summary>
public sealed class ZombieDieBehavior : StateMachineBehaviour
{
    public const string ExitLog = "Exit die";

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        animator.World.Log.Write(ExitLog);
        animator.World.Destroy(animator.SceneObject);
    }
}
