using System.Diagnostics;

namespace Twinblade.Desktop.Tests.Support;

/// <summary>
/// A private PulseAudio server with one null sink, started once for the test run (its folders in a temporary
/// place, never the home folder) and stopped by its pid when the tests end. What the game plays into it can be
/// recorded as a person would hear it. Where pulseaudio is missing or will not start, <see cref="Problem"/> says why.
/// </summary>
internal static class SoundServer
{
    private static readonly Lazy<(string? Socket, string? Problem)> server = new(Start);

    /// <summary>Why there is no server, or null.</summary>
    public static string? Problem => server.Value.Problem;

    /// <summary>The environment a program needs to play into the server.</summary>
    public static IReadOnlyDictionary<string, string> Environment => new Dictionary<string, string>
    {
        ["PULSE_SERVER"] = "unix:" + server.Value.Socket,
    };

    private static (string?, string?) Start()
    {
        string folder = Directory.CreateTempSubdirectory("twinblade-pulse-").FullName;
        string runtime = Path.Combine(folder, "run");
        Directory.CreateDirectory(runtime);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(runtime, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        string socket = Path.Combine(folder, "native");
        // Through a small shell that holds the server while its standard input stays open: when the test process
        // ends, however it ends, the pipe closes and the shell stops the server by its pid.
        var info = new ProcessStartInfo("sh")
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        info.Environment["HOME"] = folder;
        info.Environment["XDG_RUNTIME_DIR"] = runtime;
        info.Environment["XDG_CONFIG_HOME"] = Path.Combine(folder, "config");
        info.Environment.Remove("PULSE_SERVER");
        info.ArgumentList.Add("-c");
        info.ArgumentList.Add("command -v pulseaudio >/dev/null || exit 127; pulseaudio \"$@\" & server=$!; read _; kill $server; wait $server");
        info.ArgumentList.Add("sh");
        foreach (var a in new[] { "-n", "--daemonize=no", "--exit-idle-time=-1", "--disallow-exit", "--use-pid-file=no",
                     "--load=module-null-sink sink_name=game", $"--load=module-native-protocol-unix auth-anonymous=1 socket={socket}",
                     "--load=module-always-sink" })
            info.ArgumentList.Add(a);
        Process p;
        try
        {
            p = Process.Start(info)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return (null, $"the shell that holds pulseaudio cannot be started ({e.Message}).");
        }
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop(p, folder);
        var until = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < until)
        {
            if (p.HasExited)
                return (null, p.ExitCode == 127 ? "pulseaudio is not installed (Debian: pulseaudio)." : $"pulseaudio exited at start with code {p.ExitCode}.");
            if (File.Exists(socket)) return (socket, null);
            Thread.Sleep(50);
        }
        Stop(p, folder);
        return (null, "pulseaudio did not open its socket within 10 s.");
    }

    private static void Stop(Process p, string folder)
    {
        try
        {
            p.StandardInput.Close();
            if (!p.WaitForExit(5000)) p.Kill(entireProcessTree: true);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException) { }
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>A window test that also needs a sound server; skipped with the reason where either is missing.</summary>
public sealed class SoundFactAttribute : FactAttribute
{
    public SoundFactAttribute()
    {
        if (string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "No DISPLAY: window tests need an X server (run the tests under xvfb-run -a).";
        else if (SoundServer.Problem is { } problem)
            Skip = "No sound server: " + problem;
    }
}
