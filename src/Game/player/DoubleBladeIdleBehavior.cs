using Twinblade.Engine;

namespace Twinblade;

/// <summary>On the player's idle state: back at rest, the player may move and cast again.</summary>
public sealed class DoubleBladeIdleBehavior : StateMachineBehaviour
{
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        var animated = animator.SceneObject;
        var agent = animated.GetComponent<NavMeshAgent>();
        if (agent != null) agent.IsStopped = false;
        var character = animated.GetComponent<Character>();
        if (character != null) character.canCastSkill = true;
    }
}
