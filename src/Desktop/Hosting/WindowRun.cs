using Twinblade.Content.Play;
using Twinblade.Desktop.Audio;
using Twinblade.Desktop.Hud;
using Twinblade.Desktop.Logging;
using Twinblade.Desktop.Records;
using Twinblade.Desktop.Rendering.Flashing;
using Twinblade.Desktop.Settings;
using Twinblade.Desktop.Shell;
using Twinblade.Desktop.Window;
using Twinblade.Engine;

namespace Twinblade.Desktop.Hosting;

/// <summary>The parts of the window that outlive each run: the shell, the sound, the keys and pads, the program's figures.</summary>
internal sealed record WindowParts(
    Options Options,
    GameLog Log,
    SettingsStore Store,
    IWindowControl Window,
    SettingsSync Sync,
    FrameCap Cap,
    GameShell Screens,
    DesktopAudio Audio,
    KeyBindings Keys,
    GamepadInput Pads,
    LastInput Device,
    FrameStatistics FrameStats,
    FlashMeter FlashMeter,
    string RegularFont,
    string BoldFont,
    string? FallbackFont = null,
    LanguageChoice? Language = null,
    EarlyGlyphs? FirstGlyphs = null)
{
    public bool Screenshot => Options.ScreenshotFile != null;

    public GameSettings Settings => Store.Settings;

    /// <summary>The screens' texts now (English when no choice was given).</summary>
    public Lang.Texts Texts => Language?.Texts ?? Lang.Languages.EnglishTexts;
}

/// <summary>
/// One run of the game as the window plays it: the window's input before the run's own feeders, and after
/// the step the observers in the order a frame needs them (looks, key prompts, sound, drawing, timing, spikes,
/// then the screenshot or the frame pacer last). Disposed when the run ends, before the next one is wired.
/// </summary>
internal sealed class WindowRun : IDisposable
{
    private readonly WindowDrawing drawing;
    private readonly SceneLooks? looks;
    private readonly HeldShell? heldScreens;

    public WindowRun(GameRun run, WindowParts parts)
    {
        var options = parts.Options;
        var settings = parts.Settings;
        var runner = run.Runner;
        Session = parts.Screenshot ? null
            : new DesktopSession(run.World, new RaylibPlatform(run.World.Log), run.Sdk) { Keys = parts.Keys, Pads = parts.Pads, Device = parts.Device };
        // The window's own input comes first, before the autoplay's; then the HUD's scale for the window's size.
        var scale = new HudScaleFeed(run.World, parts.Window, settings);
        runner.Feeders.Insert(0, Session ?? (IInputFeeder)new ScreenSizeFeed(run.World));
        runner.Feeders.Insert(1, scale);
        var screens = run.HasGameScene ? parts.Screens : null;
        if (screens != null)
        {
            screens.RunStarted();
            // The run's length is the one chosen when its time first moves; its end is the shell's to show.
            Timer = new RunTimer(run.World, () => screens.PlayMinutes, screens.TimeUp);
            runner.Observers.Add(Timer);
            screens.Timer = Timer;
        }
        if (screens != null && options.ShowScreen is { } shown)
        {
            screens.Open(shown);
            screens.LiveResults = true;
        }
        if (Session != null) Session.Shell = screens;
        parts.Sync.Started(Session?.Window.Fullscreen);
        parts.Cap.Screens = screens;

        drawing = new WindowDrawing(run, Session, offScreen: parts.Screenshot, parts.RegularFont, parts.BoldFont, parts.FallbackFont, () => parts.Texts.Characters,
            parts.FirstGlyphs)
        {
            Texts = () => parts.Texts,
            HudShown = () => !parts.Screens.BeforePlay,
            PaintOverHud = (painter, w, h, realDt) => PaintScreens(screens, painter, w, h, scale.For(w, h), realDt),
            ReduceFlashing = () => options.ReduceFlashing || settings.ReduceFlashing,
            SceneResolution = () => options.SceneResolution ?? settings.SceneResolution,
            FrameBudgetMs = () => 1000.0 / (parts.Cap.Pacer.Cap > 0 ? parts.Cap.Pacer.Cap : Math.Max(30, parts.Window.RefreshRate)),
        };
        if (screens != null && Session != null) drawing.Held = heldScreens = new HeldShell(screens, scale.For, settings);
        if (options.FlashReport) drawing.Flashes.Measures = parts.FlashMeter;
        looks = run.HasGameScene ? new SceneLooks(run, settings, part => drawing.Hud.Hidden = part) : null;
        if (Session != null) Session.Actions.SaveSpikes = () => drawing.Overlay.Spikes.Save(UserFolders.State(), parts.Log.Write);
        if (parts.Screenshot) Export = new ScreenshotExport(drawing, options.ScreenshotFile!, options.Frames ?? 120);
        else runner.Clock = new RealFrameClock();
        var observers = new WindowObservers(drawing)
        {
            Looks = looks,
            Prompts = run.HasGameScene ? new HudPrompts(run.World, parts.Keys, () => parts.Device.IsPad, () => parts.Texts) : null,
            Sound = parts.Audio.For(run, realTimePacing: parts.Screenshot && options.RecordAudioFile != null),
            Timing = new FrameTiming(drawing.Overlay, parts.FrameStats),
            Spikes = drawing.Overlay.Spikes,
            // Last: the frame is drawn and timed before it is written, or the rest of its time is slept away.
            Last = Export ?? (IFrameObserver)parts.Cap,
        };
        runner.Observers.AddRange(observers.InOrder());
        drawing.FirstFrameDrawn = ms =>
        {
            if (Startup.StartupStages.Line(ms) is { } line) parts.Log.Write(line);
        };
        Startup.StartupStages.Mark("drawing");
    }

    // The shell's screens over the HUD while they hold the game, and a timed run's time left in play.
    private static void PaintScreens(GameShell? screens, Painter painter, int width, int height, float scale, float realDt)
    {
        if (screens is null || !(screens.HoldsGame || screens.PaintsInPlay)) return;
        painter.Begin();
        screens.Paint(painter, new ShellFrame(width, height, scale), realDt);
        painter.End();
    }

    /// <summary>The mouse, keys, pads and window events; null for a screenshot, which takes no input.</summary>
    public DesktopSession? Session { get; }

    /// <summary>The timed run's clock; null for a test scene.</summary>
    public RunTimer? Timer { get; }

    /// <summary>The screenshot being taken; null in play.</summary>
    public ScreenshotExport? Export { get; }

    public void Dispose()
    {
        heldScreens?.Dispose();
        looks?.Dispose();
        drawing.Dispose();
    }
}
