/*
 * Drives the shell's menus over a real settings store in a temporary folder and checks which
 * language the texts come out in. Each test calls Open, which joins store, LanguageChoice and
 * GameShell, then changes the language through the settings row or directly in the store. The
 * order of precedence under test is the player's pick, then the command line, then the system's
 * language.
 */
using Twinblade.Desktop.Lang;
using Twinblade.Desktop.Settings;
using Twinblade.Desktop.Shell;
using Twinblade.Desktop.Window;
using Twinblade.Engine;

namespace Twinblade.Desktop.Tests.Lang;

/// <summary>The language of the screens: the system's at first, the Language row's once picked, every screen's words changing at once.</summary>
public sealed class LanguageSwitchTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so settings saved by one test do not
    /// reach another, while two Open calls within a test share them.
    /// </summary>
    private readonly TempFolder folder = new("lang");

    public void Dispose() => folder.Dispose();

    private (SettingsStore Store, LanguageChoice Choice, GameShell Shell) Open(string system, string? commandLine = null)
    {
        var store = SettingsStore.Open(folder.Path, _ => { });
        var choice = new LanguageChoice(store.Settings, commandLine, system);
        // Texts and code are passed as delegates, so the shell can ask choice again after a pick.
        // The 6789012 is the coin count, long enough to show each language's digit grouping.
        var shell = new GameShell(new KeyBindings(store.Settings), store, () => new RunResults(754, 12345, 6789012, 9, 3, 2), () => 1, showTitle: true,
            texts: () => choice.Texts, language: () => choice.Code);
        return (store, choice, shell);
    }

    /// <summary>
    /// Finds the row by its value, a language's own name, since its label is translated and changes
    /// with the language. Single fails the test if no row or more than one matches.
    /// </summary>
    private static MenuItem LanguageRow(GameShell shell)
    {
        shell.Open(ShellView.Settings);
        return shell.ActiveMenu!.Items.Single(i => i.Value is { } v && Languages.Names.Values.Contains(v));
    }

    [Fact]
    public void The_first_start_speaks_the_system_s_language_and_the_row_s_pick_is_kept_for_the_next()
    {
        var (store, choice, shell) = Open(system: "ja");
        Assert.Equal("ja", choice.Code);
        // The resolved language is not written back: the setting still says to follow the system
        // although choice already answers "ja".
        Assert.Equal(GameSettings.SystemLanguageSetting, store.Settings.Language);
        var row = LanguageRow(shell);
        Assert.Equal("日本語", row.Value);
        Assert.Equal("設定", shell.ActiveMenu!.Title);

        row.Step(+1); // the language after Japanese in the row's order
        Assert.Equal("zh-Hans", store.Settings.Language);
        // At once: the same menu, the same frame, in the new language.
        Assert.Equal("设置", shell.ActiveMenu!.Title);
        Assert.Equal("语言", row.Label);
        Assert.Equal("简体中文", row.Value);
        // Closed before the second Open, which reads the same folder.
        store.Dispose();

        // The next start keeps the pick, whatever the system says.
        var (again, next, _) = Open(system: "de");
        Assert.Equal("zh-Hans", next.Code);
        Assert.Contains("\"language\": \"zh-Hans\"", File.ReadAllText(Path.Combine(folder.Path, SettingsStore.FileName)));
        again.Dispose();
    }

    [Fact]
    public void Every_screen_and_a_line_already_shown_change_with_the_language()
    {
        var (store, _, shell) = Open(system: "en");
        using var _ = store;
        shell.Open(ShellView.Controls);
        // Accept on the first row, Skill 1, starts the wait for a key, and TakeKey supplies it. E
        // belongs to Skill 2, so the two swap keys and the line reports it.
        shell.Controls.Menu.Items[0].Accept();
        shell.Controls.TakeKey(new KeyChord(Key.E));
        Assert.Equal("E was Skill 2's key: Skill 2 now uses Q.", shell.Controls.Line);
        shell.Open(ShellView.Results);
        Assert.Contains(("Coins", "6,789,012"), shell.ResultsRows);

        // Only the stored setting changes and the shell is not called, so the line and rows
        // checked next pass only if their wording follows the current language. A sentence kept as
        // finished English text would fail here.
        store.Settings.Language = "de";
        Assert.Equal("E war die Taste von Fertigkeit 2: Fertigkeit 2 nutzt jetzt Q.", shell.Controls.Line);
        Assert.Contains(("Münzen", "6.789.012"), shell.ResultsRows);
        Assert.Equal("Fertigkeit 1", shell.Controls.Menu.Items[0].Label);
        shell.Open(ShellView.Pause);
        Assert.Equal(["Weiter", "Einstellungen", "Lauf neu starten", "Beenden"], shell.ActiveMenu!.Items.Select(i => i.Label));
    }

    [Fact]
    public void The_command_line_s_language_holds_until_the_player_picks_one()
    {
        var (store, choice, shell) = Open(system: "fr", commandLine: "ru");
        using var _ = store;
        Assert.Equal("ru", choice.Code);
        Assert.Equal("Русский", LanguageRow(shell).Value);
        // The step starts from the language in force, "ru", not from the system's "fr", and so
        // lands on "tr".
        LanguageRow(shell).Step(+1);
        Assert.Equal("tr", choice.Code);
        Assert.Equal("tr", store.Settings.Language);
    }
}
