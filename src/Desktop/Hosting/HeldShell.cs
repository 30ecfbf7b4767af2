using System.ComponentModel;
using Twinblade.Desktop.Hud;
using Twinblade.Desktop.Settings;
using Twinblade.Desktop.Shell;

namespace Twinblade.Desktop.Hosting;

/// <summary>The shell's screens for the drawing of a held game, with a count of the settings' changes (any of them may change the picture).</summary>
internal sealed class HeldShell : IHeldScreens, IDisposable
{
    private readonly GameShell screens;
    private readonly Func<int, int, float> scale;
    private readonly GameSettings settings;
    private long settingsChanged;

    /// <param name="scale">The screens' scale for a window's width and height.</param>
    public HeldShell(GameShell screens, Func<int, int, float> scale, GameSettings settings)
    {
        (this.screens, this.scale, this.settings) = (screens, scale, settings);
        settings.PropertyChanged += OnSettingChanged;
    }

    public bool Holding => screens.HoldsGame;
    public long SceneLook => settingsChanged;
    public long StillLook => HashCode.Combine(settingsChanged, screens.Look);
    public int? MovingLook => screens.MovingLook;

    public void Tick(float realDt) => screens.Tick(realDt);

    public void Paint(Painter painter, int width, int height, ShellLayer layer) =>
        screens.Paint(painter, new ShellFrame(width, height, scale(width, height)), layer);

    private void OnSettingChanged(object? sender, PropertyChangedEventArgs e) => settingsChanged++;

    public void Dispose() => settings.PropertyChanged -= OnSettingChanged;
}
