using Twinblade.Content.Play;

namespace Twinblade.Desktop.Hosting;

/// <summary>The window's run as the command line asks for it: the game (or the renderer's test scene), its seed and size.</summary>
internal static class GameSetup
{
    /// <param name="seed">The run's seed when not the command line's (a restart with a new seed).</param>
    /// <param name="sceneDetail">The player's setting, used when the command line names no --quality.</param>
    public static GameRun Start(Options options, int screenWidth, int screenHeight, Action<string>? log = null, int? seed = null,
        Twinblade.Content.LookQuality? sceneDetail = null) =>
        GameRun.Start(new RunSetup
        {
            Seed = seed ?? options.Seed,
            ScreenWidth = screenWidth,
            ScreenHeight = screenHeight,
            Log = log,
            Scene = options.Demo ? w => DemoScene.Build(w) : null,
            Autoplay = options.Autoplay,
            // In a window, showing and hiding follow the window itself.
            AutoplayHides = false,
            Quality = options.Quality ?? sceneDetail ?? Twinblade.Content.LookQuality.High,
            // Every run of the game in a window is recorded, for "Save replay", --record and crash reports.
            Record = !options.Demo,
        });
}
