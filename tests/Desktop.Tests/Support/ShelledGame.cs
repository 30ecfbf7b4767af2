using Twinblade.Desktop.Records;
using Twinblade.Desktop.Settings;
using Twinblade.Desktop.Shell;
using Twinblade.Desktop.Window;

namespace Twinblade.Desktop.Tests.Support;

/// <summary>
/// The windowed game with its menus wired as the window wires them: the keys are the settings' own, the
/// settings and the records live in a folder of this game's own, the run has its timer, and the menus follow
/// the last device used.
/// </summary>
internal sealed class ShelledGame : WindowedGame
{
    private readonly TempFolder folder = new("shell");

    /// <param name="prepare">Writes into the settings and records folder before they are read, as an earlier program run would have.</param>
    public ShelledGame(Action<string>? prepare = null)
    {
        prepare?.Invoke(folder.Path);
        Store = SettingsStore.Open(folder.Path, _ => { });
        Records = RecordsStore.Open(folder.Path, _ => { });
        Session.Keys = new KeyBindings(Store.Settings);
        Shell = new GameShell(Session.Keys, Store, () => RunResults.Of(Game.Refs, Game.Summary!), () => 1, showTitle: true, Session.Device,
            records: Records, now: () => new DateTime(2027, 1, 3, 12, 0, 0, DateTimeKind.Utc));
        Session.Shell = Shell;
        Shell.RunStarted();
        Timer = new RunTimer(Game.World, () => Shell.PlayMinutes, Shell.TimeUp);
        Game.Runner.Observers.Add(Timer);
        Shell.Timer = Timer;
    }

    /// <summary>Where the settings and records are kept, for a test that opens them again as the next start would.</summary>
    public string SettingsFolder => folder.Path;
    public SettingsStore Store { get; }
    public RecordsStore Records { get; }
    public GameShell Shell { get; }
    public RunTimer Timer { get; }

    public override void Dispose()
    {
        Records.Dispose();
        Store.Dispose();
        base.Dispose();
        folder.Dispose();
    }
}
