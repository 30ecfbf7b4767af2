using System.Diagnostics;
using System.Globalization;

namespace Twinblade.Bench;

/// <summary>
/// The window's frame cap, measured on the game program in a real (visible) window: frames per second at
/// the 60 fps cap and with no cap, and the cores the process keeps busy in steady play at 1280x720 and
/// 1920x1080 with the cap at 60, and on the title (a menu holding the game, drawn at 30 fps). Cores are the
/// median of three 20 s windows of one run, after a lead-in that start-up does not reach; the machine's
/// load is printed beside them, since a loaded machine makes software GL's threads wait. Then 3840x2160
/// with the Auto 3D resolution: the frame's work (update and drawing) must leave room for 60 frames a
/// second. Without a display there are no rows.
/// </summary>
public sealed class FrameCapRows : IRowProducer
{
    private const double ShortSeconds = 3, LongSeconds = 8;
    private const double LeadSeconds = 6, WindowSeconds = 20;
    private const int Windows = 3;
    public const double CoresBudget720 = 1.0, CoresBudget1080 = 1.5, CoresBudgetMenu = 0.25, Frame4kBudgetMs = 1000.0 / 60;

    public string Group => "window";
    public string Title => "the window's frame cap and its cost (the game program)";

    public IEnumerable<Row> Produce(BenchContext context)
    {
        var program = ProgramRuns.Find("frame-cap rows");
        if (program == null) yield break;
        foreach (var (label, cap, fpsBudget) in new[] { ("60", "60", (double?)61), ("unlimited", "\"unlimited\"", null) })
        {
            var shortRun = Run(program, cap, ShortSeconds, 1280, 720, autoplay: false, extra: []);
            var longRun = Run(program, cap, LongSeconds, 1280, 720, autoplay: false, extra: []);
            if (shortRun == null || longRun == null) yield break;
            double fps = (longRun.Value.Frames - shortRun.Value.Frames) / (LongSeconds - ShortSeconds);
            yield return BenchContext.Plain($"window_fps_cap_{label}", fps, "fps", fpsBudget);
            if (label == "unlimited")
            {
                double cores = (longRun.Value.Cpu[^1] - shortRun.Value.Cpu[^1]) / (longRun.Value.Wall[^1] - shortRun.Value.Wall[^1]);
                yield return BenchContext.Plain("window_cores_cap_unlimited", cores, "cores");
            }
        }

        double runSeconds = LeadSeconds + Windows * WindowSeconds + 1;
        foreach (var (row, width, height, autoplay, budget) in new[]
                 {
                     ("cpu_cores_at_60fps", 1280, 720, true, CoresBudget720),
                     ("cpu_cores_at_60fps_1080", 1920, 1080, true, CoresBudget1080),
                     ("cpu_cores_idle_menu", 1280, 720, false, CoresBudgetMenu),
                 })
        {
            var run = Run(program, "60", runSeconds, width, height, autoplay, extra: autoplay ? ["--no-title"] : []);
            if (run == null) yield break;
            var cores = new List<double>();
            for (int i = 1; i < run.Value.Cpu.Count; i++)
                cores.Add((run.Value.Cpu[i] - run.Value.Cpu[i - 1]) / (run.Value.Wall[i] - run.Value.Wall[i - 1]));
            if (cores.Count == 0) yield break;
            Console.Error.WriteLine($"  {row}: windows {string.Join(", ", cores.Select(c => c.ToString("0.00", CultureInfo.InvariantCulture)))} cores; machine load {Load()}");
            yield return BenchContext.Plain(row, BenchContext.Median(cores), "cores", budget);
        }
        yield return BenchContext.Plain("machine_load_1min", LoadAverage(), "load");

        var at4k = ProgramRuns.OnScreen(program, 3840, 2160, 20, capped: true, "--scene-resolution", "auto");
        if (at4k != null)
        {
            yield return context.Milliseconds("frame_4k_auto_p50_ms", at4k["frame_ms_p50"], Frame4kBudgetMs);
            if (at4k.TryGetValue("scene_percent", out var percent)) yield return BenchContext.Plain("frame_4k_auto_scene_percent", percent, "%");
        }
    }

    private static string Load()
    {
        try { return File.ReadAllText("/proc/loadavg").Trim(); }
        catch (IOException) { return "unknown"; }
    }

    private static double LoadAverage() =>
        double.TryParse(Load().Split(' ')[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var l) ? l : double.NaN;

    /// <summary>
    /// One run of the window with the frame cap in a settings file of its own: its frames, and the CPU and wall
    /// seconds read after the lead-in and at the end of each window (only the last reading for short runs).
    /// </summary>
    private static (int Frames, List<double> Cpu, List<double> Wall)? Run(string program, string frameCap, double seconds, int width, int height, bool autoplay, string[] extra)
    {
        string home = Directory.CreateTempSubdirectory("twinblade-bench-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(home, "settings.json"), $"{{ \"frameCap\": {frameCap}, \"vsync\": false }}");
            var started = Stopwatch.GetTimestamp();
            string[] args = ["--width", W(width), "--height", W(height), "--config-dir", home, "--mute",
                "--log", Path.Combine(home, "log.txt"), "--quit-after", seconds.ToString(CultureInfo.InvariantCulture), .. extra];
            if (autoplay) args = [.. args, "--autoplay"];
            else if (!extra.Contains("--no-title") && seconds <= LongSeconds) args = [.. args, "--no-title"];
            using var process = ProgramRuns.Start(program, home, args);
            var stderr = process.StandardError.ReadToEndAsync();
            var stdoutTask = process.StandardOutput.ReadToEndAsync();
            // The CPU time of a process can only be read while it runs: the readings are taken on the way.
            var cpu = new List<double>();
            var wall = new List<double>();
            bool windowed = seconds > LongSeconds;
            double next = windowed ? LeadSeconds : double.MaxValue;
            double lastCpu = 0, lastWall = 0;
            while (!process.HasExited)
            {
                try
                {
                    lastCpu = process.TotalProcessorTime.TotalSeconds;
                    lastWall = Stopwatch.GetElapsedTime(started).TotalSeconds;
                }
                catch (InvalidOperationException) { break; }
                if (lastWall >= next && cpu.Count <= Windows)
                {
                    cpu.Add(lastCpu);
                    wall.Add(lastWall);
                    next += WindowSeconds;
                }
                Thread.Sleep(20);
            }
            process.WaitForExit();
            if (!windowed) { cpu.Add(lastCpu); wall.Add(lastWall); }
            string stdout = stdoutTask.Result;
            var summary = stdout.Split('\n').FirstOrDefault(l => l.StartsWith("summary:", StringComparison.Ordinal));
            var frames = summary?.Split(' ').FirstOrDefault(p => p.StartsWith("frames=", StringComparison.Ordinal));
            if (process.ExitCode != 0 || frames == null)
            {
                Console.Error.WriteLine($"  the game program failed (exit {process.ExitCode}): frame-cap rows skipped\n    {stdout}{stderr.Result}");
                return null;
            }
            Console.Error.WriteLine($"  cap {frameCap}, {width}x{height}, {seconds} s{(autoplay ? ", autoplay" : "")}: {summary!.Trim()} cpu={lastCpu:0.00}s wall={lastWall:0.00}s");
            return (int.Parse(frames["frames=".Length..], CultureInfo.InvariantCulture), cpu, wall);
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    private static string W(int v) => v.ToString(CultureInfo.InvariantCulture);
}
