/*
 * Starts the program through ProgramRun and judges it from outside, by its exit code, its two
 * output streams and the files it leaves. Exit code 2 means the command line was refused, 1 a
 * fault during the run, and 0 success. The summary and the help go to stdout, while errors and log
 * lines asked for go to stderr. Runs that play get a temporary home, where their state folder is
 * then found.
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
        Assert.Equal("", r.Stdout);
    }

    [Fact]
    public void Help_prints_the_usage()
    {
        var r = ProgramRun.Run("--help");
        Assert.Equal(0, r.ExitCode);
        Assert.Contains("--screenshot FILE", r.Stdout);
    }

    [Fact]
    public void A_headless_run_prints_exactly_one_summary_line_and_logs_to_the_state_folder()
    {
        using var temp = new TempFolder("home");
        string home = temp.Path;
        var r = ProgramRun.RunIn(home, "--headless", "--seconds", "3", "--seed", "5");
        Assert.Equal(0, r.ExitCode);
        var line = Assert.Single(r.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // Three seconds make 180 frames at 60 a second. The counts are left open because only the
        // format is checked here, and the trim drops the carriage return that Windows line ends
        // leave after the split.
        Assert.Matches(@"^summary: seconds=3\.0 frames=180 kills=\d+ coins=\d+ level=\d+ exp=\d+ enemies=\d+ tiles=\d+ effects=\d+ texts=\d+ bars=\d+$", line.TrimEnd('\r'));
        Assert.Equal("", r.Stderr);
        Assert.True(File.Exists(Path.Combine(home, "state", "twinblade", "twinblade.log")));

        // Asked for, the game's lines come to the terminal.
        var loud = ProgramRun.RunIn(home, "--headless", "--seconds", "10", "--seed", "5", "--autoplay", "--log", "-");
        Assert.Contains("Enemy.Die", loud.Stderr);
    }

    [Fact]
    public void A_folder_given_as_the_record_target_is_refused_before_the_run()
    {
        using var temp = new TempFolder("home");
        var r = ProgramRun.RunIn(temp.Path, "--headless", "--seconds", "600", "--record", temp.Path);
        // Ten minutes of play were asked for; the empty stdout shows that not even a summary was
        // printed.
        Assert.Equal(2, r.ExitCode);
        Assert.Equal("", r.Stdout);
        Assert.Contains($"--record {temp.Path} is a folder", r.Stderr);
    }

    [Fact]
    public void A_fault_in_a_headless_run_ends_it_with_its_summary_and_exit_1()
    {
        using var temp = new TempFolder("home");
        var r = ProgramRun.RunIn(temp.Path, new Dictionary<string, string> { ["TWINBLADE_FAULT_FRAME"] = "30" }, "--headless", "--seconds", "5");
        Assert.Equal(1, r.ExitCode);
        // The run stops at frame 30, so the summary reports 30 / 60 = 0.5 seconds, not the 5 asked
        // for.
        Assert.StartsWith("summary: seconds=0.5 frames=30 ", r.Stdout);
        Assert.Contains("Fault injected at frame 30", r.Stderr);
    }

    [Fact]
    public void Both_qualities_play_the_same_headless_run()
    {
        using var temp = new TempFolder("home");
        string home = temp.Path;
        var low = ProgramRun.RunIn(home, "--headless", "--seconds", "20", "--seed", "2", "--autoplay", "--quality", "low");
        var high = ProgramRun.RunIn(home, "--headless", "--seconds", "20", "--seed", "2", "--autoplay", "--quality", "high");
        Assert.Equal(0, low.ExitCode);
        Assert.StartsWith("summary: ", low.Stdout);
        // Seed and length are equal, so any difference in the summary would mean that the quality
        // setting changes play.
        Assert.Equal(low.Stdout, high.Stdout);
    }
}
