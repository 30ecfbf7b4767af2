using Raylib_cs;
using Twinblade.Engine;

namespace Twinblade.Desktop;

/// <summary>The window: runs the frame loop on real time and draws the world until closed.</summary>
internal sealed class GameWindow
{
    private readonly Options options;

    public GameWindow(Options options) => this.options = options;

    public int Run()
    {
        var flags = ConfigFlags.ResizableWindow;
        if (options.Vsync) flags |= ConfigFlags.VSyncHint;
        if (options.ScreenshotFile != null) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(options.Width, options.Height, "Twinblade");
        Raylib.SetWindowMinSize(640, 360);

        var world = new World(options.Seed);
        int frames = options.ScreenshotFile != null ? options.Frames ?? 120 : int.MaxValue;
        var camera = new Camera3D(new System.Numerics.Vector3(0, 10, -14), System.Numerics.Vector3.Zero,
            System.Numerics.Vector3.UnitY, 50, CameraProjection.Perspective);

        for (int frame = 1; frame <= frames && !Raylib.WindowShouldClose(); frame++)
        {
            world.Step(options.ScreenshotFile != null ? 1f / 60f : Raylib.GetFrameTime());
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(140, 180, 216, 255));
            Raylib.BeginMode3D(camera);
            Raylib.DrawPlane(System.Numerics.Vector3.Zero, new System.Numerics.Vector2(52, 20), new Raylib_cs.Color(96, 128, 72, 255));
            Raylib.EndMode3D();
            Raylib.EndDrawing();
            if (frame == frames && options.ScreenshotFile != null)
            {
                var image = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(image, options.ScreenshotFile);
                Raylib.UnloadImage(image);
            }
        }
        Raylib.CloseWindow();
        return 0;
    }
}
