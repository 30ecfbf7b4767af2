using Raylib_cs;
using Twinblade.Content;
using Twinblade.Content.Play;
using Twinblade.Content.Play.Replay;
using Twinblade.Desktop.Hosting;
using Twinblade.Desktop.Logging;
using Twinblade.Desktop.Replay;
using Twinblade.Desktop.Settings;
using Twinblade.Desktop.Shell;
using Twinblade.Desktop.Startup;
using Twinblade.Engine;

namespace Twinblade.Desktop.Hosting;

/// <summary>
/// Plays a replay in the window, drawn as the run was (the player's settings for how it looks apply), under
/// the replay's controls; the mouse and the game's keys do nothing to the run. The window takes the recorded
/// screen's size and follows its changes, since the run's layout depends on it. Leaving before the end prints
/// the summary so far; at the end it is checked against the recording's as the headless replay does.
/// </summary>
internal sealed class ReplayWindow(Options options, ReplayFile file)
{
    public int Run()
    {
        // The fonts were checked, with raylib's library and the display, before this window was asked for.
        string regularFont = WindowStartup.RegularFont, boldFont = WindowStartup.BoldFont;
        using var log = ProgramLog.Open(options);
        using var store = SettingsStore.Open(options.ConfigDir ?? UserFolders.Config(), log.Write);
        bool screenshot = options.ScreenshotFile != null;
        Raylib.SetConfigFlags(screenshot ? ConfigFlags.HiddenWindow : options.VsyncOr(store.Settings.Vsync) ? ConfigFlags.VSyncHint : 0);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(file.ScreenWidth, file.ScreenHeight, "Twinblade — replay");
        Raylib.SetExitKey(KeyboardKey.Null);
        RaylibLog.RouteTo(log.Write);
        try
        {
            return Play(log, store, screenshot, regularFont, boldFont);
        }
        finally
        {
            // After the drawing's GPU resources are gone.
            Raylib.CloseWindow();
        }
    }

    private int Play(GameLog log, SettingsStore store, bool screenshot, string regularFont, string boldFont)
    {
        using var run = GameRun.Start(new RunSetup
        {
            Seed = file.Seed,
            ScreenWidth = file.ScreenWidth,
            ScreenHeight = file.ScreenHeight,
            Log = log.Write,
            Replay = file,
            Quality = options.Quality ?? store.Settings.SceneDetail,
        });
        FaultInjection.ArmFromEnvironment(run.World);
        var player = run.Player!;
        var controls = new ReplayControls();
        using var drawing = new WindowDrawing(run, session: null, offScreen: screenshot, regularFont, boldFont)
        {
            // A replay flashes as the run did: the player's guard against flashing holds here too.
            ReduceFlashing = () => options.ReduceFlashing || store.Settings.ReduceFlashing,
        };
        using var looks = new SceneLooks(run, store.Settings, part => drawing.Hud.Hidden = part);
        drawing.PaintOverHud = (painter, w, h, _) => controls.Paint(painter, w, h, player, run.World.Clock.Time);
        FrameFailedException? fault = null;
        try
        {
            if (screenshot) return Screenshot(run, looks, drawing);
            while (!Raylib.WindowShouldClose() && !controls.Leaving && !StopSignals.Requested)
            {
                ReadKeys(controls);
                controls.Play(Raylib.GetFrameTime(), player, () => run.World.Clock.TimeScale == 0f, () => run.Runner.Step());
                FollowScreen(run.World.Screen);
                Draw(run, looks, drawing);
            }
        }
        catch (FrameFailedException e)
        {
            fault = e;
        }
        Console.WriteLine(run.Summary!.Line());
        if (!player.Finished && fault == null) return 0;
        var problems = ReplayVerdict.Judge(file, run, fault);
        foreach (var p in problems) Console.Error.WriteLine($"twinblade: {p}");
        return problems.Count == 0 ? 0 : 1;
    }

    // For looking at a moment of a replay: its first --frames frames played, the last one written as a PNG.
    private int Screenshot(GameRun run, SceneLooks looks, WindowDrawing drawing)
    {
        // Every frame drawn, as the screenshot of a run is, so that the same moment looks the same.
        int frames = Math.Min(options.Frames ?? 120, file.Frames);
        while (run.Runner.Frame < frames)
        {
            run.Runner.Step();
            Draw(run, looks, drawing);
        }
        if (drawing.Target.Export(options.ScreenshotFile!)) return 0;
        Console.Error.WriteLine($"twinblade: could not write the screenshot '{options.ScreenshotFile}'.");
        return 1;
    }

    private static void Draw(GameRun run, SceneLooks looks, WindowDrawing drawing)
    {
        looks.AfterFrame(run.Runner);
        drawing.AfterFrame(run.Runner);
        looks.AfterDrawing.AfterFrame(run.Runner);
    }

    private static void ReadKeys(ReplayControls controls)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.Space) || Raylib.IsKeyPressed(KeyboardKey.P)) controls.Command(ReplayCommand.PauseOrResume);
        if (Raylib.IsKeyPressed(KeyboardKey.Period) || Raylib.IsKeyPressed(KeyboardKey.Right)) controls.Command(ReplayCommand.StepFrame);
        if (Raylib.IsKeyPressed(KeyboardKey.Equal) || Raylib.IsKeyPressed(KeyboardKey.KpAdd) || Raylib.IsKeyPressed(KeyboardKey.Up)) controls.Command(ReplayCommand.Faster);
        if (Raylib.IsKeyPressed(KeyboardKey.Minus) || Raylib.IsKeyPressed(KeyboardKey.KpSubtract) || Raylib.IsKeyPressed(KeyboardKey.Down)) controls.Command(ReplayCommand.Slower);
        bool ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        if (Raylib.IsKeyPressed(KeyboardKey.Escape) || (ctrl && Raylib.IsKeyPressed(KeyboardKey.Q))) controls.Command(ReplayCommand.Leave);
    }

    private static void FollowScreen(Screen screen)
    {
        if (screen.Width != Raylib.GetScreenWidth() || screen.Height != Raylib.GetScreenHeight())
            Raylib.SetWindowSize(screen.Width, screen.Height);
    }
}
