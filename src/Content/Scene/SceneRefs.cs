using Twinblade.Engine;

namespace Twinblade.Content;

/// <summary>The objects of a built scene that hosts, tests and the benchmark reach for.</summary>
public sealed class SceneRefs
{
    public World World { get; init; } = null!;
    public Palette Palette { get; init; } = null!;
    public SceneObject Boot { get; init; } = null!;
    public GameViewModel ViewModel { get; init; } = null!;
    public SceneObject GameRoot { get; init; } = null!;
    public EnemyManager EnemyManager { get; init; } = null!;
    public PoppingTextManager PoppingTextManager { get; init; } = null!;
    public SceneLighting Lighting { get; init; } = null!;
    public SceneObject Player { get; init; } = null!;
    public Player PlayerComponent { get; init; } = null!;
    public PlayerAnimation PlayerAnimation { get; init; } = null!;
    public FighterRig FighterRig { get; init; } = null!;
    public EffectLibrary Effects { get; init; } = null!;
    public SceneObject EffectsInScene { get; init; } = null!;
    public SceneObject CameraRig { get; init; } = null!;
    public FollowCamera FollowCamera { get; init; } = null!;
    public Camera Camera { get; init; } = null!;
    public NavMeshSurface NavSurface { get; init; } = null!;
    public NavMeshGenerator NavMeshGenerator { get; init; } = null!;
    public SceneObject Environment { get; init; } = null!;
    public GroundGenerator GroundGenerator { get; init; } = null!;
    public EnemySpawnerManager SpawnerPool { get; init; } = null!;
    public IReadOnlyList<EnemySpawner> Spawners { get; init; } = Array.Empty<EnemySpawner>();
    public SceneObject Enemies { get; init; } = null!;
    public HudRefs Hud { get; init; } = null!;

    /// <summary>Raises the run's presentation events (blows, kills, skill phases, coins, HUD) into the world's hub.</summary>
    public Events.PresentationObserver Presentation { get; init; } = null!;

    /// <summary>The world's presentation hub: what sound and particles listen to.</summary>
    public Events.PresentationEvents Events => Twinblade.Content.Events.PresentationEvents.Of(World);

    /// <summary>Detached templates (not in the world): cloned by the game's components.</summary>
    public SceneObject ZombieTemplate { get; init; } = null!;
    public SceneObject GroundTemplate { get; init; } = null!;
    public SceneObject HealthBarTemplate { get; init; } = null!;
    public SceneObject PoppingTextTemplate { get; init; } = null!;
}
