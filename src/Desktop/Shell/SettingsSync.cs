using System.Globalization;
using Twinblade.Desktop.Settings;
using Twinblade.Desktop.Window;

namespace Twinblade.Desktop.Shell;

/// <summary>
/// Keeps the window as the player's settings have it: a change of fullscreen, vsync or the frame cap (from the
/// settings screen) reaches the window, and F11 (the run's fullscreen switch) is written back as the setting.
/// The live fullscreen state is the switch's own; the setting only follows it.
/// </summary>
internal sealed class SettingsSync
{
    private readonly GameSettings settings;
    private readonly IWindowControl window;
    private readonly FrameCap cap;
    private readonly Action<string> log;
    private FullscreenSwitch? fullscreen;

    public SettingsSync(GameSettings settings, IWindowControl window, FrameCap cap, Action<string> log)
    {
        this.settings = settings;
        this.window = window;
        this.cap = cap;
        this.log = log;
        settings.PropertyChanged += (_, e) => Applied(e.PropertyName);
    }

    /// <summary>Call as each run starts, with its window's fullscreen switch (none in screenshots).</summary>
    public void Started(FullscreenSwitch? runFullscreen)
    {
        if (fullscreen != null) fullscreen.Asked = null;
        fullscreen = runFullscreen;
        if (fullscreen != null) fullscreen.Asked = on => settings.Fullscreen = on;
    }

    private void Applied(string? setting)
    {
        switch (setting)
        {
            case nameof(GameSettings.Fullscreen) when fullscreen != null:
                // Through the window's own switch, which keeps quick changes from confusing the window system.
                if (settings.Fullscreen != fullscreen.IsOn) fullscreen.Toggle();
                break;
            case nameof(GameSettings.Fullscreen):
                // No run's switch (a screenshot): nothing else moves the window, so each change is a toggle.
                window.ToggleFullscreen();
                break;
            case nameof(GameSettings.Vsync):
                window.SetVsync(settings.Vsync);
                break;
            case nameof(GameSettings.FrameCap):
                cap.Choose();
                break;
        }
        log(string.Create(CultureInfo.InvariantCulture, $"settings: {setting} changed"));
    }
}
