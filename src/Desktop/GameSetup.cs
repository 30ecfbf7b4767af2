using Twinblade.Content;
using Twinblade.Content.Play;
using Twinblade.Engine;

namespace Twinblade.Desktop;

/// <summary>A world with the game (or the renderer's test scene) loaded, as the window starts it.</summary>
internal sealed class GameSetup
{
    private GameSetup(World world, DesktopSdk sdk, SceneRefs? refs, RunSummary? summary, Autoplay? autoplay)
    {
        World = world;
        Sdk = sdk;
        Refs = refs;
        Summary = summary;
        Autoplay = autoplay;
    }

    public World World { get; }
    public DesktopSdk Sdk { get; }

    /// <summary>The game's scene objects; null for the test scene.</summary>
    public SceneRefs? Refs { get; }

    /// <summary>Kills and the scene's counts, for the overlay; null for the test scene.</summary>
    public RunSummary? Summary { get; }

    /// <summary>The seeded player of --autoplay, or null.</summary>
    public Autoplay? Autoplay { get; }

    public int Enemies => Refs != null ? SceneCounts.Enemies(Refs) : 0;
    public int Kills => Summary?.Kills ?? 0;

    public static GameSetup Create(Options options, int screenWidth, int screenHeight)
    {
        var world = new World(options.Seed);
        world.Screen.Width = screenWidth;
        world.Screen.Height = screenHeight;
        // The SDK stand-in; the game's launcher starts it and hands it the show/hide callback.
        var sdk = new DesktopSdk(world);
        world.Services.Set<ISocialSdk>(sdk);
        world.Services.Set(sdk);
        if (options.Demo)
        {
            world.LoadScene(w => DemoScene.Build(w));
            return new GameSetup(world, sdk, null, null, null);
        }
        world.Services.Set(new Cosmetics(options.Quality ?? LookQuality.High, options.Seed));
        var refs = TwinbladeScene.Load(world);
        // In a window, showing and hiding follow the window itself.
        var autoplay = options.Autoplay ? new Autoplay(refs, options.Seed) { AllowHiding = false } : null;
        return new GameSetup(world, sdk, refs, new RunSummary(refs), autoplay);
    }
}
