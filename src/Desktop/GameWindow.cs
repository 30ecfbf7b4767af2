using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Twinblade.Desktop.Hud;
using Twinblade.Desktop.Logging;
using Twinblade.Desktop.Rendering;
using Twinblade.Desktop.Startup;
using Twinblade.Desktop.Window;
using Twinblade.Engine;

namespace Twinblade.Desktop;

/// <summary>
/// The window: runs the frame loop on real time (game speed does not depend on the display's refresh)
/// and draws the world until closed. With --screenshot it plays fixed 1/60 s frames in a hidden window
/// and writes the last one as a PNG.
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

        var game = GameSetup.Create(options, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var world = game.World;
        using var log = ProgramLog.Open(options);
        log.Follow(world.Log);
        RaylibLog.RouteTo(log.Write);

        var renderer = new SceneRenderer();
        var atlas = new FontAtlas(regularFont, boldFont);
        var painter = new Painter(atlas);
        var hud = new HudRenderer(painter);
        var overlay = new Overlay();
        var target = new FrameTarget();
        DesktopSession? session = screenshot ? null : new DesktopSession(world, new RaylibPlatform(world.Log), game.Sdk);

        int frames = screenshot ? options.Frames ?? 120 : int.MaxValue;
        long last = Stopwatch.GetTimestamp();
        int exit = 0;
        double startupMs = -1;
        long drawAllocated = 0, drawAllocFrames = 0;

        for (int frame = 1; frame <= frames && !Raylib.WindowShouldClose(); frame++)
        {
            long start = Stopwatch.GetTimestamp();
            float realDt = screenshot ? 1f / 60f : (float)Stopwatch.GetElapsedTime(last, start).TotalSeconds;
            last = start;

            if (session != null) session.BeginFrame();
            else
            {
                world.Screen.Width = Raylib.GetScreenWidth();
                world.Screen.Height = Raylib.GetScreenHeight();
            }
            int w = world.Screen.Width, h = world.Screen.Height;
            game.Autoplay?.BeforeFrame();
            world.Step(realDt);
            long drawStart = Stopwatch.GetTimestamp();
            long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();

            if (session == null || session.ShouldDraw)
            {
                // Screenshots go through an off-screen picture (read back the same, byte for byte, every run);
                // on screen that copy would cost about 1.5 ms a frame on software GL for nothing.
                if (screenshot) target.EnsureSize(w, h);
                Raylib.BeginDrawing();
                if (screenshot) target.Begin();
                renderer.Draw(world, w, h);
                hud.Draw(world, h);
                if (session != null)
                {
                    overlay.Render = renderer.Stats;
                    painter.Begin();
                    overlay.Paint(painter, w, h, session, game);
                    painter.End();
                }
                if (screenshot)
                {
                    target.End();
                    target.Present();
                }
                Raylib.EndDrawing();
                // Start-up: from the process' start to the first frame on screen.
                if (startupMs < 0) startupMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            }
            else
            {
                // Minimised: no drawing work, only the events, at a gentle pace.
                Raylib.PollInputEvents();
                Raylib.WaitTime(0.05);
            }

            long end = Stopwatch.GetTimestamp();
            if (frame > 60)
            {
                drawAllocated += GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
                drawAllocFrames++;
            }
            overlay.Record(Stopwatch.GetElapsedTime(start, end).TotalMilliseconds,
                Stopwatch.GetElapsedTime(start, drawStart).TotalMilliseconds,
                Stopwatch.GetElapsedTime(drawStart, end).TotalMilliseconds);
            if (frame == 10) { overlay.Frame.Clear(); overlay.Draw.Clear(); overlay.Update.Clear(); } // start-up is not play

            if (frame == frames && screenshot)
            {
                if (!target.Export(options.ScreenshotFile!))
                {
                    Console.Error.WriteLine($"twinblade: could not write the screenshot '{options.ScreenshotFile}'.");
                    exit = 1;
                }
                else
                {
                    var s = renderer.Stats;
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"screenshot: {options.ScreenshotFile} {w}x{h} frames={frames} parts={s.Parts} culled={s.Culled} shadows={s.Shadows} drawcalls={s.DrawCalls} vertices={s.Vertices} hud={hud.Elements} frame_ms_p50={overlay.Frame.Percentile(0.5):0.00} frame_ms_p99={overlay.Frame.Percentile(0.99):0.00} draw_ms_p50={overlay.Draw.Percentile(0.5):0.00} update_ms_p50={overlay.Update.Percentile(0.5):0.00} startup_ms={startupMs:0} draw_alloc_bytes_per_frame={(drawAllocFrames > 0 ? (double)drawAllocated / drawAllocFrames : 0):0}"));
                }
            }
        }
        renderer.Dispose();
        atlas.Dispose();
        target.Dispose();
        Raylib.CloseWindow();
        return exit;
    }
}
