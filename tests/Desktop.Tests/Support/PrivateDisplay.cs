using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Twinblade.Desktop.Tests.Support;

/// <summary>
/// The window tests' own X display: when Xvfb can be started, every window the tests open (in this process and
/// in the programs they start) goes to a virtual screen of their own, never to the desktop the tests are run
/// from, where they would pop up and click at the screen's centre. Without Xvfb the display in DISPLAY is used
/// as before; TWINBLADE_TEST_DISPLAY=shared asks for that on purpose.
/// </summary>
internal static partial class PrivateDisplay
{
    private static Process? server;

    /// <summary>The display the tests use, as DISPLAY names it, or null when they use the one they were given.</summary>
    public static string? Name { get; private set; }

    [ModuleInitializer]
    internal static void Start()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("TWINBLADE_TEST_DISPLAY") == "shared") return;
        string? xvfb = Find("Xvfb");
        if (xvfb == null) return;
        // A number no one is likely to hold, tried upwards; one that is taken makes Xvfb give up at once.
        int first = 200 + Environment.ProcessId % 600;
        for (int n = first; n < first + 20; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var p = Process.Start(new ProcessStartInfo(xvfb, [$":{n}", "-screen", "0", "1920x1080x24", "-nolisten", "tcp"])
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            });
            if (p == null) return;
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            var until = DateTime.UtcNow.AddSeconds(10);
            while (!p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}") && DateTime.UtcNow < until) Thread.Sleep(20);
            if (p.HasExited || !File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                if (!p.HasExited)
                {
                    _ = kill(p.Id, 15);
                    p.WaitForExit(3000);
                }
                p.Dispose();
                continue;
            }
            server = p;
            Name = $":{n}";
            // A test run killed outright leaves no display behind: a watcher ends it with this process.
            Process.Start(new ProcessStartInfo("sh", ["-c", $"while kill -0 {Environment.ProcessId} 2>/dev/null; do sleep 2; done; kill {p.Id} 2>/dev/null"])
            {
                UseShellExecute = false,
            })?.Dispose();
            // Both copies of the environment: .NET's (the programs the tests start) and the C library's (raylib and
            // XTest inside this process read it there).
            Environment.SetEnvironmentVariable("DISPLAY", Name);
            setenv("DISPLAY", Name, 1);
            unsetenv("WAYLAND_DISPLAY");
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
            return;
        }
    }

    // Asked to end (SIGTERM), Xvfb removes its lock file and socket; killed outright it would leave them.
    private static void Stop()
    {
        try
        {
            if (server is { HasExited: false } s)
            {
                _ = kill(s.Id, 15);
                if (!s.WaitForExit(3000)) s.Kill();
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
    }

    private static string? Find(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, program)).FirstOrDefault(File.Exists);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int unsetenv(string name);

    [LibraryImport("libc")]
    private static partial int kill(int pid, int signal);
}

/// <summary>
/// Tests whose program shows a real window in the middle of the screen and clicks or acts on it from outside:
/// one at a time and with nothing else running, so that no other test's window lies where they click.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class VisibleWindowsCollection
{
    public const string Name = "Visible windows";
}
