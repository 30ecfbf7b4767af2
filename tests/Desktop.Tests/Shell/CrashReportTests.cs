/*
 * Has the real program fail on purpose at frame 45 of a 90-frame screenshot run, then reads what
 * it leaves behind. The player gets one line on stderr and a fixed exit code, while the details
 * needed to reproduce the fault go to a report file in the state folder.
 */
using Twinblade.Desktop.Logging;

namespace Twinblade.Desktop.Tests.Shell;

public class CrashReportTests
{
    [DisplayFact]
    public void A_fault_in_a_frame_ends_the_program_with_one_clear_line_a_report_and_exit_70()
    {
        using var temp = new TempFolder("crash");
        string home = temp.Path;
        string shot = Path.Combine(home, "never.png");
        var r = ProgramRun.RunIn(home, new Dictionary<string, string> { [FaultInjection.Variable] = "45" },
            "--screenshot", shot, "--frames", "90", "--width", "640", "--height", "360", "--seed", "9");
        Assert.Equal(CrashReporter.ExitCode, r.ExitCode);
        var line = Assert.Single(r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("the game stopped on an error (InvalidOperationException: Fault injected at frame 45", line);
        // This is how .NET begins a stack trace line; the trace belongs in the report, where
        // FaultingComponent.Update is looked for below.
        Assert.DoesNotContain("   at ", r.Stderr);
        Assert.False(File.Exists(shot));

        string report = Assert.Single(Directory.GetFiles(Path.Combine(home, "state", "twinblade"), "crash-*.txt"));
        // The line on stderr must carry the full path of the report, so the player can find it.
        Assert.Contains(report, line);
        string text = File.ReadAllText(report);
        Assert.Contains($"version: {ProgramRun.Run("--version").Stdout.Trim()}", text);
        Assert.Contains("seed: 9", text);
        Assert.Contains("frame: 45", text);
        Assert.Contains("game time: 0.7", text); // 45 frames of 1/60 s, the last one unfinished
        Assert.Contains("options: --screenshot", text);
        Assert.Matches(@"summary so far: summary: seconds=\d+\.\d frames=45 kills=\d+", text);
        Assert.Contains("FaultingComponent.Update", text);
        Assert.Contains("log lines:", text);
    }
}
