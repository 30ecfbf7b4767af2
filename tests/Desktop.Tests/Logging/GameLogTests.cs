/*
 * Drives the log through two runs in turn and a forced failure, using real files. xUnit builds a
 * new instance for each test, so each has its own temporary folder, which Dispose gives up. A
 * StringWriter takes the place of stderr and shows what reached the terminal.
 */
using Twinblade.Desktop.Logging;
using Twinblade.Engine;

namespace Twinblade.Desktop.Tests.Logging;

public sealed class GameLogTests : IDisposable
{
    private readonly TempFolder folder = new("state");

    public void Dispose() => folder.Dispose();

    [Fact]
    public void The_log_file_keeps_the_previous_run_and_the_last_lines_for_a_crash_report()
    {
        var stderr = new StringWriter();
        // Two logs opened in turn on one folder stand for two runs; the first is closed before the
        // second begins, and its line must end up in the .1 file.
        using (var first = GameLog.Open(null, folder.Path, stderr)) first.Write("first run");
        using (var log = GameLog.Open(null, folder.Path, stderr))
        {
            var world = new DebugLog();
            log.Follow(world);
            for (int i = 0; i < 250; i++) world.Write($"line {i}");
            // A world left behind (a restarted run) no longer writes here.
            log.Follow(new DebugLog());
            world.Write("stale");
            Assert.Equal(GameLog.RecentLines, log.Recent.Count);
            Assert.Equal("line 50", log.Recent.First());
            Assert.Equal("line 249", log.Recent.Last());
        }
        string path = Path.Combine(folder.Path, GameLog.FileName);
        Assert.Equal(["first run"], File.ReadAllLines(path + ".1"));
        var lines = File.ReadAllLines(path);
        Assert.Equal(250, lines.Length);
        Assert.DoesNotContain("stale", lines);
        Assert.Equal("", stderr.ToString());
    }

    [Fact]
    public void Dash_sends_the_log_to_the_terminal_and_an_unwritable_file_falls_back_to_it()
    {
        var stderr = new StringWriter();
        using (var log = GameLog.Open("-", folder.Path, stderr)) log.Write("to the terminal");
        Assert.Equal("to the terminal" + Environment.NewLine, stderr.ToString());
        Assert.Empty(Directory.GetFiles(folder.Path));

        // A path below an ordinary file cannot be created, so opening fails whatever rights the
        // user has.
        string blocker = Path.Combine(folder.Path, "file");
        File.WriteAllText(blocker, "");
        var err = new StringWriter();
        using (var log = GameLog.Open(Path.Combine(blocker, "x.log"), folder.Path, err)) log.Write("still seen");
        Assert.Contains("cannot write the log file", err.ToString());
        Assert.Contains("still seen", err.ToString());
    }
}
