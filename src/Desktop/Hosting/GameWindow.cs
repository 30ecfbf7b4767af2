using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Twinblade.Content.Play;
using Twinblade.Desktop.Audio;
using Twinblade.Desktop.Hud;
using Twinblade.Desktop.Logging;
using Twinblade.Desktop.Records;
using Twinblade.Desktop.Replay;
using Twinblade.Desktop.Settings;
using Twinblade.Desktop.Shell;
using Twinblade.Desktop.Startup;
using Twinblade.Desktop.Window;
using Twinblade.Engine;

namespace Twinblade.Desktop.Hosting;

/// <summary>
/// The window: plays the run on real time (game speed does not depend on the display's refresh) and
/// draws it until closed, with the shell around it (title, menus, settings, results, restarts). With
/// --screenshot it plays fixed 1/60 s frames in a hidden window and writes the last one as a PNG.
/// </summary>
internal sealed class GameWindow
{
    private readonly Options options;

    public GameWindow(Options options) => this.options = options;

    public int Run()
    {
        bool screenshot = options.ScreenshotFile != null;
        using var log = ProgramLog.Open(options);
        // Screenshots are the same on every machine: they neither read nor write the player's settings.
        using var store = SettingsStore.Open(!screenshot ? options.ConfigDir ?? UserFolders.Config() : null, log.Write, quietWithoutFolder: screenshot);
        var settings = store.Settings;
        var crashes = new CrashReporter(UserFolders.State(), log);
        crashes.AddSection("options", () => string.Join(' ', Environment.GetCommandLineArgs().Skip(1)));
        // A screenshot is the same on every machine: English unless the command line names a language.
        var language = new LanguageChoice(settings, options.Language, screenshot ? Lang.Languages.English : Lang.SystemLanguage.Detect());
        log.Write($"language: {language.Code} (the system's: {language.SystemCode}; the setting: {(settings.Language.Length > 0 ? settings.Language : "system")})");
        // The first frame's glyphs are made while the window opens; they need no window until their texture is loaded.
        using var glyphs = EarlyGlyphs.Start(WindowStartup.RegularFont, WindowStartup.BoldFont, WindowStartup.FallbackFont, () => language.Texts.Characters);
        var window = new RaylibWindowControl();
        var cap = new FrameCap(options.Fps, settings, window);
        var sync = new SettingsSync(settings, window, cap, log.Write);
        StartupStages.Mark("log and settings");
        WindowOpening.Open(WindowRequest.ForGame(options, settings));
        StartupStages.Mark("window");
        // A window destroyed by another program ends the run as a closed one does, not the process on Xlib's exit(1).
        X11Errors.Install();
        cap.Choose();
        RaylibLog.RouteTo(log.Write);
        using var audio = DesktopAudio.Open(options, log.Write);
        audio.Volumes.Follow(settings);

        using var runs = new RunSequence(options, log.Write, () => settings.SceneDetail);
        GameRun? run = null;
        bool restart = false, newSeed = false;
        var keys = new KeyBindings(settings);
        var device = new LastInput { Device = options.PadPrompts ? InputDevice.Gamepad : InputDevice.Keyboard };
        var recording = new WindowRecording(options, log, crashes, () => run, UserFolders.Data(), () => language.Texts);
        // Records are the player's, like the settings, and live beside the replays they link: a screenshot neither reads nor writes them.
        if (screenshot && options.ScreenshotRunMinutes is { } shotMinutes) settings.RunMinutes = shotMinutes;
        using var records = screenshot ? null : RecordsStore.Open(UserFolders.Data(), log.Write);
        var screens = new GameShell(keys, store, () => RunResults.Of(run!.Refs, run.Summary!), () => runs.Seed, options.ShowsTitle, device, recording.SaveItem, records,
            texts: () => language.Texts, language: () => language.Code);
        recording.Saved += screens.ReplaySaved;
        // The title's loop before a run, the fight's layers in play, ducked under every menu.
        audio.MusicFor = () => screens.BeforePlay ? MusicMode.Title : screens.HoldsGame ? MusicMode.Menu : MusicMode.Playing;
        screens.RestartRequested += fresh => (restart, newSeed) = (true, fresh);
        AddCrashSections(crashes, runs, () => run);
        // The fonts were checked, with raylib's library and the display, before this window was asked for.
        var parts = new WindowParts(options, log, store, window, sync, cap, screens, audio, keys, new GamepadInput(), device,
            new FrameStatistics(), new Rendering.Flashing.FlashMeter(), WindowStartup.RegularFont, WindowStartup.BoldFont, WindowStartup.FallbackFont, language, glyphs);
        StartupStages.Mark("shell");
        long quitAt = options.QuitAfter is { } q ? Stopwatch.GetTimestamp() + (long)(q * Stopwatch.Frequency) : long.MaxValue;
        int exit = 0;
        try
        {
            while (true)
            {
                run = restart ? runs.Restart(newSeed, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()) : runs.Start(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                restart = false;
                StartupStages.Mark("run");
                if (options.LateRun && run.HasGameScene)
                {
                    // Played ahead without drawing; the window's time limit counts from where the late run begins.
                    LateRunStart.Advance(run);
                    if (options.QuitAfter is { } late) quitAt = Stopwatch.GetTimestamp() + (long)(late * Stopwatch.Frequency);
                }
                FaultInjection.ArmFromEnvironment(run.World);
                using var played = new WindowRun(run, parts);
                run.Runner.RunWhile(() => !X11Errors.WindowLost && !Raylib.WindowShouldClose() && !restart && !(played.Session?.QuitRequested ?? false)
                    && !screens.QuitRequested && Stopwatch.GetTimestamp() < quitAt && !StopSignals.Requested);
                exit = played.Export?.ExitCode ?? 0;
                if (X11Errors.WindowLost)
                    log.Write(string.Create(CultureInfo.InvariantCulture, $"window: destroyed by another program (X error {X11Errors.Last.Code} on request {X11Errors.Last.Request}); the run ends here"));
                // Each run ends with its summary line, as the headless run does (a screenshot has its own line).
                if (!screenshot && run.Summary != null) Console.WriteLine(run.Summary.Line());
                if (StopSignals.Requested) log.Write($"stopped by {StopSignals.Name}");
                if (!restart || StopSignals.Requested) break;
            }
            if (options.FrameStats) Console.WriteLine($"frame-stats: {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} {parts.FrameStats.Line("frame_ms_")} scene_percent={parts.FrameStats.ScenePercent}");
            if (options.FlashReport) Console.WriteLine(FormattableString.Invariant($"flashes: frames={parts.FlashMeter.Frames} max_per_second={parts.FlashMeter.MaxFlashesPerSecond}"));
            // The replay asked for and not written is a failure, not a quiet success.
            if (!recording.ProgramEnds() && exit == 0) exit = 1;
            // So is the sound recording asked for and not written.
            if (audio.RecordingMissed is { } missed)
            {
                Console.Error.WriteLine($"twinblade: {missed}");
                if (exit == 0) exit = 1;
            }
        }
        catch (Exception e)
        {
            // One clear line on the terminal and the rest in the report; the window goes without ceremony.
            var cause = e is FrameFailedException { InnerException: { } inner } ? inner : e;
            recording.Crash = e.Message;
            string? report = crashes.Write(e, Console.Error);
            log.Write($"crash: {e.Message}");
            Console.Error.WriteLine(CrashReporter.Message(cause, report));
            recording.ProgramEnds();
            Raylib.CloseWindow();
            return CrashReporter.ExitCode;
        }
        Raylib.CloseWindow();
        return exit;
    }

    // What a crash report says of the run it ended.
    private static void AddCrashSections(CrashReporter crashes, RunSequence runs, Func<GameRun?> run)
    {
        crashes.AddSection("seed", () => runs.Seed.ToString(CultureInfo.InvariantCulture));
        crashes.AddSection("frame", () => run()?.Runner.Frame.ToString(CultureInfo.InvariantCulture) ?? "(before the first)");
        crashes.AddSection("game time", () => run() is { } r ? r.World.Clock.Time.ToString("0.000", CultureInfo.InvariantCulture) + " s" : "0");
        crashes.AddSection("summary so far", () => run()?.Summary?.Line() ?? "(no game scene)");
    }
}
