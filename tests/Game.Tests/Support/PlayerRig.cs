using System.Numerics;
using System.Reflection;
using Twinblade.Engine;

namespace Twinblade.GameTests.Support;

/// <summary>What a test player carries besides <see cref="Player"/>.</summary>
public sealed class PlayerRigOptions
{
    /// <summary>An animator on the player (without a controller unless the test gives one).</summary>
    public bool Animator;
    /// <summary>The controller of that animator (an animator is added when this is set).</summary>
    public AnimatorController? Controller;
    /// <summary>Effect templates for every number, inactive children of the player, and the effects container.</summary>
    public bool Effects = true;
    /// <summary>A follow camera rig on "CameraRig" holding the main camera, set as the player's <c>followCamera</c>.</summary>
    public bool FollowCamera = true;
}

/// <summary>
/// The player as the content builds it on the scene's "Player": navigation agent, health, effects, player,
/// optionally an animator; a camera rig following it.
/// </summary>
public sealed class PlayerRig
{
    public PlayerRig(SceneObject obj, PlayerRigOptions? options = null)
    {
        options ??= new PlayerRigOptions();
        Object = obj;
        Agent = obj.AddComponent<NavMeshAgent>();
        Damagable = obj.AddComponent<Damagable>();
        Damagable.maxHP = 100;
        if (options.Animator || options.Controller != null)
        {
            Animator = obj.AddComponent<Animator>();
            Animator.Controller = options.Controller;
        }
        Effects = obj.AddComponent<PlayerAnimation>();
        if (options.Effects)
        {
            EffectsInScene = obj.World!.CreateObject("EffectsInScene");
            Effects.effectsInScene = EffectsInScene;
            Effects.attack1Effect1 = Template("attack1Effect1");
            Effects.attack1Effect2 = Template("attack1Effect2");
            Effects.attack2Effect1 = Template("attack2Effect1");
            Effects.attack2Effect2 = Template("attack2Effect2");
            Effects.skill1Effect1 = Template("skill1Effect1");
            Effects.skill1Effect2 = Template("skill1Effect2");
            Effects.skill1Effect3 = Template("skill1Effect3");
            Effects.skill1Effect4 = Template("skill1Effect4");
            Effects.skill2Effect1 = Template("skill2Effect1");
            Effects.skill2Effect2 = Template("skill2Effect2");
            Effects.skill2Effect3 = Template("skill2Effect3");
            Effects.skill2Effect4 = Template("skill2Effect4");
        }
        Player = obj.AddComponent<Player>();
        if (options.FollowCamera)
        {
            var rig = obj.World!.CreateObject("CameraRig");
            Follow = rig.AddComponent<FollowCamera>();
            Follow.target = obj.Transform;
            Follow.deltaVector3 = new Vector3(0f, 10f, -10f);
            var camera = rig.CreateChild("PlayerCamera").AddComponent<Camera>();
            camera.IsMain = true;
            RigCamera = camera;
            Player.followCamera = Follow;
        }
    }

    private SceneObject Template(string name)
    {
        var t = Object.CreateChild(name, new Vector3(0f, 1f, 0f));
        t.SetActive(false);
        return t;
    }

    public SceneObject Object { get; }
    public Player Player { get; }
    public NavMeshAgent Agent { get; }
    public Damagable Damagable { get; }
    public Animator? Animator { get; }
    public PlayerAnimation Effects { get; }
    public SceneObject? EffectsInScene { get; }
    public FollowCamera? Follow { get; }
    public Camera? RigCamera { get; }

    public string? State => Animator!.GetCurrentStateName(0);

    /// <summary>Names of the live effect clones, oldest first.</summary>
    public List<string> SpawnedEffects()
    {
        var names = new List<string>();
        if (EffectsInScene == null) return names;
        foreach (var c in EffectsInScene.Transform.Children)
            if (c.SceneObject.IsAlive()) names.Add(c.SceneObject.Name);
        return names;
    }

    /// <summary>Calls an operation the way a clip event does: by name, private ones included.</summary>
    public void ClipEvent(string name, params object[] args)
    {
        var method = typeof(Player).GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
                     ?? throw new MissingMethodException(nameof(Player), name);
        method.Invoke(Player, args);
    }

    /// <summary>How many listeners this player has on an enemy's death event.</summary>
    public int ListenersOn(Enemy enemy)
    {
        var field = typeof(Character).GetField("OnDie", BindingFlags.Instance | BindingFlags.NonPublic)!;
        var handler = (Delegate?)field.GetValue(enemy);
        if (handler == null) return 0;
        int n = 0;
        foreach (var d in handler.GetInvocationList()) if (ReferenceEquals(d.Target, Player)) n++;
        return n;
    }
}
