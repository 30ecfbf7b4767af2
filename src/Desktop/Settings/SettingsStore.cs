using System.ComponentModel;
using System.Text.Encodings.Web;
using System.Text.Json;
using Twinblade.Engine;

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

    /// <summary>Whether the file read at start was damaged (some or all of it back to the defaults): the title says so once.</summary>
    public bool WasDamaged { get; private set; }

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
            bytes = OutsideFile.ReadAll(path, MaxFileBytes);
        }
        catch (OutsideFileException e)
        {
            switch (e.Problem)
            {
                case OutsideFileProblem.Missing:
                    return;
                case OutsideFileProblem.Folder:
                    // A folder in the file's place is the player's: never written over, and said once rather than at every change.
                    log($"settings: {path} is a folder, not a file; using the defaults, and settings are kept in memory for this run.");
                    break;
                case OutsideFileProblem.TooLarge:
                    // Far too large to be ours, and too large to copy at every start: moved aside once, whole.
                    MoveAside(path, $"{e.Message} to be a settings file");
                    return;
                default:
                    // Unreadable, or not a file at all: left where it is (it may be readable again later) and never written over.
                    log($"settings: {path} {e.Message}; using the defaults, the file is left as it is and settings are kept in memory for this run.");
                    break;
            }
            writable = false;
            return;
        }

        // An editor's byte-order mark is not part of the JSON.
        int skip = bytes.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0;
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes.AsMemory(skip), new JsonDocumentOptions { MaxDepth = 8 });
        }
        catch (JsonException e)
        {
            Refuse(path, bytes, $"is not valid JSON ({OneLine(e.Message)})");
            return;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Refuse(path, bytes, "does not hold a JSON object");
                return;
            }
            bool bad = false;
            foreach (var field in SettingField.All)
            {
                if (!doc.RootElement.TryGetProperty(field.Name, out var value)) continue;
                string? problem;
                try
                {
                    problem = field.Read(value, Settings);
                }
                catch (InvalidOperationException)
                {
                    // Valid JSON need not be valid text: a lone surrogate escape or a byte that is not UTF-8.
                    problem = "is not valid text (a lone surrogate escape or bytes that are not UTF-8)";
                }
                if (problem == null) continue;
                log($"settings: '{field.Name}' in {path} {problem}; using the default.");
                bad = true;
            }
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                string name = SettingField.NameOf(property);
                if (SettingField.All.Any(f => f.Name == name)) continue;
                var like = SettingField.All.FirstOrDefault(f => string.Equals(f.Name, name, StringComparison.OrdinalIgnoreCase));
                log($"settings: '{name}' in {path} is not a setting{(like != null ? $" (did you mean '{like.Name}'?)" : "")}; it is left out.");
                bad = true;
            }
            foreach (string clash in ControlSettingFields.SettleClashes(Settings))
            {
                log($"settings: {clash} in {path}; using the default.");
                bad = true;
            }
            if (bad) KeepBadCopy(path, bytes);
        }
    }

    // The reader's message quotes the file, which may hold anything: one line of it, cut short.
    private static string OneLine(string message)
    {
        int nl = message.IndexOfAny(['\r', '\n']);
        if (nl >= 0) message = message[..nl] + "…";
        return message.Length <= 160 ? message : message[..160] + "…";
    }

    private void Refuse(string path, byte[] bytes, string why)
    {
        log($"settings: {path} {why}; using the defaults.");
        KeepBadCopy(path, bytes);
    }

    // The file as the player left it, kept before the next write replaces it (see BadCopies).
    private void KeepBadCopy(string path, byte[] bytes)
    {
        WasDamaged = true;
        try
        {
            string? bad = BadCopies.NameFor(path, bytes, MaxFileBytes);
            if (bad == null)
            {
                log($"settings: {path}.bad to .bad.{BadCopies.Max} are all kept from earlier; the file is left as it is and settings are kept in memory for this run.");
                writable = false;
                return;
            }
            BadCopies.Write(bad, bytes);
            log($"settings: the file as it was is kept as {bad}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without the copy, writing would lose the player's file: keep it and stay in memory.
            log($"settings: cannot keep a copy of {path} ({e.Message}); the file is left as it is and settings are kept in memory for this run.");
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
                log($"settings: {path} {why}; using the defaults. {path}.bad to .bad.{BadCopies.Max} are all kept from earlier; the file is left as it is and settings are kept in memory for this run.");
                writable = false;
                return;
            }
            File.Move(path, bad);
            log($"settings: {path} {why}; using the defaults, and the file is moved aside to {bad}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"settings: {path} {why}; using the defaults. It cannot be moved aside ({e.Message}), so it is left as it is and settings are kept in memory for this run.");
            writable = false;
        }
    }

    private void OnChanged(object? sender, PropertyChangedEventArgs e) => Save();

    /// <summary>
    /// Writes the file now (a temporary file renamed over the old one; through a link, to the link's file, so
    /// that a dotfiles setup keeps its link); false when it could not be written.
    /// </summary>
    public bool Save()
    {
        if (!writable) return false;
        string path = FilePath!;
        try
        {
            Directory.CreateDirectory(Folder!);
            byte[] bytes = Serialize(Settings);
            OwnFile.Replace(path, s => s.Write(bytes), ".tmp");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writable = false;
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
