using System.Globalization;
using System.Text;

namespace Twinblade.Desktop.Logging;

/// <summary>
/// Writes a crash report when a frame throws: the exception and what was known of the run at that moment
/// (seed, frame, game time, the command line, the summary so far, the last lines of the log), as a text
/// file in the state folder. Others add sections (<see cref="AddSection"/>) or files beside the report
/// (<see cref="Written"/>).
/// </summary>
public sealed class CrashReporter
{
    /// <summary>The exit code of a run that ended on an error (EX_SOFTWARE).</summary>
    public const int ExitCode = 70;

    private readonly string? folder;
    private readonly GameLog log;
    private readonly List<(string Title, Func<string> Body)> sections = new();

    public CrashReporter(string? stateFolder, GameLog log)
    {
        folder = stateFolder;
        this.log = log;
    }

    /// <summary>Raised with the report's path once it is written, for files that belong beside it.</summary>
    public event Action<string>? Written;

    /// <summary>A section of every report; <paramref name="body"/> is asked only when a report is written.</summary>
    public void AddSection(string title, Func<string> body) => sections.Add((title, body));

    /// <summary>Writes the report; returns its path, or null when no file could be written (the text then goes to <paramref name="fallback"/>).</summary>
    public string? Write(Exception error, TextWriter fallback)
    {
        string text = Compose(error);
        foreach (var dir in Folders())
        {
            string? path = null;
            try
            {
                if (dir.Private) PrivateFolder(dir.Path);
                else Directory.CreateDirectory(dir.Path);
                path = Path.Combine(dir.Path, string.Create(CultureInfo.InvariantCulture, $"crash-{DateTime.UtcNow:yyyyMMdd-HHmmss}-{Environment.ProcessId}.txt"));
                File.WriteAllText(path, text);
            }
            // A file grown past what the file system allows is an ArgumentOutOfRangeException, not an IOException.
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or PlatformNotSupportedException or ArgumentOutOfRangeException)
            {
                // A full disk leaves an empty or cut report: none is better. Then the next place.
                if (path != null) TryDelete(path);
                continue;
            }
            try { Written?.Invoke(path); }
            catch (Exception e) { fallback.WriteLine($"twinblade: could not add to the crash report ({e.Message})."); }
            StateFiles.KeepNewest(dir.Path, "crash-", ".txt", StateFiles.Kept, ".twinreplay");
            return path;
        }
        fallback.Write(text);
        return null;
    }

    private IEnumerable<(string Path, bool Private)> Folders()
    {
        if (folder != null) yield return (folder, false);
        // The report holds the command line and the log: a folder of this user's own, not one shared in /tmp.
        yield return (Path.Combine(Path.GetTempPath(), $"twinblade-{Environment.UserName}"), true);
    }

    // Made for this user alone (0700); one that is a link, or that this user cannot make theirs alone, is not used.
    private static void PrivateFolder(string path)
    {
        const UnixFileMode owner = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
            return;
        }
        var info = Directory.CreateDirectory(path, owner);
        if (info.LinkTarget != null) throw new IOException($"{path} is a link");
        // Only its owner (or root) may change its mode: a folder someone else made fails here.
        if (File.GetUnixFileMode(path) != owner) File.SetUnixFileMode(path, owner);
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private string Compose(Exception error)
    {
        var b = new StringBuilder();
        b.AppendLine("Twinblade crash report");
        b.AppendLine(CultureInfo.InvariantCulture, $"version: {Startup.ProductVersion.Line}");
        b.AppendLine(CultureInfo.InvariantCulture, $"time: {DateTime.UtcNow:yyyy-MM-dd HH:mm:ss} UTC");
        b.AppendLine(CultureInfo.InvariantCulture, $"runtime: .NET {Environment.Version} on {System.Runtime.InteropServices.RuntimeInformation.OSDescription}");
        foreach (var (title, body) in sections)
        {
            string text;
            try { text = body(); }
            catch (Exception e) { text = $"(not available: {e.GetType().Name}: {e.Message})"; }
            b.AppendLine(CultureInfo.InvariantCulture, $"{title}: {text}");
        }
        b.AppendLine();
        b.AppendLine("exception:");
        b.AppendLine(error.ToString());
        b.AppendLine();
        b.AppendLine(CultureInfo.InvariantCulture, $"last {log.Recent.Count} log lines:");
        foreach (var line in log.Recent) b.AppendLine(line);
        return b.ToString();
    }

    /// <summary>The one line the terminal gets.</summary>
    public static string Message(Exception error, string? reportPath) =>
        $"twinblade: the game stopped on an error ({error.GetType().Name}: {FirstLine(error.Message)}); " +
        (reportPath != null ? $"the crash report is {reportPath}" : "no crash report could be written, it follows here");

    private static string FirstLine(string s)
    {
        int nl = s.IndexOfAny(['\r', '\n']);
        return nl >= 0 ? s[..nl] : s;
    }
}
