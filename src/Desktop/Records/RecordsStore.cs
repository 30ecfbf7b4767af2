using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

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

    private const int Version = 1, MaxBadCopies = 9;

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
            if (Directory.Exists(path))
            {
                log($"records: {path} is a folder, not a file; records are kept in memory for this program run.");
                writable = false;
                return;
            }
            var info = new FileInfo(path);
            if (!info.Exists) return;
            if (info.Length > MaxFileBytes)
            {
                Damaged(path, $"is {info.Length} bytes, more than a records file can be");
                return;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // It may read again later: never written over.
            log($"records: cannot read {path} ({e.Message}); the file is left as it is and records are kept in memory for this program run.");
            writable = false;
            return;
        }

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 8 });
        }
        catch (JsonException e)
        {
            Damaged(path, $"is not valid JSON ({e.Message})");
            return;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("runs", out var runs) || runs.ValueKind != JsonValueKind.Array)
            {
                Damaged(path, "does not hold a list of runs");
                return;
            }
            int bad = 0;
            foreach (var entry in runs.EnumerateArray())
            {
                var run = Read(entry);
                if (run == null) bad++;
                else Records.Load(run);
            }
            if (bad > 0) Damaged(path, $"has {bad} run(s) that do not read, left out");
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
        if (!e.TryGetProperty("date", out var d) || d.ValueKind != JsonValueKind.String
            || !DateTime.TryParse(d.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var date)) return null;
        string? replay = null;
        if (e.TryGetProperty("replay", out var r))
        {
            if (r.ValueKind == JsonValueKind.String) replay = r.GetString();
            else if (r.ValueKind != JsonValueKind.Null) return null;
        }
        return new RunRecord(minutes, kills, seconds, level, coins, date, seed, string.IsNullOrEmpty(replay) ? null : replay);
    }

    private static bool Int(JsonElement e, string name, out int value)
    {
        value = 0;
        return e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out value);
    }

    private void Damaged(string path, string why)
    {
        WasDamaged = true;
        log($"records: {path} {why}.");
        try
        {
            string? bad = BadCopyName(path);
            if (bad == null)
            {
                log($"records: {path}.bad to .bad.{MaxBadCopies} are all kept from earlier; the file is left as it is and records are kept in memory for this program run.");
                writable = false;
                return;
            }
            if (!File.Exists(bad)) File.Copy(path, bad);
            log($"records: the file as it was is kept as {bad}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"records: cannot keep a copy of {path} ({e.Message}); the file is left as it is and records are kept in memory for this program run.");
            writable = false;
        }
    }

    // The first name free, or one holding this very file already (the same damaged file met at the next start).
    private static string? BadCopyName(string path)
    {
        long length = new FileInfo(path).Length;
        byte[]? current = null;
        for (int n = 1; n <= MaxBadCopies; n++)
        {
            string name = n == 1 ? path + ".bad" : $"{path}.bad.{n}";
            if (Directory.Exists(name)) continue;
            var kept = new FileInfo(name);
            if (!kept.Exists) return name;
            if (kept.Length != length || length > MaxFileBytes) continue;
            current ??= File.ReadAllBytes(path);
            if (File.ReadAllBytes(name).AsSpan().SequenceEqual(current)) return name;
        }
        return null;
    }

    private void OnChanged() => Save();

    /// <summary>Writes the file now; false when it could not be (the table then stays in memory, said once).</summary>
    public bool Save()
    {
        if (!writable) return false;
        string path = FilePath!;
        string temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Folder!);
            File.WriteAllBytes(temp, Serialize(Records));
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writable = false;
            try { File.Delete(temp); } catch (Exception) { /* nothing more to tidy */ }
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
