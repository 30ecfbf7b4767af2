using Raylib_cs;
using Twinblade.Desktop.Hosting;
using Twinblade.Desktop.Logging;
using Twinblade.Desktop.Startup;
using Twinblade.Desktop.Window;
using Twinblade.Engine;

namespace Twinblade.Desktop;

/// <summary>
/// The window: plays the run on real time (game speed does not depend on the display's refresh) and
/// draws it until closed. With --screenshot it plays fixed 1/60 s frames in a hidden window and writes
/// the last one as a PNG.
/// </summary>
internal sealed class GameWindow
{
    public const int MinWidth = 640, MinHeight = 360;

    private readonly Options options;

    public GameWindow(Options options) => this.options = options;

    public int Run()
    {
        bool screenshot = options.ScreenshotFile != null;
        string fonts = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
        string regularFont = Path.Combine(fonts, "DejaVuSans.ttf"), boldFont = Path.Combine(fonts, "DejaVuSans-Bold.ttf");
        foreach (var font in new[] { regularFont, boldFont })
        {
            if (File.Exists(font)) continue;
            Console.Error.WriteLine($"twinblade: the HUD font {font} is missing; the build copies assets/fonts next to the program.");
            return 1;
        }
        var flags = ConfigFlags.ResizableWindow;
        if (options.Vsync && !screenshot) flags |= ConfigFlags.VSyncHint;
        if (screenshot) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(options.Width, options.Height, "Twinblade");
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        // Esc pauses; closing is the window's close button.
        Raylib.SetExitKey(KeyboardKey.Null);
        if (options.Fullscreen && !screenshot) Raylib.ToggleBorderlessWindowed();

        using var log = ProgramLog.Open(options);
        RaylibLog.RouteTo(log.Write);
        using var run = GameSetup.Start(options, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), log.Write);
        var runner = run.Runner;
        DesktopSession? session = screenshot ? null : new DesktopSession(run.World, new RaylibPlatform(run.World.Log), run.Sdk);
        // The window's own input comes first, before the autoplay's.
        runner.Feeders.Insert(0, session ?? (IInputFeeder)new ScreenSizeFeed(run.World));

        var drawing = new WindowDrawing(run, session, offScreen: screenshot, regularFont, boldFont);
        runner.Observers.Add(drawing);
        runner.Observers.Add(new FrameTiming(drawing.Overlay));
        ScreenshotExport? export = null;
        if (screenshot)
        {
            export = new ScreenshotExport(drawing, options.ScreenshotFile!, options.Frames ?? 120);
            runner.Observers.Add(export);
        }
        else
        {
            runner.Clock = new RealFrameClock();
        }

        runner.RunWhile(() => !Raylib.WindowShouldClose());
        drawing.Dispose();
        Raylib.CloseWindow();
        return export?.ExitCode ?? 0;
    }
}
