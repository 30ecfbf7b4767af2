using Twinblade.Engine;

namespace Twinblade;

/// <summary>
/// On the zombie's walk state: entering it ends the invulnerability of a hit reaction. A dead zombie stays
/// invulnerable, so a corpse that walks again (the end of a reaction played on it) takes no more blows and
/// pays no second reward.
/// </summary>
public sealed class ZombieWalkBehavior : StateMachineBehaviour
{
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        var damagable = animator.GetComponent<Damagable>();
        if (damagable == null || !damagable.isAlive) return;
        damagable.isVulnerable = true;
    }
}
