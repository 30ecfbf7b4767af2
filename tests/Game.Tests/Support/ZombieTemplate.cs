using System.Numerics;
using Twinblade.Engine;

namespace Twinblade.GameTests.Support;

/// <summary>What a test zombie carries.</summary>
public sealed class ZombieOptions
{
    public string Name = "Zombie";
    public int MaxHP = 30;
    /// <summary>An <see cref="Animator"/> on the root, without a controller unless <see cref="Controller"/> gives one.</summary>
    public bool Animator;
    /// <summary>The root animator's controller (an animator is added for it); see <see cref="ZombieControllers.Body"/>.</summary>
    public AnimatorController? Controller;
    /// <summary>A controller for an animator on the death model; see <see cref="ZombieControllers.Corpse"/>.</summary>
    public AnimatorController? CorpseController;
    /// <summary>A capsule trigger collider on the root, which carries the tag "Enemy".</summary>
    public bool Collider;
    /// <summary>A <see cref="HitFlash"/> driving the body's renderer.</summary>
    public bool HitFlash = true;
    /// <summary>An <see cref="EnemyHP"/> with a two-child bar template (background, fill).</summary>
    public bool HealthBar = true;
    /// <summary>A point 2 units up for the damage numbers; when false the zombie's own origin is used.</summary>
    public bool PopPoint = true;
    /// <summary>Anything else to put on the template before it is cloned.</summary>
    public Action<SceneObject>? Extra;
}

/// <summary>
/// Zombie templates for tests, shaped as the content's: root "Zombie" tagged "Enemy" with a navigation agent,
/// <see cref="Damagable"/>, <see cref="HitFlash"/>, <see cref="Enemy"/> and <see cref="EnemyHP"/>; children "Body"
/// (the living body, with a renderer), "DieModel" (inactive) and "PopPoint".
/// </summary>
public static class ZombieTemplate
{
    public static SceneObject Create(ZombieOptions? options = null)
    {
        options ??= new ZombieOptions();
        var root = new SceneObject(options.Name) { Tag = Names.Tag.enemy };
        var body = root.CreateChild("Body", new Vector3(0f, 1f, 0f));
        var renderer = body.AddComponent<MeshRenderer>();
        renderer.Shape = PrimitiveShape.Capsule;
        renderer.SharedMaterial = new Material("Zombie", new Color(0.3f, 0.6f, 0.3f));
        var dieModel = root.CreateChild("DieModel");
        dieModel.AddComponent<MeshRenderer>().Shape = PrimitiveShape.Box;
        if (options.CorpseController != null) dieModel.AddComponent<Animator>().Controller = options.CorpseController;
        dieModel.SetActive(false);
        var popPoint = root.CreateChild("PopPoint", new Vector3(0f, 2f, 0f));

        root.AddComponent<NavMeshAgent>();
        if (options.Animator || options.Controller != null) root.AddComponent<Animator>().Controller = options.Controller;
        if (options.Collider)
        {
            var capsule = root.AddComponent<CapsuleCollider>();
            capsule.Center = new Vector3(0f, 1f, 0f);
            capsule.IsTrigger = true;
        }
        root.AddComponent<Damagable>().maxHP = options.MaxHP;
        if (options.HitFlash) root.AddComponent<HitFlash>().renderer = renderer;
        var enemy = root.AddComponent<Enemy>();
        enemy.normalBody = body;
        enemy.dieModel = dieModel;
        if (options.PopPoint) enemy.poppingTextSpanwPosition = popPoint.Transform;
        if (options.HealthBar) root.AddComponent<EnemyHP>().enemyHP = HealthBarTemplate();
        options.Extra?.Invoke(root);
        return root;
    }

    /// <summary>A bar as the HUD has it: child 0 the background image, child 1 the fill image.</summary>
    public static SceneObject HealthBarTemplate()
    {
        var bar = new SceneObject("HPBar");
        bar.CreateChild("Background").AddComponent<Image>().Color = new Color(0.1f, 0.1f, 0.1f, 0.8f);
        bar.CreateChild("Fill").AddComponent<Image>().Color = new Color(0.9f, 0.1f, 0.1f, 1f);
        return bar;
    }
}

/// <summary>A spawned zombie and the parts tests look at.</summary>
public sealed class Zombie
{
    public Zombie(SceneObject root)
    {
        Root = root;
        Enemy = root.GetComponent<Enemy>()!;
        Damagable = root.GetComponent<Damagable>()!;
        Agent = root.GetComponent<NavMeshAgent>()!;
        HitFlash = root.GetComponent<HitFlash>();
        HealthBar = root.GetComponent<EnemyHP>();
        Animator = root.GetComponent<Animator>();
        Body = root.Transform.Find("Body")!.SceneObject;
        DieModel = root.Transform.Find("DieModel")!.SceneObject;
        BodyRenderer = Body.GetComponent<MeshRenderer>()!;
    }

    public SceneObject Root { get; }
    public Enemy Enemy { get; }
    public Damagable Damagable { get; }
    public NavMeshAgent Agent { get; }
    public HitFlash? HitFlash { get; }
    public EnemyHP? HealthBar { get; }
    public Animator? Animator { get; }
    public SceneObject Body { get; }
    public SceneObject DieModel { get; }
    public MeshRenderer BodyRenderer { get; }

    /// <summary>The emission the body's own material shows (clear while no flash has written it).</summary>
    public Color Emission => BodyRenderer.DrawMaterial?.GetColor("_EmissionColor") ?? Color.Clear;

    public int HP => Damagable.HP;
}
