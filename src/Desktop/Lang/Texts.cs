using System.Globalization;
using System.Text;

namespace Twinblade.Desktop.Lang;

/// <summary>
/// The texts of one language as the screens ask for them: by key, with values put in its {0}, {1} places,
/// plural texts by count, and numbers and dates written the language's way. A key its table lacks is taken
/// from English (a test keeps every table complete); a key no table has shows as the key itself, so that
/// a missing text is seen, not hidden.
/// </summary>
/// <remarks>
/// The program runs with the invariant culture on purpose (the run and its logs must not depend on the
/// machine), so the languages' ways with numbers are their tables' own: a group separator, a decimal mark
/// and a date pattern each.
/// </remarks>
public sealed class Texts
{
    private readonly Texts? fallback;
    private readonly NumberFormatInfo numbers;

    public Texts(StringTable table, Texts? fallback)
    {
        Table = table;
        this.fallback = fallback;
        numbers = (NumberFormatInfo)NumberFormatInfo.InvariantInfo.Clone();
        numbers.NumberGroupSeparator = table.GroupSeparator;
        numbers.NumberDecimalSeparator = table.DecimalSeparator;
        numbers.NumberGroupSizes = [3];
    }

    public StringTable Table { get; }
    public string Code => Table.Code;

    private string? characters;

    /// <summary>
    /// Every character the screens can show in this language, once each: its table's, English's (a key a
    /// table lacks) and every language's own name (the Language row lists them all). The font atlas is
    /// built from these, so a language's glyphs cost only while it is on screen.
    /// </summary>
    /// <remarks>Safe to ask from another thread (the window's start asks from a worker): every caller gets the same string.</remarks>
    public string Characters => LazyInitializer.EnsureInitialized(ref characters, CollectCharacters);

    // In order of their code, as a set of flags: this runs before the first frame, where the generic set
    // operations over characters would be compiled first.
    private string CollectCharacters()
    {
        var seen = new bool[char.MaxValue + 1];
        int count = 0;
        void Add(IEnumerable<string> strings)
        {
            foreach (var s in strings)
                foreach (char c in s)
                    if (c >= ' ' && !seen[c])
                    {
                        seen[c] = true;
                        count++;
                    }
        }
        Add(Table.Strings());
        if (fallback != null) Add(fallback.Table.Strings());
        Add(Languages.Names.Values);
        var chars = new char[count];
        int at = 0;
        for (int c = ' '; c <= char.MaxValue && at < count; c++)
            if (seen[c]) chars[at++] = (char)c;
        return new string(chars);
    }

    /// <summary>The text of a key.</summary>
    public string this[string key] =>
        Table.TryText(key, out var text) ? text : fallback != null ? fallback[key] : key;

    /// <summary>The text of a key with its places filled, {0} by the first value.</summary>
    public string Format(string key, params string[] values) => Fill(this[key], values);

    /// <summary>A plural text for a count: the form the count takes, {0} the count as a number, {1}... the other values.</summary>
    public string Count(string key, long count, params string[] values)
    {
        if (!Table.TryPlural(key, out var forms))
            return fallback != null ? fallback.Count(key, count, values) : key;
        if (!forms.TryGetValue(PluralRules.Form(Code, count), out var text) && !forms.TryGetValue(PluralRules.Other, out text))
            text = forms.Values.First();
        return Fill(text, [Number(count), .. values]);
    }

    /// <summary>A place as the language writes it ("2nd", "2.", "2º", "2位"): the table's "ordinal" forms, {0} the number.</summary>
    public string Ordinal(long place)
    {
        if (!Table.TryPlural("ordinal", out var forms)) return fallback != null ? fallback.Ordinal(place) : Number(place);
        if (!forms.TryGetValue(PluralRules.OrdinalForm(Code, place), out var text) && !forms.TryGetValue(PluralRules.Other, out text))
            text = forms.Values.First();
        return Fill(text, [Number(place)]);
    }

    /// <summary>A whole number with the language's thousands separator: 1,518,493 or 1.518.493 or 1 518 493.</summary>
    public string Number(long value) => value.ToString("N0", numbers);

    /// <summary>A number with <paramref name="decimals"/> places after the language's decimal mark.</summary>
    public string Number(double value, int decimals) => value.ToString("N" + decimals.ToString(CultureInfo.InvariantCulture), numbers);

    /// <summary>A day as the language writes it (the record's date).</summary>
    public string Date(DateTime day)
    {
        var b = new StringBuilder();
        string p = Table.DatePattern;
        for (int i = 0; i < p.Length;)
        {
            char c = p[i];
            int run = 1;
            while (i + run < p.Length && p[i + run] == c) run++;
            switch (c)
            {
                case 'd': b.Append(Pad(day.Day, run)); break;
                case 'M' when run >= 3 && Table.Months.Count == 12: b.Append(Table.Months[day.Month - 1]); break;
                case 'M': b.Append(Pad(day.Month, run)); break;
                case 'y': b.Append(day.Year.ToString(CultureInfo.InvariantCulture)); break;
                default: b.Append(c, run); break;
            }
            i += run;
        }
        return b.ToString();
    }

    private static string Pad(int value, int width) => value.ToString(width >= 2 ? "00" : "0", CultureInfo.InvariantCulture);

    // Fills {0}, {1}...; a place with no value is left as written and braces that name no place are kept.
    private static string Fill(string text, string[] values)
    {
        if (values.Length == 0 || text.IndexOf('{') < 0) return text;
        var b = new StringBuilder(text.Length + 16);
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] == '{')
            {
                int close = text.IndexOf('}', i + 1);
                if (close > i + 1 && int.TryParse(text.AsSpan(i + 1, close - i - 1), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n < values.Length)
                {
                    b.Append(values[n]);
                    i = close;
                    continue;
                }
            }
            b.Append(text[i]);
        }
        return b.ToString();
    }

    /// <summary>The places ({0}, {1}...) a text uses, for checking that a translation keeps them.</summary>
    public static SortedSet<int> Places(string text)
    {
        var found = new SortedSet<int>();
        for (int i = text.IndexOf('{'); i >= 0; i = text.IndexOf('{', i + 1))
        {
            int close = text.IndexOf('}', i + 1);
            if (close > i + 1 && int.TryParse(text.AsSpan(i + 1, close - i - 1), NumberStyles.None, CultureInfo.InvariantCulture, out int n)) found.Add(n);
        }
        return found;
    }
}
