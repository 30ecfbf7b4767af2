/*
 * Opens logs in a temporary folder or on a StringWriter that stands for the terminal, and compares
 * what arrives there. A log is disposed before its file is read. The two clocks replace the
 * system's, so whole lines can be compared with their time stamp.
 */
using Twinblade.Desktop.Logging;
using Twinblade.Engine;

namespace Twinblade.Desktop.Tests.Logging;

public sealed class GameLogTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each has its own empty folder, removed by
    /// Dispose.
    /// </summary>
    private readonly TempFolder folder = new("state");

    public void Dispose() => folder.Dispose();

    // The moment every line of these tests is written at.
    private sealed class StoppedClock() : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => new(2027, 1, 3, 11, 22, 39, 123, TimeSpan.Zero);
    }

    /// <summary>
    /// The stopped clock's moment as the log writes it, with the space that parts it from the text.
    /// </summary>
    private const string Stamp = "2027-01-03T11:22:39.123Z ";

    [Fact]
    public void The_log_file_keeps_the_previous_run_and_the_last_lines_for_a_crash_report()
    {
        var stderr = new StringWriter();
        // Closed before the second log opens, which moves this run's file to the name ending in
        // .1.
        using (var first = GameLog.Open(null, folder.Path, stderr, new StoppedClock())) first.Write("first run");
        using (var log = GameLog.Open(null, folder.Path, stderr, new StoppedClock()))
        {
            var world = new DebugLog();
            log.Follow(world);
            // More lines than the log remembers: of 250, the first 50 drop out of Recent, while
            // the file keeps them all.
            for (int i = 0; i < 250; i++) world.Write($"line {i}");
            // A world left behind (a restarted run) no longer writes here.
            log.Follow(new DebugLog());
            // The log has moved on to another world by now, so this line must reach neither Recent
            // nor the file.
            world.Write("stale");
            Assert.Equal(GameLog.RecentLines, log.Recent.Count);
            Assert.Equal("line 50", log.Recent.First());
            Assert.Equal("line 249", log.Recent.Last());
        }
        string path = Path.Combine(folder.Path, GameLog.FileName);
        Assert.Equal([Stamp + "first run"], File.ReadAllLines(path + ".1"));
        var lines = File.ReadAllLines(path);
        Assert.Equal(250, lines.Length);
        // Each line in the file starts with when it was written; the run's own words follow unchanged.
        Assert.Equal(Stamp + "line 0", lines[0]);
        Assert.All(lines, l => Assert.StartsWith(Stamp + "line ", l));
        Assert.DoesNotContain(lines, l => l.Contains("stale"));
        Assert.Equal("", stderr.ToString());
    }

    [Fact]
    public void Dash_sends_the_log_to_the_terminal_and_an_unwritable_file_falls_back_to_it()
    {
        var stderr = new StringWriter();
        using (var log = GameLog.Open("-", folder.Path, stderr, new StoppedClock())) log.Write("to the terminal");
        Assert.Equal(Stamp + "to the terminal" + Environment.NewLine, stderr.ToString());
        Assert.Empty(Directory.GetFiles(folder.Path));

        // A plain file used as a folder: no path below it can be opened, whatever rights the user
        // has.
        string blocker = Path.Combine(folder.Path, "file");
        File.WriteAllText(blocker, "");
        var err = new StringWriter();
        // No clock is given here, so the stamp is the real time and only parts of the output are
        // compared.
        using (var log = GameLog.Open(Path.Combine(blocker, "x.log"), folder.Path, err)) log.Write("still seen");
        Assert.Contains("cannot write the log file", err.ToString());
        Assert.Contains("still seen", err.ToString());
    }

    [Fact]
    public void The_stamp_follows_the_clock_in_UTC_to_the_millisecond()
    {
        var stderr = new StringWriter();
        var clock = new MovingClock();
        using (var log = GameLog.Open("-", folder.Path, stderr, clock))
        {
            log.Write("a");
            clock.Now = clock.Now.AddMilliseconds(1500);
            log.Write("b");
        }
        // 12:00 at UTC+1 is 11:00 UTC.
        Assert.Equal(["2027-01-03T11:00:00.000Z a", "2027-01-03T11:00:01.500Z b"], stderr.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>
    /// A clock the test moves by hand. It starts with an offset of one hour, to show that the log
    /// converts to UTC.
    /// </summary>
    private sealed class MovingClock : TimeProvider
    {
        public DateTimeOffset Now = new(2027, 1, 3, 12, 0, 0, TimeSpan.FromHours(1));

        public override DateTimeOffset GetUtcNow() => Now;
    }
}
