/*
 * Paints the menus, records, controls and pause screens through a Painter whose output goes to a
 * TextProbe, then checks the recorded lines as plain rectangles. Screens yields a name and a paint
 * action for each state, Shell builds the game shell behind most of them, and Faults turns the
 * recorded lines into messages. The probe is shared by the paintings of one test, so it has to be
 * cleared before each. A second test feeds Faults lines that are known to be bad, so that a
 * checker which finds nothing cannot pass unnoticed.
 */
using Twinblade.Desktop.Hud;
using Twinblade.Desktop.Lang;
using Twinblade.Desktop.Records;
using Twinblade.Desktop.Replay;
using Twinblade.Desktop.Settings;
using Twinblade.Desktop.Shell;
using Twinblade.Desktop.Startup;
using Twinblade.Desktop.Window;
using Twinblade.Engine;

namespace Twinblade.Desktop.Tests.Lang;

/// <summary>
/// Every screen around the run, in every language, at the smallest window, the reference size and 4K, with
/// the longest lines each can show (the swap notices, the pad's notice, "settings kept in memory", a long
/// run's figures): no text may run out of its box or the window, lie over another, or show a character
/// no font has. Measured with the real fonts' metrics, without a window.
/// </summary>
public sealed class TextFitTests
{
    /// <summary>
    /// Width and height in pixels. The first pair is also the lowest width and height the command
    /// line accepts.
    /// </summary>
    internal static readonly (int W, int H)[] Windows = [(640, 360), (1280, 720), (3840, 2160)];
    /// <summary>
    /// Pixels a line may stray before it counts, so that rounding in the measured widths is not
    /// reported: in a 640 px window a line ending at 640.4 passes and one ending at 640.6 is a
    /// fault.
    /// </summary>
    private const float Slack = 0.5f;

    /// <summary>
    /// Built on first use and then shared by the tests, since one atlas takes the characters of all
    /// languages together. A character reported as missing is therefore one that no language asks
    /// for or that none of the three fonts holds.
    /// </summary>
    internal static readonly Lazy<FontAtlas> Atlas = new(() => new FontAtlas(WindowStartup.RegularFont, WindowStartup.BoldFont, WindowStartup.FallbackFont,
        string.Concat(Languages.Codes.Select(c => Languages.Get(c).Characters)), measureOnly: true));

    /// <summary>
    /// One case per language code, so a failure names its language and the others still run.
    /// </summary>
    public static TheoryData<string> All => new(Languages.Codes);

    /// <summary>
    /// Gathers the faults of all sizes and screens before asserting, so one run shows the whole
    /// extent of a text that is too long instead of its first place.
    /// </summary>
    [Theory]
    [MemberData(nameof(All))]
    public void Every_screen_fits_in_every_window_size(string code)
    {
        var texts = Languages.Get(code);
        var probe = new TextProbe();
        var painter = new Painter(Atlas.Value, probe);
        var faults = new List<string>();
        foreach (var (w, h) in Windows)
        {
            foreach (var (name, paint) in Screens(() => texts))
            {
                // Lines left from the screen before would be compared with this one's and reported
                // as lying over them.
                probe.Clear();
                paint(painter, w, h);
                // Faults is lazy and reads the probe's own lines. AddRange runs it to the end
                // here, before the next Clear empties them.
                faults.AddRange(Faults(probe.Lines, w, h).Select(f => $"{w}x{h} {name}: {f}"));
            }
        }
        // Distinct drops a message repeated word for word on the same screen and size, and 40
        // keeps the output readable when a whole language fails.
        Assert.True(faults.Count == 0, $"{code}:\n" + string.Join('\n', faults.Distinct().Take(40)));
    }

    /// <summary>
    /// The counter-check of Faults: three kinds of bad line must each be reported, and a line that
    /// only needs shrinking must not.
    /// </summary>
    [Fact]
    public void The_check_sees_a_text_that_runs_out_of_its_box_one_over_another_and_a_missing_glyph()
    {
        var probe = new TextProbe();
        var painter = new Painter(Atlas.Value, probe);
        painter.TextInBox("A label far too long for the small box it was given here", 10, 10, 60, 30, 20, default, TextAnchor.Left);
        // The two start 10 px apart across and 5 px down at size 20, so their rectangles overlap.
        // The words differ because equal texts are taken for a shadow.
        painter.Text("Over", 300, 300, 20, default);
        painter.Text("Under", 310, 305, 20, default);
        painter.Text("ä\u0E01", 500, 100, 20, default); // German's umlaut is in the atlas; Thai no table asks for
        var faults = Faults(probe.Lines, 1280, 720).ToList();
        Assert.Contains(faults, f => f.Contains("runs out of its box") && f.Contains("A label far"));
        Assert.Contains(faults, f => f.Contains("lies over") && f.Contains("Over") && f.Contains("Under"));
        Assert.Contains(faults, f => f.Contains("no glyph for '\u0E01'"));
        Assert.DoesNotContain(faults, f => f.Contains("no glyph for 'ä"));
        // A text a little too wide is drawn smaller to fit, not reported.
        probe.Clear();
        painter.TextInBox("Settings", 0, 0, painter.MeasureText("Settings", 24) * 0.9f, 40, 24, default, TextAnchor.Center);
        Assert.Empty(Faults(probe.Lines, 1280, 720));
    }

    /// <summary>
    /// Checks each line by itself first, then each pair of lines. The window size is needed only
    /// for the lines' own check.
    /// </summary>
    internal static IEnumerable<string> Faults(IReadOnlyList<TextProbe.Line> lines, int w, int h)
    {
        foreach (var l in lines)
        {
            if (l.Missing.Length > 0) yield return $"no glyph for '{l.Missing}' in \"{l.Text}\"";
            // A box is checked sideways only, and a line drawn without one skips this check.
            // Height is held against the window below.
            if (l.Box is { } b && (l.X < b.X - Slack || l.X + l.W > b.X + b.W + Slack))
                yield return $"\"{l.Text}\" runs out of its box ({l.W:0.0} px wide in {b.W:0.0})";
            if (l.X < -Slack || l.Y < -Slack || l.X + l.W > w + Slack || l.Y + l.H > h + Slack)
                yield return $"\"{l.Text}\" leaves the window";
        }
        for (int i = 0; i < lines.Count; i++)
        {
            // Starting after i takes each pair once and never compares a line with itself.
            for (int j = i + 1; j < lines.Count; j++)
            {
                var (a, b) = (lines[i], lines[j]);
                // The same words twice, a little apart, are a shadow under its text.
                if (a.Text == b.Text || a.W <= 0 || b.W <= 0) continue;
                // The shared stretch of two spans is the smaller end minus the larger start: 300
                // to 340 and 310 to 360 share 340 - 310 = 30 px. Spans that do not meet give a
                // negative number, and only an overlap in both directions is a fault.
                float across = MathF.Min(a.X + a.W, b.X + b.W) - MathF.Max(a.X, b.X);
                float down = MathF.Min(a.Y + a.H, b.Y + b.H) - MathF.Max(a.Y, b.Y);
                if (across > Slack && down > Slack) yield return $"\"{a.Text}\" lies over \"{b.Text}\"";
            }
        }
    }

    /// <summary>Each screen in each state that changes its words, painted at a window size.</summary>
    private static IEnumerable<(string Name, Action<Painter, int, int> Paint)> Screens(Func<Texts> texts)
    {
        foreach (bool pad in new[] { false, true })
        {
            string device = pad ? "pad" : "keys";
            // Taken from the enum, so a view added later is covered without a change here.
            foreach (var view in Enum.GetValues<ShellView>().Where(v => v != ShellView.Playing))
                yield return ($"{view} ({device})", Shell(texts, pad, s => s.Open(view)));
            yield return ($"pause with the pad's notice ({device})", Shell(texts, pad, s => s.PadLost(DesktopSession.PadLostNotice)));
            yield return ($"pause after a failed save ({device})", Shell(texts, pad, s =>
            {
                s.Open(ShellView.Pause);
                // Shell gives this item a source that returns null, so accepting it fails and
                // brings up the words for that. Single also fails if the pause menu has no such
                // item or two.
                s.ActiveMenu!.Items.OfType<SaveReplayItem>().Single().Accept();
            }));
            yield return ($"a timed run's end, 4th of its length ({device})", Shell(texts, pad, s => s.TimeUp(), records: 3));
            yield return ($"a kept run's results ({device})", Shell(texts, pad, s => s.TimeUp(), records: 0));
            yield return ($"records with replays ({device})", Shell(texts, pad, s => s.Open(ShellView.Records), records: PersonalRecords.Kept));
            yield return ($"records of an empty length ({device})", Shell(texts, pad, s => s.Open(ShellView.Records), records: 0));
            yield return ($"the title after a damaged settings file ({device})", Shell(texts, pad, _ => { }, damagedSettings: true));
            foreach (var (line, make) in ControlsLines())
                yield return ($"controls: {line} ({device})", Shell(texts, pad, s =>
                {
                    s.Open(ShellView.Controls);
                    make(s.Controls);
                }));
        }
        // These two are painted by their own classes without a shell, so they stand outside the
        // loop over the devices.
        yield return ("a timed run's time left", (p, w, h) => TimerView.Paint(p, new ShellFrame(w, h, ShellScale.For(w, h, 1f, GameSettings.HudScaleAuto)), 754, 0, texts()));
        yield return ("the pause veil", (p, w, h) => new Overlay { Texts = texts }.PaintVeil(p, w, h, DesktopSession.PadLostNotice));
    }

    // The controls screen's lines, each made as a player makes it.
    private static IEnumerable<(string, Action<ControlsScreen>)> ControlsLines()
    {
        yield return ("waiting for a key", c => c.Menu.Items[0].Accept());
        yield return ("a swap", c =>
        {
            c.Menu.Items[0].Accept();
            c.TakeKey(new KeyChord(Key.E));
        });
        yield return ("Esc refused", c =>
        {
            // The rows follow the order of BindableActions, so the action's index there is its row
            // in the menu.
            c.Menu.Items[GameSettings.BindableActions.ToList().IndexOf(GameAction.Pause)].Accept();
            c.TakeKey(new KeyChord(Key.E));
        });
        yield return ("the way back kept", c =>
        {
            c.Menu.Items[0].Accept();
            c.TakeKey(new KeyChord(Key.Escape, Ctrl: true));
        });
        yield return ("a cancel", c =>
        {
            c.Menu.Items[0].Accept();
            c.Cancel();
        });
        // Found by its label, because its row number depends on how many actions can be bound.
        yield return ("the reset", c => c.Menu.Items.First(i => i.Label == c.ResetLabel).Accept());
    }

    /// <summary>
    /// Returns a painting that builds its store, shell and records anew on each call, so nothing
    /// one window size did reaches the next. The into action brings the shell to the wanted state
    /// just before it is painted.
    /// </summary>
    private static Action<Painter, int, int> Shell(Func<Texts> texts, bool pad, Action<GameShell> into, int records = 0, bool damagedSettings = false) => (p, w, h) =>
    {
        // No folder: the settings are kept in memory, so the settings screen shows its longest note.
        using var folder = damagedSettings ? new TempFolder("fit") : null;
        // The JSON breaks off inside a value, so it cannot be parsed and the store has to report a
        // damaged file.
        if (folder != null) File.WriteAllText(Path.Combine(folder.Path, SettingsStore.FileName), "{ \"masterVolume\": 30, \"vsync\": tru");
        using var store = SettingsStore.Open(folder?.Path, _ => { });
        store.Settings.RunMinutes = 20;
        var keys = new KeyBindings(store.Settings);
        var device = new LastInput { Device = pad ? InputDevice.Gamepad : InputDevice.Keyboard };
        // A long run's figures: hours of play, millions of coins.
        var results = new RunResults(1200, 1234567, 98765432, 127, 40, 40);
        var shell = new GameShell(keys, store, () => results, () => 123456789, showTitle: true, device, new SaveReplayItem(() => null, texts), texts: texts);
        // Added before into runs, because ending a timed run ranks it against what the table holds
        // by then. The scores fall by one with each row, so no two rows tie, and the 20 matches
        // the run length set above.
        for (int i = 0; i < records; i++)
            shell.RecordTable.Add(new RunRecord(20, 9_999_999 - i, 1200, 999, 99_999_999, new DateTime(2027, 12, 28), i, $"/home/player/.local/share/twinblade/replays/replay-2027122{i}-235959-12345.twinreplay"));
        into(shell);
        shell.Paint(p, new ShellFrame(w, h, ShellScale.For(w, h, 1f, GameSettings.HudScaleAuto)), 0.1);
    };
}
