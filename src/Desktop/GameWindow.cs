using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Twinblade.Desktop.Hud;
using Twinblade.Desktop.Logging;
using Twinblade.Desktop.Rendering;
using Twinblade.Desktop.Shell;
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
        using var log = ProgramLog.Open(options);
        var control = new RaylibWindowControl();
        using var shell = new WindowShell(options, log, control, persistSettings: !screenshot);
        var flags = ConfigFlags.ResizableWindow;
        if (shell.StartVsync && !screenshot) flags |= ConfigFlags.VSyncHint;
        if (screenshot) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(options.Width, options.Height, "Twinblade");
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        // Esc pauses; closing is the window's close button.
        Raylib.SetExitKey(KeyboardKey.Null);
        bool fullscreen = shell.StartFullscreen && !screenshot;
        if (fullscreen) Raylib.ToggleBorderlessWindowed();

        var game = GameSetup.Create(options, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var world = game.World;
        log.Follow(world.Log);
        FaultInjection.ArmFromEnvironment(world);

        var renderer = new SceneRenderer();
        var atlas = new FontAtlas(regularFont, boldFont);
        var painter = new Painter(atlas);
        var hud = new HudRenderer(painter);
        var overlay = new Overlay();
        var target = new FrameTarget();
        DesktopSession? session = screenshot ? null : new DesktopSession(world, new RaylibPlatform(world.Log), game.Sdk);
        var screens = game.Refs == null ? null : new GameShell(session?.Keys ?? new KeyBindings(), shell.Store,
            () => RunResults.Of(game.Refs, game.Summary!), () => options.Seed, options.ShowsTitle);
        if (screens != null && options.ShowScreen is { } shown) screens.Open(shown);
        shell.Started(session, screens, fullscreen);
        shell.Crashes.AddSection("seed", () => options.Seed.ToString(CultureInfo.InvariantCulture));
        shell.Crashes.AddSection("frame", () => world.Clock.FrameCount.ToString(CultureInfo.InvariantCulture));
        shell.Crashes.AddSection("game time", () => world.Clock.Time.ToString("0.000", CultureInfo.InvariantCulture) + " s");
        shell.Crashes.AddSection("summary so far", () => game.Summary?.Line() ?? "(no game scene)");

        int frames = screenshot ? options.Frames ?? 120 : int.MaxValue;
        long last = Stopwatch.GetTimestamp();
        long quitAt = options.QuitAfter is { } q ? last + (long)(q * Stopwatch.Frequency) : long.MaxValue;
        int exit = 0;
        double startupMs = -1;
        long drawAllocated = 0, drawAllocFrames = 0;

        try
        {
            for (int frame = 1; frame <= frames && !Raylib.WindowShouldClose() && !(session?.QuitRequested ?? false) && !(screens?.QuitRequested ?? false) && Stopwatch.GetTimestamp() < quitAt; frame++)
            {
                long start = Stopwatch.GetTimestamp();
                float realDt = screenshot ? 1f / 60f : (float)Stopwatch.GetElapsedTime(last, start).TotalSeconds;
                last = start;

                if (session != null)
                {
                    session.BeginFrame();
                    shell.Sync(session);
                }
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
                    // The title stands over the scene alone: the HUD comes with the run.
                    if (screens?.View != ShellView.Title) hud.Draw(world, h);
                    shell.Paint(painter, w, h, realDt);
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

                if (!screenshot) shell.Pacer.Wait();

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
        }
        catch (Exception e)
        {
            // One clear line on the terminal and the rest in the report; the window goes without ceremony.
            string? report = shell.Crashes.Write(e, Console.Error);
            log.Write($"crash: {e.GetType().Name}: {e.Message}");
            Console.Error.WriteLine(CrashReporter.Message(e, report));
            Raylib.CloseWindow();
            return CrashReporter.ExitCode;
        }
        // The run's summary, as the headless run ends with it (a screenshot has its own line).
        if (!screenshot && game.Summary != null) Console.WriteLine(game.Summary.Line());
        renderer.Dispose();
        atlas.Dispose();
        target.Dispose();
        Raylib.CloseWindow();
        return exit;
    }
}
