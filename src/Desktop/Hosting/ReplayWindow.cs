using System.Diagnostics;
using Raylib_cs;
using Twinblade.Content.Play;
using Twinblade.Content.Play.Replay;
using Twinblade.Desktop.Logging;
using Twinblade.Desktop.Replay;
using Twinblade.Desktop.Settings;
using Twinblade.Desktop.Shell;
using Twinblade.Desktop.Startup;
using Twinblade.Desktop.Window;
using Twinblade.Engine;

namespace Twinblade.Desktop.Hosting;

/// <summary>
/// Plays a replay in the window, drawn as the run was (the player's settings for how it looks apply), under
/// the replay's controls; the mouse and the game's keys do nothing to the run. The window takes the recorded
/// screen's size and follows its changes, since the run's layout depends on it. Leaving before the end prints
/// the summary so far; at the end it is checked against the recording's as the headless replay does.
/// </summary>
/// <remarks>
/// The replay is a run like the game's, played by the same runner loop: the <see cref="ReplayPlayer"/> is its
/// clock and only feeder, each runner frame one recorded frame, and the window's observers are listed by
/// <see cref="WindowObservers"/>. The controls decide, once a drawn frame, how many recorded frames are due
/// (none while paused, a good many at x8); the observers look at the last of them only, and while none is due
/// the standing picture is drawn again.
/// </remarks>
internal sealed class ReplayWindow(Options options, ReplayFile file)
{
    public int Run()
    {
        // The fonts were checked, with raylib's library and the display, before this window was asked for.
        string regularFont = WindowStartup.RegularFont, boldFont = WindowStartup.BoldFont;
        using var log = ProgramLog.Open(options);
        using var store = SettingsStore.Open(options.ConfigDir ?? UserFolders.Config(), log.Write);
        WindowOpening.Open(WindowRequest.ForReplay(options, store.Settings, file));
        RaylibLog.RouteTo(log.Write);
        try
        {
            return Play(log, store.Settings, regularFont, boldFont);
        }
        finally
        {
            // After the drawing's GPU resources are gone.
            Raylib.CloseWindow();
        }
    }

    private int Play(GameLog log, GameSettings settings, string regularFont, string boldFont)
    {
        bool screenshot = options.ScreenshotFile != null;
        using var run = GameRun.Start(ReplaySetup.For(file, log.Write, options.Quality ?? settings.SceneDetail));
        FaultInjection.ArmFromEnvironment(run.World);
        var player = run.Player!;
        // As in the game's window: the command line's language, else the setting, else the system's (a screenshot: English).
        var texts = new LanguageChoice(settings, options.Language, screenshot ? Lang.Languages.English : Lang.SystemLanguage.Detect()).Texts;
        var controls = new ReplayControls { Texts = texts };
        using var drawing = new WindowDrawing(run, session: null, offScreen: screenshot, regularFont, boldFont, WindowStartup.FallbackFont, () => texts.Characters)
        {
            // A replay flashes as the run did: the player's guard against flashing holds here too.
            ReduceFlashing = () => options.ReduceFlashing || settings.ReduceFlashing,
        };
        using var looks = new SceneLooks(run, settings, part => drawing.Hud.Hidden = part);
        drawing.PaintOverHud = (painter, w, h, _) => controls.Paint(painter, w, h, player, run.World.Clock.Time);
        // For looking at a moment of a replay: its first --frames frames played and drawn, the last one written.
        var export = screenshot ? new ScreenshotExport(drawing, options.ScreenshotFile!, Math.Min(options.Frames ?? 120, file.Frames)) : null;
        var observers = new WindowObservers(drawing) { Looks = looks, Last = export };
        // The verdict is brought up to date before the frame is drawn, so that it shows from the frame it is known.
        run.Runner.Observers.Add(new VerdictFollower(run, controls));
        if (screenshot)
        {
            // Every frame drawn, as the screenshot of a run is, so that the same moment looks the same.
            run.Runner.Observers.AddRange(observers.InOrder());
            run.Runner.RunWhile(() => !player.Finished);
            return export!.ExitCode;
        }

        var pace = new DrawnFrames(run, controls, new ReplayKeys(new RaylibPlatform(run.World.Log, mouse: false), controls), observers);
        run.Runner.Observers.Add(pace);
        FrameFailedException? fault = null;
        try
        {
            run.Runner.RunWhile(pace.NextFrame);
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

    private sealed class VerdictFollower(GameRun run, ReplayControls controls) : IFrameObserver
    {
        public void AfterFrame(FrameRunner runner) => controls.Follow(run.Player!, () => ReplayVerdict.Judge(run.Player!.File, run, null));
    }

    /// <summary>
    /// The replay window's pace: before each recorded frame, whether it is due in the drawn frame under way; between
    /// drawn frames, the keys and the viewer's time. Ends when the viewer leaves or closes the window.
    /// </summary>
    private sealed class DrawnFrames(GameRun run, ReplayControls controls, ReplayKeys keys, WindowObservers observers) : IFrameObserver
    {
        private readonly ReplayPlayer player = run.Player!;
        private readonly Func<bool> stillNow = () => run.World.Clock.TimeScale == 0f;
        private long lastDrawn = Stopwatch.GetTimestamp();
        private bool drawn;

        /// <summary>The runner's condition before each frame: true once the next recorded frame is due.</summary>
        public bool NextFrame()
        {
            while (!Raylib.WindowShouldClose() && !controls.Leaving && !StopSignals.Requested)
            {
                if (controls.TakeFrame(player, stillNow)) return true;
                // Nothing more is due in this drawn frame: it is shown (unless its last recorded frame was), then the next begins.
                if (!drawn) Draw();
                keys.Read();
                long now = Stopwatch.GetTimestamp();
                controls.BeginDrawnFrame((float)Stopwatch.GetElapsedTime(lastDrawn, now).TotalSeconds, player);
                lastDrawn = now;
                drawn = false;
            }
            return false;
        }

        // The standing picture (paused, between slow frames, at the end), or the last frame of a drawn frame.
        private void Draw()
        {
            FollowScreen(run.World.Screen);
            foreach (var o in observers.InOrder()) o.AfterFrame(run.Runner);
            drawn = true;
        }

        /// <summary>After a recorded frame: shown when it is the last of its drawn frame.</summary>
        public void AfterFrame(FrameRunner runner)
        {
            if (!controls.NextIsDue(player, stillNow)) Draw();
        }

        private static void FollowScreen(Screen screen)
        {
            if (screen.Width != Raylib.GetScreenWidth() || screen.Height != Raylib.GetScreenHeight())
                Raylib.SetWindowSize(screen.Width, screen.Height);
        }
    }
}
