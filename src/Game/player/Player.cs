using System.Collections;
using System.Numerics;
using Twinblade.Engine;

namespace Twinblade;

/// <summary>
/// The player's fighter. Every frame it takes the closest usable zombie as its target, runs to it over the
/// navigation mesh, attacks it within range while turning side-on to it, and publishes whether the blades
/// may deal damage. Presses start and extend the two skills of up to four phases, whose clips call back
/// <see cref="SkillStart"/>, <see cref="ContinueSkill"/> and <c>skillJump</c> through clip events.
/// </summary>
public sealed class Player : Character
{
    private const float LookWindow = 0.5f;
    private const float DashSecondsPerUnit = 0.03f;
    private const float JumpStepSeconds = 0.02f;

    private float attackRange = 2.5f;
    private EnemyManager? enemyManager;
    private Enemy? target;
    private NavMeshAgent? playerNavMesh;
    private float defaultNavSpeed = 5f;
    private string? currentAnimation;
    public FollowCamera? followCamera;
    private List<float> jumpDeltaX = new() { 0f, 0.02f, -0.2f, -0.39f, -1.91f, -2.36f };
    private bool isLookingAt = false;
    public int skillPhase = 0;
    private int skillPhaseNow = 0;
    public Dictionary<int, float> skillCost = new() { [1] = 0.2f, [2] = 0.2f, [3] = 0.25f, [4] = 0.35f };
    private PlayerAnimation? playerAnimation;

    // Every enemy whose death event carries our listener, so that it is added once per enemy. Dead or
    // destroyed enemies are dropped from the set: they never become a target again.
    private readonly HashSet<Enemy> watchedEnemies = new();
    private readonly Action onTargetDie;
    private static readonly Predicate<Enemy> GoneOrDead = e => !AliveExtensions.IsAlive(e) || !e.IsAlive;

    public Player() => onTargetDie = OnTargetDie;

    internal Enemy? Target => target;
    internal string? CurrentAnimation => currentAnimation;
    internal int SkillPhaseNow => skillPhaseNow;
    internal bool IsLookingAt => isLookingAt;

    protected override void Awake()
    {
        Initalize();
        enemyManager = World.Find(Names.ObjectPath.EnemyManager)?.GetComponent<EnemyManager>();
        // Taken at creation: a press can be routed before this component's first frame.
        playerAnimation = GetComponent<PlayerAnimation>();
    }

    protected override void Start()
    {
        playerNavMesh = GetComponent<NavMeshAgent>();
        SubscribeToDamage();
    }

    protected override void Update()
    {
        FindTarget();
        rotateAndMove();
        SetAnimParams();

        // Steps 2 and 3 above worked with the clip read in the previous frame.
        var clip = animator?.GetCurrentClipName(0);
        if (clip == null) return;
        currentAnimation = clip;
        Game.isWeaponEnable = !IsIdleOrWalk();
        animator!.SetBool(Names.ParameterName.IsSkilling, skillPhaseNow < skillPhase);
        changePlayerSpeed();
    }

    private bool HasTarget => AliveExtensions.IsAlive(target);

    private bool IsIdleOrWalk() => currentAnimation == Names.ClipName.Idle || currentAnimation == Names.ClipName.Walk;

    private void FindTarget()
    {
        target = enemyManager?.GetClosestEnemy(Transform.Position);
        if (target == null || watchedEnemies.Contains(target)) return;
        watchedEnemies.RemoveWhere(GoneOrDead);
        watchedEnemies.Add(target);
        target.OnDie += onTargetDie;
    }

    private void OnTargetDie()
    {
        target = null;
        watchedEnemies.RemoveWhere(GoneOrDead);
    }

    private bool IsTargetInRange() =>
        Vector3.Distance(target!.Transform.Position, Transform.Position) < attackRange;

    private void rotateAndMove()
    {
        if (!HasTarget) return;
        if (!IsTargetInRange())
        {
            Attack(false);
            if (IsIdleOrWalk()) GoToTarget();
            return;
        }

        Attack(true);
        if (isLookingAt) return;
        isLookingAt = true;
        StartRoutine(waitForLookAt());

        // Side-on: the target ends up on the player's left, the blades' sweeping side.
        var p = Transform.Position;
        var d = target!.Transform.Position - p;
        var turned = new Vector3(d.Z, d.Y, -d.X);
        Tween.LookAtYaw(Transform, p + turned, LookWindow);
    }

    private IEnumerator waitForLookAt()
    {
        yield return Wait.Seconds(LookWindow);
        isLookingAt = false;
    }

    private void GoToTarget()
    {
        if (agent != null) agent.SetDestination(target!.Transform.Position);
    }

    private void SetAnimParams()
    {
        if (HasTarget)
        {
            if (agent != null && IsIdleOrWalk())
            {
                agent.IsStopped = false;
                animator?.SetBool(Names.ParameterName.IsWalking, agent.Velocity.Length() > 0.5f);
            }
            return;
        }
        if (agent != null)
        {
            agent.IsStopped = true;
            animator?.SetBool(Names.ParameterName.IsWalking, false);
        }
    }

    private void changePlayerSpeed()
    {
        float s = Game.model.playerSpeed;
        if (playerNavMesh != null) playerNavMesh.Speed = defaultNavSpeed * s;
        animator!.Speed = s;
    }

    // ---- Skills ----

    /// <summary>True while the current clip is one of the non-skill clips.</summary>
    public bool isPlayerNotskilling() =>
        currentAnimation == Names.ClipName.Idle || currentAnimation == Names.ClipName.Walk ||
        currentAnimation == Names.ClipName.Attack1 || currentAnimation == Names.ClipName.Attack2;

    /// <summary>One press: the first casts skill <paramref name="skillNum"/>, later ones ask for up to four phases.</summary>
    public void SkillTriger(int skillNum)
    {
        if (skillPhase == 4)
        {
            if (!isPlayerNotskilling()) return;
            skillPhase = 0;
        }
        if (playerAnimation != null) playerAnimation.skillNum = skillNum;
        int before = skillPhase;
        skillPhase += 1;
        if (before == 0) CastSkill();
    }

    /// <summary>Starts the first phase at once, or first dashes to one unit short of a target out of range.</summary>
    public override void CastSkill()
    {
        if (!HasTarget || IsTargetInRange())
        {
            agent!.IsStopped = true;
            animator?.SetTrigger(Names.ParameterName.SkillStart);
            return;
        }

        var p = Transform.Position;
        var t = target!.Transform.Position;
        var n = Vector3.Normalize(p - t);
        var end = t + n;
        float time = DashSecondsPerUnit * Vector3.Distance(end, p);
        Tween.MoveTo(Transform, new Vector3(end.X, 0f, end.Z), time, snapping: false);
        StartRoutine(waitForDush(time));
    }

    private IEnumerator waitForDush(float time)
    {
        animator?.SetTrigger(Names.ParameterName.Dash);
        yield return Wait.Seconds(time);
        animator?.SetTrigger(Names.ParameterName.StopDash);
        agent!.IsStopped = true;
    }

    /// <summary>Clip event at the start of phase <paramref name="phaseNow"/>: its effect and its camera shake.</summary>
    public void SkillStart(int phaseNow)
    {
        skillPhaseNow = phaseNow;
        playerAnimation?.PlayEffect(phaseNow + 3);
        followCamera?.Shaking(phaseNow);
    }

    /// <summary>Clip event at the end of phase <paramref name="phaseNow"/>: the skill ends unless a later phase was asked for.</summary>
    public void ContinueSkill(int phaseNow)
    {
        if (phaseNow == 4 || skillPhase <= phaseNow) skillPhase = 0;
    }

    /// <summary>Clip event at a leap.</summary>
    private void skillJump() => StartRoutine(skillJumpCountDown());

    private IEnumerator skillJumpCountDown()
    {
        for (int i = 0; i < jumpDeltaX.Count; i++)
        {
            Transform.Translate(new Vector3(jumpDeltaX[i], 0f, 0f), Space.Self);
            yield return Wait.Seconds(JumpStepSeconds);
        }
    }
}
