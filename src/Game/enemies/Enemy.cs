using System.Collections;
using System.Numerics;
using Twinblade.Engine;

namespace Twinblade;

/// <summary>
/// The zombie: registers itself, walks at "Player", reacts to blows by the side they came from, and on
/// death swaps in its death model, pays the kill reward and removes itself two seconds later.
/// </summary>
public sealed class Enemy : Character
{
    public const string DieLogPrefix = "Enemy.Die ";
    public const float RemoveDelay = 2f;

    // The exact diagonals (45 and 135 degrees) and the exact sides belong to the front, back and right
    // reactions; this much slack keeps them there despite the rounding of the rotation into local space.
    private const double AngleSlackDegrees = 1e-3;

    private EnemyManager? em;
    private SceneObject? target;
    public SceneObject? dieModel;
    public SceneObject? normalBody;

    protected override void Awake()
    {
        Initalize();
        em = World.Find(Names.ObjectPath.EnemyManager)?.GetComponent<EnemyManager>();
        if (em == null) return;
        em.enemies.Add(this);
    }

    protected override void Start()
    {
        SubscribeToDamage();
        OnDie += OnDieHandler;
    }

    protected override void Update()
    {
        if (!target.IsAlive())
        {
            target = World.Find(Names.ObjectName.Player);
            return;
        }
        GoToTarget();
    }

    protected override void OnDestroy()
    {
        em?.enemies.Remove(this);
    }

    private void GoToTarget()
    {
        if (!agent.IsAlive()) return;
        agent.SetDestination(target!.Transform.Position);
    }

    /// <summary>Plays the reaction for a blow that landed at <paramref name="hitPosition"/>, only while walking.</summary>
    public void Hit(Vector3 hitPosition)
    {
        if (animator == null || animator.GetCurrentClipName(0) != Names.ClipName.ZombieWalk) return;
        var self = Transform.Position;
        var offset = new Vector3(hitPosition.X - self.X, 0f, hitPosition.Z - self.Z);
        var local = RunMath.Rotate(offset, Quaternion.Inverse(Transform.Rotation));
        animator.SetTrigger(HitTrigger(local));
    }

    /// <summary>The reaction for a blow whose horizontal offset, in the zombie's own frame, is <paramref name="local"/>.</summary>
    internal static string HitTrigger(Vector3 local)
    {
        double angle = AngleFromForward(local);
        if (angle <= 45.0 + AngleSlackDegrees) return Names.ParameterName.HitD;
        if (angle >= 135.0 - AngleSlackDegrees) return Names.ParameterName.HitU;
        // Between the diagonals the sign of the forward component decides: z >= 0 is angle <= 90.
        return angle <= 90.0 + AngleSlackDegrees ? Names.ParameterName.HitR : Names.ParameterName.HitL;
    }

    /// <summary>Unsigned angle in degrees between local +z and <paramref name="v"/>; 0 for a zero vector.</summary>
    private static double AngleFromForward(Vector3 v)
    {
        double x = v.X, y = v.Y, z = v.Z;
        double sideways = Math.Sqrt(x * x + y * y);
        if (sideways == 0.0 && z == 0.0) return 0.0;
        return RunMath.Atan2(sideways, z) * (180.0 / Math.PI);
    }

    // Entry point for clip events at the end of the hit reactions.
    private void hitAnimationExit() => animator?.SetTrigger(Names.ParameterName.ExitHit);

    private void OnDieHandler()
    {
        World.Log.Write(DieLogPrefix + SceneObject.Name);
        agent!.IsStopped = true;
        damagable.isVulnerable = false;
        normalBody?.SetActive(false);
        dieModel?.SetActive(true);
        Game.EnemyDieAddCoinAndExp();
        StartRoutine(waitForDestroy());
    }

    private IEnumerator waitForDestroy()
    {
        yield return Wait.Seconds(RemoveDelay);
        World.Destroy(SceneObject);
    }
}
