using Twinblade.Content.Play;

namespace Twinblade.Desktop.Hosting;

/// <summary>The window's run as the command line asks for it: the game (or the renderer's test scene), its seed and size.</summary>
internal static class GameSetup
{
    public static GameRun Start(Options options, int screenWidth, int screenHeight, Action<string>? log = null) =>
        GameRun.Start(new RunSetup
        {
            Seed = options.Seed,
            ScreenWidth = screenWidth,
            ScreenHeight = screenHeight,
            Log = log,
            Scene = options.Demo ? w => DemoScene.Build(w) : null,
            Autoplay = options.Autoplay,
            // In a window, showing and hiding follow the window itself.
            AutoplayHides = false,
            Quality = options.Quality ?? Twinblade.Content.LookQuality.High,
        });
}
