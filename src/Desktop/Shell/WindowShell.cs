using System.Globalization;
using Twinblade.Desktop.Hud;
using Twinblade.Desktop.Logging;
using Twinblade.Desktop.Settings;
using Twinblade.Desktop.Window;
using Twinblade.Engine;

namespace Twinblade.Desktop.Shell;

/// <summary>
/// What the window keeps around the run, from start to exit: the player's settings and their effect on
/// the window (fullscreen, vsync, overlay, frame cap), the title/menus/results, and the crash reporter.
/// </summary>
internal sealed class WindowShell : IInputFeeder, IFrameObserver, IDisposable
{
    private DesktopSession? session;
    private World? world;
    private readonly Options options;
    private readonly IWindowControl window;
    private bool fullscreenNow;
    private bool overlaySeen;
    private int togglesSeen;

    public WindowShell(Options options, GameLog log, IWindowControl window, bool persistSettings)
    {
        this.options = options;
        this.window = window;
        Log = log;
        Store = SettingsStore.Open(persistSettings ? options.ConfigDir ?? UserFolders.Config() : null, log.Write, quietWithoutFolder: !persistSettings);
        Crashes = new CrashReporter(UserFolders.State(), log);
        Crashes.AddSection("options", () => string.Join(' ', Environment.GetCommandLineArgs().Skip(1)));
        Settings.PropertyChanged += (_, e) => Applied(e.PropertyName);
    }

    public GameLog Log { get; }
    public SettingsStore Store { get; }
    public GameSettings Settings => Store.Settings;
    public CrashReporter Crashes { get; }
    public FramePacer Pacer { get; } = new();
    public GameShell? Screens { get; private set; }

    /// <summary>Fullscreen at start: the option, else the setting.</summary>
    public bool StartFullscreen => options.Fullscreen || Settings.Fullscreen;

    /// <summary>Vsync at start: the option when given, else the setting.</summary>
    public bool StartVsync => options.VsyncOr(Settings.Vsync);

    /// <summary>Call once the window is open, with whether it started in fullscreen.</summary>
    public void WindowOpened(bool fullscreen)
    {
        fullscreenNow = fullscreen;
        UpdateCap();
    }

    /// <summary>Call as each run starts, with its session (none in screenshots) and the screens (none for a test scene).</summary>
    public void Started(World world, DesktopSession? session, GameShell? screens)
    {
        this.world = world;
        this.session = session;
        Screens = screens;
        if (session != null)
        {
            session.Shell = screens;
            session.OverlayVisible = Settings.ShowOverlay;
            overlaySeen = session.OverlayVisible;
            togglesSeen = session.FullscreenToggles;
        }
    }

    /// <summary>The HUD's scale for this frame, from the window's size (kept current by the feeder before this one) and the setting.</summary>
    public void BeforeFrame()
    {
        if (world == null) return;
        float scale = HudScale(world.Screen.Width, world.Screen.Height);
        var canvases = world.Hud.Canvases;
        for (int i = 0; i < canvases.Count; i++) canvases[i].Scale = scale;
    }

    public float HudScale(int width, int height) => ShellScale.For(width, height, window.DpiScale, Settings.HudScale);

    /// <summary>
    /// Listed last among a window run's observers: keeps the settings and the window in step, then sleeps
    /// out the rest of the frame's time under the cap.
    /// </summary>
    public void AfterFrame(FrameRunner runner)
    {
        if (session != null) Sync(session);
        // A standing picture behind a menu needs no more than this: a player who leaves the game paused
        // leaves the machine mostly idle.
        Pacer.Cap = Screens is { HoldsGame: true } ? (playCap <= 0 ? HeldFps : Math.Min(playCap, HeldFps)) : playCap;
        Pacer.Wait();
    }

    /// <summary>Frames per second at most while a title or menu holds the game.</summary>
    public const int HeldFps = 30;

    /// <summary>Keeps the settings and the window in step: F11 and F3 are settings changes too.</summary>
    public void Sync(DesktopSession session)
    {
        if (session.FullscreenToggles != togglesSeen)
        {
            if ((session.FullscreenToggles - togglesSeen) % 2 != 0) fullscreenNow = !fullscreenNow;
            togglesSeen = session.FullscreenToggles;
            Settings.Fullscreen = fullscreenNow;
        }
        if (session.OverlayVisible != overlaySeen)
        {
            overlaySeen = session.OverlayVisible;
            Settings.ShowOverlay = overlaySeen;
        }
        else if (Settings.ShowOverlay != overlaySeen)
        {
            overlaySeen = Settings.ShowOverlay;
            session.OverlayVisible = overlaySeen;
        }
    }

    public void Paint(Painter painter, int width, int height, float realDt)
    {
        if (Screens is not { } screens || !(screens.HoldsGame || screens.PaintsInPlay)) return;
        painter.Begin();
        screens.Paint(painter, new ShellFrame(width, height, HudScale(width, height)), realDt);
        painter.End();
    }

    private void Applied(string? setting)
    {
        switch (setting)
        {
            case nameof(GameSettings.Fullscreen) when Settings.Fullscreen != fullscreenNow:
                fullscreenNow = Settings.Fullscreen;
                // Through the window's own switch, which keeps quick changes from confusing the window system.
                if (session != null) session.Fullscreen.Toggle();
                else window.ToggleFullscreen();
                break;
            case nameof(GameSettings.Vsync):
                window.SetVsync(Settings.Vsync);
                break;
            case nameof(GameSettings.FrameCap):
                UpdateCap();
                break;
        }
        Log.Write(string.Create(CultureInfo.InvariantCulture, $"settings: {setting} changed"));
    }

    private int playCap;

    private void UpdateCap() => Pacer.Cap = playCap = FramePacer.Choose(options.Fps, Settings.FrameCap, window.RefreshRate);

    public void Dispose() => Store.Dispose();
}

/// <summary>The few window controls the settings need beyond the per-frame platform.</summary>
internal interface IWindowControl
{
    float DpiScale { get; }
    int RefreshRate { get; }
    void ToggleFullscreen();
    void SetVsync(bool on);
}
