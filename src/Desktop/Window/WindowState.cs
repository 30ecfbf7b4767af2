using Twinblade.Engine;

namespace Twinblade.Desktop.Window;

/// <summary>
/// The window as the game sees it at the start of a frame: its drawable size (the world's screen), whether it
/// is hidden (another window has the focus, or it is minimised), whether anything is to be drawn, and its
/// fullscreen switch. The only place that reads these from the platform.
/// </summary>
internal sealed class WindowState(World world, IWindowPlatform platform)
{
    /// <summary>Hidden: the window lost focus or is minimised.</summary>
    public bool Hidden { get; private set; }

    /// <summary>Nothing is drawn while minimised.</summary>
    public bool ShouldDraw => !platform.IsMinimized;

    /// <summary>Fullscreen as the presses and the settings ask for it, switched at most once a frame.</summary>
    public FullscreenSwitch Fullscreen { get; } = new(platform);

    /// <summary>Takes the size and the focus for this frame; true when the window has just been hidden.</summary>
    public bool Update()
    {
        world.Screen.Width = Math.Max(1, platform.Width);
        world.Screen.Height = Math.Max(1, platform.Height);
        bool wasHidden = Hidden;
        Hidden = !platform.IsFocused || platform.IsMinimized;
        return Hidden && !wasHidden;
    }
}
