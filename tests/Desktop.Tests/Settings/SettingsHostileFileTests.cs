/*
 * Puts damaged, odd or special files where the settings file belongs and checks what SettingsStore
 * makes of them. Most tests write bytes to FilePath, open a store, then look at three things: the
 * settings it holds, the lines it logged and the ".bad" copy beside the file. Folder and log are
 * fields, and xunit builds a new instance for each test case, so cases do not see each other's
 * files. Tests that loop within one case have to clear the copies, and where they check it the
 * log, themselves.
 */
using System.Text;
using Twinblade.Desktop.Settings;

namespace Twinblade.Desktop.Tests.Settings;

/// <summary>The settings file as hostile files leave it: the game always starts, and the player's file is never lost nor copied without end.</summary>
public sealed class SettingsHostileFileTests : IDisposable
{
    private readonly TempFolder folder = new("settings-hostile");
    private readonly List<string> log = new();

    public void Dispose() => folder.Dispose();

    private string FilePath => Path.Combine(folder.Path, SettingsStore.FileName);

    private SettingsStore Open() => SettingsStore.Open(folder.Path, log.Add);

    /// <summary>
    /// The trailing wildcard also finds copies with a longer suffix, so a second copy under another
    /// name would be counted.
    /// </summary>
    private string[] BadCopies() => Directory.GetFileSystemEntries(folder.Path, SettingsStore.FileName + ".bad*");

    // Every setting the file keeps as text.
    private static readonly string[] TextSettings =
        ["frameCap", "hudScale", "sceneDetail", "keySkill1", "keySkill2", "keyUpgrades", "keyPause", "keyOverlay", "keyFullscreen", "keyQuit"];

    [Theory]
    [MemberData(nameof(HostileFiles.BadText), MemberType = typeof(HostileFiles))]
    public void Text_the_reader_cannot_decode_in_any_text_setting_is_that_setting_refused(string what, byte[] text)
    {
        var defaults = Encoding.UTF8.GetString(SettingsStore.Serialize(new GameSettings()));
        foreach (string name in TextSettings)
        {
            log.Clear();
            // The copy from the previous setting must go, or the check on the ".bad" bytes below
            // could be reading an old one.
            foreach (var bad in BadCopies()) File.Delete(bad);
            // Joined as bytes, because undecodable text would not survive a trip through a string.
            // For frameCap the file reads { "masterVolume": 40, "frameCap": "x..." } with the bad
            // bytes inside the quotes.
            var file = Encoding.UTF8.GetBytes($"{{ \"masterVolume\": 40, \"{name}\": \"x").Concat(text).Concat("\" }"u8.ToArray()).ToArray();
            File.WriteAllBytes(FilePath, file);

            using var store = Open();
            Assert.Equal(40, store.Settings.MasterVolume);
            // Comparing the whole serialized form shows that the refused setting kept its default
            // and that no other setting moved.
            var expected = SettingsStore.Serialize(new GameSettings { MasterVolume = 40 });
            Assert.Equal(Encoding.UTF8.GetString(expected), Encoding.UTF8.GetString(SettingsStore.Serialize(store.Settings)));
            Assert.Single(log, l => l.Contains($"'{name}'"));
            Assert.Equal(file, File.ReadAllBytes(FilePath + ".bad"));
            Assert.True(store.Persists, what);
        }
        Assert.NotEmpty(defaults);
    }

    [Theory]
    [MemberData(nameof(HostileFiles.BadText), MemberType = typeof(HostileFiles))]
    public void Text_that_cannot_be_decoded_in_a_key_is_a_key_left_out_not_a_crash(string what, byte[] text)
    {
        // The value 1 is fine and only the key is broken, so the setting before it must still be
        // read.
        File.WriteAllBytes(FilePath, "{ \"masterVolume\": 40, \"x"u8.ToArray().Concat(text).Concat("\": 1 }"u8.ToArray()).ToArray());
        using var store = Open();
        Assert.Equal(40, store.Settings.MasterVolume);
        Assert.Single(log, l => l.Contains("is not a setting"));
        Assert.True(File.Exists(FilePath + ".bad"), what);
    }

    [Theory]
    [MemberData(nameof(HostileFiles.Specials), MemberType = typeof(HostileFiles))]
    public void A_special_file_in_the_place_of_the_settings_never_stops_the_start_nor_is_written_through(HostileFiles.Special kind)
    {
        using var alive = HostileFiles.Make(kind, FilePath);
        var outcome = HostileFiles.Read(() =>
        {
            using var store = Open();
            store.Settings.MasterVolume = 12;
            return store.Persists;
        }, fifo: kind == HostileFiles.Special.Fifo ? FilePath : null);

        Assert.Null(outcome.Thrown);
        // Neither /dev/zero nor the huge file is read: the start costs what a small file costs.
        Assert.InRange(outcome.Allocated, 0, 1 << 20);
        // Read only after Thrown is known to be null, since the delegate gives a result only if it
        // ran to its end.
        bool persists = (bool)outcome.Result!;
        switch (kind)
        {
            case HostileFiles.Special.Empty or HostileFiles.Special.DanglingLink:
                Assert.True(persists);
                // A second store reads the value back from disk, which proves that it was saved
                // and not merely held by the first.
                Assert.Equal(12, Open().Settings.MasterVolume);
                break;
            case HostileFiles.Special.HugeFileLink:
                // Moved aside whole, as a link: nothing copied, the file behind it untouched.
                Assert.True(persists);
                // LinkTarget is non-null only for a link, so this tells a moved link from a copy
                // of the huge content.
                Assert.NotNull(new FileInfo(FilePath + ".bad").LinkTarget);
                Assert.Equal(HostileFiles.HugeFileBytes, new FileInfo(Path.Combine(folder.Path, "huge-" + SettingsStore.FileName)).Length);
                Assert.Equal(12, Open().Settings.MasterVolume);
                break;
            default:
                // The store still takes the new value but holds it in memory: nothing is saved,
                // one line says so, and no copy is made.
                Assert.False(persists);
                Assert.Single(log, l => l.Contains("kept in memory"));
                Assert.Empty(BadCopies());
                break;
        }
        if (kind == HostileFiles.Special.DanglingLink)
        {
            // The link stays a link; the file it names now holds the settings.
            Assert.NotNull(new FileInfo(FilePath).LinkTarget);
            Assert.True(File.Exists(Path.Combine(folder.Path, "nothing-here")));
        }
        if (kind is HostileFiles.Special.Fifo or HostileFiles.Special.Socket or HostileFiles.Special.DevZeroLink or HostileFiles.Special.LinkLoop)
            Assert.Contains(log, l => l.Contains("left as it is"));
    }

    public static TheoryData<string, byte[]> BadFiles => new()
    {
        { "not JSON", "{ not json"u8.ToArray() },
        { "a bad value", """{ "masterVolume": "loud" }"""u8.ToArray() },
        { "undecodable text", [.. "{ \"sceneDetail\": \""u8, 0xFF, .. "\" }"u8] },
        { "larger than a settings file", [.. "{ \"x\": \""u8, .. Enumerable.Repeat((byte)'a', SettingsStore.MaxFileBytes), .. "\" }"u8] },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Twenty_starts_with_a_bad_file_keep_one_copy_of_it_and_the_settings_after_the_first(string what, byte[] content)
    {
        // Straight in the folder and behind a dotfiles link alike.
        foreach (bool linked in new[] { false, true })
        {
            // Deleting a link removes the link and not its target, so the linked pass starts from
            // an empty folder whatever the first pass left.
            foreach (var entry in Directory.GetFileSystemEntries(folder.Path)) File.Delete(entry);
            string real = linked ? Path.Combine(folder.Path, "dotfiles-settings.json") : FilePath;
            File.WriteAllBytes(real, content);
            if (linked) File.CreateSymbolicLink(FilePath, real);

            for (int start = 1; start <= 20; start++)
            {
                using var store = Open();
                // Changed on the first start only. The other nineteen find 33 only if that start
                // replaced the bad file with a good one, which is also why they have no reason to
                // make another copy.
                if (start == 1) store.Settings.MasterVolume = 33;
                Assert.True(store.Persists, $"{what}, start {start}");
                Assert.Equal(33, store.Settings.MasterVolume);
            }
            var copies = BadCopies();
            Assert.Single(copies);
            // For the oversized file only the number of copies is checked, not their content or
            // the link.
            if (content.Length <= SettingsStore.MaxFileBytes)
            {
                Assert.Equal(content, File.ReadAllBytes(copies[0]));
                // The link is kept: the settings were written to the file it names.
                Assert.Equal(linked, new FileInfo(FilePath).LinkTarget != null);
            }
        }
    }

    [Fact]
    public void Every_single_byte_change_of_a_real_file_starts_the_game_with_at_most_one_copy_kept()
    {
        var settings = new GameSettings { MasterVolume = 55, HudScale = 150, FrameCap = 144 };
        var original = SettingsStore.Serialize(settings);
        int refused = 0;
        foreach (var (at, changed) in HostileFiles.SingleByteChanges(original))
        {
            // Starts each change with no copy, so the count at the end of the loop belongs to this
            // change alone.
            foreach (var bad in BadCopies()) File.Delete(bad);
            File.WriteAllBytes(FilePath, changed);
            log.Clear();
            SettingsStore store;
            try
            {
                store = Open();
            }
            catch (Exception e)
            {
                // Names the byte and its new value, since a bare exception would not say which of
                // the many variants caused it.
                Assert.Fail($"byte {at} set to {changed[at]:X2}: {e.GetType().Name}: {e.Message}");
                // The compiler does not treat Assert.Fail as an exit when it checks that store is
                // assigned, so the return is needed.
                return;
            }
            using (store)
            {
                Assert.True(store.Persists);
                Assert.All(log, l => Assert.StartsWith("settings: ", l));
                // The changed byte may itself be a line break, and a message quoting the file must
                // still stay on one line.
                Assert.All(log, l => Assert.False(l.Contains('\n'), l));
                // Not every change is refused: 55 turned into 54 would still be a valid volume.
                if (log.Count > 0) refused++;
            }
            // A second start shows whether the first left a file that would be refused and copied
            // again.
            using (Open()) { }
            Assert.True(BadCopies().Length <= 1);
        }
        // Guards against a loop that passes because no change ever met a refusal.
        Assert.True(refused > 0);
    }

    [Fact]
    public void A_file_an_editor_gave_a_byte_order_mark_is_read_whole()
    {
        // The mark stands before the opening brace, where a JSON parser would otherwise stop. Both
        // settings and an empty log show that it was skipped and nothing refused.
        File.WriteAllBytes(FilePath, [.. HostileFiles.Utf8Bom, .. """{ "masterVolume": 25, "sceneDetail": "low" }"""u8]);
        using var store = Open();
        Assert.Equal(25, store.Settings.MasterVolume);
        Assert.Equal(Twinblade.Content.LookQuality.Low, store.Settings.SceneDetail);
        Assert.Empty(log);
    }

    [Theory]
    [InlineData("50.0", 50)]
    [InlineData("1e2", 100)]
    [InlineData("5E1", 50)]
    [InlineData("-0.0", 0)]
    public void A_whole_number_written_with_a_point_or_an_exponent_is_taken(string written, int expected)
    {
        // The hudScale of 1.25e2 has both a point and an exponent and still comes to a whole 125.
        File.WriteAllText(FilePath, $$"""{ "masterVolume": {{written}}, "hudScale": 1.25e2 }""");
        using var store = Open();
        Assert.Equal((expected, 125), (store.Settings.MasterVolume, store.Settings.HudScale));
        Assert.Empty(log);
    }

    /// <summary>
    /// Each case fails differently: 50.5 has a fraction, 1e400 is beyond the range of a double, and
    /// 4294967296 is 2^32, which would wrap to a valid 0 if it were cut to 32 bits.
    /// </summary>
    [Theory]
    [InlineData("50.5")]
    [InlineData("1e400")]
    [InlineData("4294967296")]
    public void A_number_that_is_not_whole_is_still_refused(string written)
    {
        File.WriteAllText(FilePath, $$"""{ "masterVolume": {{written}} }""");
        using var store = Open();
        Assert.Equal(new GameSettings().MasterVolume, store.Settings.MasterVolume);
        Assert.Single(log, l => l.Contains("'masterVolume'"));
    }

    [Fact]
    public void A_misspelt_key_is_named_in_the_log_with_the_setting_it_looks_like_and_kept_in_the_copy()
    {
        // Keys are case-sensitive: "MasterVolume" is refused for its capital while effectsVolume
        // beside it is still taken.
        File.WriteAllText(FilePath, """{ "MasterVolume": 10, "effectsVolume": 20, "colour": "red" }""");
        using var store = Open();
        Assert.Equal(20, store.Settings.EffectsVolume);
        Assert.Contains(log, l => l.Contains("'MasterVolume'") && l.Contains("did you mean 'masterVolume'"));
        Assert.Contains(log, l => l.Contains("'colour'") && l.Contains("is not a setting"));
        // The player's misspelt line and its value can still be found in the copy.
        Assert.Contains("MasterVolume", File.ReadAllText(FilePath + ".bad"));
    }
}
