/*
 * Has the release script build both archives in a temporary directory, reports their sizes, then
 * unpacks the Linux one and times its program. Produce is an iterator, so nothing runs until its
 * rows are enumerated, and the work goes on between one row and the next. Run drives the script
 * and Start the unpacked program; both turn a failed child process into an exception, which ends
 * the enumeration.
 */
using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;

namespace Twinblade.Bench;

/// <summary>
/// The player's downloads: the size of the Linux and Windows archives as tools/release.sh makes them, and how
/// long the program from the unpacked Linux archive takes from its start to the end of a one-second headless
/// run (median of 5, after one start that warms the file cache), with no .NET on PATH.
/// </summary>
public sealed class ReleaseRows : IRowProducer
{
    public string Group => "release";
    public string Title => "release archives (publishes linux-x64 and win-x64)";

    public IEnumerable<Row> Produce(BenchContext context)
    {
        string root = RepositoryRoot() ?? throw new InvalidOperationException("the release rows run from a checkout (no Twinblade.slnx above the bench)");
        string work = Directory.CreateTempSubdirectory("twinblade-bench-release-").FullName;
        try
        {
            string archives = Path.Combine(work, "archives");
            Run(root, "bash", "tools/release.sh", "--no-screenshots", "--out", archives, "linux-x64", "win-x64");
            // Single throws unless exactly one archive matches, so a change to the script's file
            // names stops the group here.
            string linux = Directory.GetFiles(archives, "*-linux-x64.tar.gz").Single();
            string windows = Directory.GetFiles(archives, "*-win-x64.zip").Single();
            yield return BenchContext.Plain("release_linux_archive_bytes", new FileInfo(linux).Length, "B");
            yield return BenchContext.Plain("release_win_archive_bytes", new FileInfo(windows).Length, "B");

            string unpacked = Path.Combine(work, "linux");
            Directory.CreateDirectory(unpacked);
            using (var gz = new GZipStream(File.OpenRead(linux), CompressionMode.Decompress))
                TarFile.ExtractToDirectory(gz, unpacked, overwriteFiles: false);
            string program = Directory.GetFiles(unpacked, "twinblade", SearchOption.AllDirectories).Single();
            string home = Path.Combine(work, "home");
            Directory.CreateDirectory(home);
            Start(program, home);
            var samples = new List<double>();
            for (int i = 0; i < 5; i++) samples.Add(Start(program, home));
            yield return context.Milliseconds("startup_release_ms", BenchContext.Median(samples), 250);
        }
        finally
        {
            // Runs after the last row, on an exception, and when the caller disposes the
            // enumerator early; archives, unpacked program and home go together.
            Directory.Delete(work, recursive: true);
        }
    }

    /// <summary>
    /// The time returned spans process creation, the run, the reading of its output and its exit.
    /// </summary>
    private static double Start(string program, string home)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Nothing is inherited from the caller's environment, and the home, config and state paths
        // point into the temporary directory, so the user's own settings stay out of the run.
        info.Environment.Clear();
        info.Environment["HOME"] = home;
        info.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
        info.Environment["XDG_STATE_HOME"] = Path.Combine(home, "state");
        info.Environment["PATH"] = "/nonexistent";
        foreach (var a in new[] { "--headless", "--seconds", "1", "--seed", "2" }) info.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(info)!;
        string output = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        double ms = clock.Elapsed.TotalMilliseconds;
        // Exit code 0 alone is not enough: without the summary text, a program that quit early
        // would count as a fast start.
        if (p.ExitCode != 0 || !output.Contains("summary:", StringComparison.Ordinal))
            throw new InvalidOperationException($"the released program did not play (exit {p.ExitCode}): {output}");
        return ms;
    }

    private static void Run(string root, string file, params string[] args)
    {
        var info = new ProcessStartInfo(file) { WorkingDirectory = root, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        // Standard output is drained in the background while standard error is read, so the child
        // cannot block on a full pipe.
        var stdout = p.StandardOutput.ReadToEndAsync();
        string stderr = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{file} {string.Join(' ', args)} failed ({p.ExitCode}): {stdout.Result}{stderr}");
    }

    private static string? RepositoryRoot()
    {
        // Climbs from the bench's binaries towards the file system root, where Parent is null and
        // the loop ends.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Twinblade.slnx"))) return dir.FullName;
        return null;
    }
}
