using Raylib_cs;
using Twinblade.Desktop.Settings;

namespace Twinblade.Desktop.Hosting;

/// <summary>Opens the game's window as the settings and the command line ask: size, vsync, fullscreen, no exit key.</summary>
internal static class WindowOpening
{
    /// <param name="screenshot">A screenshot draws in a hidden window of exactly the asked size, never fullscreen.</param>
    public static void Open(Options options, GameSettings settings, bool screenshot)
    {
        var flags = ConfigFlags.ResizableWindow;
        // Vsync at start: the option when given, else the setting.
        if (options.VsyncOr(settings.Vsync) && !screenshot) flags |= ConfigFlags.VSyncHint;
        if (screenshot) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(options.Width, options.Height, "Twinblade");
        Window.WindowIcon.Set();
        Raylib.SetWindowMinSize(WindowLimits.MinWidth, WindowLimits.MinHeight);
        // Esc opens the pause menu; Ctrl+Q, the menu's Quit and the window's close button end the program.
        Raylib.SetExitKey(KeyboardKey.Null);
        // Fullscreen at start: the option, else the setting.
        if ((options.Fullscreen || settings.Fullscreen) && !screenshot) Raylib.ToggleBorderlessWindowed();
    }
}
