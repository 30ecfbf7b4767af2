using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Twinblade.Desktop.Settings;
using Twinblade.Engine;

namespace Twinblade.Desktop.Records;

/// <summary>
/// Keeps <see cref="PersonalRecords"/> in <c>records.json</c> of the state folder: read once when the program
/// starts, written again (a temporary file renamed over the old one) whenever the table changes, which is
/// only after a run has ended.
/// </summary>
/// <remarks>
/// Nothing the file holds can stop the game: a missing file is an empty table; a damaged one is kept beside
/// as <c>records.json.bad</c> (the next free <c>.bad.N</c> when that is taken) before the next write replaces
/// it, and an entry that does not read is left out, with one line in the log each. When the folder cannot be
/// written, the table lives in memory for this program run and the log says so once.
/// </remarks>
public sealed class RecordsStore : IDisposable
{
    public const string FileName = "records.json";

    // Five runs per length are a few kilobytes; anything much larger is not ours.
    public const int MaxFileBytes = 256 * 1024;

    private const int Version = 1;

    private readonly Action<string> log;
    private bool writable;

    private RecordsStore(string? folder, Action<string> log)
    {
        Folder = folder;
        this.log = log;
        writable = folder != null;
    }

    public string? Folder { get; }

    public string? FilePath => Folder != null ? Path.Combine(Folder, FileName) : null;

    public PersonalRecords Records { get; } = new();

    /// <summary>False once a write has failed or the file could not be kept: the table then lives in memory only.</summary>
    public bool Persists => writable;

    /// <summary>Whether the file read at start was damaged (kept aside, or left alone): the title says so once.</summary>
    public bool WasDamaged { get; private set; }

    /// <summary>Reads the table from <paramref name="folder"/> (null: none, in memory only, said in the log).</summary>
    public static RecordsStore Open(string? folder, Action<string> log)
    {
        var store = new RecordsStore(folder, log);
        if (folder == null) log("records: no state folder; personal records are kept in memory for this program run.");
        else store.Load();
        store.Records.Changed += store.OnChanged;
        return store;
    }

    private void Load()
    {
        string path = FilePath!;
        byte[] bytes;
        try
        {
            bytes = OutsideFile.ReadAll(path, MaxFileBytes);
        }
        catch (OutsideFileException e)
        {
            switch (e.Problem)
            {
                case OutsideFileProblem.Missing:
                    return;
                case OutsideFileProblem.TooLarge:
                    // Far too large to be ours, and too large to copy at every start: moved aside once, whole.
                    MoveAside(path, $"{e.Message} to be a records file");
                    return;
                default:
                    // A folder, a special file, or unreadable: the player's, left where it is and never written over.
                    log($"records: {path} {e.Message}; the file is left as it is and records are kept in memory for this program run.");
                    writable = false;
                    return;
            }
        }
        int skip = bytes.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0;
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes.AsMemory(skip), new JsonDocumentOptions { MaxDepth = 8 });
        }
        catch (JsonException e)
        {
            Damaged(path, bytes, $"is not valid JSON ({e.Message.ReplaceLineEndings(" ")})");
            return;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("runs", out var runs) || runs.ValueKind != JsonValueKind.Array)
            {
                Damaged(path, bytes, "does not hold a list of runs");
                return;
            }
            int bad = 0;
            foreach (var entry in runs.EnumerateArray())
            {
                var run = Read(entry);
                if (run == null) bad++;
                else Records.Load(run);
            }
            if (bad > 0) Damaged(path, bytes, $"has {bad} run(s) that do not read, left out");
        }
    }

    private static RunRecord? Read(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) return null;
        if (!Int(e, "minutes", out int minutes) || !Settings.GameSettings.IsRunLength(minutes)) return null;
        if (!Int(e, "kills", out int kills) || kills < 0) return null;
        if (!Int(e, "level", out int level) || level < 0) return null;
        if (!Int(e, "seed", out int seed)) return null;
        if (!e.TryGetProperty("coins", out var c) || c.ValueKind != JsonValueKind.Number || !c.TryGetInt64(out long coins) || coins < 0) return null;
        if (!e.TryGetProperty("seconds", out var s) || s.ValueKind != JsonValueKind.Number || !s.TryGetDouble(out double seconds) || !double.IsFinite(seconds) || seconds <= 0 || seconds > 1e7) return null;
        if (!e.TryGetProperty("date", out var d) || d.ValueKind != JsonValueKind.String || !TryText(d, out string? day)
            || !DateTime.TryParse(day, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var date)) return null;
        string? replay = null;
        if (e.TryGetProperty("replay", out var r))
        {
            // Text the reader cannot decode is a run that does not read, not a crash.
            if (r.ValueKind == JsonValueKind.String)
            {
                // A path with a control character in it (a NUL most of all) names no file the game wrote.
                if (!TryText(r, out replay) || replay!.Any(char.IsControl)) return null;
            }
            else if (r.ValueKind != JsonValueKind.Null) return null;
        }
        return new RunRecord(minutes, kills, seconds, level, coins, date, seed, string.IsNullOrEmpty(replay) ? null : replay);
    }

    private static bool TryText(JsonElement e, out string? text)
    {
        try
        {
            text = e.GetString();
            return true;
        }
        catch (InvalidOperationException)
        {
            text = null;
            return false;
        }
    }

    private static bool Int(JsonElement e, string name, out int value)
    {
        value = 0;
        return e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out value);
    }

    private void Damaged(string path, byte[] bytes, string why)
    {
        WasDamaged = true;
        log($"records: {path} {why}.");
        try
        {
            string? bad = BadCopies.NameFor(path, bytes, MaxFileBytes);
            if (bad == null)
            {
                log($"records: {path}.bad to .bad.{BadCopies.Max} are all kept from earlier; the file is left as it is and records are kept in memory for this program run.");
                writable = false;
                return;
            }
            BadCopies.Write(bad, bytes);
            log($"records: the file as it was is kept as {bad}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"records: cannot keep a copy of {path} ({e.Message}); the file is left as it is and records are kept in memory for this program run.");
            writable = false;
        }
    }

    private void MoveAside(string path, string why)
    {
        WasDamaged = true;
        try
        {
            string? bad = BadCopies.NameFor(path, null, MaxFileBytes);
            if (bad == null)
            {
                log($"records: {path} {why}; {path}.bad to .bad.{BadCopies.Max} are all kept from earlier, so the file is left as it is and records are kept in memory for this program run.");
                writable = false;
                return;
            }
            File.Move(path, bad);
            log($"records: {path} {why}; the file is moved aside to {bad}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"records: {path} {why}; it cannot be moved aside ({e.Message}), so it is left as it is and records are kept in memory for this program run.");
            writable = false;
        }
    }

    private void OnChanged() => Save();

    /// <summary>Writes the file now; false when it could not be (the table then stays in memory, said once).</summary>
    public bool Save()
    {
        if (!writable) return false;
        string path = FilePath!;
        try
        {
            Directory.CreateDirectory(Folder!);
            byte[] bytes = Serialize(Records);
            OwnFile.Replace(path, s => s.Write(bytes), ".tmp");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writable = false;
            log($"records: cannot write {path} ({e.Message}); records are kept in memory for this program run.");
            return false;
        }
    }

    public static byte[] Serialize(PersonalRecords records)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", Version);
            w.WriteStartArray("runs");
            foreach (var r in records.All)
            {
                w.WriteStartObject();
                w.WriteNumber("minutes", r.Minutes);
                w.WriteNumber("kills", r.Kills);
                w.WriteNumber("seconds", Math.Round(r.Seconds, 3));
                w.WriteNumber("level", r.Level);
                w.WriteNumber("coins", r.Coins);
                w.WriteString("date", r.Date.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture));
                w.WriteNumber("seed", r.Seed);
                if (r.Replay != null) w.WriteString("replay", r.Replay);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    public void Dispose() => Records.Changed -= OnChanged;
}
