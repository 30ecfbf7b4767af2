/*
 * Checks how the settings store loads, saves and survives trouble, using real files in a temporary
 * folder. A test usually writes a file, opens a store over it, then compares the settings, the log
 * lines and what is left on disk. Changes go through the store's Settings object, and disposing
 * the store comes before a second one is opened to see what was kept. Bad content must cost the
 * player neither the good values beside it nor the file itself, which is copied to a .bad name.
 * Where nothing can be written, the settings still work in memory and the store reports that
 * through Persists and LosesChanges.
 */
using System.Text;
using Twinblade.Content;
using Twinblade.Desktop.Settings;

namespace Twinblade.Desktop.Tests.Settings;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and each theory row, so the folder
    /// and the log start empty every time.
    /// </summary>
    private readonly TempFolder folder = new("settings");
    /// <summary>
    /// Stores opened one after another in a test add to this same list, so a check on the second
    /// store alone has to clear it first.
    /// </summary>
    private readonly List<string> log = new();

    public void Dispose() => folder.Dispose();

    private string FilePath => Path.Combine(folder.Path, SettingsStore.FileName);

    private SettingsStore Open() => SettingsStore.Open(folder.Path, log.Add);

    [Fact]
    public void Every_setting_survives_a_restart_of_the_program()
    {
        using (var store = Open())
        {
            Assert.False(File.Exists(FilePath)); // a missing file is the defaults, and reading writes nothing
            var s = store.Settings;
            // The volumes include both ends, 0 and 100, so a zero that was mistaken for a missing
            // value would come back as the default 80 and fail.
            s.MasterVolume = 0;
            s.EffectsVolume = 35;
            s.AmbienceVolume = 100;
            s.ScreenShake = false;
            s.HitFlash = 40;
            s.FloatingNumbers = false;
            s.Fullscreen = true;
            s.Vsync = false;
            s.FrameCap = GameSettings.FrameCapUnlimited;
            s.HudScale = 150;
            s.ShowOverlay = true;
            s.SceneDetail = LookQuality.Low;
            s.RunMinutes = 10;
            s.Language = "pt-BR";
        }
        // Looked for after the store is disposed, when saving is over: no half-way file may stay
        // beside the settings.
        Assert.False(File.Exists(FilePath + ".tmp"));

        using var again = Open();
        // Writing out what was just read must give the very text on disk, which also catches a
        // setting that the checks below do not name.
        Assert.Equal(Encoding.UTF8.GetString(SettingsStore.Serialize(again.Settings)), File.ReadAllText(FilePath));
        var r = again.Settings;
        Assert.Equal((0, 35, 100), (r.MasterVolume, r.EffectsVolume, r.AmbienceVolume));
        Assert.Equal((false, 40, false), (r.ScreenShake, r.HitFlash, r.FloatingNumbers));
        Assert.Equal((true, false, GameSettings.FrameCapUnlimited, 150, true), (r.Fullscreen, r.Vsync, r.FrameCap, r.HudScale, r.ShowOverlay));
        Assert.Equal(LookQuality.Low, r.SceneDetail);
        Assert.Equal(10, r.RunMinutes);
        Assert.Equal("pt-BR", r.Language);
        Assert.Empty(log);
    }

    [Fact]
    public void The_file_reads_as_a_person_would_write_it()
    {
        // The word "auto" must come out as the matching constant, and the key runLength feeds
        // RunMinutes, so key names and property names can differ.
        File.WriteAllText(FilePath, """{ "frameCap": 144, "hudScale": "auto", "masterVolume": 55, "runLength": 20, "sceneResolution": "auto" }""");
        using var store = Open();
        Assert.Equal(GameSettings.SceneResolutionAuto, store.Settings.SceneResolution);
        Assert.Equal(144, store.Settings.FrameCap);
        Assert.Equal(GameSettings.HudScaleAuto, store.Settings.HudScale);
        Assert.Equal(55, store.Settings.MasterVolume);
        Assert.Equal(20, store.Settings.RunMinutes);
        Assert.Empty(log);
        // The cap goes back out as a bare number under the same key, as the player typed it.
        Assert.Contains("\"frameCap\": 144", Encoding.UTF8.GetString(SettingsStore.Serialize(store.Settings)));
    }

    /// <summary>
    /// Broken JSON loses everything: the first row holds a volume of 20 yet expects the default 80.
    /// In a well-formed object only the bad values fall back, so 30 survives beside a bad frameCap.
    /// An out-of-range value is not clamped: 150 gives 80, not 100. The test also expects defaults
    /// for HUD scale, frame cap, vsync, scene detail and run length in all rows, so a new row must
    /// not give any of those a valid value other than its default.
    /// </summary>
    public static TheoryData<string, string[], int> BadFiles => new()
    {
        // file content, the names the log must mention, the master volume that must come out
        { """{ "masterVolume": 20, "vsync": tru""", ["is not valid JSON"], 80 },
        { "\u0000\u00ff\u00fe binary", ["is not valid JSON"], 80 },
        { """[ 1, 2, 3 ]""", ["does not hold a JSON object"], 80 },
        { """{ "masterVolume": "loud", "vsync": 1, "effectsVolume": 20 }""", ["'masterVolume'", "not a whole number", "'vsync'", "not true or false"], 80 },
        { """{ "masterVolume": 150, "hudScale": 300, "frameCap": 50, "hitFlash": -1, "ambienceVolume": 10 }""",
            ["'masterVolume'", "out of range (150", "'hudScale'", "'frameCap'", "'hitFlash'"], 80 },
        { """{ "masterVolume": 30, "frameCap": 2.5, "hudScale": 0, "sceneDetail": "ultra" }""", ["'frameCap'", "'hudScale'", "'sceneDetail'"], 30 },
        // A language this build has no table for (or a tag in the wrong case) is left to the system's.
        { """{ "masterVolume": 25, "language": "nl" }""", ["'language'", "is not a language of the game"], 25 },
        { """{ "masterVolume": 26, "language": "DE" }""", ["'language'"], 26 },
        { """{ "masterVolume": 30, "runLength": 7 }""", ["'runLength'", "not a run length"], 30 },
        { """{ "masterVolume": 30, "runLength": 0 }""", ["'runLength'"], 30 },
        { """{ "masterVolume": 30, "sceneResolution": 40 }""", ["'sceneResolution'", "not a 3D resolution"], 30 },
        { """{ "masterVolume": 30, "sceneResolution": 0 }""", ["'sceneResolution'"], 30 },
        { """{ "masterVolume": 30, "sceneResolution": "half" }""", ["'sceneResolution'"], 30 },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_gives_defaults_for_what_is_bad_a_log_line_and_a_kept_copy(string content, string[] mentioned, int master)
    {
        File.WriteAllText(FilePath, content);
        // Taken as bytes before the store opens, so the copy is compared exactly and not through a
        // text decoder.
        var original = File.ReadAllBytes(FilePath);
        using (var store = Open())
        {
            Assert.Equal(master, store.Settings.MasterVolume);
            Assert.Equal(GameSettings.HudScaleAuto, store.Settings.HudScale);
            Assert.Equal(GameSettings.FrameCapDisplay, store.Settings.FrameCap);
            Assert.True(store.Settings.Vsync);
            Assert.Equal(LookQuality.High, store.Settings.SceneDetail);
            Assert.Equal(GameSettings.Endless, store.Settings.RunMinutes);
            // Each fragment may be in a different log line; a row with several bad values only
            // needs all of them mentioned somewhere.
            foreach (var m in mentioned) Assert.Contains(log, l => l.Contains(m));
            Assert.Contains(log, l => l.Contains(".bad"));
            Assert.Equal(original, File.ReadAllBytes(FilePath + ".bad"));

            // The next change writes a good file; the player's bad one is still beside it.
            store.Settings.ShowOverlay = true;
        }
        Assert.Equal(original, File.ReadAllBytes(FilePath + ".bad"));
        // Drops the complaints of the first opening, so the empty log at the end speaks for the
        // rewritten file alone.
        log.Clear();
        using var again = Open();
        Assert.True(again.Settings.ShowOverlay);
        Assert.Equal(master, again.Settings.MasterVolume);
        Assert.Empty(log);
    }

    [Fact]
    public void A_file_too_large_to_be_settings_is_not_read()
    {
        // The padding alone is MaxFileBytes long, so the text around it takes the file over the
        // limit. The JSON is valid and asks for volume 5; getting 80 shows that the size, not the
        // syntax, turned it away.
        File.WriteAllText(FilePath, "{\"masterVolume\": 5, \"x\": \"" + new string('a', SettingsStore.MaxFileBytes) + "\"}");
        using var store = Open();
        Assert.Equal(80, store.Settings.MasterVolume);
        Assert.Contains(log, l => l.Contains("bytes"));
        Assert.True(File.Exists(FilePath + ".bad"));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_keeps_the_settings_in_memory_and_says_so_once()
    {
        // A folder under a plain file can never be created, whoever runs the test (root ignores chmod).
        string blocker = Path.Combine(folder.Path, "not-a-folder");
        File.WriteAllText(blocker, "");
        using var store = SettingsStore.Open(Path.Combine(blocker, "twinblade"), log.Add);
        // Two changes are made so that a warning repeated for each failed save would break the
        // single-line check below.
        store.Settings.MasterVolume = 10;
        store.Settings.HudScale = 125;
        Assert.Equal(10, store.Settings.MasterVolume);
        Assert.Equal(125, store.Settings.HudScale);
        Assert.False(store.Persists);
        Assert.True(store.LosesChanges);
        Assert.Single(log, l => l.Contains("kept in memory"));
    }

    [Fact]
    public void A_copy_kept_from_an_earlier_bad_file_is_never_written_over()
    {
        File.WriteAllText(FilePath + ".bad", "earlier");
        File.WriteAllText(FilePath, "{ not json");
        // The using statement ends with the store disposed, so the volume of 10 is on disk before
        // the files are read. The taken .bad name pushes the new copy to .bad.2.
        using (var store = Open()) store.Settings.MasterVolume = 10;
        Assert.Equal("earlier", File.ReadAllText(FilePath + ".bad"));
        Assert.Equal("{ not json", File.ReadAllText(FilePath + ".bad.2"));
        Assert.Equal(10, Open().Settings.MasterVolume);
    }

    [Fact]
    public void With_every_kept_copy_name_taken_the_bad_file_is_left_as_it_is_and_changes_stay_in_memory()
    {
        File.WriteAllText(FilePath + ".bad", "earlier 1");
        // Together with .bad this fills all nine names, since the numbered ones run from 2 to 9.
        for (int n = 2; n <= 9; n++) File.WriteAllText($"{FilePath}.bad.{n}", $"earlier {n}");
        File.WriteAllText(FilePath, "{ not json");
        using (var store = Open())
        {
            store.Settings.MasterVolume = 10;
            Assert.Equal(10, store.Settings.MasterVolume);
            Assert.False(store.Persists);
            Assert.True(store.LosesChanges);
        }
        // With no name free for a copy, saving would destroy the only copy of the player's text,
        // so the change to 10 must not reach the file.
        Assert.Equal("{ not json", File.ReadAllText(FilePath));
        Assert.Equal("earlier 1", File.ReadAllText(FilePath + ".bad"));
        for (int n = 2; n <= 9; n++) Assert.Equal($"earlier {n}", File.ReadAllText($"{FilePath}.bad.{n}"));
        Assert.False(File.Exists(FilePath + ".bad.10"));
        Assert.Single(log, l => l.Contains("all kept from earlier"));
    }

    [Fact]
    public void The_same_bad_file_read_again_is_not_copied_again()
    {
        File.WriteAllText(FilePath, "{ not json");
        // No setting changes between the two openings, so the second meets the same bytes that
        // .bad already holds and must not use up another name.
        Open().Dispose();
        Open().Dispose();
        Assert.Equal("{ not json", File.ReadAllText(FilePath + ".bad"));
        Assert.False(File.Exists(FilePath + ".bad.2"));
    }

    [Fact]
    public void A_folder_in_the_place_of_the_file_is_said_at_start_and_left_alone()
    {
        Directory.CreateDirectory(FilePath);
        // A file inside makes the folder worth protecting: clearing the path to save settings
        // would lose it.
        File.WriteAllText(Path.Combine(FilePath, "player.txt"), "mine");
        using var store = Open();
        Assert.Single(log, l => l.Contains("is a folder"));
        store.Settings.MasterVolume = 10;
        Assert.Equal(10, store.Settings.MasterVolume);
        Assert.False(store.Persists);
        // Still one line after the change: the notice given at opening is not repeated when the
        // setting cannot be saved.
        Assert.Single(log);
        Assert.Equal("mine", File.ReadAllText(Path.Combine(FilePath, "player.txt")));
    }

    [Fact]
    public void Without_any_configuration_folder_the_game_still_has_its_settings()
    {
        using var store = SettingsStore.Open(null, log.Add);
        store.Settings.Fullscreen = true;
        Assert.True(store.Settings.Fullscreen);
        // The lack of a folder is logged once, and the change to Fullscreen adds nothing to it.
        Assert.Single(log);
        Assert.True(store.LosesChanges);
    }

    [Fact]
    public void A_run_that_never_keeps_settings_does_not_warn_that_they_are_lost()
    {
        // A screenshot's settings screen would otherwise carry a warning, pointing at a log line that is not there.
        using var screenshot = SettingsStore.Open(null, log.Add, quietWithoutFolder: true);
        Assert.False(screenshot.LosesChanges);
        Assert.Empty(log);
        using var kept = SettingsStore.Open(folder.Path, log.Add);
        Assert.False(kept.LosesChanges);
    }

    [Theory]
    [InlineData("/xdg", "/home/p", "/xdg/twinblade")]
    [InlineData(null, "/home/p", "/home/p/.config/twinblade")]
    [InlineData("relative/path", "/home/p", "/home/p/.config/twinblade")]
    [InlineData(null, null, null)]
    public void The_configuration_folder_follows_the_xdg_rules(string? xdg, string? home, string? expected)
    {
        // Stands in for the process environment, so the result does not depend on the machine's
        // own variables; names other than these two read as unset.
        string? Env(string name) => name switch { "XDG_CONFIG_HOME" => xdg, "HOME" => home, _ => null };
        Assert.Equal(expected, UserFolders.Config(Env));
    }
}
