using System.Numerics;
using Twinblade.Desktop.Hud;
using Twinblade.Desktop.Records;
using Twinblade.Desktop.Settings;
using Twinblade.Desktop.Window;

namespace Twinblade.Desktop.Shell;

/// <summary>
/// The screens around the run and the way between them: the title, the pause menu, settings, the choice
/// of seed for a restart, and the results shown before a restart or quitting. While any of them is up the
/// window holds the game (through the same show/hide path as a lost focus, so game time stands still)
/// and its input comes here as menu commands.
/// </summary>
internal sealed class GameShell : IShellInput
{
    private readonly Func<RunResults> results;
    private readonly Func<int> seed;
    private readonly TitleScreen title;
    private readonly PauseMenu pause;
    private readonly SettingsScreen settings;
    private readonly ControlsScreen controls;
    private readonly LastInput device;
    private readonly ResultsPanel resultsPanel;
    private readonly RecordsScreen recordsScreen;
    private readonly Menu restart;
    private readonly GameSettings playerSettings;
    private readonly PersonalRecords records;
    private readonly Func<DateTime> now;
    private double clock;
    private Action? afterResults;
    private Vector2 lastHover = new(float.NaN, float.NaN);
    private ShellView settingsFrom = ShellView.Pause;
    private string? titleNotice;
    private (int Width, int Height, float Scale)? heldLayout;

    // The run in play, as the records see it: its record once kept, and a replay saved from it.
    private RunRecord? runRecord;
    private string? runReplay;
    private RecordStanding? preview;

    /// <param name="records">The player's records (none: a table in memory, as in a screenshot).</param>
    /// <param name="now">The clock a kept run's date is read from (UTC).</param>
    public GameShell(KeyBindings keys, SettingsStore store, Func<RunResults> results, Func<int> seed, bool showTitle, LastInput? device = null,
        MenuItem? saveReplay = null, RecordsStore? records = null, Func<DateTime>? now = null)
    {
        this.results = results;
        this.seed = seed;
        this.now = now ?? (() => DateTime.UtcNow);
        this.records = records?.Records ?? new PersonalRecords();
        playerSettings = store.Settings;
        PlayMinutes = store.Settings.RunMinutes;
        this.device = device ?? new LastInput();
        var help = new ControlsHelp(keys, this.device);
        title = new TitleScreen(help, store.Settings, BeginPlay, () => OpenFrom(ShellView.Records), () => OpenSettingsFrom(ShellView.Title), () => QuitRequested = true);
        controls = new ControlsScreen(keys, () => Open(ShellView.Settings));
        pause = new PauseMenu(help, Resume, () => OpenSettingsFrom(ShellView.Pause), () => Open(ShellView.Restart), () => ShowResults(() => QuitRequested = true), saveReplay);
        settings = new SettingsScreen(store.Settings, () => Open(settingsFrom),
            () => store.LosesChanges ? "Settings are kept for this run only (see the log)." : null, () => Open(ShellView.Controls));
        recordsScreen = new RecordsScreen(this.records, () => Open(ShellView.Title));
        // Esc on the results takes the choice back: the player is in the pause menu again.
        resultsPanel = new ResultsPanel(Continue, () => { afterResults = null; Open(ShellView.Pause); },
            playAgain: () => NextRun(ShellView.Playing), title: () => NextRun(ShellView.Title), quit: () => QuitRequested = true, saveReplay);
        if (showTitle)
        {
            var damaged = new List<string>();
            if (store.WasDamaged) damaged.Add(RunTexts.SettingsDamaged);
            if (records?.WasDamaged == true) damaged.Add(RunTexts.RecordsDamaged);
            titleNotice = damaged.Count > 0 ? string.Join("  ", damaged) : null;
        }
        restart = new Menu("Restart run",
        [
            new ActionItem("Same seed", () => ShowResults(() => RestartRequested?.Invoke(false))),
            new ActionItem("New seed", () => ShowResults(() => RestartRequested?.Invoke(true))),
            new ActionItem("Back", () => Open(ShellView.Pause)),
        ], () => Open(ShellView.Pause));
        View = showTitle ? ShellView.Title : ShellView.Playing;
    }

    public ShellView View
    {
        get => view;
        private set
        {
            view = value;
            if (value == ShellView.Title) BeforePlay = true;
            if (value == ShellView.Playing)
            {
                BeforePlay = false;
                Notice = null;
                // Said once: the title the player leaves does not say it again.
                titleNotice = null;
            }
        }
    }

    /// <summary>The clock of the run in play (its time left on the HUD); null for none.</summary>
    public RunTimer? Timer { get; set; }

    /// <summary>Whether something of the shell is drawn over the HUD in play: a timed run's time left.</summary>
    public bool PaintsInPlay => View == ShellView.Playing && Timer is { Timed: true, Over: false };

    /// <summary>
    /// The run has not begun: the title, or a screen opened from it (Records, Settings), is up over the
    /// standing graveyard, and the HUD of a run not yet played is not shown under it.
    /// </summary>
    public bool BeforePlay { get; private set; }

    /// <summary>Minutes of the run in play (0: endless): the Run length chosen when it began.</summary>
    public int PlayMinutes { get; private set; }

    /// <summary>What the title says once over its menu (a damaged settings or records file); null for nothing.</summary>
    public string? TitleNotice => View == ShellView.Title ? titleNotice : null;

    public RecordsScreen Records => recordsScreen;

    public PersonalRecords RecordTable => records;

    /// <summary>The run shown on the results has reached the end of its time.</summary>
    public bool TimeIsUp => View == ShellView.Results && resultsPanel.TimeIsUp;

    /// <summary>How the run on the results stands against the best; null when no results are shown.</summary>
    public string? ShownStanding => View == ShellView.Results ? resultsPanel.Standing : null;

    private ShellView view;

    public bool HoldsGame => View != ShellView.Playing;

    /// <summary>Why the game paused by itself, shown on the pause menu until play goes on.</summary>
    public string? Notice { get; private set; }

    public bool TakesKeys => View == ShellView.Controls && controls.Capturing != GameAction.None;

    public ControlsScreen Controls => controls;

    /// <summary>Quit was chosen and its results seen: the window ends the program.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>A restart was chosen and its results seen; true for a new seed.</summary>
    public event Action<bool>? RestartRequested;

    /// <summary>The run in play is done with: the next is a new one for the records (called as each run starts).</summary>
    public void RunStarted()
    {
        runRecord = null;
        runReplay = null;
        preview = null;
    }

    /// <summary>The menu that takes commands now, or null (title, play).</summary>
    public Menu? ActiveMenu => View switch
    {
        ShellView.Title => title.Menu,
        ShellView.Records => recordsScreen.Menu,
        ShellView.Pause => pause.Main,
        ShellView.Settings => settings.Menu,
        ShellView.Controls => controls.Menu,
        ShellView.Restart => restart,
        ShellView.Results => resultsPanel.Active,
        _ => null,
    };

    public RunResults? ShownResults => View == ShellView.Results ? resultsPanel.Results : null;

    public void Act(GameAction action)
    {
        if (TakesKeys)
        {
            // A pad's B or Start leaves the row waiting for a key as it was.
            if (action is GameAction.Pause or GameAction.MenuBack) controls.Cancel();
            return;
        }
        switch (View)
        {
            case ShellView.Playing:
                if (action == GameAction.Pause) Open(ShellView.Pause);
                return;
        }
        var command = action switch
        {
            GameAction.MenuUp => MenuCommand.Up,
            GameAction.MenuDown => MenuCommand.Down,
            GameAction.MenuLeft => MenuCommand.Left,
            GameAction.MenuRight => MenuCommand.Right,
            GameAction.MenuAccept => MenuCommand.Accept,
            GameAction.Pause or GameAction.MenuBack => MenuCommand.Back,
            _ => (MenuCommand?)null,
        };
        if (command is { } c) ActiveMenu?.Handle(c);
    }

    public void Pointer(Vector2 windowAt, bool click)
    {
        // Only a mouse that moves picks a row: one resting over the menu leaves the arrow keys their say.
        if (!click)
        {
            if (windowAt == lastHover) return;
            lastHover = windowAt;
        }
        if (TakesKeys)
        {
            if (click) controls.Cancel();
            return;
        }
        ActiveMenu?.Pointer(windowAt, click);
    }

    public void WindowHidden()
    {
        if (View == ShellView.Playing) Open(ShellView.Pause);
    }

    public void PadLost(string notice)
    {
        if (View != ShellView.Playing) return;
        Open(ShellView.Pause);
        Notice = notice;
    }

    public void TakeKey(KeyChord chord) => controls.TakeKey(chord);

    /// <summary>Opens a screen (the results with the run's figures now, Continue going back to play).</summary>
    public void Open(ShellView view)
    {
        if (view == ShellView.Results && View != ShellView.Results) ShowRunResults(timeIsUp: false);
        if (view == ShellView.Records) recordsScreen.Opened(playerSettings.RunMinutes);
        View = view;
        if (view == ShellView.Controls) controls.Opened();
        var menu = ActiveMenu;
        if (menu != null) menu.Selected = 0;
    }

    /// <summary>The results follow the run while shown (a screenshot of the panel over a run in play).</summary>
    public bool LiveResults { get; set; }

    /// <summary>Draws the screen that is up over the game; <paramref name="realDt"/> moves its small animations.</summary>
    public void Paint(Painter p, ShellFrame f, double realDt)
    {
        clock += realDt;
        if (View is not (ShellView.Settings or ShellView.Controls)) heldLayout = null;
        switch (View)
        {
            case ShellView.Playing:
                if (Timer is { Left: { } left }) TimerView.Paint(p, f, left, clock);
                break;
            case ShellView.Title: title.Paint(p, f, clock, titleNotice); break;
            case ShellView.Records: recordsScreen.Paint(p, f, device.IsPad); break;
            case ShellView.Pause: pause.Paint(p, f, pause.Main, Notice); break;
            case ShellView.Restart: pause.Paint(p, f, restart); break;
            case ShellView.Settings: settings.Paint(p, f = Held(f), device.IsPad); break;
            case ShellView.Controls: controls.Paint(p, f = Held(f), device.IsPad); break;
            case ShellView.Results:
                if (LiveResults) resultsPanel.Show(results(), resultsPanel.Standing, resultsPanel.TimeIsUp);
                resultsPanel.Paint(p, f);
                break;
        }
    }

    /// <summary>The seed the "Same seed" row names.</summary>
    public int Seed => seed();

    /// <summary>
    /// The layout of the settings while they are open: the scale they opened at, kept while the window keeps its
    /// size, so that a HUD scale chosen with the mouse does not move the rows from under the pointer (the new
    /// scale shows on leaving; a resized window lays them out again at once).
    /// </summary>
    public ShellFrame Held(ShellFrame f)
    {
        if (heldLayout is { } h && h.Width == f.Width && h.Height == f.Height) return f with { Scale = h.Scale };
        heldLayout = (f.Width, f.Height, f.Scale);
        return f;
    }

    /// <summary>The timed run in play reached its end: the results, with the run's place among the best, and what next.</summary>
    public void TimeUp()
    {
        afterResults = null;
        ShowRunResults(timeIsUp: true);
        View = ShellView.Results;
        var menu = ActiveMenu;
        if (menu != null) menu.Selected = 0;
    }

    /// <summary>A replay of the run in play was saved to <paramref name="path"/>: its row in the records links it.</summary>
    public void ReplaySaved(string path)
    {
        runReplay = path;
        if (runRecord != null) runRecord = records.LinkReplay(runRecord, path) ?? runRecord;
    }

    private void Resume() => View = ShellView.Playing;

    private void BeginPlay()
    {
        PlayMinutes = playerSettings.RunMinutes;
        View = ShellView.Playing;
    }

    private void OpenFrom(ShellView view) => Open(view);

    private void OpenSettingsFrom(ShellView from)
    {
        settingsFrom = from;
        Open(ShellView.Settings);
    }

    private void ShowResults(Action then)
    {
        afterResults = then;
        Open(ShellView.Results);
    }

    // The results of the run in play. A run the player ends is kept when the choice is made (Esc on the
    // results takes it back, and the run goes on); a run whose time is up is kept at once.
    private void ShowRunResults(bool timeIsUp)
    {
        var r = results();
        string? standing = null;
        preview = null;
        if (runRecord == null && PersonalRecords.Counts(PlayMinutes, r.Seconds, timeIsUp))
        {
            var run = new RunRecord(PlayMinutes, r.Kills, r.Seconds, r.Level, r.Coins, now(), seed(), runReplay);
            preview = timeIsUp ? records.Add(run) : records.Preview(run);
            if (timeIsUp) runRecord = run;
            standing = RunTexts.Standing(preview);
        }
        else if (runRecord == null) standing = RunTexts.NotCounted(PlayMinutes);
        resultsPanel.Show(r, standing, timeIsUp);
    }

    private void Continue()
    {
        var then = afterResults;
        afterResults = null;
        if (preview != null && runRecord == null && !resultsPanel.TimeIsUp)
        {
            records.Add(preview.Run);
            runRecord = preview.Run;
        }
        View = ShellView.Playing;
        then?.Invoke();
    }

    // After a run that is over: a fresh run with a new seed, played at once or under the title.
    private void NextRun(ShellView then)
    {
        View = then;
        if (then == ShellView.Playing) PlayMinutes = playerSettings.RunMinutes;
        RestartRequested?.Invoke(true);
    }
}
