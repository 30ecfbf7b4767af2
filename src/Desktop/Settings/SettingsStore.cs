using System.ComponentModel;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Twinblade.Desktop.Settings;

/// <summary>
/// Keeps <see cref="GameSettings"/> in <c>settings.json</c> of the configuration folder: read once at start,
/// written again (to a temporary file, then renamed over the old one) whenever a setting changes.
/// </summary>
/// <remarks>
/// Nothing the file holds can stop the game: a missing file is the defaults; unreadable or corrupt JSON,
/// a value of the wrong type or out of range each fall back to the default with one line in the log, and
/// the file as it was is kept beside as <c>settings.json.bad</c> before anything overwrites it. When the
/// folder cannot be written, the settings live in memory for this run and the log says so once.
/// </remarks>
public sealed class SettingsStore : IDisposable
{
    public const string FileName = "settings.json";

    // A settings file is a few hundred bytes; anything much larger is not one of ours.
    public const int MaxFileBytes = 64 * 1024;

    private readonly Action<string> log;
    private bool writable;
    private bool inMemoryOnPurpose;

    private SettingsStore(string? folder, Action<string> log, GameSettings settings)
    {
        Folder = folder;
        this.log = log;
        Settings = settings;
        writable = folder != null;
        Settings.PropertyChanged += OnChanged;
    }

    /// <summary>The folder the file lives in; null when there is none (the settings are then only in memory).</summary>
    public string? Folder { get; }

    public string? FilePath => Folder != null ? Path.Combine(Folder, FileName) : null;

    public GameSettings Settings { get; }

    /// <summary>False once a write has failed: the settings are then kept in memory only.</summary>
    public bool Persists => writable;

    /// <summary>
    /// Whether the player should hear that changes will not outlive this run: a write failed or there is no
    /// folder (both said in the log), but not a run that never keeps settings by design, such as a screenshot.
    /// </summary>
    public bool LosesChanges => !writable && !inMemoryOnPurpose;

    /// <summary>
    /// Reads the settings from <paramref name="folder"/> (null: none, defaults in memory, said in the log
    /// unless <paramref name="quietWithoutFolder"/>, for runs that never keep settings such as screenshots).
    /// </summary>
    public static SettingsStore Open(string? folder, Action<string> log, bool quietWithoutFolder = false)
    {
        var settings = new GameSettings();
        if (folder == null)
        {
            if (!quietWithoutFolder)
                log($"settings: no configuration folder ({UserFolders.ConfigMissing()}); settings are kept in memory for this run.");
            return new SettingsStore(null, log, settings) { inMemoryOnPurpose = quietWithoutFolder };
        }
        var store = new SettingsStore(folder, log, settings);
        settings.PropertyChanged -= store.OnChanged;
        store.Load();
        settings.PropertyChanged += store.OnChanged;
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
                // A folder in the file's place is the player's: never written over, and said once rather than at every change.
                log($"settings: {path} is a folder, not a file; using the defaults, and settings are kept in memory for this run.");
                writable = false;
                return;
            }
            var info = new FileInfo(path);
            if (!info.Exists) return;
            if (info.Length > MaxFileBytes)
            {
                Refuse(path, $"is {info.Length} bytes, more than a settings file can be");
                return;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable: leave it where it is (it may be readable again later) and do not write over it.
            log($"settings: cannot read {path} ({e.Message}); using the defaults, and the file is left as it is.");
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
            Refuse(path, $"is not valid JSON ({e.Message})");
            return;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Refuse(path, "does not hold a JSON object");
                return;
            }
            bool bad = false;
            foreach (var field in SettingField.All)
            {
                if (!doc.RootElement.TryGetProperty(field.Name, out var value)) continue;
                string? problem = field.Read(value, Settings);
                if (problem == null) continue;
                log($"settings: '{field.Name}' in {path} {problem}; using the default.");
                bad = true;
            }
            foreach (string clash in ControlSettingFields.SettleClashes(Settings))
            {
                log($"settings: {clash} in {path}; using the default.");
                bad = true;
            }
            if (bad) KeepBadCopy(path);
        }
    }

    private void Refuse(string path, string why)
    {
        log($"settings: {path} {why}; using the defaults.");
        KeepBadCopy(path);
    }

    // The file as the player left it, before the next write replaces it. A copy kept earlier is the
    // player's too: the next free name takes the new one, and when all are taken nothing is written.
    private const int MaxBadCopies = 9;

    private void KeepBadCopy(string path)
    {
        try
        {
            string? bad = BadCopyName(path);
            if (bad == null)
            {
                log($"settings: {path}.bad to .bad.{MaxBadCopies} are all kept from earlier; the file is left as it is and settings are kept in memory for this run.");
                writable = false;
                return;
            }
            if (!File.Exists(bad)) File.Copy(path, bad);
            log($"settings: the file as it was is kept as {bad}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without the copy, writing would lose the player's file: keep it and stay in memory.
            log($"settings: cannot keep a copy of {path} ({e.Message}); the file is left as it is and settings are kept in memory for this run.");
            writable = false;
        }
    }

    // The first name free, or holding this very file already (the same bad file read again at the next start).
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
            // Only files small enough to be settings are compared; a huge one is read no further.
            if (kept.Length != length || length > MaxFileBytes) continue;
            current ??= File.ReadAllBytes(path);
            if (File.ReadAllBytes(name).AsSpan().SequenceEqual(current)) return name;
        }
        return null;
    }

    private void OnChanged(object? sender, PropertyChangedEventArgs e) => Save();

    /// <summary>Writes the file now (a temporary file renamed over the old one); false when it could not be written.</summary>
    public bool Save()
    {
        if (!writable) return false;
        string path = FilePath!;
        string temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Folder!);
            File.WriteAllBytes(temp, Serialize(Settings));
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writable = false;
            try { File.Delete(temp); } catch (Exception) { /* nothing more to tidy */ }
            log($"settings: cannot write {path} ({e.Message}); settings are kept in memory for this run.");
            return false;
        }
    }

    public static byte[] Serialize(GameSettings settings)
    {
        using var buffer = new MemoryStream();
        // The file is for people to read: "Ctrl+Q" rather than the web's "Ctrl\u002BQ".
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            writer.WriteStartObject();
            foreach (var field in SettingField.All) field.Write(writer, settings);
            writer.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    public void Dispose() => Settings.PropertyChanged -= OnChanged;
}
