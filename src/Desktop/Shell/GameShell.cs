using System.Numerics;
using Twinblade.Desktop.Hud;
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
    private readonly Menu restart;
    private double clock;
    private Action? afterResults;
    private Vector2 lastHover = new(float.NaN, float.NaN);

    public GameShell(KeyBindings keys, SettingsStore store, Func<RunResults> results, Func<int> seed, bool showTitle, LastInput? device = null, MenuItem? saveReplay = null)
    {
        this.results = results;
        this.seed = seed;
        this.device = device ?? new LastInput();
        var help = new ControlsHelp(keys, this.device);
        title = new TitleScreen(help);
        controls = new ControlsScreen(keys, () => Open(ShellView.Settings));
        pause = new PauseMenu(help, Resume, () => Open(ShellView.Settings), () => Open(ShellView.Restart), () => ShowResults(() => QuitRequested = true), saveReplay);
        settings = new SettingsScreen(store.Settings, () => Open(ShellView.Pause),
            () => store.LosesChanges ? "Settings are kept for this run only (see the log)." : null, () => Open(ShellView.Controls));
        // Esc on the results takes the choice back: the player is in the pause menu again.
        resultsPanel = new ResultsPanel(Continue, () => { afterResults = null; Open(ShellView.Pause); });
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
            if (value == ShellView.Playing) Notice = null;
        }
    }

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

    /// <summary>The menu that takes commands now, or null (title, play).</summary>
    public Menu? ActiveMenu => View switch
    {
        ShellView.Pause => pause.Main,
        ShellView.Settings => settings.Menu,
        ShellView.Controls => controls.Menu,
        ShellView.Restart => restart,
        ShellView.Results => resultsPanel.Menu,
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
            case ShellView.Title:
                if (action == GameAction.MenuAccept) View = ShellView.Playing;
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
        if (View == ShellView.Title)
        {
            if (click) View = ShellView.Playing;
            return;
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
        if (view == ShellView.Results && View != ShellView.Results) resultsPanel.Show(results());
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
        switch (View)
        {
            case ShellView.Title: title.Paint(p, f, clock); break;
            case ShellView.Pause: pause.Paint(p, f, pause.Main, Notice); break;
            case ShellView.Restart: pause.Paint(p, f, restart); break;
            case ShellView.Settings: settings.Paint(p, f, device.IsPad); break;
            case ShellView.Controls: controls.Paint(p, f, device.IsPad); break;
            case ShellView.Results:
                if (LiveResults) resultsPanel.Show(results());
                resultsPanel.Paint(p, f);
                break;
        }
    }

    /// <summary>The seed the "Same seed" row names.</summary>
    public int Seed => seed();

    private void Resume() => View = ShellView.Playing;

    private void ShowResults(Action then)
    {
        afterResults = then;
        Open(ShellView.Results);
    }

    private void Continue()
    {
        var then = afterResults;
        afterResults = null;
        View = ShellView.Playing;
        then?.Invoke();
    }
}
