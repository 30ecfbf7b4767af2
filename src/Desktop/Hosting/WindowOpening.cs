using Raylib_cs;
using Twinblade.Content.Play.Replay;
using Twinblade.Desktop.Settings;

namespace Twinblade.Desktop.Hosting;

/// <summary>The window a mode of the program asks for.</summary>
/// <param name="Resizable">A run's layout follows its window; a replay's window keeps the recorded size.</param>
/// <param name="Hidden">A screenshot draws in a hidden window of exactly the asked size, never fullscreen.</param>
internal sealed record WindowRequest(int Width, int Height, string Title, bool Resizable, bool Vsync, bool Hidden, bool Fullscreen)
{
    /// <summary>The frame cap the game's window starts with (0: none; a screenshot runs as fast as it can, a replay has no cap).</summary>
    public int FrameCap { get; init; }

    /// <summary>The game's window: the command line's size; vsync and fullscreen from the option when given, else the setting.</summary>
    public static WindowRequest ForGame(Options options, GameSettings settings)
    {
        bool screenshot = options.ScreenshotFile != null;
        return new(options.Width, options.Height, "Twinblade", Resizable: true, Vsync: options.VsyncOr(settings.Vsync) && !screenshot,
            Hidden: screenshot, Fullscreen: (options.Fullscreen || settings.Fullscreen) && !screenshot)
        { FrameCap = screenshot ? 0 : Window.FramePacer.Choose(options.Fps, settings.FrameCap, 0) };
    }

    /// <summary>A replay's window: the recorded screen's size, the same vsync rule, never fullscreen.</summary>
    public static WindowRequest ForReplay(Options options, GameSettings settings, ReplayFile file)
    {
        bool screenshot = options.ScreenshotFile != null;
        return new(file.ScreenWidth, file.ScreenHeight, "Twinblade — replay", Resizable: false, Vsync: options.VsyncOr(settings.Vsync) && !screenshot,
            Hidden: screenshot, Fullscreen: false);
    }
}

/// <summary>The one place that opens the window: size, vsync, fullscreen, no exit key.</summary>
internal static class WindowOpening
{
    public static void Open(WindowRequest request)
    {
        var flags = (ConfigFlags)0;
        if (request.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (request.Vsync) flags |= ConfigFlags.VSyncHint;
        if (request.Hidden) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // A fullscreen window takes the monitor's size, not known yet: it keeps all of software GL's threads.
        if (!request.Fullscreen) Rendering.SoftwareRendererThreads.Choose(request.Width, request.Height, request.FrameCap);
        Raylib.InitWindow(request.Width, request.Height, request.Title);
        Window.WindowIcon.Set();
        if (request.Resizable) Raylib.SetWindowMinSize(WindowLimits.MinWidth, WindowLimits.MinHeight);
        // Esc opens the pause menu (or leaves a replay); Ctrl+Q, the menu's Quit and the window's close button end the program.
        Raylib.SetExitKey(KeyboardKey.Null);
        if (request.Fullscreen) Raylib.ToggleBorderlessWindowed();
    }
}
