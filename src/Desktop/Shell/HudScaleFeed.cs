using Twinblade.Desktop.Settings;
using Twinblade.Engine;

namespace Twinblade.Desktop.Shell;

/// <summary>The HUD's scale for each frame, from the window's size (kept current by the feeder before this one), its DPI and the setting.</summary>
internal sealed class HudScaleFeed(World world, IWindowControl window, GameSettings settings) : IInputFeeder
{
    public void BeforeFrame()
    {
        float scale = For(world.Screen.Width, world.Screen.Height);
        var canvases = world.Hud.Canvases;
        for (int i = 0; i < canvases.Count; i++) canvases[i].Scale = scale;
    }

    public float For(int width, int height) => ShellScale.For(width, height, window.DpiScale, settings.HudScale);
}
