using System.Globalization;
using Twinblade.Engine;

namespace Twinblade.Desktop.Logging;

/// <summary>
/// The program's log: the game's debug lines and the program's own, written to the log file (and/or the
/// terminal's standard error when asked with <c>--log -</c>), with the last lines kept for a crash report.
/// </summary>
/// <remarks>
/// The default file is <c>twinblade.log</c> in the state folder; the previous run's is kept as
/// <c>twinblade.log.1</c>. Each line is flushed as it is written, so that what led up to a crash is on disk.
/// When the file cannot be opened, the log falls back to standard error and says why there.
/// Each line written out starts with the moment it was written (UTC, to the millisecond) and a space; the
/// line itself follows as the run or the program wrote it, and the kept lines are the lines alone.
/// </remarks>
public sealed class GameLog : IDisposable
{
    public const string FileName = "twinblade.log";
    public const int RecentLines = 200;

    private readonly Queue<string> recent = new(RecentLines);
    private readonly Action<string> onWorldLine;
    private TextWriter? file;
    private TextWriter? terminal;
    private DebugLog? attached;
    private readonly TimeProvider time;

    private readonly TextWriter? notices;

    private GameLog(TextWriter? file, TextWriter? terminal, string? path, TimeProvider? time = null, TextWriter? notices = null)
    {
        this.file = file;
        this.terminal = terminal;
        this.notices = notices;
        FilePath = path;
        this.time = time ?? TimeProvider.System;
        onWorldLine = Write;
    }

    /// <summary>The stamp each written line starts with: "2027-01-03T11:22:39.123Z".</summary>
    public const string StampFormat = "yyyy-MM-dd'T'HH:mm:ss.fff'Z'";

    /// <summary>The file written, or null when the log goes to the terminal only.</summary>
    public string? FilePath { get; }

    /// <summary>The last <see cref="RecentLines"/> lines, oldest first.</summary>
    public IReadOnlyCollection<string> Recent => recent;

    /// <summary>A log that keeps its lines in memory only (tests).</summary>
    public static GameLog InMemory() => new(null, null, null);

    /// <summary>
    /// Opens the log for a run: <paramref name="target"/> is the <c>--log</c> option (null: the default file in
    /// <paramref name="stateFolder"/>; "-": standard error; else that file).
    /// </summary>
    public static GameLog Open(string? target, string? stateFolder, TextWriter stderr, TimeProvider? time = null)
    {
        if (target == "-") return new GameLog(null, stderr, null, time);
        string? path = target ?? (stateFolder != null ? Path.Combine(stateFolder, FileName) : null);
        if (path == null)
        {
            stderr.WriteLine($"twinblade: no state folder for the log file ({Settings.UserFolders.StateMissing()}); the log goes to standard error.");
            return new GameLog(null, stderr, null, time);
        }
        try
        {
            // The state folder is the program's to make; a folder named by --log must be there already.
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir != null && target == null) Directory.CreateDirectory(dir);
            if (target == null && File.Exists(path)) File.Move(path, path + ".1", overwrite: true);
            var writer = new StreamWriter(path, append: false) { AutoFlush = true };
            return new GameLog(writer, null, path, time, stderr);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            stderr.WriteLine($"twinblade: cannot write the log file {path} ({e.Message}); the log goes to standard error.");
            return new GameLog(null, stderr, null, time);
        }
    }

    public void Write(string line)
    {
        if (recent.Count == RecentLines) recent.Dequeue();
        recent.Enqueue(line);
        if (file == null && terminal == null) return;
        string stamped = time.GetUtcNow().UtcDateTime.ToString(StampFormat, CultureInfo.InvariantCulture) + " " + line;
        try
        {
            file?.WriteLine(stamped);
        }
        catch (Exception e) when (e is IOException or ArgumentOutOfRangeException)
        {
            // A full disk must not end the game; the lines still reach a crash report. Said once, where it can be seen.
            var failed = file;
            file = null;
            try { failed?.Dispose(); }
            catch (Exception ex) when (ex is IOException or ArgumentOutOfRangeException) { /* what it still held is lost with the rest */ }
            notices?.WriteLine($"twinblade: the log file {FilePath} cannot be written any further ({e.Message}); the rest of this run's log is not kept.");
        }
        terminal?.WriteLine(stamped);
    }

    /// <summary>Takes the lines of a world's debug log from now on (and no longer those of the world before).</summary>
    public void Follow(DebugLog log)
    {
        if (attached == log) return;
        if (attached != null) attached.Sink -= onWorldLine;
        attached = log;
        log.Sink += onWorldLine;
    }

    public void Dispose()
    {
        if (attached != null) attached.Sink -= onWorldLine;
        attached = null;
        file?.Dispose();
        file = null;
        terminal = null;
    }
}
