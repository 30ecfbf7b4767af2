using System.Reflection;

namespace Twinblade.Desktop.Lang;

/// <summary>
/// The languages the game speaks, their tables read from the files in assets/lang (built into the program,
/// so that no outside file can take the words away), and the choice of one from a tag such as the
/// system's locale.
/// </summary>
public static class Languages
{
    public const string English = "en";

    /// <summary>Every language with a table, in the order the Language row steps through them.</summary>
    public static readonly IReadOnlyList<string> Codes = ["en", "de", "fr", "es", "pt-BR", "it", "pl", "ru", "tr", "ja", "zh-Hans", "ko"];

    /// <summary>
    /// Each language's name in itself, as the Language row shows it (a test holds these to the tables' own):
    /// written here so that the row's names need no table read but the one on screen and English.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> Names = new Dictionary<string, string>
    {
        ["en"] = "English", ["de"] = "Deutsch", ["fr"] = "Français", ["es"] = "Español", ["pt-BR"] = "Português (BR)", ["it"] = "Italiano",
        ["pl"] = "Polski", ["ru"] = "Русский", ["tr"] = "Türkçe", ["ja"] = "日本語", ["zh-Hans"] = "简体中文", ["ko"] = "한국어",
    };

    // Read when first asked for: a start reads English and the language on screen, not all twelve.
    private static readonly Dictionary<string, Texts> Loaded = new();
    private static readonly Lock Loading = new();

    public static Texts EnglishTexts => Get(English);

    /// <summary>The texts of a language with a table; any other tag gives English.</summary>
    public static Texts Get(string? code)
    {
        if (!Has(code)) code = English;
        lock (Loading)
        {
            if (Loaded.TryGetValue(code!, out var t)) return t;
            var english = code == English ? null : Get(English);
            t = new Texts(Read(code!), english);
            Loaded[code!] = t;
            return t;
        }
    }

    public static bool Has(string? code) => code != null && Codes.Contains(code);

    /// <summary>
    /// The language with a table for a locale or language tag ("de_DE.UTF-8", "pt-PT", "zh_CN", "ja"), or
    /// null for one the game has no table for. Portuguese of any country reads the Brazilian table; Chinese
    /// written in traditional characters (Taiwan, Hong Kong, Macau, or "Hant") has no table, and is not
    /// given the simplified one.
    /// </summary>
    public static string? Match(string? tag)
    {
        if (string.IsNullOrWhiteSpace(tag)) return null;
        string t = tag.Trim();
        int cut = t.IndexOfAny(['.', '@']);
        if (cut >= 0) t = t[..cut];
        t = t.Replace('_', '-').ToLowerInvariant();
        if (t is "c" or "posix" or "") return null;
        var parts = t.Split('-');
        string language = parts[0];
        switch (language)
        {
            case "pt": return "pt-BR";
            case "zh":
                bool traditional = parts.Skip(1).Any(p => p is "hant" or "tw" or "hk" or "mo");
                return traditional ? null : "zh-Hans";
            case "nb" or "nn" or "no":
                return null;
        }
        foreach (var code in Codes)
            if (code == language) return code;
        return null;
    }

    /// <summary>The table as built into the program.</summary>
    public static StringTable Read(string code) => Read(typeof(Languages).Assembly, code);

    private static StringTable Read(Assembly assembly, string code)
    {
        using var stream = assembly.GetManifestResourceStream("lang/" + code + ".json")
            ?? throw new InvalidDataException($"The string table {code}.json is not built into the program.");
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return StringTable.Parse(code, copy.ToArray());
    }
}
