using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Twinblade.Content.Play;
using Twinblade.Desktop.Audio;
using Twinblade.Desktop.Hosting;
using Twinblade.Desktop.Hud;
using Twinblade.Desktop.Logging;
using Twinblade.Desktop.Replay;
using Twinblade.Desktop.Settings;
using Twinblade.Desktop.Shell;
using Twinblade.Desktop.Startup;
using Twinblade.Desktop.Window;
using Twinblade.Engine;

namespace Twinblade.Desktop;

/// <summary>
/// The window: plays the run on real time (game speed does not depend on the display's refresh) and
/// draws it until closed, with the shell around it (title, menus, settings, results, restarts). With
/// --screenshot it plays fixed 1/60 s frames in a hidden window and writes the last one as a PNG.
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
        // Screenshots are the same on every machine: they neither read nor write the player's settings.
        using var shell = new WindowShell(options, log, new RaylibWindowControl(), persistSettings: !screenshot);
        var flags = ConfigFlags.ResizableWindow;
        if (shell.StartVsync && !screenshot) flags |= ConfigFlags.VSyncHint;
        if (screenshot) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(options.Width, options.Height, "Twinblade");
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        // Esc opens the pause menu; Ctrl+Q, the menu's Quit and the window's close button end the program.
        Raylib.SetExitKey(KeyboardKey.Null);
        bool fullscreen = shell.StartFullscreen && !screenshot;
        if (fullscreen) Raylib.ToggleBorderlessWindowed();
        shell.WindowOpened(fullscreen);
        RaylibLog.RouteTo(log.Write);
        using var audio = DesktopAudio.Open(options, log.Write);
        audio.Volumes.Follow(shell.Settings);

        using var runs = new RunSequence(options, log.Write, () => shell.Settings.SceneDetail);
        GameRun? run = null;
        bool restart = false, newSeed = false;
        var keys = new KeyBindings(shell.Settings);
        var pads = new GamepadInput();
        var device = new LastInput { Device = options.PadPrompts ? InputDevice.Gamepad : InputDevice.Keyboard };
        var recording = new WindowRecording(options, log, shell.Crashes, () => run, UserFolders.State());
        var screens = new GameShell(keys, shell.Store, () => RunResults.Of(run!.Refs, run.Summary!), () => runs.Seed, options.ShowsTitle, device, recording.SaveItem);
        screens.RestartRequested += fresh => (restart, newSeed) = (true, fresh);
        shell.Crashes.AddSection("seed", () => runs.Seed.ToString(CultureInfo.InvariantCulture));
        shell.Crashes.AddSection("frame", () => run?.Runner.Frame.ToString(CultureInfo.InvariantCulture) ?? "(before the first)");
        shell.Crashes.AddSection("game time", () => run != null ? run.World.Clock.Time.ToString("0.000", CultureInfo.InvariantCulture) + " s" : "0");
        shell.Crashes.AddSection("summary so far", () => run?.Summary?.Line() ?? "(no game scene)");
        var frameStats = new FrameStatistics();
        var flashMeter = new Rendering.Flashing.FlashMeter();
        long quitAt = options.QuitAfter is { } q ? Stopwatch.GetTimestamp() + (long)(q * Stopwatch.Frequency) : long.MaxValue;
        int exit = 0;
        try
        {
            while (true)
            {
                run = restart ? runs.Restart(newSeed, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()) : runs.Start(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                restart = false;
                if (options.LateRun && run.HasGameScene)
                {
                    // Played ahead without drawing; the window's time limit counts from where the late run begins.
                    LateRunStart.Advance(run);
                    if (options.QuitAfter is { } late) quitAt = Stopwatch.GetTimestamp() + (long)(late * Stopwatch.Frequency);
                }
                FaultInjection.ArmFromEnvironment(run.World);
                var runner = run.Runner;
                DesktopSession? session = screenshot ? null : new DesktopSession(run.World, new RaylibPlatform(run.World.Log), run.Sdk) { Keys = keys, Pads = pads, Device = device };
                // The window's own input comes first, before the autoplay's.
                runner.Feeders.Insert(0, session ?? (IInputFeeder)new ScreenSizeFeed(run.World));
                // Then the HUD's scale for the window's size.
                runner.Feeders.Insert(1, shell);
                var runScreens = run.HasGameScene ? screens : null;
                if (runScreens != null && options.ShowScreen is { } shown)
                {
                    runScreens.Open(shown);
                    runScreens.LiveResults = true;
                }
                shell.Started(run.World, session, runScreens);

                using var drawing = new WindowDrawing(run, session, offScreen: screenshot, regularFont, boldFont);
                drawing.HudShown = () => screens.View != ShellView.Title;
                drawing.PaintOverHud = shell.Paint;
                drawing.ReduceFlashing = () => options.ReduceFlashing || shell.Settings.ReduceFlashing;
                if (options.FlashReport) drawing.Flashes.Measures = flashMeter;
                using var looks = run.HasGameScene ? new SceneLooks(run, shell.Settings, part => drawing.Hud.Hidden = part) : null;
                if (looks != null) runner.Observers.Add(looks);
                if (run.HasGameScene) runner.Observers.Add(new HudPrompts(run.World, keys, () => device.IsPad));
                runner.Observers.Add(audio.For(run, realTimePacing: screenshot && options.RecordAudioFile != null));
                runner.Observers.Add(drawing);
                if (looks != null) runner.Observers.Add(looks.AfterDrawing);
                runner.Observers.Add(new FrameTiming(drawing.Overlay, frameStats));
                runner.Observers.Add(drawing.Overlay.Spikes);
                if (session != null) session.SaveSpikes = () => drawing.Overlay.Spikes.Save(UserFolders.State(), log.Write);
                ScreenshotExport? export = null;
                if (screenshot)
                {
                    export = new ScreenshotExport(drawing, options.ScreenshotFile!, options.Frames ?? 120);
                    runner.Observers.Add(export);
                }
                else
                {
                    runner.Clock = new RealFrameClock();
                    // Last: the frame is drawn and timed before the rest of its time is slept away.
                    runner.Observers.Add(shell);
                }

                runner.RunWhile(() => !Raylib.WindowShouldClose() && !restart && !(session?.QuitRequested ?? false)
                    && !screens.QuitRequested && Stopwatch.GetTimestamp() < quitAt);
                exit = export?.ExitCode ?? 0;
                // Each run ends with its summary line, as the headless run does (a screenshot has its own line).
                if (!screenshot && run.Summary != null) Console.WriteLine(run.Summary.Line());
                if (!restart) break;
            }
            if (options.FrameStats) Console.WriteLine($"frame-stats: {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} {frameStats.Line("frame_ms_")}");
            if (options.FlashReport) Console.WriteLine(FormattableString.Invariant($"flashes: frames={flashMeter.Frames} max_per_second={flashMeter.MaxFlashesPerSecond}"));
            // The replay asked for and not written is a failure, not a quiet success.
            if (!recording.ProgramEnds() && exit == 0) exit = 1;
        }
        catch (Exception e)
        {
            // One clear line on the terminal and the rest in the report; the window goes without ceremony.
            var cause = e is FrameFailedException { InnerException: { } inner } ? inner : e;
            recording.Crash = e.Message;
            string? report = shell.Crashes.Write(e, Console.Error);
            log.Write($"crash: {e.Message}");
            Console.Error.WriteLine(CrashReporter.Message(cause, report));
            recording.ProgramEnds();
            Raylib.CloseWindow();
            return CrashReporter.ExitCode;
        }
        Raylib.CloseWindow();
        return exit;
    }
}
