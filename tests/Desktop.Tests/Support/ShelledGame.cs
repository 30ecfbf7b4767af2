using Twinblade.Desktop.Settings;
using Twinblade.Desktop.Shell;
using Twinblade.Desktop.Window;

namespace Twinblade.Desktop.Tests.Support;

/// <summary>
/// The windowed game with its menus wired as the window wires them: the keys are the settings' own, the
/// settings live in a folder of this game's own, and the menus follow the last device used.
/// </summary>
internal sealed class ShelledGame : WindowedGame
{
    private readonly TempFolder folder = new("shell");

    public ShelledGame()
    {
        Store = SettingsStore.Open(folder.Path, _ => { });
        Session.Keys = new KeyBindings(Store.Settings);
        Shell = new GameShell(Session.Keys, Store, () => RunResults.Of(Game.Refs, Game.Summary!), () => 1, showTitle: true, Session.Device);
        Session.Shell = Shell;
    }

    /// <summary>Where the settings are kept, for a test that opens them again as the next start would.</summary>
    public string SettingsFolder => folder.Path;
    public SettingsStore Store { get; }
    public GameShell Shell { get; }

    public override void Dispose()
    {
        Store.Dispose();
        base.Dispose();
        folder.Dispose();
    }
}
