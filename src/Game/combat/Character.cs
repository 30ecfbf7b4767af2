using Twinblade.Engine;

namespace Twinblade;

/// <summary>
/// Common base of the player and the zombies: gathers their components, offers the small animation
/// commands both use, and turns damage into a floating number, a flash and, at zero, death.
/// </summary>
public abstract class Character : Component
{
    /// <summary>Where damage numbers appear; the character itself when the content leaves it empty.</summary>
    public Transform? poppingTextSpanwPosition;

    public event Action? OnDie;

    // The manager, the agent and the health are required of the content and used without a test;
    // the agent alone is declared as the lookup gives it, because the player and the zombie step
    // around a missing one.
    protected PoppingTextManager poppingTextManager = null!;
    protected NavMeshAgent? agent;
    protected HitFlash? hitFlash;
    protected Damagable damagable = null!;
    protected Animator? animator;

    public bool canCastSkill = true;

    public bool IsAlive => damagable.isAlive;
    public bool IsVulnerable => damagable.isVulnerable;

    protected override void Awake() => Initalize();

    protected override void Start() => SubscribeToDamage();

    protected void Initalize()
    {
        poppingTextManager = World.Find(Names.ObjectName.PoppingTextManager)?.GetComponent<PoppingTextManager>()!;
        animator = GetComponent<Animator>();
        agent = GetComponent<NavMeshAgent>();
        hitFlash = GetComponent<HitFlash>();
        damagable = GetComponent<Damagable>()!;
        if (!poppingTextSpanwPosition.IsAlive()) poppingTextSpanwPosition = Transform;
    }

    /// <summary>The one subscription of this character to its own damage event.</summary>
    protected void SubscribeToDamage() => damagable.OnDamaged += OnDamaged;

    public void Attack(bool isAttack)
    {
        if (!animator.IsAlive()) return;
        agent!.IsStopped = true;
        animator.SetBool(Names.ParameterName.IsAttack, isAttack);
    }

    public virtual void CastSkill()
    {
        if (!animator.IsAlive()) return;
        agent!.IsStopped = true;
        animator.SetTrigger(Names.ParameterName.Skill);
    }

    public void Hit()
    {
        agent!.IsStopped = true;
        animator?.SetTrigger(Names.ParameterName.Hit);
    }

    public void ApplyDamage(int damage) => damagable.ApplyDamage(damage);

    protected void OnDamaged(int damage)
    {
        poppingTextManager.Spawn(poppingTextSpanwPosition!.Position, damage.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // A flash component removed from the body counts as none: flashing it would leave the body glowing.
        if (hitFlash.IsAlive()) hitFlash.Flash();
        if (!damagable.isAlive) Die();
    }

    protected void Die()
    {
        agent!.IsStopped = true;
        OnDie?.Invoke();
    }
}
