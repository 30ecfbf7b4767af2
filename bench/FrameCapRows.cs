using System.Diagnostics;
using System.Globalization;

namespace Twinblade.Bench;

/// <summary>
/// The window's frame cap, measured on the game program in a real (visible) window: frames per second
/// and the cores the process keeps busy, at the 60 fps cap and with no cap at all. Cores are taken from
/// the difference of a short and a longer run, so that start-up does not count. Without a display there
/// are no rows. A run is read until a moment before it ends (see <see cref="Run"/>), which the
/// difference cancels too.
/// </summary>
public sealed class FrameCapRows : IRowProducer
{
    private const double ShortSeconds = 3, LongSeconds = 8;

    public string Group => "window";
    public string Title => "the window's frame cap (the game program, 1280x720)";

    public IEnumerable<Row> Produce(BenchContext context)
    {
        var program = ProgramRuns.Find("frame-cap rows");
        if (program == null) yield break;
        foreach (var (label, cap, fpsBudget, coresBudget) in new[] { ("60", "60", (double?)61, (double?)1), ("unlimited", "\"unlimited\"", null, null) })
        {
            var shortRun = Run(program, cap, ShortSeconds);
            var longRun = Run(program, cap, LongSeconds);
            if (shortRun == null || longRun == null) yield break;
            double fps = (longRun.Value.Frames - shortRun.Value.Frames) / (LongSeconds - ShortSeconds);
            double cores = (longRun.Value.Cpu - shortRun.Value.Cpu) / (longRun.Value.Wall - shortRun.Value.Wall);
            yield return BenchContext.Plain($"window_fps_cap_{label}", fps, "fps", fpsBudget);
            // The capped figure is the budget's own row: a capped window keeps at most one core busy.
            yield return BenchContext.Plain(label == "60" ? "cpu_cores_at_60fps" : $"window_cores_cap_{label}", cores, "cores", coresBudget);
        }
    }

    /// <summary>Frames, CPU seconds and wall seconds of one run of the window with the frame cap in a settings file of its own.</summary>
    private static (int Frames, double Cpu, double Wall)? Run(string program, string frameCap, double seconds)
    {
        string home = Directory.CreateTempSubdirectory("twinblade-bench-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(home, "settings.json"), $"{{ \"frameCap\": {frameCap}, \"vsync\": false }}");
            var started = Stopwatch.GetTimestamp();
            using var process = ProgramRuns.Start(program, home, ["--no-title", "--width", "1280", "--height", "720", "--config-dir", home,
                "--log", Path.Combine(home, "log.txt"), "--quit-after", seconds.ToString(CultureInfo.InvariantCulture)]);
            var stderr = process.StandardError.ReadToEndAsync();
            var stdoutTask = process.StandardOutput.ReadToEndAsync();
            // The CPU time of a process can only be read while it runs: the last reading before it ends.
            double cpu = 0, wall = 0;
            while (!process.HasExited)
            {
                try
                {
                    cpu = process.TotalProcessorTime.TotalSeconds;
                    wall = Stopwatch.GetElapsedTime(started).TotalSeconds;
                }
                catch (InvalidOperationException) { break; }
                Thread.Sleep(20);
            }
            process.WaitForExit();
            string stdout = stdoutTask.Result;
            var summary = stdout.Split('\n').FirstOrDefault(l => l.StartsWith("summary:", StringComparison.Ordinal));
            var frames = summary?.Split(' ').FirstOrDefault(p => p.StartsWith("frames=", StringComparison.Ordinal));
            if (process.ExitCode != 0 || frames == null)
            {
                Console.Error.WriteLine($"  the game program failed (exit {process.ExitCode}): frame-cap rows skipped\n    {stdout}{stderr.Result}");
                return null;
            }
            Console.Error.WriteLine($"  cap {frameCap}, {seconds} s: {summary!.Trim()} cpu={cpu:0.00}s wall={wall:0.00}s");
            return (int.Parse(frames["frames=".Length..], CultureInfo.InvariantCulture), cpu, wall);
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }
}
