using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Twinblade.Desktop.Rendering;
using Twinblade.Engine;

namespace Twinblade.Desktop;

/// <summary>The window: runs the frame loop on real time and draws the world until closed.</summary>
internal sealed class GameWindow
{
    private readonly Options options;

    public GameWindow(Options options) => this.options = options;

    public int Run()
    {
        bool screenshot = options.ScreenshotFile != null;
        var flags = ConfigFlags.ResizableWindow;
        if (options.Vsync && !screenshot) flags |= ConfigFlags.VSyncHint;
        if (screenshot) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(options.Width, options.Height, "Twinblade");
        Raylib.SetWindowMinSize(640, 360);
        Raylib.SetExitKey(KeyboardKey.Null);

        var world = new World(options.Seed);
        world.Screen.Width = Raylib.GetScreenWidth();
        world.Screen.Height = Raylib.GetScreenHeight();
        var sdk = new DesktopSdk(world);
        world.Services.Set<ISocialSdk>(sdk);
        world.Services.Set(sdk);
        if (options.Demo) world.LoadScene(w => DemoScene.Build(w));
        else Twinblade.Content.TwinbladeScene.Load(world);

        var renderer = new SceneRenderer();
        string fonts = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
        var atlas = new Hud.FontAtlas(Path.Combine(fonts, "DejaVuSans.ttf"), Path.Combine(fonts, "DejaVuSans-Bold.ttf"));
        var painter = new Hud.Painter(atlas);
        var hud = new Hud.HudRenderer(painter);
        var target = new FrameTarget();
        var frameTimes = new FrameTimes();
        var drawTimes = new FrameTimes();
        int frames = screenshot ? options.Frames ?? 120 : int.MaxValue;
        var clock = Stopwatch.StartNew();
        int exit = 0;

        for (int frame = 1; frame <= frames && !Raylib.WindowShouldClose(); frame++)
        {
            long start = Stopwatch.GetTimestamp();
            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            world.Screen.Width = w;
            world.Screen.Height = h;
            world.Step(screenshot ? 1f / 60f : Raylib.GetFrameTime());
            long drawStart = Stopwatch.GetTimestamp();

            target.EnsureSize(w, h);
            Raylib.BeginDrawing();
            target.Begin();
            renderer.Draw(world, w, h);
            hud.Draw(world, h);
            target.End();
            target.Present();
            Raylib.EndDrawing();

            long end = Stopwatch.GetTimestamp();
            frameTimes.Add(Stopwatch.GetElapsedTime(start, end).TotalMilliseconds);
            drawTimes.Add(Stopwatch.GetElapsedTime(drawStart, end).TotalMilliseconds);
            if (frame == 10) { frameTimes.Clear(); drawTimes.Clear(); } // start-up frames are not play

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
                        $"screenshot: {options.ScreenshotFile} {w}x{h} frames={frames} parts={s.Parts} culled={s.Culled} shadows={s.Shadows} drawcalls={s.DrawCalls} vertices={s.Vertices} frame_ms_p50={frameTimes.Percentile(0.5):0.00} frame_ms_p99={frameTimes.Percentile(0.99):0.00} draw_ms_p50={drawTimes.Percentile(0.5):0.00}"));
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
