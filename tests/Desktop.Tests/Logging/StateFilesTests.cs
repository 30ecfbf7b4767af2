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
            StateFiles.KeepNewest(folder.Path, "crash-", ".txt", StateFiles.Kept, ".twinreplay");
        }
        var reports = Directory.GetFiles(folder.Path, "crash-*.txt").Select(Path.GetFileName).Order(StringComparer.Ordinal);
        Assert.Equal(names.TakeLast(StateFiles.Kept), reports);
        Assert.Equal(StateFiles.Kept, Directory.GetFiles(folder.Path, "crash-*.twinreplay").Length);
        Assert.True(File.Exists(saved));
        Assert.True(File.Exists(Path.Combine(folder.Path, "notes.txt")));
    }

    [Fact]
    public void A_crash_report_written_by_the_reporter_prunes_the_old_ones()
    {
        for (int i = 0; i < 15; i++) File.WriteAllText(Path.Combine(folder.Path, $"crash-2020010{i % 10}-0000{i:00}-1.txt"), "old");
        var reporter = new CrashReporter(folder.Path, GameLog.InMemory());
        string? path = reporter.Write(new InvalidOperationException("boom"), TextWriter.Null);
        Assert.NotNull(path);
        var left = Directory.GetFiles(folder.Path, "crash-*.txt");
        Assert.Equal(StateFiles.Kept, left.Length);
        Assert.Contains(path, left);
    }

    [Fact]
    public void Without_a_writable_state_folder_the_report_goes_to_a_folder_of_this_user_alone()
    {
        string blocker = Path.Combine(folder.Path, "not-a-folder");
        File.WriteAllText(blocker, "");
        var reporter = new CrashReporter(Path.Combine(blocker, "state"), GameLog.InMemory());
        string? path = reporter.Write(new InvalidOperationException("boom"), TextWriter.Null);
        Assert.NotNull(path);
        try
        {
            string dir = Path.GetDirectoryName(path)!;
            Assert.Equal(Path.Combine(Path.GetTempPath(), $"twinblade-{Environment.UserName}"), dir);
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(dir));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_log_on_a_full_disk_says_so_once_on_the_terminal_and_the_run_goes_on()
    {
        var stderr = new StringWriter();
        using var log = GameLog.Open("/dev/full", folder.Path, stderr);
        for (int i = 0; i < 100_000; i++) log.Write($"line {i} of a long run");
        var lines = stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("twinblade: the log file /dev/full cannot be written any further", Assert.Single(lines));
        Assert.Equal(GameLog.RecentLines, log.Recent.Count);
    }

    [Fact]
    public void A_huge_bad_argument_is_cut_in_the_error_line()
    {
        string huge = new string('x', 100_000);
        var r = ProgramRun.Run("--quality", huge);
        Assert.Equal(2, r.ExitCode);
        var line = Assert.Single(r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.InRange(line.Length, 50, 400);
        Assert.StartsWith("twinblade: --quality takes 'low' or 'high', not 'xxx", line);
    }
}
