/*
 * Covers what happens when the game's window is destroyed from outside: the program should notice,
 * print its summary, log the cause and exit with 0. One test runs the real program and closes its
 * windows with xdotool; another feeds error codes straight to X11Errors, whose state is shared by
 * the process. The last one checks which display the test windows open on.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Twinblade.Desktop.Logging;
using Twinblade.Desktop.Window;

namespace Twinblade.Desktop.Tests.Window;

[Collection(VisibleWindowsCollection.Name)]
public sealed partial class WindowDestroyedTests
{
    [DisplayFact]
    public void A_window_destroyed_by_another_program_ends_the_run_with_its_summary_and_exit_0()
    {
        string? xdotool = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, "xdotool")).FirstOrDefault(File.Exists);
        if (xdotool == null) return; // nothing here destroys another program's window (CI installs xdotool)
        using var home = new TempFolder("destroyed");
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var a in new[] { ProgramRun.ProgramDll, "--width", "640", "--height", "360", "--no-title", "--mute" }) info.ArgumentList.Add(a);
        info.Environment["TWINBLADE_TRACE_INPUT"] = "1";
        // A home of its own means the log and crash files checked at the end can only come from
        // this run.
        info.Environment["HOME"] = home.Path;
        info.Environment["XDG_CONFIG_HOME"] = Path.Combine(home.Path, "config");
        info.Environment["XDG_STATE_HOME"] = Path.Combine(home.Path, "state");
        var lines = new BlockingCollection<string>();
        using var p = Process.Start(info)!;
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lines.Add(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        try
        {
            var until = DateTime.UtcNow.AddSeconds(60);
            // TryTake sets line back to null when a second passes without output, so the loop ends
            // only on the ready line or after the 60 seconds.
            string? line = null;
            while (line != "input: ready" && DateTime.UtcNow < until) lines.TryTake(out line, TimeSpan.FromSeconds(1));
            Assert.Equal("input: ready", line);
            // xdotool prints one window id per line, and the ids go back to it as text, unparsed.
            using (var search = Process.Start(new ProcessStartInfo(xdotool, ["search", "--pid", p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]) { RedirectStandardOutput = true })!)
            {
                string[] windows = search.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
                search.WaitForExit();
                Assert.NotEmpty(windows);
                foreach (var w in windows) Process.Start(xdotool, ["windowclose", w])!.WaitForExit();
            }
            Assert.True(p.WaitForExit(30_000), "the game went on without its window");
            // The overload with a timeout may return before the output handlers have finished.
            // This one waits for them too, so the summary line is in the collection when it is
            // looked for.
            p.WaitForExit();
            Assert.Equal(0, p.ExitCode);
            Assert.Contains(lines, l => l.StartsWith("summary: seconds=", StringComparison.Ordinal));
            string log = File.ReadAllText(Path.Combine(home.Path, "state", "twinblade", GameLog.FileName));
            Assert.Contains("window: destroyed by another program", log);
            Assert.Empty(Directory.GetFiles(Path.Combine(home.Path, "state", "twinblade"), "crash-*"));
        }
        finally
        {
            if (!p.HasExited) p.Kill();
            p.WaitForExit(10_000);
        }
    }

    [Theory]
    [InlineData(3, true)]   // BadWindow
    [InlineData(9, true)]   // BadDrawable
    [InlineData(8, false)]  // BadMatch: answered, and the game goes on
    [InlineData(170, false)] // an extension's error
    public void Only_the_errors_that_say_the_window_is_gone_end_the_run(int code, bool lost)
    {
        // The error state is static: it is cleared first so that the count starts at zero, and
        // again at the end so that a lost window does not reach later tests.
        X11Errors.Reset();
        X11Errors.Take(code, 14);
        Assert.Equal(lost, X11Errors.WindowLost);
        // An error lands in one place only: code 3 marks the window lost and leaves the count at
        // 0, code 8 raises the count to 1.
        Assert.Equal(lost ? 0 : 1, X11Errors.OtherErrors);
        Assert.Equal((code, 14), X11Errors.Last);
        X11Errors.Reset();
    }

    [DisplayFact]
    public void The_tests_windows_open_on_their_own_display_when_one_could_be_started()
    {
        if (PrivateDisplay.Name == null) return; // no Xvfb here: the display given is used
        // Both copies of the environment name it: the programs the tests start, and raylib inside this process.
        Assert.Equal(PrivateDisplay.Name, Environment.GetEnvironmentVariable("DISPLAY"));
        Assert.Equal(PrivateDisplay.Name, Marshal.PtrToStringUTF8(getenv("DISPLAY")));
    }

    /// <summary>
    /// Returns a pointer and not a string because the memory belongs to libc: marshalling to a
    /// string would free it.
    /// </summary>
    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr getenv(string name);
}
