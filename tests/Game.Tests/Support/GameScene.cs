using System.Numerics;
using Twinblade.Engine;

namespace Twinblade.GameTests.Support;

/// <summary>What a <see cref="GameScene"/> holds besides the objects every scene has.</summary>
public sealed class GameSceneOptions
{
    /// <summary>The boot object "Boot" with <see cref="Lancher"/> and <see cref="GameViewModel"/>.</summary>
    public bool Boot = true;
    /// <summary>"[Game]" with its child "[EnemyManager]", and the container "Enemies" for spawned zombies.</summary>
    public bool EnemyManager = true;
    /// <summary>"[PoppingTextManager]" wired to the main camera, a HUD container and a text template.</summary>
    public bool PoppingTexts = true;
    /// <summary>A stand-in "Player": an empty object at <see cref="PlayerStart"/>.</summary>
    public bool Player = true;
    public Vector3 PlayerStart = Vector3.Zero;
    /// <summary>The HUD layer "HPLayer" under which health bars are cloned.</summary>
    public bool HPLayer = true;
    /// <summary>The SDK the launcher finds; when null the launcher puts in the desktop stand-in.</summary>
    public ISocialSdk? Sdk;
    public int Seed = 1;
    /// <summary>Creates more objects inside the scene build: they wake together with the fixture's own.</summary>
    public Action<GameScene>? Build;
}

/// <summary>
/// A small headless world with the objects the game's components look up by name: "Boot", "[Game]/[EnemyManager]",
/// "[PoppingTextManager]" (main camera, container, text template), "Player" and "HPLayer".
/// Creating one puts the run state back to program start, and so does disposing it; use it in the
/// "Game state" collection.
/// </summary>
public sealed class GameScene : IDisposable
{
    public const float FrameTime = 1f / 60f;

    private readonly List<string> log = new();

    public GameScene(GameSceneOptions? options = null)
    {
        Options = options ?? new GameSceneOptions();
        Game.StartRun();
        World = new World(Options.Seed);
        Host = new FrameRunner(World, new FixedFrameClock(FrameTime));
        World.Log.Sink += log.Add;
        if (Options.Sdk != null) World.Services.Set(Options.Sdk);
        World.LoadScene(Build);
    }

    public GameSceneOptions Options { get; }
    public World World { get; }
    public FrameRunner Host { get; }

    /// <summary>Every debug log line written since the scene was made.</summary>
    public IReadOnlyList<string> Log => log;

    public SceneObject? Boot { get; private set; }
    public GameViewModel? Model { get; private set; }

    public SceneObject? GameRoot { get; private set; }
    public EnemyManager EnemyManager => enemyManager ?? throw new InvalidOperationException("Scene built without [EnemyManager].");
    private EnemyManager? enemyManager;
    /// <summary>The container spawned zombies are put under ("Enemies").</summary>
    public SceneObject? Enemies { get; private set; }

    public Camera? Camera { get; private set; }
    public PoppingTextManager? PoppingTextManager { get; private set; }
    public Transform? TextContainer { get; private set; }
    public SceneObject? TextTemplate { get; private set; }

    public SceneObject? Player { get; private set; }
    public SceneObject? HPLayer { get; private set; }

    private void Build(World world)
    {
        if (Options.Boot)
        {
            Boot = world.CreateObject("Boot");
            Model = Boot.AddComponent<GameViewModel>();
            Boot.AddComponent<Lancher>();
        }
        if (Options.EnemyManager)
        {
            GameRoot = world.CreateObject(Names.ObjectName.Game);
            enemyManager = GameRoot.CreateChild(Names.ObjectName.EnemyManager).AddComponent<EnemyManager>();
            Enemies = world.CreateObject("Enemies");
        }
        if (Options.PoppingTexts)
        {
            var cameraObject = world.CreateObject("Main Camera");
            cameraObject.Transform.SetPositionAndRotation(new Vector3(0f, 12f, -14f), Transform.Euler(40f, 0f, 0f));
            Camera = cameraObject.AddComponent<Camera>();
            Camera.IsMain = true;

            var hud = world.CreateObject("HUD");
            TextContainer = hud.CreateChild("PoppingTexts").Transform;
            TextTemplate = PoppingTextTemplate();
            PoppingTextManager = world.CreateObject(Names.ObjectName.PoppingTextManager).AddComponent<PoppingTextManager>();
            PoppingTextManager.camera = Camera;
            PoppingTextManager.container = TextContainer;
            PoppingTextManager.textTemplate = TextTemplate;
        }
        if (Options.HPLayer) HPLayer = world.CreateObject(Names.ObjectName.HPLayer);
        if (Options.Player)
        {
            Player = world.CreateObject(Names.ObjectName.Player);
            Player.Transform.Position = Options.PlayerStart;
        }
        Options.Build?.Invoke(this);
    }

    /// <summary>A floating-text template as the HUD has it: a label (yellow, to show the text turns white).</summary>
    public static SceneObject PoppingTextTemplate()
    {
        var template = new SceneObject("PoppingText");
        var label = template.AddComponent<Label>();
        label.Color = new Color(1f, 0.9f, 0.2f, 1f);
        template.AddComponent<PoppingText>().tmp = label;
        return template;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void RunSeconds(double seconds) => Host.RunSeconds(seconds);

    /// <summary>Game seconds since the scene was made.</summary>
    public double Time => World.Clock.Time;

    /// <summary>The floating texts under the container, oldest first (destroyed ones excluded).</summary>
    public List<PoppingText> PoppingTexts()
    {
        var list = new List<PoppingText>();
        if (TextContainer == null) return list;
        foreach (var child in TextContainer.Children)
        {
            var text = child.SceneObject.GetComponent<PoppingText>();
            if (text != null && child.SceneObject.IsAlive()) list.Add(text);
        }
        return list;
    }

    /// <summary>Clones a zombie template at a point, under "Enemies" when there is one, as a spawner does.</summary>
    public Zombie Spawn(SceneObject template, Vector3 position)
    {
        var clone = World.Clone(template, position, Quaternion.Identity);
        if (Enemies != null) clone.Transform.SetParent(Enemies.Transform, worldPositionStays: true);
        return new Zombie(clone);
    }

    /// <summary>A zombie from <see cref="ZombieTemplate.Create"/>; one frame later it has had its first frame.</summary>
    public Zombie SpawnZombie(Vector3 position, ZombieOptions? options = null) =>
        Spawn(ZombieTemplate.Create(options), position);

    public void Dispose()
    {
        World.Log.Sink -= log.Add;
        Game.StartRun();
    }
}
