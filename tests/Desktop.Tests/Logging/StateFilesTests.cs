/*
 * Checks the crash reports, replays and logs the program leaves behind, above all when a folder or
 * disk refuses them. The first class mostly calls StateFiles, CrashReporter and GameLog directly,
 * with a path that cannot be written where a failure is wanted. The second starts the whole
 * program as a child process under a file-size limit and judges it by its exit code, its output
 * and the files left over.
 */
using Twinblade.Desktop.Logging;

namespace Twinblade.Desktop.Tests.Logging;

/// <summary>The files the program leaves in the state folder: kept few, never empty, private when they must go elsewhere, and a log that fails says so.</summary>
public sealed class StateFilesTests : IDisposable
{
    private readonly TempFolder folder = new("state-files");

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Thirty_crashes_in_a_row_leave_the_newest_reports_each_with_its_replay_and_nothing_the_player_saved_is_touched()
    {
        // It has the extension of the replays that are pruned but lies in a subfolder, and
        // notes.txt below has the reports' extension without their prefix. Both must survive.
        string saved = Path.Combine(folder.Path, "replays", "replay-20260101-000000-1.twinreplay");
        Directory.CreateDirectory(Path.GetDirectoryName(saved)!);
        File.WriteAllText(saved, "the player's");
        File.WriteAllText(Path.Combine(folder.Path, "notes.txt"), "the player's");
        var names = new List<string>();
        for (int i = 0; i < 30; i++)
        {
            // The names the reporter gives: the time, then the process.
            string report = Path.Combine(folder.Path, $"crash-20260101-0000{i:00}-{100 + i}.txt");
            File.WriteAllText(report, "report");
            File.WriteAllText(Path.ChangeExtension(report, ".twinreplay"), "replay");
            names.Add(Path.GetFileName(report));
            // Called after each report, as in a row of crashes, so the pruning also meets a folder
            // with fewer files than it keeps.
            StateFiles.KeepNewest(folder.Path, "crash-", ".txt", StateFiles.Kept, ".twinreplay");
        }
        var reports = Directory.GetFiles(folder.Path, "crash-*.txt").Select(Path.GetFileName).Order(StringComparer.Ordinal);
        // Number and process have a fixed width in these names, so sorting them by character gives
        // the order they were written in, and the last ones are the newest.
        Assert.Equal(names.TakeLast(StateFiles.Kept), reports);
        // A report's replay has to go with it, or the replays would pile up alone.
        Assert.Equal(StateFiles.Kept, Directory.GetFiles(folder.Path, "crash-*.twinreplay").Length);
        Assert.True(File.Exists(saved));
        Assert.True(File.Exists(Path.Combine(folder.Path, "notes.txt")));
    }

    [Fact]
    public void A_crash_report_written_by_the_reporter_prunes_the_old_ones()
    {
        // Fifteen different names, all dated 2020, so the report written next sorts after them as
        // the newest.
        for (int i = 0; i < 15; i++) File.WriteAllText(Path.Combine(folder.Path, $"crash-2020010{i % 10}-0000{i:00}-1.txt"), "old");
        var reporter = new CrashReporter(folder.Path, GameLog.InMemory());
        string? path = reporter.Write(new InvalidOperationException("boom"), TextWriter.Null);
        Assert.NotNull(path);
        var left = Directory.GetFiles(folder.Path, "crash-*.txt");
        Assert.Equal(StateFiles.Kept, left.Length);
        // The pruning must not take the report it was run for.
        Assert.Contains(path, left);
    }

    [Fact]
    public void Without_a_writable_state_folder_the_report_goes_to_a_folder_of_this_user_alone()
    {
        // The state folder asked for lies below a plain file, so it cannot be created.
        string blocker = Path.Combine(folder.Path, "not-a-folder");
        File.WriteAllText(blocker, "");
        var reporter = new CrashReporter(Path.Combine(blocker, "state"), GameLog.InMemory());
        string? path = reporter.Write(new InvalidOperationException("boom"), TextWriter.Null);
        Assert.NotNull(path);
        try
        {
            string dir = Path.GetDirectoryName(path)!;
            Assert.Equal(Path.Combine(Path.GetTempPath(), $"twinblade-{Environment.UserName}"), dir);
            // The exact mode 0700: the user may do everything, group and others nothing. Windows
            // has no such modes, and the call is not supported there.
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(dir));
        }
        finally
        {
            // This report lies outside the test's own folder, so Dispose would not remove it.
            File.Delete(path);
        }
    }

    [Fact]
    public void A_log_on_a_full_disk_says_so_once_on_the_terminal_and_the_run_goes_on()
    {
        var stderr = new StringWriter();
        // On Linux this device opens normally and then fails each write with "no space left", so
        // the error comes during the run and not at opening.
        using var log = GameLog.Open("/dev/full", folder.Path, stderr);
        // Enough lines to get past any ordinary write buffer and to show a message that is
        // repeated with each failure.
        for (int i = 0; i < 100_000; i++) log.Write($"line {i} of a long run");
        var lines = stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("twinblade: the log file /dev/full cannot be written any further", Assert.Single(lines));
        // The lines in memory go on after the file has failed, so a later crash report still has
        // them.
        Assert.Equal(GameLog.RecentLines, log.Recent.Count);
    }

    [Fact]
    public void A_huge_bad_argument_is_cut_in_the_error_line()
    {
        string huge = new string('x', 100_000);
        var r = ProgramRun.Run("--quality", huge);
        Assert.Equal(2, r.ExitCode);
        var line = Assert.Single(r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The upper bound shows that the 100,000 characters were cut, the lower one that the
        // message itself is still there.
        Assert.InRange(line.Length, 50, 400);
        Assert.StartsWith("twinblade: --quality takes 'low' or 'high', not 'xxx", line);
    }
}

/// <summary>The program on a disk that takes no more: run with a file-size limit of 1 KB, its writes fail as on a full disk.</summary>
public sealed class FullDiskTests : IDisposable
{
    private readonly TempFolder temp = new("full-disk");

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Runs the program in a shell that sets the limit first, and returns its exit code and both
    /// outputs. Home, settings, state and temporary folder all point into the test's folder, so the
    /// user's own files are not touched and leftovers can be searched for in one place.
    /// </summary>
    private (int ExitCode, string Stdout, string Stderr) RunFull(IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        string home = temp.Path, tmp = Path.Combine(home, "tmp");
        Directory.CreateDirectory(tmp);
        string program = ProgramRun.ProgramDll;
        // SIGXFSZ ignored: a write past the limit then fails (EFBIG) instead of ending the process, as a full disk's does.
        var info = new System.Diagnostics.ProcessStartInfo("bash")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(program)!,
        };
        info.ArgumentList.Add("-c");
        // Bash counts this limit in blocks of 1024 bytes. Both the limit and the ignored signal
        // pass through exec, which replaces the shell, so the process waited for below is the
        // program itself.
        info.ArgumentList.Add("trap '' XFSZ; ulimit -f 1; exec dotnet \"$@\"");
        // The first word after the script becomes $0, which "$@" leaves out. Without it the
        // program's path would be lost.
        info.ArgumentList.Add("bash");
        info.ArgumentList.Add(program);
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["HOME"] = home;
        info.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
        info.Environment["XDG_STATE_HOME"] = Path.Combine(home, "state");
        info.Environment["TMPDIR"] = tmp;
        // The runtime's double-mapped code pages are a file of their own, which the limit would refuse.
        info.Environment["DOTNET_EnableWriteXorExecute"] = "0";
        // Set last, so a caller can override the values above.
        foreach (var (name, value) in environment) info.Environment[name] = value;
        using var p = System.Diagnostics.Process.Start(info)!;
        // Both outputs are read while the program runs. If one pipe filled up unread, the program
        // would block on it and the wait below would run out.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(120_000));
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    [DisplayFact]
    public void A_crash_on_a_full_disk_leaves_no_empty_or_cut_report_and_the_report_goes_to_the_terminal()
    {
        // The fault comes at frame 45 of 90, before the screenshot is due, so the run ends by the
        // crash alone.
        var r = RunFull(new Dictionary<string, string> { [FaultInjection.Variable] = "45" },
            "--screenshot", Path.Combine(temp.Path, "never.png"), "--frames", "90", "--width", "640", "--height", "360");
        Assert.True(r.ExitCode == CrashReporter.ExitCode, $"exit {r.ExitCode}: {r.Stderr}");
        Assert.Contains("no crash report could be written, it follows here", r.Stderr);
        // Only the part from "exception:" on is searched, so the fault's message has to stand in
        // the report printed there and not merely earlier in the output.
        Assert.Contains("Fault injected at frame 45", r.Stderr[r.Stderr.IndexOf("exception:", StringComparison.Ordinal)..]);
        // Searches the subfolders too, which covers both the state folder and the temporary folder
        // used as a fallback.
        Assert.Empty(Directory.GetFiles(temp.Path, "crash-*.txt", SearchOption.AllDirectories));
    }

    [Fact]
    public void A_headless_run_on_a_full_disk_says_once_that_its_log_stopped_and_leaves_no_part_of_its_replay()
    {
        string replay = Path.Combine(temp.Path, "run.twinreplay");
        var r = RunFull(new Dictionary<string, string>(), "--headless", "--seconds", "120", "--autoplay", "--record", replay);
        Assert.Equal(1, r.ExitCode);
        // The limit holds for files and not for pipes, so the run still completes and prints its
        // summary. Only the exit code and the error lines tell of the failure.
        Assert.StartsWith("summary: seconds=120.0", r.Stdout);
        var lines = r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines, l => l.StartsWith("twinblade: the log file ", StringComparison.Ordinal) && l.Contains("cannot be written any further"));
        Assert.Single(lines, l => l.StartsWith($"twinblade: could not write the replay {replay}", StringComparison.Ordinal));
        // The star also catches a partly written file whose name adds something to the replay's.
        Assert.Empty(Directory.GetFiles(temp.Path, "run.twinreplay*"));
    }
}
