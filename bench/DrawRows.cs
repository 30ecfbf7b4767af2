using System.Diagnostics;
using System.Globalization;

namespace Twinblade.Bench;

/// <summary>
/// Drawn frames of full play at 1280x720 and the start-up to the first drawn frame, measured on the
/// game program itself: it is started in its screenshot mode with the autoplay (hidden window, fixed
/// frame time, no vsync) and its closing line carries the figures. Without a display there are no rows.
/// </summary>
/// <remarks>
/// A separate process because that is what a player starts: its start-up includes the runtime, the
/// window and the scene, and a crash of the window layer cannot take the benchmark down with it.
/// </remarks>
public sealed class DrawRows : IRowProducer
{
    public const double FrameBudgetMs = 1000.0 / 60.0;
    public const double StartupBudgetMs = 2000;
    private const int Frames = 660;

    public string Group => "draw";
    public string Title => "drawn frames (the game program, 1280x720)";

    public IEnumerable<Row> Produce(BenchContext context)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("  no display (DISPLAY unset): drawn-frame rows skipped; run under xvfb-run -a to get them");
            yield break;
        }
        var program = FindProgram();
        if (program == null)
        {
            Console.Error.WriteLine("  the game program's build was not found next to the benchmark: drawn-frame rows skipped");
            yield break;
        }

        string shot = Path.Combine(Path.GetTempPath(), $"twinblade-bench-{Environment.ProcessId}.png");
        var figures = RunProgram(program, $"--width 1280 --height 720 --vsync off --autoplay --seed 1 --frames {Frames} --screenshot {shot}");
        try { File.Delete(shot); } catch (IOException) { }
        if (figures == null) yield break;

        if (figures.TryGetValue("frame_ms_p50", out var p50)) yield return context.Milliseconds("frame_draw_p50_ms", p50, FrameBudgetMs);
        if (figures.TryGetValue("frame_ms_p99", out var p99)) yield return context.Milliseconds("frame_draw_p99_ms", p99, 2 * FrameBudgetMs);
        if (figures.TryGetValue("startup_ms", out var startup)) yield return context.Milliseconds("startup_ms", startup, StartupBudgetMs);
        else Console.Error.WriteLine("  the program reported no startup_ms");
    }

    /// <summary>The key=value figures of the program's "screenshot:" line, or null when it failed.</summary>
    private static Dictionary<string, double>? RunProgram(string program, string arguments)
    {
        var info = new ProcessStartInfo("dotnet", $"\"{program}\" {arguments}")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var process = Process.Start(info)!;
        var stderr = process.StandardError.ReadToEndAsync();
        string stdout = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        string? line = null;
        foreach (var l in stdout.Split('\n'))
            if (l.StartsWith("screenshot:", StringComparison.Ordinal)) line = l.Trim();
        if (process.ExitCode != 0 || line == null)
        {
            Console.Error.WriteLine($"  the game program failed (exit {process.ExitCode}): drawn-frame rows skipped");
            Console.Error.WriteLine(Indent(stdout + stderr.Result));
            return null;
        }
        Console.Error.WriteLine("  " + line);
        var figures = new Dictionary<string, double>();
        foreach (var part in line.Split(' '))
        {
            int eq = part.IndexOf('=');
            if (eq > 0 && double.TryParse(part.AsSpan(eq + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out var v))
                figures[part[..eq]] = v;
        }
        return figures;
    }

    private static string Indent(string text) => "    " + text.Trim().Replace("\n", "\n    ");

    /// <summary>The game program's build of the benchmark's own configuration, found from the repository root.</summary>
    internal static string? FindProgram()
    {
#if DEBUG
        const string configuration = "Debug";
#else
        const string configuration = "Release";
#endif
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Twinblade.slnx"))) continue;
            string dll = Path.Combine(dir.FullName, "src", "Desktop", "bin", configuration, "net10.0", "Twinblade.Desktop.dll");
            return File.Exists(dll) ? dll : null;
        }
        return null;
    }
}
