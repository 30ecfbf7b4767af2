using Twinblade.Content;
using Twinblade.Content.Play;
using Twinblade.Content.Play.Replay;

namespace Twinblade.Desktop.Replay;

/// <summary>The run a replay plays, in the window and headless alike: the recording's seed and screen, its input as the only input.</summary>
internal static class ReplaySetup
{
    public static RunSetup For(ReplayFile file, Action<string>? log, LookQuality quality) => new()
    {
        Seed = file.Seed,
        ScreenWidth = file.ScreenWidth,
        ScreenHeight = file.ScreenHeight,
        Log = log,
        Replay = file,
        Quality = quality,
    };
}
