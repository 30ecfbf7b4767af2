using Raylib_cs;
using Twinblade.Engine;

namespace Twinblade.Desktop.Hosting;

/// <summary>Keeps the world's screen the window's size, where no desktop session does it (the screenshot mode).</summary>
internal sealed class ScreenSizeFeed(World world) : IInputFeeder
{
    public void BeforeFrame()
    {
        world.Screen.Width = Raylib.GetScreenWidth();
        world.Screen.Height = Raylib.GetScreenHeight();
    }
}
