using Twinblade.Content;
using Twinblade.Engine;

namespace Twinblade.Desktop.Rendering;

/// <summary>
/// Finds the scene's lighting object for the renderer: once, and again only when it is gone, at most
/// once a second of frames while there is none (searching the world every frame would cost).
/// </summary>
internal sealed class SceneLightingLookup
{
    public const int RetryFrames = 60;

    private World? world;
    private SceneLighting? found;
    private int? lastSearch;

    public SceneLighting? Find(World w)
    {
        if (w != world) { world = w; found = null; lastSearch = null; }
        if (!found.IsAlive() && (lastSearch is not int last || w.Clock.FrameCount - last >= RetryFrames))
        {
            lastSearch = w.Clock.FrameCount;
            found = w.FindComponent<SceneLighting>();
        }
        return found.IsAlive() ? found : null;
    }
}
