using System.Text.Json;

namespace Twinblade.Desktop.Lang;

/// <summary>
/// One language's texts as its file in assets/lang writes them: the language's own name, how it writes
/// numbers and dates, and one entry per key, either a text or its plural forms ("one", "few", "many",
/// "other") for a text that shows a count.
/// </summary>
public sealed class StringTable
{
    private readonly Dictionary<string, string> texts;
    private readonly Dictionary<string, Dictionary<string, string>> plurals;

    private StringTable(string code, string name, bool byTheTeam, string group, string decimalMark, string datePattern,
        string[] months, Dictionary<string, string> texts, Dictionary<string, Dictionary<string, string>> plurals)
    {
        Code = code;
        Name = name;
        ByTheTeam = byTheTeam;
        GroupSeparator = group;
        DecimalSeparator = decimalMark;
        DatePattern = datePattern;
        Months = months;
        this.texts = texts;
        this.plurals = plurals;
    }

    /// <summary>The language's tag, as its file is named: "de", "pt-BR", "zh-Hans".</summary>
    public string Code { get; }

    /// <summary>The language's name in itself ("Deutsch", "日本語"), as the Language row shows it.</summary>
    public string Name { get; }

    /// <summary>Whether the translation was written by the team rather than by a native speaker (the README says which).</summary>
    public bool ByTheTeam { get; }

    public string GroupSeparator { get; }
    public string DecimalSeparator { get; }

    /// <summary>A date as d, dd, M, MM, MMM (the short month name) and yyyy, with anything else kept as written.</summary>
    public string DatePattern { get; }

    /// <summary>Short month names, January first; empty when the date pattern needs none.</summary>
    public IReadOnlyList<string> Months { get; }

    public IEnumerable<string> Keys => texts.Keys.Concat(plurals.Keys);

    public bool TryText(string key, out string text) => texts.TryGetValue(key, out text!);

    public bool TryPlural(string key, out IReadOnlyDictionary<string, string> forms)
    {
        bool found = plurals.TryGetValue(key, out var f);
        forms = f!;
        return found;
    }

    /// <summary>Every text the table can put on screen (its characters are the ones the font atlas needs).</summary>
    public IEnumerable<string> Strings()
    {
        foreach (var text in texts.Values) yield return text;
        foreach (var forms in plurals.Values)
            foreach (var form in forms.Values) yield return form;
        foreach (var month in Months) yield return month;
        yield return Name;
        yield return GroupSeparator;
        yield return DecimalSeparator;
        yield return DatePattern;
    }

    /// <summary>Reads a table; a file that breaks the format is a fault of the build, said with the file's name.</summary>
    public static StringTable Parse(string code, ReadOnlySpan<byte> json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json.ToArray(), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var root = doc.RootElement;
            string name = Required(root, "language");
            bool team = root.TryGetProperty("writtenByTheTeam", out var t) && t.ValueKind == JsonValueKind.True;
            var numbers = root.GetProperty("numbers");
            string group = Required(numbers, "group"), dec = Required(numbers, "decimal");
            string date = Required(root, "date");
            string[] months = root.TryGetProperty("months", out var m) ? m.EnumerateArray().Select(e => e.GetString()!).ToArray() : [];
            if (months.Length is not (0 or 12)) throw new InvalidDataException("'months' holds twelve names or none");
            var texts = new Dictionary<string, string>(StringComparer.Ordinal);
            var plurals = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
            foreach (var entry in root.GetProperty("texts").EnumerateObject())
            {
                if (entry.Value.ValueKind == JsonValueKind.String) texts.Add(entry.Name, entry.Value.GetString()!);
                else if (entry.Value.ValueKind == JsonValueKind.Object)
                    plurals.Add(entry.Name, entry.Value.EnumerateObject().ToDictionary(f => f.Name, f => f.Value.GetString()!, StringComparer.Ordinal));
                else throw new InvalidDataException($"'{entry.Name}' is neither a text nor plural forms");
            }
            return new StringTable(code, name, team, group, dec, date, months, texts, plurals);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or InvalidDataException or ArgumentException)
        {
            throw new InvalidDataException($"The string table {code}.json cannot be read: {e.Message}", e);
        }
    }

    private static string Required(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new InvalidDataException($"'{name}' is missing");
}
