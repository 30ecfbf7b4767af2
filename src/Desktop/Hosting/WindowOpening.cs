using Raylib_cs;
using Twinblade.Desktop.Shell;

namespace Twinblade.Desktop.Hosting;

/// <summary>Opens the game's window as the settings and the command line ask: size, vsync, fullscreen, no exit key.</summary>
internal static class WindowOpening
{
    public const int MinWidth = 640, MinHeight = 360;

    /// <param name="screenshot">A screenshot draws in a hidden window of exactly the asked size, never fullscreen.</param>
    public static void Open(Options options, WindowShell shell, bool screenshot)
    {
        var flags = ConfigFlags.ResizableWindow;
        if (shell.StartVsync && !screenshot) flags |= ConfigFlags.VSyncHint;
        if (screenshot) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(options.Width, options.Height, "Twinblade");
        Window.WindowIcon.Set();
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        // Esc opens the pause menu; Ctrl+Q, the menu's Quit and the window's close button end the program.
        Raylib.SetExitKey(KeyboardKey.Null);
        bool fullscreen = shell.StartFullscreen && !screenshot;
        if (fullscreen) Raylib.ToggleBorderlessWindowed();
        shell.WindowOpened(fullscreen);
    }
}
