using System.Numerics;
using Twinblade.Desktop.Hud;
using Twinblade.Desktop.Lang;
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
    private Func<string>? titleNotice;
    private (int Width, int Height, float Scale)? heldLayout;

    // The run in play, as the records see it: its record once kept, and a replay saved from it.
    private RunRecord? runRecord;
    private string? runReplay;
    private RecordStanding? preview;

    /// <param name="records">The player's records (none: a table in memory, as in a screenshot).</param>
    /// <param name="now">The clock a kept run's date is read from (UTC).</param>
    /// <param name="texts">The texts in the player's language (English when not given), asked for at every drawing so that a switch shows at once.</param>
    /// <param name="language">The language the Language row shows while the setting names none (the system's).</param>
    public GameShell(KeyBindings keys, SettingsStore store, Func<RunResults> results, Func<int> seed, bool showTitle, LastInput? device = null,
        MenuItem? saveReplay = null, RecordsStore? records = null, Func<DateTime>? now = null, Func<Texts>? texts = null, Func<string>? language = null)
    {
        Texts = texts ??= () => Languages.EnglishTexts;
        Func<string> T(string key) => () => texts()[key];
        this.results = results;
        this.seed = seed;
        this.now = now ?? (() => DateTime.UtcNow);
        this.records = records?.Records ?? new PersonalRecords();
        playerSettings = store.Settings;
        PlayMinutes = store.Settings.RunMinutes;
        this.device = device ?? new LastInput();
        var help = new ControlsHelp(keys, this.device, texts);
        title = new TitleScreen(help, store.Settings, BeginPlay, () => OpenFrom(ShellView.Records), () => OpenSettingsFrom(ShellView.Title), () => QuitRequested = true, texts);
        controls = new ControlsScreen(keys, () => Open(ShellView.Settings), texts);
        pause = new PauseMenu(help, Resume, () => OpenSettingsFrom(ShellView.Pause), () => Open(ShellView.Restart), () => ShowResults(() => QuitRequested = true), saveReplay, texts);
        settings = new SettingsScreen(store.Settings, () => Open(settingsFrom),
            () => store.LosesChanges ? "settings.keptInMemory" : null, () => Open(ShellView.Controls), texts, language);
        recordsScreen = new RecordsScreen(this.records, () => Open(ShellView.Title), texts);
        // Esc on the results takes the choice back: the player is in the pause menu again.
        resultsPanel = new ResultsPanel(Continue, () => { afterResults = null; Open(ShellView.Pause); },
            playAgain: () => NextRun(ShellView.Playing), title: () => NextRun(ShellView.Title), quit: () => QuitRequested = true, saveReplay, texts);
        if (showTitle)
        {
            bool settingsDamaged = store.WasDamaged, recordsDamaged = records?.WasDamaged == true;
            if (settingsDamaged || recordsDamaged)
                titleNotice = () => string.Join("  ", new[] { settingsDamaged ? RunTexts.SettingsDamaged(texts()) : null, recordsDamaged ? RunTexts.RecordsDamaged(texts()) : null }.OfType<string>());
        }
        restart = new Menu(T("restart.title"),
        [
            new ActionItem(T("restart.sameSeed"), () => ShowResults(() => RestartRequested?.Invoke(false))),
            new ActionItem(T("restart.newSeed"), () => ShowResults(() => RestartRequested?.Invoke(true))),
            new ActionItem(T("menu.back"), () => Open(ShellView.Pause)),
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
    public string? TitleNotice => View == ShellView.Title ? titleNotice?.Invoke() : null;

    /// <summary>The texts in the player's language now.</summary>
    public Func<Texts> Texts { get; }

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

    /// <summary>The results panel's rows, (label, value), as it shows them now.</summary>
    public IReadOnlyList<(string Label, string Value)> ResultsRows => resultsPanel.Rows;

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

    /// <summary>The notice in the player's language: the pad's own is a text of the tables, any other is shown as given.</summary>
    private string? NoticeShown => Notice == DesktopSession.PadLostNotice ? Texts()["pause.padLost"] : Notice;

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
        Tick(realDt);
        Paint(p, f, ShellLayer.All);
    }

    /// <summary>Moves the screens' small animations on by <paramref name="realDt"/>, whether they are drawn this frame or not.</summary>
    public void Tick(double realDt) => clock += realDt;

    /// <summary>Draws a layer of the screen that is up (see <see cref="ShellLayer"/>), at the animations' time now.</summary>
    public void Paint(Painter p, ShellFrame f, ShellLayer layer)
    {
        if (View is not (ShellView.Settings or ShellView.Controls)) heldLayout = null;
        // Only the title has a moving part; the other screens are still between two inputs.
        if (layer == ShellLayer.Moving && View != ShellView.Title) return;
        switch (View)
        {
            case ShellView.Playing:
                if (Timer is { Left: { } left }) TimerView.Paint(p, f, left, clock, Texts());
                break;
            case ShellView.Title: title.Paint(p, f, clock, titleNotice?.Invoke(), layer); break;
            case ShellView.Records: recordsScreen.Paint(p, f, device.IsPad); break;
            case ShellView.Pause: pause.Paint(p, f, pause.Main, NoticeShown); break;
            case ShellView.Restart: pause.Paint(p, f, restart); break;
            case ShellView.Settings: settings.Paint(p, f = Held(f), device.IsPad); break;
            case ShellView.Controls: controls.Paint(p, f = Held(f), device.IsPad); break;
            case ShellView.Results:
                if (LiveResults) resultsPanel.Show(results(), resultsPanel.StandingSource, resultsPanel.TimeIsUp);
                resultsPanel.Paint(p, f);
                break;
        }
    }

    /// <summary>
    /// The look of the moving layer now, in steps big enough to see (the title's breathing hint); null while the
    /// screen up has nothing that moves by itself.
    /// </summary>
    public int? MovingLook => View == ShellView.Title ? TitleScreen.HintLook(clock) : null;

    /// <summary>
    /// What the screen up shows besides the window's own news (see <see cref="DesktopSession.WindowNews"/>): which screen,
    /// which row, the notice, the device the prompts are for, the language. Changes when any of them does.
    /// </summary>
    public int Look => HashCode.Combine(View, ActiveMenu?.Selected, Notice, titleNotice, device.Device, Texts(), controls.Capturing, afterResults);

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
        Func<string>? standing = null;
        preview = null;
        if (runRecord == null && PersonalRecords.Counts(PlayMinutes, r.Seconds, timeIsUp))
        {
            var run = new RunRecord(PlayMinutes, r.Kills, r.Seconds, r.Level, r.Coins, now(), seed(), runReplay);
            var shown = preview = timeIsUp ? records.Add(run) : records.Preview(run);
            if (timeIsUp) runRecord = run;
            standing = () => RunTexts.Standing(shown, Texts());
        }
        else if (runRecord == null)
        {
            int minutes = PlayMinutes;
            standing = () => RunTexts.NotCounted(minutes, Texts());
        }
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
