using System.Diagnostics;

namespace Twinblade.Desktop.Tests.Support;

/// <summary>Starts the built game program as its own process, as a player or a script would.</summary>
internal static class ProgramRun
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    public static string ProgramDll => Path.Combine(AppContext.BaseDirectory, "Twinblade.dll");

    /// <summary>
    /// Configuration and state folders of every program the tests start: never the real home folder.
    /// Each test that looks at them passes its own through <paramref name="home"/>.
    /// </summary>
    public static readonly string DefaultHome = MakeHome();

    private static string MakeHome()
    {
        string home = Directory.CreateTempSubdirectory("twinblade-test-home-").FullName;
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(home, recursive: true); }
            catch (IOException) { /* a program still writing there; the temporary folder is the system's to clear */ }
        };
        return home;
    }

    public static Result Run(params string[] args) => RunIn(DefaultHome, args);

    /// <summary>Runs the program with XDG_CONFIG_HOME and XDG_STATE_HOME under <paramref name="home"/>.</summary>
    public static Result RunIn(string home, params string[] args) => RunProgram(ProgramDll, home, new Dictionary<string, string>(), args);

    /// <summary>The same, with more environment variables for the program.</summary>
    public static Result RunIn(string home, IReadOnlyDictionary<string, string> environment, params string[] args) =>
        RunProgram(ProgramDll, home, environment, args);

    /// <summary>Runs a program at another place, such as a copy of the build output.</summary>
    public static Result RunProgram(string programDll, string home, params string[] args) =>
        RunProgram(programDll, home, new Dictionary<string, string>(), args);

    /// <summary>Starts the program and leaves it running, for a test that acts on it from outside while it plays.</summary>
    public static Running Start(string home, IReadOnlyDictionary<string, string> environment, params string[] args) =>
        new(Process.Start(StartInfo(ProgramDll, home, environment, args))!, args);

    /// <summary>A program started by <see cref="Start"/>: its output is gathered as it comes.</summary>
    public sealed class Running : IDisposable
    {
        private readonly Process process;
        private readonly string[] args;
        private readonly Task<string> stdout, stderr;

        internal Running(Process process, string[] args)
        {
            this.process = process;
            this.args = args;
            stdout = process.StandardOutput.ReadToEndAsync();
            stderr = process.StandardError.ReadToEndAsync();
        }

        public int Pid => process.Id;

        public bool HasExited => process.HasExited;

        /// <summary>Waits until <paramref name="condition"/> holds or the program ends; false if neither came within the time.</summary>
        public bool WaitUntil(Func<bool> condition, TimeSpan within)
        {
            var until = DateTime.UtcNow + within;
            while (DateTime.UtcNow < until)
            {
                if (condition()) return true;
                if (process.HasExited) return false;
                Thread.Sleep(50);
            }
            return false;
        }

        /// <summary>Sends signal <paramref name="signal"/> (its name, TERM or INT or HUP) to the program through kill(1).</summary>
        public void Signal(string signal)
        {
            using var kill = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-" + signal, process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) }, UseShellExecute = false })!;
            kill.WaitForExit();
            if (kill.ExitCode != 0) throw new InvalidOperationException($"kill -{signal} {process.Id} failed");
        }

        public Result Finish(TimeSpan within)
        {
            if (!process.WaitForExit(within))
            {
                process.Kill(entireProcessTree: true);
                throw new TimeoutException($"The program did not end: {string.Join(' ', args)}");
            }
            return new Result(process.ExitCode, stdout.Result, stderr.Result);
        }

        public void Dispose()
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.Dispose();
        }
    }

    private static ProcessStartInfo StartInfo(string programDll, string home, IReadOnlyDictionary<string, string> environment, string[] args)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(programDll)!,
        };
        info.Environment["HOME"] = home;
        info.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
        info.Environment["XDG_STATE_HOME"] = Path.Combine(home, "state");
        foreach (var (name, value) in environment) info.Environment[name] = value;
        info.ArgumentList.Add(programDll);
        foreach (var a in args) info.ArgumentList.Add(a);
        return info;
    }

    private static Result RunProgram(string programDll, string home, IReadOnlyDictionary<string, string> environment, string[] args)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(programDll)!,
        };
        info.Environment["HOME"] = home;
        info.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
        info.Environment["XDG_STATE_HOME"] = Path.Combine(home, "state");
        foreach (var (name, value) in environment) info.Environment[name] = value;
        info.ArgumentList.Add(programDll);
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"The program did not end: {string.Join(' ', args)}");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }
}

/// <summary>A test that needs an X display (CI runs the tests under xvfb-run); skipped with the reason otherwise.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "No DISPLAY: window tests need an X server (run the tests under xvfb-run -a).";
    }
}

/// <summary>A table of window tests, skipped like <see cref="DisplayFactAttribute"/> without an X server.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "No DISPLAY: window tests need an X server (run the tests under xvfb-run -a).";
    }
}
