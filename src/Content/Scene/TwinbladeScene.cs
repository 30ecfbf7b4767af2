using System.Numerics;
using Twinblade.Content.Events;
using Twinblade.Engine;

namespace Twinblade.Content;

/// <summary>
/// The game's one scene, built in code. <see cref="Load"/> is what the program, the tests and the
/// benchmark call: it loads the scene into a world and returns its main objects.
/// </summary>
public static class TwinbladeScene
{
    public const string BootName = Names.ObjectName.SceneBoot;
    public const string PlayerTag = "Player";

    /// <summary>Loads the scene into <paramref name="world"/> (replacing what was loaded) and returns its objects.</summary>
    public static SceneRefs Load(World world)
    {
        SceneRefs? refs = null;
        // The callback fills the captured local, so the result depends on LoadScene running it
        // before returning.
        world.LoadScene(w => refs = Build(w));
        return refs!;
    }

    /// <summary>
    /// Creates every object of the scene. Call it inside <see cref="World.LoadScene"/> so that the
    /// on-creation steps run together once everything exists; <see cref="Load"/> does that.
    /// </summary>
    public static SceneRefs Build(World world)
    {
        var p = new Palette();

        // First, so that its on-creation step (the run state, the view model) comes before all others.
        var boot = world.CreateObject(BootName);
        var viewModel = boot.AddComponent<GameViewModel>();
        boot.AddComponent<Lancher>();

        var gameRoot = world.CreateObject(Names.ObjectName.Game);
        var enemyManager = gameRoot.CreateChild(Names.ObjectName.EnemyManager).AddComponent<EnemyManager>();

        var lightingObject = world.CreateObject("[Lighting]");
        var lighting = lightingObject.AddComponent<SceneLighting>();
        lighting.SkyColor = p.Sky;
        lighting.FogColor = p.Fog;
        // Dusk: a softer sun than noon's, so the crowd's colours and the rim of moonlight read.
        lighting.SunIntensity = 0.82f;

        // The navigation surface collects everything under it: the environment, and through it the tiles.
        var navObject = world.CreateObject("NavMesh");
        var surface = navObject.AddComponent<NavMeshSurface>();
        var navGenerator = navObject.AddComponent<NavMeshGenerator>();
        navGenerator.surface = surface;
        var environment = world.CreateObject("Environment");
        navGenerator.env = environment.Transform;
        var groundTemplate = GroundTileFactory.Build(p, verge: Cosmetics.Of(world).Rich);
        groundTemplate.AddComponent<GroundTile>();
        // A tile is laid in the frame that rebuilds the navigation mesh: the old tile's copy is made ahead.
        world.CopyClonesAhead(groundTemplate);

        var player = BuildPlayer(world, p, out var playerComponent, out var playerAnimation, out var rig, out var effects, out var effectsInScene);

        var groundObject = environment.CreateChild("GroundGenerator");
        var ground = groundObject.AddComponent<GroundGenerator>();
        ground.mainGround = groundTemplate;
        ground.player = player;
        ground.navMehsGen = navGenerator;

        // The rig follows the fighter; the camera under it is free for the skill shakes.
        var cameraRig = world.CreateObject("CameraRig");
        cameraRig.Transform.SetPositionAndRotation(Tuning.PlayerStart + Tuning.CameraOffset, Transform.Euler(Tuning.CameraRotation));
        var follow = cameraRig.AddComponent<FollowCamera>();
        follow.target = player.Transform;
        follow.deltaVector3 = Tuning.CameraOffset;
        follow.cameraRotation = Tuning.CameraRotation;
        var camera = cameraRig.CreateChild("Main Camera").AddComponent<Camera>();
        camera.IsMain = true;
        camera.FieldOfView = Tuning.CameraFieldOfView;
        camera.Near = 0.5f;
        camera.Far = 200f;
        camera.Background = p.Sky;
        playerComponent.followCamera = follow;

        var enemies = world.CreateObject("Enemies");
        var hud = HudBuilder.Build(world, p, playerComponent, playerAnimation, viewModel);
        var healthBar = HudBuilder.HealthBarTemplate(p);
        var zombieTemplate = ZombieFactory.Build(p, healthBar, ControllerFactory.Zombie(), ControllerFactory.Corpse());

        var pool = world.CreateObject("EnemySpawnerManager");
        pool.Transform.Position = Tuning.SpawnerPoolStart;
        var poolComponent = pool.AddComponent<EnemySpawnerManager>();
        poolComponent.player = player;
        poolComponent.enemyManager = enemyManager;
        var spawners = new List<EnemySpawner>();
        for (int i = 0; i < Tuning.SpawnPoints.Length; i++)
        {
            var spawner = pool.CreateChild("EnemySpawner" + (i + 1), Tuning.SpawnPoints[i]).AddComponent<EnemySpawner>();
            spawner.enemySM = poolComponent;
            spawner.EnemyTemplate = zombieTemplate;
            spawner.Enemies = enemies;
            spawners.Add(spawner);
        }

        var poppingTemplate = HudBuilder.PoppingTextTemplate();
        var popping = world.CreateObject(Names.ObjectName.PoppingTextManager).AddComponent<PoppingTextManager>();
        popping.camera = camera;
        popping.container = hud.PoppingTexts.Transform;
        popping.textTemplate = poppingTemplate;
        hud.CoinButton.Clicked += popping.TestSpawn;

        var presentation = PresentationWiring.Build(world, enemyManager, player, playerAnimation, rig, viewModel, hud);

        return new SceneRefs
        {
            World = world, Palette = p, Boot = boot, ViewModel = viewModel, GameRoot = gameRoot, EnemyManager = enemyManager,
            PoppingTextManager = popping, Lighting = lighting, Player = player, PlayerComponent = playerComponent,
            PlayerAnimation = playerAnimation, FighterRig = rig, Effects = effects, EffectsInScene = effectsInScene,
            CameraRig = cameraRig, FollowCamera = follow, Camera = camera, NavSurface = surface, NavMeshGenerator = navGenerator,
            Environment = environment, GroundGenerator = ground, SpawnerPool = poolComponent, Spawners = spawners,
            Enemies = enemies, Hud = hud, ZombieTemplate = zombieTemplate, GroundTemplate = groundTemplate,
            HealthBarTemplate = healthBar, PoppingTextTemplate = poppingTemplate, Presentation = presentation,
        };
    }

    /// <summary>
    /// Builds the fighter at its start position: rig, health, movement, collider, animator, effects
    /// and blade triggers. The followCamera of the returned player component is still unset; Build
    /// fills it in.
    /// </summary>
    private static SceneObject BuildPlayer(World world, Palette p, out Player playerComponent, out PlayerAnimation playerAnimation,
        out FighterRig rig, out EffectLibrary effects, out SceneObject effectsInScene)
    {
        var player = world.CreateObject(Names.ObjectName.Player);
        player.Tag = PlayerTag;
        player.Transform.Position = Tuning.PlayerStart;
        // The rig must hang directly under the player, which also carries the Animator: the clips
        // find joints by paths that start at "Body", such as "Body/Hips/Spine".
        rig = FighterRig.Build(player, p);
        // The point over the fighter's head where the floating-number test shows its figure.
        player.CreateChild(Names.ObjectName.Character, new Vector3(0f, 2.1f, 0f));

        player.AddComponent<Damagable>().maxHP = Tuning.PlayerMaxHP;
        var agent = player.AddComponent<NavMeshAgent>();
        agent.Acceleration = Tuning.PlayerAcceleration;
        agent.AngularSpeed = Tuning.PlayerAngularSpeed;
        agent.Radius = Tuning.PlayerRadius;
        agent.StoppingDistance = Tuning.PlayerStoppingDistance;
        var body = player.AddComponent<CapsuleCollider>();
        // Half of the 1.9 height, so the capsule runs from the ground the player stands on up to
        // 1.9. Change the two together. Its radius is a little smaller than the agent's 0.4.
        body.Center = new Vector3(0f, 0.95f, 0f);
        body.Radius = 0.35f;
        body.Height = 1.9f;
        player.AddComponent<Animator>().Controller = ControllerFactory.Fighter();

        effects = EffectLibrary.Build(player, p);
        effectsInScene = world.CreateObject("Effects");
        playerAnimation = player.AddComponent<PlayerAnimation>();
        playerAnimation.effectsInScene = effectsInScene;
        playerAnimation.attack1Effect1 = effects.Attack1Effect1;
        playerAnimation.attack1Effect2 = effects.Attack1Effect2;
        playerAnimation.attack2Effect1 = effects.Attack2Effect1;
        playerAnimation.attack2Effect2 = effects.Attack2Effect2;
        // Each skill list must hold at least four effects; with fewer, indexing throws and the
        // scene does not get built.
        playerAnimation.skill1Effect1 = effects.Skill1[0];
        playerAnimation.skill1Effect2 = effects.Skill1[1];
        playerAnimation.skill1Effect3 = effects.Skill1[2];
        playerAnimation.skill1Effect4 = effects.Skill1[3];
        playerAnimation.skill2Effect1 = effects.Skill2[0];
        playerAnimation.skill2Effect2 = effects.Skill2[1];
        playerAnimation.skill2Effect3 = effects.Skill2[2];
        playerAnimation.skill2Effect4 = effects.Skill2[3];

        // Each weapon object sits at the middle of its blade, 0.12 + 1.25 / 2 = 0.745 ahead of the
        // fist. A volume 1.9 long therefore reaches 0.325 past the 1.25 blade at both ends. Both
        // triggers name the player as owner.
        foreach (var weapon in new[] { rig.WeaponL, rig.WeaponR })
        {
            var volume = weapon.AddComponent<BoxCollider>();
            volume.IsTrigger = true;
            volume.Size = Tuning.WeaponVolume;
            var trigger = weapon.AddComponent<AttackTrigger>();
            trigger.owner = player;
        }

        playerComponent = player.AddComponent<Player>();
        return player;
    }
}
