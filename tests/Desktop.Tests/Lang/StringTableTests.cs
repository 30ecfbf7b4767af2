/*
 * Checks the shipped language tables against the English one and against the plural rules, then
 * feeds broken JSON to the parser. The table tests collect every fault in a list before asserting,
 * so a single failure names all the keys to mend in that language. English is the reference for
 * keys and places, so it is left out where tables are compared with it but included in the plural
 * check.
 */
using Twinblade.Desktop.Lang;

namespace Twinblade.Desktop.Tests.Lang;

/// <summary>The tables as shipped: every language has every text, with the same places for values and the plural forms its language needs.</summary>
public class StringTableTests
{
    public static TheoryData<string> Translations => new(Languages.Codes.Where(c => c != Languages.English));

    private static readonly StringTable English = Languages.Read(Languages.English);

    [Theory]
    [MemberData(nameof(Translations))]
    public void Every_key_is_in_every_table_with_the_same_places_and_no_key_is_extra(string code)
    {
        var table = Languages.Read(code);
        var wrong = new List<string>();
        foreach (var key in English.Keys)
        {
            // A key holds either a plain text or plural forms. For plurals only their presence is
            // checked here; the forms themselves are checked by the next test.
            if (English.TryText(key, out var en))
            {
                // Places are compared as sets, so a translation may reorder them: "{1} of {0}"
                // matches "{0} of {1}", but a text with only {0} is reported. The else-if chain
                // gives at most one fault a key.
                if (!table.TryText(key, out var text)) wrong.Add($"{key}: missing");
                else if (!Texts.Places(en).SetEquals(Texts.Places(text))) wrong.Add($"{key}: places {Show(Texts.Places(text))}, English has {Show(Texts.Places(en))}");
                else if (text.Trim().Length == 0) wrong.Add($"{key}: empty");
            }
            else if (!table.TryPlural(key, out _)) wrong.Add($"{key}: plural forms missing");
        }
        // The loop above walks English keys only, so a key left behind in a translation after its
        // English one was renamed or removed is found here.
        foreach (var key in table.Keys)
            if (!English.Keys.Contains(key)) wrong.Add($"{key}: not an English key");
        Assert.True(wrong.Count == 0, $"{code}.json:\n" + string.Join('\n', wrong));
    }

    [Theory]
    [MemberData(nameof(Translations))]
    [InlineData(Languages.English)]
    public void Plural_texts_give_every_form_the_language_uses_and_keep_the_count_in_each(string code)
    {
        var table = Languages.Read(code);
        var wrong = new List<string>();
        foreach (var key in table.Keys)
        {
            // Plain texts have no forms to check.
            if (!table.TryPlural(key, out var forms)) continue;
            // A place ("2nd", "2.") has forms of its own; a count has the language's plural forms.
            foreach (var form in key == "ordinal" ? PluralRules.OrdinalFormsOf(code) : PluralRules.FormsOf(code))
                if (!forms.TryGetValue(form, out var text)) wrong.Add($"{key}: no '{form}'");
                else if (!Texts.Places(text).Contains(0)) wrong.Add($"{key}.{form}: no {{0}} for the count");
        }
        Assert.True(wrong.Count == 0, $"{code}.json:\n" + string.Join('\n', wrong));
    }

    [Fact]
    public void Each_language_names_itself_differently_and_the_translations_say_they_are_the_teams()
    {
        var names = Languages.Codes.Select(c => Languages.Read(c).Name).ToList();
        // Two languages with one name could not be told apart in the Language row.
        Assert.Equal(names.Count, names.Distinct().Count());
        // The Language row's names, kept in code so that a start reads no other table, are the tables' own.
        Assert.Equal(names, Languages.Codes.Select(c => Languages.Names[c]));
        Assert.All(Languages.Codes.Where(c => c != Languages.English), c => Assert.True(Languages.Read(c).ByTheTeam, c));
    }

    /// <summary>
    /// Each row gives a table and the words its error must contain: a text that is a number, a
    /// missing decimal sign, one month instead of twelve, and JSON cut off midway.
    /// </summary>
    [Theory]
    [InlineData("""{ "language": "X", "numbers": { "group": ",", "decimal": "." }, "date": "d", "texts": { "a": 3 } }""", "'a' is neither")]
    [InlineData("""{ "language": "X", "numbers": { "group": "," }, "date": "d", "texts": {} }""", "'decimal' is missing")]
    [InlineData("""{ "language": "X", "numbers": { "group": ",", "decimal": "." }, "date": "d", "months": ["a"], "texts": {} }""", "twelve names")]
    [InlineData("""{ "language": "X", """, "cannot be read")]
    public void A_broken_table_is_named_with_what_breaks_it(string json, string problem)
    {
        // The code "xx" passed in must come back in the message as xx.json, so that the reader
        // knows which table to mend.
        var e = Assert.Throws<InvalidDataException>(() => StringTable.Parse("xx", System.Text.Encoding.UTF8.GetBytes(json)));
        Assert.Contains("xx.json", e.Message);
        Assert.Contains(problem, e.Message);
    }

    /// <summary>
    /// Writes places as they stand in the texts, in ascending order: 0 and 1 give "{0}, {1}". The
    /// outer doubled braces are literal ones.
    /// </summary>
    private static string Show(SortedSet<int> places) => places.Count == 0 ? "none" : string.Join(", ", places.Select(p => $"{{{p}}}"));
}
