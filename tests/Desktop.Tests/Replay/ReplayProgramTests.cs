/*
 * Runs the built program as a separate process and checks that replays hold up from end to end:
 * recorded from real window input, left behind by a crash, drawn again in the window, impossible
 * to write, or damaged. Most tests go through ProgramRun and compare exit code, output and files;
 * the one with real clicks uses PlayInWindow, which waits for the game's ready line before it
 * sends input. Each test has its own temporary home folder, so the state and replay files of one
 * do not reach another.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Twinblade.Desktop.Logging;

namespace Twinblade.Desktop.Tests.Replay;

[Collection(VisibleWindowsCollection.Name)]
public class ReplayProgramTests
{
    [DisplayFact]
    public void A_window_run_played_by_real_clicks_and_keys_replays_headless_to_the_same_summary()
    {
        // Returning here makes the test pass without having checked anything.
        if (!XTest.Available) return; // nothing to click with on this machine (libXtst missing)
        using var temp = new TempFolder("replay");
        string home = temp.Path;
        string replay = Path.Combine(home, "window.twinreplay");
        var (stdout, exit) = PlayInWindow(home, replay, () =>
        {
            Thread.Sleep(1500);
            foreach (var x in new[] { 320, 960, 300, 980 })
            {
                // The click is placed by the window's size, so Width and Height must be those the
                // program was started with.
                XTest.ClickInCentredWindow(Width, Height, x, 380);
                Thread.Sleep(350);
            }
            // The upgrades open, both buy buttons pressed twice, closed again by their key.
            XTest.PressKey(XTest.KeyU);
            Thread.Sleep(900);
            foreach (var x in new[] { 500, 780, 500, 780 })
            {
                XTest.ClickInCentredWindow(Width, Height, x, 665);
                Thread.Sleep(300);
            }
            XTest.PressKey(XTest.KeyU);
            Thread.Sleep(600);
            XTest.ClickInCentredWindow(Width, Height, 200, 300, holdMs: 400);
            Thread.Sleep(300);
            XTest.PressKey(XTest.KeyEscape);
            Thread.Sleep(500);
            // Leaving this way ends the program normally, which the summary and the exit code 0
            // below depend on.
            XTest.PressKey(XTest.KeyQ, ctrl: true);
        });
        Assert.Equal(0, exit);
        var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Four clicks on the field, four on the buy buttons and one long press make nine; fewer
        // means some never reached the game, and the replay would prove less.
        Assert.True(lines.Count(l => l.StartsWith("input: pointer down", StringComparison.Ordinal)) >= 9, stdout);
        string summary = Assert.Single(lines, l => l.StartsWith("summary:", StringComparison.Ordinal));

        var r = ProgramRun.RunIn(home, "--headless", "--replay", replay);
        Assert.True(r.ExitCode == 0, r.Stderr);
        // Headless, the summary is the whole standard output, so it can be compared as it stands.
        Assert.Equal(summary, r.Stdout.Trim());
    }

    [DisplayFact]
    public void A_crash_leaves_a_replay_beside_its_report_that_plays_up_to_the_same_crash()
    {
        using var temp = new TempFolder("replay-crash");
        string home = temp.Path;
        // The fault strikes at frame 150, well before the 300 frames asked for, so the screenshot
        // is never due.
        var fault = new Dictionary<string, string> { [FaultInjection.Variable] = "150" };
        var crashed = ProgramRun.RunIn(home, fault, "--screenshot", Path.Combine(home, "never.png"), "--frames", "300",
            "--width", "640", "--height", "360", "--seed", "4", "--autoplay");
        Assert.Equal(CrashReporter.ExitCode, crashed.ExitCode);
        string state = Path.Combine(home, "state", "twinblade");
        string report = Assert.Single(Directory.GetFiles(state, "crash-*.txt"));
        // The replay shares the report's name and differs only in its extension, which is how the
        // two are paired.
        string replay = Path.ChangeExtension(report, ".twinreplay");
        Assert.True(File.Exists(replay), string.Join(", ", Directory.GetFiles(state)));
        string summarySoFar = File.ReadAllLines(report).Single(l => l.StartsWith("summary so far: ", StringComparison.Ordinal))["summary so far: ".Length..];

        // The same fault is set again, since the replay has to meet the crash itself at frame 150.
        var r = ProgramRun.RunIn(home, fault, "--headless", "--replay", replay);
        Assert.Equal(summarySoFar, r.Stdout.Trim());
        Assert.Contains("the replay ends in the crash it recorded: frame 150", r.Stderr);
        Assert.DoesNotContain("went another way", r.Stderr);
        // Reaching the recorded crash still counts as a failed run, even though the replay
        // followed the recording.
        Assert.Equal(1, r.ExitCode);
    }

    [DisplayFact]
    public void A_replay_in_the_window_draws_each_moment_as_the_run_drew_it()
    {
        using var temp = new TempFolder("replay-look");
        string home = temp.Path;
        string shot = Path.Combine(home, "run.png"), replayShot = Path.Combine(home, "replay.png"), replay = Path.Combine(home, "run.twinreplay");
        var run = ProgramRun.RunIn(home, "--screenshot", shot, "--frames", "400", "--width", "640", "--height", "360", "--seed", "8", "--autoplay", "--record", replay);
        Assert.True(run.ExitCode == 0, run.Stderr);
        // No size, seed or autoplay is given here: they have to come from the replay, and the size
        // check below would catch a wrong window.
        var replayed = ProgramRun.RunIn(home, "--replay", replay, "--screenshot", replayShot, "--frames", "400");
        Assert.True(replayed.ExitCode == 0, replayed.Stderr);

        var a = new PngImage(shot);
        var b = new PngImage(replayShot);
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        // Everything above the replay's bar along the bottom and the verdict's line over it (this is the replay's last frame).
        int differing = 0;
        // Of the 360 rows the lowest 64 are left out, so 296 rows must match exactly.
        for (int y = 0; y < a.Height - 64; y++)
            for (int x = 0; x < a.Width; x++)
                if (!a[x, y].Equals(b[x, y])) differing++;
        Assert.Equal(0, differing);
    }

    [Fact]
    public void A_replay_that_cannot_be_written_fails_the_run_after_its_summary()
    {
        using var temp = new TempFolder("replay-nowrite");
        string home = temp.Path;
        // A folder that is there but takes no new file, whoever runs the test (a missing folder is refused at the start).
        var r = ProgramRun.RunIn(home, "--headless", "--seconds", "2", "--record", "/proc/twinblade-run.twinreplay");
        Assert.Equal(1, r.ExitCode);
        // The run itself succeeds and its summary is still printed; only the exit code and the
        // error text tell of the lost replay.
        Assert.StartsWith("summary: seconds=2.0", r.Stdout);
        Assert.Contains("twinblade: could not write the replay", r.Stderr);
        // A line with the bare prefix would be a message without its text.
        Assert.DoesNotContain(r.Stderr.Split('\n'), l => l.Trim() == "twinblade:");
    }

    /// <summary>
    /// Damage, the message expected for it, and whether to run headless. Truncation is tried both
    /// ways, so the refusal is checked in window mode too.
    /// </summary>
    public static TheoryData<string, string, bool> BadFiles => new()
    {
        { "truncated", "the replay is cut short", true },
        { "truncated", "the replay is cut short", false },
        { "corrupt", "the replay is damaged", true },
        { "other format version", "it is in replay format 2, and this game reads format 1", true },
        { "other build", "it was recorded by another build of the game", true },
        { "not a replay", "it is not a Twinblade replay", true },
        { "missing", "there is no such file", true },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_refused_with_its_problem_named_exit_2_and_the_file_left_as_it_was(string damage, string message, bool headless)
    {
        using var temp = new TempFolder("replay-bad");
        string home = temp.Path;
        string file = Path.Combine(home, "run.twinreplay");
        var recorded = ProgramRun.RunIn(home, "--headless", "--seconds", "5", "--autoplay", "--record", file);
        Assert.Equal(0, recorded.ExitCode);
        Damage(file, damage);
        // Null stands for the missing file, which has no bytes to compare later.
        byte[]? before = File.Exists(file) ? File.ReadAllBytes(file) : null;

        var r = headless ? ProgramRun.RunIn(home, "--headless", "--replay", file) : ProgramRun.RunIn(home, "--replay", file);
        Assert.Equal(2, r.ExitCode);
        Assert.Equal("", r.Stdout);
        Assert.Contains($"twinblade: cannot play the replay {file}: {message}", r.Stderr);
        if (before != null) Assert.Equal(before, File.ReadAllBytes(file));
        // Refusing must not create a file either: the folder holds the replay alone, or nothing
        // when it was missing. GetFiles does not look into subfolders.
        Assert.Equal(before != null ? new[] { file } : [], Directory.GetFiles(home));
    }

    /// <summary>
    /// Spoils a good recording in one chosen way. Nothing else in the file is adjusted, so a
    /// changed version or build has to be reported as such and not as general damage.
    /// </summary>
    private static void Damage(string file, string damage)
    {
        byte[] b = File.ReadAllBytes(file);
        // Byte 10 holds a length: skip it, that many bytes, and one byte more. With a length of 5
        // the build id starts at 17. A change to the file's header must be followed here.
        int buildIdAt = 10 + 1 + b[10] + 1;
        switch (damage)
        {
            // Keeps the first two thirds: 266 bytes of 400.
            case "truncated": File.WriteAllBytes(file, b[..(b.Length * 2 / 3)]); break;
            // XOR with a value other than zero is sure to change the byte, here a quarter from the
            // end.
            case "corrupt": b[^(b.Length / 4)] ^= 0x5A; File.WriteAllBytes(file, b); break;
            case "other format version": b[8] = 2; File.WriteAllBytes(file, b); break;
            // A '0' becomes '1' and anything else becomes '0', so the id differs whatever it was.
            case "other build": b[buildIdAt] = (byte)(b[buildIdAt] == (byte)'0' ? '1' : '0'); File.WriteAllBytes(file, b); break;
            case "not a replay": File.WriteAllText(file, "summary: seconds=5.0\n"); break;
            case "missing": File.Delete(file); break;
        }
    }

    private const int Width = 1280, Height = 720;

    // The window with its input traced, so that the test knows when it is ready and what reached the game.
    private static (string Stdout, int Exit) PlayInWindow(string home, string replay, Action play)
    {
        // Started directly and not through ProgramRun, because input must be sent while the
        // program is still running.
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var a in new[] { ProgramRun.ProgramDll, "--width", $"{Width}", "--height", $"{Height}", "--no-title", "--seed", "6", "--record", replay })
            info.ArgumentList.Add(a);
        info.Environment["TWINBLADE_TRACE_INPUT"] = "1";
        // Home, config and state all point into the test's folder, so the player's own settings
        // neither affect the run nor get changed.
        info.Environment["HOME"] = home;
        info.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
        info.Environment["XDG_STATE_HOME"] = Path.Combine(home, "state");
        // Waiting for the ready line takes lines out of this collection; the queue beside it keeps
        // them all for the result.
        var lines = new BlockingCollection<string>();
        var all = new ConcurrentQueue<string>();
        using var p = Process.Start(info)!;
        p.OutputDataReceived += (_, e) => { if (e.Data != null) { lines.Add(e.Data); all.Enqueue(e.Data); } };
        p.BeginOutputReadLine();
        // Errors are read and dropped: left unread, a full pipe could block the game.
        p.BeginErrorReadLine();
        try
        {
            // Polls in waits of up to a second, for about a minute at most, so a game that hangs
            // at its start fails the test.
            var until = DateTime.UtcNow + TimeSpan.FromSeconds(60);
            bool ready = false;
            while (!ready && DateTime.UtcNow < until)
                ready = lines.TryTake(out var line, TimeSpan.FromSeconds(1)) && line == "input: ready";
            Assert.True(ready, "the game did not start");
            play();
            Assert.True(p.WaitForExit(30_000), "Ctrl+Q did not end the program");
            // The wait with a time limit can return before the last output has been handled; this
            // one also waits for the end of the redirected streams, so the summary line is not
            // lost.
            p.WaitForExit();
            return (string.Join('\n', all), p.ExitCode);
        }
        finally
        {
            // Reached with the game still running when an assertion or the play action threw;
            // otherwise its window would stay open over later tests.
            if (!p.HasExited) p.Kill();
        }
    }
}
