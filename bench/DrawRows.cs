using System.Diagnostics;
using System.Globalization;

namespace Twinblade.Bench;

/// <summary>
/// Drawn frames of full play and the start-up to the first drawn frame, measured on the game program
/// itself with the autoplay: on screen (a visible window with no frame cap and no vsync, on real time, as
/// a player sees it) at 1280x720 and 1920x1080, and on the screenshot path (hidden window, fixed frame time,
/// the frame drawn through an off-screen picture). The program times every frame once a wall-clock
/// warm-up has passed and reports median, p99 and the largest. Without a display there are no rows.
/// </summary>
/// <remarks>
/// A separate process because that is what a player starts: its start-up includes the runtime, the
/// window and the scene, and a crash of the window layer cannot take the benchmark down with it.
/// </remarks>
public sealed class DrawRows : IRowProducer
{
    public const double P50BudgetMs = 4, P99BudgetMs = 8.3, P99At1080BudgetMs = 12, MaxBudgetMs = 1000.0 / 60.0;
    public const double StartupBudgetMs = 300;
    public const double OnScreenSeconds = 12;
    // Enough frames past the warm-up for a p99 of its own on a fast machine.
    private const int ScreenshotFrames = 2400;
    private const int CjkFrames = 120;

    public string Group => "draw";
    public string Title => "drawn frames (the game program, on screen and screenshot path)";

    public IEnumerable<Row> Produce(BenchContext context)
    {
        var program = ProgramRuns.Find();
        if (program == null) yield break;

        var at720 = ProgramRuns.OnScreen(program, 1280, 720, OnScreenSeconds);
        if (at720 != null)
        {
            yield return context.Milliseconds("frame_draw_p50_ms", at720["frame_ms_p50"], P50BudgetMs);
            yield return context.Milliseconds("frame_draw_p99_ms", at720["frame_ms_p99"], P99BudgetMs);
            yield return context.Milliseconds("frame_draw_max_ms", at720["frame_ms_max"], MaxBudgetMs);
        }
        var at1080 = ProgramRuns.OnScreen(program, 1920, 1080, OnScreenSeconds);
        if (at1080 != null)
        {
            yield return context.Milliseconds("frame_draw_1080_p50_ms", at1080["frame_ms_p50"]);
            yield return context.Milliseconds("frame_draw_1080_p99_ms", at1080["frame_ms_p99"], P99At1080BudgetMs);
            yield return context.Milliseconds("frame_draw_1080_max_ms", at1080["frame_ms_max"], MaxBudgetMs);
        }

        var shot = ProgramRuns.Screenshot(program, 1280, 720, ScreenshotFrames);
        if (shot == null) yield break;
        yield return context.Milliseconds("frame_shot_p50_ms", shot["frame_ms_p50"]);
        yield return context.Milliseconds("frame_shot_p99_ms", shot["frame_ms_p99"]);
        yield return context.Milliseconds("frame_shot_max_ms", shot["frame_ms_max"]);
        if (shot.TryGetValue("startup_ms", out var startup)) yield return context.Milliseconds("startup_ms", startup, StartupBudgetMs);
        else Console.Error.WriteLine("  the program reported no startup_ms");
        if (shot.TryGetValue("font_atlas_bytes", out var atlas)) yield return BenchContext.Plain("font_atlas_bytes", atlas, "B");

        // Japanese on screen: the fallback font's glyphs join the atlas, built at start-up like the rest.
        var cjk = ProgramRuns.Screenshot(program, 1280, 720, CjkFrames, "--language", "ja", "--show", "settings");
        if (cjk == null) yield break;
        if (cjk.TryGetValue("startup_ms", out var cjkStartup)) yield return context.Milliseconds("startup_cjk_ms", cjkStartup, StartupBudgetMs);
        if (cjk.TryGetValue("font_atlas_bytes", out var cjkAtlas)) yield return BenchContext.Plain("font_atlas_cjk_bytes", cjkAtlas, "B");
    }
}

/// <summary>
/// The drawn frames of a run late in play (fighter at speed x50, hundreds of effects alive), on screen at
/// 1280x720 and 1920x1080: the same budgets as early play.
/// </summary>
public sealed class LateDrawRows : IRowProducer
{
    public string Group => "late_draw";
    public string Title => "drawn frames late in a run (the game program, on screen)";

    public IEnumerable<Row> Produce(BenchContext context)
    {
        var program = ProgramRuns.Find();
        if (program == null) yield break;
        var at720 = ProgramRuns.OnScreen(program, 1280, 720, DrawRows.OnScreenSeconds, "--late-run");
        var at1080 = ProgramRuns.OnScreen(program, 1920, 1080, DrawRows.OnScreenSeconds, "--late-run");
        if (at720 != null)
        {
            yield return context.Milliseconds("late_frame_720_p50_ms", at720["frame_ms_p50"], DrawRows.P50BudgetMs);
            yield return context.Milliseconds("late_frame_720_p99_ms", at720["frame_ms_p99"], DrawRows.P99BudgetMs);
        }
        if (at1080 != null) yield return context.Milliseconds("late_frame_1080_p99_ms", at1080["frame_ms_p99"], DrawRows.P99At1080BudgetMs);
        double max = Math.Max(at720?["frame_ms_max"] ?? 0, at1080?["frame_ms_max"] ?? 0);
        if (at720 != null || at1080 != null) yield return context.Milliseconds("late_frame_max_ms", max, DrawRows.MaxBudgetMs);
    }
}

/// <summary>Runs of the game program for the drawn rows, read from its closing lines.</summary>
internal static class ProgramRuns
{
    /// <summary>The program's build, or null (with the reason printed: the <paramref name="rows"/> are skipped) when there is none or no display.</summary>
    public static string? Find(string rows = "drawn-frame rows")
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine($"  no display (DISPLAY unset): {rows} skipped; run under xvfb-run -a -s \"-screen 0 1920x1080x24\" to get them");
            return null;
        }
        var program = FindProgram();
        if (program == null) Console.Error.WriteLine($"  the game program's build was not found next to the benchmark: {rows} skipped");
        return program;
    }

    /// <summary>
    /// Starts the program with its output read back. A measuring run keeps its log, its settings and anything
    /// else it would keep (a crash report) under <paramref name="folder"/>, out of the player's own folders.
    /// </summary>
    public static Process Start(string program, string folder, IEnumerable<string> arguments)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(program);
        foreach (var a in arguments) info.ArgumentList.Add(a);
        info.Environment["XDG_STATE_HOME"] = Path.Combine(folder, "state");
        info.Environment["XDG_CONFIG_HOME"] = Path.Combine(folder, "config");
        return Process.Start(info)!;
    }

    /// <summary>A visible window with its own settings (no frame cap, no vsync), the autoplay playing on real time.</summary>
    public static Dictionary<string, double>? OnScreen(string program, int width, int height, double seconds, params string[] extra) =>
        OnScreen(program, width, height, seconds, capped: false, extra);

    /// <summary>The same, with the frame cap at 60 when <paramref name="capped"/>.</summary>
    public static Dictionary<string, double>? OnScreen(string program, int width, int height, double seconds, bool capped, params string[] extra)
    {
        string home = Directory.CreateTempSubdirectory("twinblade-bench-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(home, "settings.json"), capped ? "{ \"frameCap\": 60, \"vsync\": false }" : "{ \"frameCap\": \"unlimited\", \"vsync\": false }");
            return Run(program, ["--no-title", "--autoplay", "--mute", "--width", W(width), "--height", W(height), "--config-dir", home,
                "--log", Path.Combine(home, "log.txt"), "--quit-after", seconds.ToString(CultureInfo.InvariantCulture), "--frame-stats", .. extra]);
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    /// <summary>The screenshot path: a hidden window, fixed 1/60 s frames, the picture read back at the end.</summary>
    public static Dictionary<string, double>? Screenshot(string program, int width, int height, int frames, params string[] extra)
    {
        string shot = Path.Combine(Path.GetTempPath(), $"twinblade-bench-{Environment.ProcessId}.png");
        try
        {
            return Run(program, ["--width", W(width), "--height", W(height), "--autoplay", "--mute", "--seed", "1",
                "--frames", W(frames), "--screenshot", shot, "--frame-stats", .. extra]);
        }
        finally
        {
            try { File.Delete(shot); } catch (IOException) { }
        }
    }

    private static string W(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>The key=value figures of the program's "screenshot:" and "frame-stats:" lines, or null when it failed.</summary>
    private static Dictionary<string, double>? Run(string program, string[] arguments)
    {
        string folders = Directory.CreateTempSubdirectory("twinblade-bench-home-").FullName;
        string stdout;
        Task<string> stderr;
        int exitCode;
        try
        {
            using var process = Start(program, folders, arguments);
            stderr = process.StandardError.ReadToEndAsync();
            stdout = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            exitCode = process.ExitCode;
        }
        finally
        {
            Directory.Delete(folders, recursive: true);
        }
        var lines = stdout.Split('\n').Select(l => l.Trim())
            .Where(l => l.StartsWith("screenshot:", StringComparison.Ordinal) || l.StartsWith("frame-stats:", StringComparison.Ordinal)).ToList();
        if (exitCode != 0 || !lines.Any(l => l.StartsWith("frame-stats:", StringComparison.Ordinal)))
        {
            Console.Error.WriteLine($"  the game program failed (exit {exitCode}): drawn-frame rows skipped");
            Console.Error.WriteLine(Indent(stdout + stderr.Result));
            return null;
        }
        var figures = new Dictionary<string, double>();
        foreach (var line in lines)
        {
            Console.Error.WriteLine("  " + line);
            foreach (var part in line.Split(' '))
            {
                int eq = part.IndexOf('=');
                if (eq > 0 && double.TryParse(part.AsSpan(eq + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out var v))
                    figures[part[..eq]] = v;
            }
        }
        // The whole run's figures replace the overlay's last few seconds that the screenshot line carries.
        return figures;
    }

    private static string Indent(string text) => "    " + text.Trim().Replace("\n", "\n    ");

    /// <summary>The game program's build of the benchmark's own configuration, found from the repository root.</summary>
    private static string? FindProgram()
    {
#if DEBUG
        const string configuration = "Debug";
#else
        const string configuration = "Release";
#endif
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Twinblade.slnx"))) continue;
            string dll = Path.Combine(dir.FullName, "src", "Desktop", "bin", configuration, "net10.0", "Twinblade.dll");
            return File.Exists(dll) ? dll : null;
        }
        return null;
    }
}
