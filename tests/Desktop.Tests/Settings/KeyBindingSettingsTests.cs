/*
 * Checks KeyBindings together with the settings file behind it. A restart is imitated by disposing
 * one SettingsStore and opening another on the same folder, so what the second one knows has to
 * come from the file. Tests that need no file use a KeyBindings made without settings. The store's
 * messages are gathered in one list, which a test either searches or requires to be empty. xUnit
 * creates a new instance for each case, so the folder and the list start out fresh.
 */
using Twinblade.Desktop.Settings;
using Twinblade.Desktop.Window;
using Twinblade.Engine;

namespace Twinblade.Desktop.Tests.Settings;

/// <summary>The player's keys: kept in the settings file, swapped when taken, and sound whatever the file holds.</summary>
public sealed class KeyBindingSettingsTests : IDisposable
{
    private readonly TempFolder folder = new("keys");
    private readonly List<string> log = new();

    public void Dispose() => folder.Dispose();

    private string FilePath => Path.Combine(folder.Path, SettingsStore.FileName);

    private SettingsStore Open() => SettingsStore.Open(folder.Path, log.Add);

    [Fact]
    public void A_rebinding_survives_a_restart_a_taken_key_swaps_and_reset_brings_the_defaults_back()
    {
        using (var store = Open())
        {
            var keys = new KeyBindings(store.Settings);
            // E belonged to skill 2, so skill 2 gets skill 1's old key Q in exchange, and the
            // result names the action that was swapped.
            Assert.Equal(new Rebinding(GameAction.SkillRight, false), keys.Rebind(GameAction.SkillLeft, new(Key.E)));
            // Nobody held this chord, so no other action changes and the result names None.
            Assert.Equal(new Rebinding(GameAction.None, false), keys.Rebind(GameAction.Quit, new(Key.X, Ctrl: true, Alt: true)));
            store.Settings.PadSkillsSwapped = true;
        }
        using (var again = Open())
        {
            var keys = new KeyBindings(again.Settings);
            Assert.Equal(GameAction.SkillLeft, keys.Find(Key.E, false, false, inMenu: false));
            Assert.Equal(GameAction.SkillRight, keys.Find(Key.Q, false, false, inMenu: false));
            Assert.Equal(GameAction.Quit, keys.Find(Key.X, true, true, inMenu: true));
            // With no action left on Ctrl+Q, the press counts as plain Q, which the swap gave to
            // skill 2.
            Assert.Equal(GameAction.SkillRight, keys.Find(Key.Q, true, false, inMenu: false)); // Ctrl+Q no longer quits
            // The swapped pad setting was saved too, so the left bumper now triggers the right
            // skill.
            Assert.Equal(GameAction.SkillRight, keys.FindPad(PadButton.LeftBumper, inMenu: false));
            Assert.Contains("\"keyQuit\": \"Ctrl+Alt+X\"", File.ReadAllText(FilePath));
            // The reset is made on the open store, so the third store below can see it only
            // through the file.
            keys.ResetToDefaults();
        }
        using var reset = Open();
        foreach (var action in GameSettings.BindableActions) Assert.Equal(GameSettings.DefaultKey(action), reset.Settings.KeyOf(action));
        Assert.False(reset.Settings.PadSkillsSwapped);
        Assert.Empty(log);
    }

    [Fact]
    public void Esc_pauses_and_the_menu_keys_work_in_menus_whatever_the_player_chose()
    {
        var keys = new KeyBindings();
        keys.Rebind(GameAction.Pause, new(Key.P));
        keys.Rebind(GameAction.Overlay, new(Key.Enter));
        keys.Rebind(GameAction.SkillLeft, new(Key.Right)); // takes the arrow from skill 2
        Assert.Equal(GameAction.Pause, keys.Find(Key.Escape, false, false, inMenu: false));
        Assert.Equal(GameAction.Pause, keys.Find(Key.P, false, false, inMenu: true));
        // Enter now has two meanings, and inMenu decides between them: accept inside a menu, the
        // overlay outside.
        Assert.Equal(GameAction.MenuAccept, keys.Find(Key.Enter, false, false, inMenu: true));
        Assert.Equal(GameAction.Overlay, keys.Find(Key.Enter, false, false, inMenu: false));
        Assert.Equal(GameAction.SkillLeft, keys.Find(Key.Right, false, false, inMenu: false));
        // The left arrow remains skill 1's second key, while skill 2 has lost its arrow and keeps
        // only E.
        Assert.Equal([new KeyChord(Key.Right), new KeyChord(Key.Left)], keys.KeysOf(GameAction.SkillLeft));
        Assert.Equal([new KeyChord(Key.E)], keys.KeysOf(GameAction.SkillRight));
        // Esc is the pause key's alone: an action that would have to take it in a swap keeps its key.
        keys.ResetToDefaults();
        // The swap would hand Esc to the upgrades action, so it is refused as a whole and U stays
        // where it was.
        Assert.True(keys.Rebind(GameAction.Pause, new(Key.U)).Refused);
        Assert.Equal(new KeyChord(Key.U), keys.Settings.KeyOf(GameAction.Upgrades));
    }

    /// <summary>
    /// The first row trades Q and E without complaint, so clashes are judged on the keys as they
    /// stand after reading the whole file. In the last row skill 2 still has its default E, so
    /// skill 1 asking for E falls back to Q.
    /// </summary>
    public static TheoryData<string, string, string, string, string?> Files => new()
    {
        // file, then skill 1, skill 2 and upgrades as read, and what the log must say (null: nothing)
        { """{ "keySkill1": "E", "keySkill2": "Q" }""", "E", "Q", "U", null },
        { """{ "keySkill1": "Banana", "keySkill2": "F5" }""", "Q", "F5", "U", "'keySkill1'" },
        { """{ "keySkill1": 5, "keyUpgrades": "Ctrl+" }""", "Q", "E", "U", "is not a key" },
        { """{ "keySkill2": "Escape", "keyUpgrades": "LeftShift" }""", "Q", "E", "U", "cannot be this action's key" },
        { """{ "keySkill1": "Alt+Alt+Q" }""", "Q", "E", "U", "'keySkill1'" },
        { """{ "keyUpgrades": "E" }""", "Q", "E", "U", "'keyUpgrades' is the same key as 'keySkill2'" },
        { """{ "keySkill1": "E" }""", "Q", "E", "U", "'keySkill1' is the same key as 'keySkill2'" },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_bad_or_clashing_binding_falls_back_to_its_default_with_a_log_line(string content, string skill1, string skill2, string upgrades, string? said)
    {
        // The store reads the file when it opens, so the content has to be there first.
        File.WriteAllText(FilePath, content);
        using var store = Open();
        var s = store.Settings;
        Assert.Equal((skill1, skill2, upgrades),
            (KeyChordText.Format(s.KeyOf(GameAction.SkillLeft)), KeyChordText.Format(s.KeyOf(GameAction.SkillRight)), KeyChordText.Format(s.KeyOf(GameAction.Upgrades))));
        // The reason and the fallback have to appear in the same log line, not in two separate
        // ones.
        if (said == null) Assert.Empty(log);
        else Assert.Contains(log, l => l.Contains(said) && l.Contains("using the default"));
    }
}
