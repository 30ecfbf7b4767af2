/*
 * Checks the program from the outside, by exit code, the two output streams and what it leaves on
 * disk. ProgramRun.Run and RunIn hand back those results, and RunIn also takes a home folder,
 * beneath which the log and crash reports are looked for in state/twinblade. Tests that run the
 * game make a TempFolder of their own, so a crash report found there comes from that test. The
 * codes expected are 0 for a good run, 2 for a refused command line, 70 for a fault while playing
 * and 1 for a replay that crashes where its recording did not.
 */
namespace Twinblade.Desktop.Tests;

public class ProgramTests
{
    [Fact]
    public void A_malformed_command_line_is_explained_and_exits_with_2()
    {
        var r = ProgramRun.Run("--width", "tiny");
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("twinblade: --width takes a whole number, not 'tiny'.", r.Stderr);
        // The complaint belongs on stderr alone, so a script that reads stdout gets nothing it
        // could take for a result.
        Assert.Equal("", r.Stdout);
    }

    [Fact]
    public void Help_prints_the_usage()
    {
        var r = ProgramRun.Run("--help");
        Assert.Equal(0, r.ExitCode);
        Assert.Contains("--screenshot FILE", r.Stdout);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Help_speaks_of_the_installed_program_and_of_dotnet_only_inside_a_source_tree(bool inCheckout)
    {
        using var copy = new ProgramCopy(inCheckout);
        var r = copy.Run("--help");
        Assert.Equal(0, r.ExitCode);
        Assert.Contains("Usage: twinblade [options]", r.Stdout);
        Assert.Contains("--version", r.Stdout);
        // Comparing with inCheckout tests both directions: the dotnet command must be there in a
        // source tree and must be absent from an installed copy.
        Assert.Equal(inCheckout, r.Stdout.Contains("dotnet run --project src/Desktop"));
        // Together with the line above, a count of 1 means the sole mention of dotnet is the one
        // inside that command.
        Assert.Equal(inCheckout ? 1 : 0, System.Text.RegularExpressions.Regex.Count(r.Stdout, "dotnet"));
    }

    [Fact]
    public void Version_names_the_products_version_the_commit_and_the_replay_build_and_opens_the_log()
    {
        // The one version number the whole product takes, read from where it is set.
        var props = System.Xml.Linq.XDocument.Load(Path.Combine(RepositoryRoot(), "Directory.Build.props"));
        // Single throws if the file holds no Version element or more than one, so a second place
        // to set the version fails here.
        string version = props.Descendants("Version").Single().Value;
        string build = Twinblade.Content.Play.Replay.BuildIdentity.Current.Id;

        var r = ProgramRun.Run("--version");
        Assert.Equal(0, r.ExitCode);
        // Cutting at '\n' leaves a '\r' where lines end in "\r\n", and the pattern's end anchor
        // would not match past it. The trimmed line is used again below against the log.
        string line = Assert.Single(r.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries)).TrimEnd('\r');
        // The version is escaped because its dots would otherwise match any character. The commit
        // is either twelve lowercase hex digits or the word unknown.
        Assert.Matches($@"^twinblade {System.Text.RegularExpressions.Regex.Escape(version)} \(commit ([0-9a-f]{{12}}|unknown), replay build {build}\)$", line);
        Assert.Equal("", r.Stderr);

        using var temp = new TempFolder("home");
        // One second of play is enough to get a log. Its first line must end with exactly what
        // --version printed, so a log tells which build wrote it.
        Assert.Equal(0, ProgramRun.RunIn(temp.Path, "--headless", "--seconds", "1").ExitCode);
        // The log's lines begin with their time.
        Assert.EndsWith(" " + line, File.ReadLines(Path.Combine(temp.Path, "state", "twinblade", "twinblade.log")).First());
    }

    private static string RepositoryRoot()
    {
        // Climbs from the folder of the test binaries until a parent holds Directory.Build.props,
        // so the tests have to run from somewhere below the repository root.
        var d = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(d!.FullName, "Directory.Build.props"))) d = d.Parent;
        return d.FullName;
    }

    [Fact]
    public void A_headless_run_prints_exactly_one_summary_line_and_logs_to_the_state_folder()
    {
        using var temp = new TempFolder("home");
        string home = temp.Path;
        var r = ProgramRun.RunIn(home, "--headless", "--seconds", "3", "--seed", "5");
        Assert.Equal(0, r.ExitCode);
        var line = Assert.Single(r.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // At 60 frames a second, 3 seconds make 180 frames. The pattern is anchored at both ends,
        // so adding, dropping or reordering a field of the summary fails here.
        Assert.Matches(@"^summary: seconds=3\.0 frames=180 kills=\d+ coins=\d+ level=\d+ exp=\d+ enemies=\d+ tiles=\d+ effects=\d+ texts=\d+ bars=\d+$", line.TrimEnd('\r'));
        Assert.Equal("", r.Stderr);
        Assert.True(File.Exists(Path.Combine(home, "state", "twinblade", "twinblade.log")));

        // Asked for, the game's lines come to the terminal.
        var loud = ProgramRun.RunIn(home, "--headless", "--seconds", "10", "--seed", "5", "--autoplay", "--log", "-");
        // With --log - the game's lines go to stderr, which was empty in the quiet run above. The
        // check needs at least one enemy to die, hence the longer run with --autoplay.
        Assert.Contains("Enemy.Die", loud.Stderr);
    }

    [Fact]
    public void A_folder_given_as_the_record_target_is_refused_before_the_run()
    {
        using var temp = new TempFolder("home");
        // Ten minutes of play are asked for, but the target must be checked first: the empty
        // stdout below shows that no summary was reached.
        var r = ProgramRun.RunIn(temp.Path, "--headless", "--seconds", "600", "--record", temp.Path);
        Assert.Equal(2, r.ExitCode);
        Assert.Equal("", r.Stdout);
        Assert.Contains($"--record {temp.Path} is a folder", r.Stderr);
    }

    [Fact]
    public void A_fault_in_a_headless_run_ends_it_as_in_the_window_with_its_summary_one_line_a_report_and_exit_70()
    {
        using var temp = new TempFolder("home");
        // The variable makes the game throw at frame 30, well inside the 300 frames that 5 seconds
        // would give.
        var r = ProgramRun.RunIn(temp.Path, new Dictionary<string, string> { ["TWINBLADE_FAULT_FRAME"] = "30" }, "--headless", "--seconds", "5", "--seed", "6");
        Assert.Equal(70, r.ExitCode);
        // 30 frames at 60 a second are 0.5 seconds. The space after 30 keeps a count such as 300
        // from matching.
        Assert.StartsWith("summary: seconds=0.5 frames=30 ", r.Stdout);
        Assert.Contains("Fault injected at frame 30", r.Stderr);
        // The terminal gets a single line without stack frames; the trace is looked for in the
        // report instead.
        var line = Assert.Single(r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.DoesNotContain("   at ", r.Stderr);
        Assert.Contains("the game stopped on an error (InvalidOperationException: Fault injected at frame 30", line);

        // GetFiles returns full paths here because it is given one, so the next check wants the
        // report's whole path in the line on stderr.
        string report = Assert.Single(Directory.GetFiles(Path.Combine(temp.Path, "state", "twinblade"), "crash-*.txt"));
        Assert.Contains(report, line);
        string text = File.ReadAllText(report);
        Assert.Contains("seed: 6", text);
        Assert.Contains("frame: 30", text);
        Assert.Contains("options: --headless", text);
        // The report repeats the summary printed on stdout, so the two must be made from the same
        // state of the game.
        Assert.Contains("summary so far: " + r.Stdout.Trim(), text);
        Assert.Contains("FaultingComponent.Update", text);
        Assert.Contains("replay: (none", text);
    }

    [Fact]
    public void A_recorded_headless_run_that_faults_leaves_its_replay_beside_the_report_and_at_its_record_file()
    {
        using var temp = new TempFolder("home");
        // The same fault is passed to the replays below. Without it they would run past frame 90
        // and could not end in the recorded crash.
        var fault = new Dictionary<string, string> { ["TWINBLADE_FAULT_FRAME"] = "90" };
        string record = Path.Combine(temp.Path, "run.twinreplay");
        var r = ProgramRun.RunIn(temp.Path, fault, "--headless", "--seconds", "5", "--autoplay", "--record", record);
        Assert.Equal(70, r.ExitCode);
        string report = Assert.Single(Directory.GetFiles(Path.Combine(temp.Path, "state", "twinblade"), "crash-*.txt"));
        // The replay kept with the report has the report's name and differs in its extension,
        // which is how the two are paired.
        string beside = Path.ChangeExtension(report, ".twinreplay");
        foreach (var replay in new[] { record, beside })
        {
            var replayed = ProgramRun.RunIn(temp.Path, fault, "--headless", "--replay", replay);
            // Both files must play back to the very summary of the crashed run, so neither may be
            // cut short by the fault.
            Assert.Equal(r.Stdout.Trim(), replayed.Stdout.Trim());
            Assert.Contains("the replay ends in the crash it recorded: frame 90", replayed.Stderr);
        }
    }

    [Fact]
    public void A_headless_replay_that_crashes_where_its_recording_did_not_leaves_a_crash_report()
    {
        using var temp = new TempFolder("home");
        string record = Path.Combine(temp.Path, "run.twinreplay");
        // Recorded without a fault, so the file holds 180 good frames and the crash forced at
        // frame 60 of the replay is one the recording does not know.
        var recorded = ProgramRun.RunIn(temp.Path, "--headless", "--seconds", "3", "--autoplay", "--record", record);
        Assert.Equal(0, recorded.ExitCode);
        var r = ProgramRun.RunIn(temp.Path, new Dictionary<string, string> { ["TWINBLADE_FAULT_FRAME"] = "60" }, "--headless", "--replay", record);
        Assert.Equal(1, r.ExitCode);
        Assert.DoesNotContain("   at ", r.Stderr);
        // The filter lets other lines stand on stderr, but the crash may be told just once.
        var line = Assert.Single(r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains("the replay crashed where the recording did not: frame 60", StringComparison.Ordinal));
        string report = Assert.Single(Directory.GetFiles(Path.Combine(temp.Path, "state", "twinblade"), "crash-*.txt"));
        Assert.EndsWith($"; the crash report is {report}", line.TrimEnd());
        string text = File.ReadAllText(report);
        Assert.Contains($"replay: {record}", text);
        Assert.Contains("FaultingComponent.Update", text);
    }

    [Fact]
    public void Both_qualities_play_the_same_headless_run()
    {
        using var temp = new TempFolder("home");
        string home = temp.Path;
        var low = ProgramRun.RunIn(home, "--headless", "--seconds", "20", "--seed", "2", "--autoplay", "--quality", "low");
        var high = ProgramRun.RunIn(home, "--headless", "--seconds", "20", "--seed", "2", "--autoplay", "--quality", "high");
        Assert.Equal(0, low.ExitCode);
        // Two empty outputs would also be equal, so this makes sure there is a summary to compare.
        Assert.StartsWith("summary: ", low.Stdout);
        // Seed, length and autoplay are the same in both runs, so a difference would mean that the
        // quality setting reaches into the play itself.
        Assert.Equal(low.Stdout, high.Stdout);
    }
}
