/*
 * Checks what a language's table turns into on screen: plural forms, the character set for the
 * atlas, numbers, dates, filled-in texts and ordinals. Most cases go through Languages.Get, which
 * gives a Texts for a code. Two build their own Texts from a table and the English one, to control
 * its content or to have one nobody has asked yet. Expected values are written out by hand, so a
 * wrong rule is not checked against itself.
 */
using Twinblade.Desktop.Lang;

namespace Twinblade.Desktop.Tests.Lang;

/// <summary>Texts by key with their values put in, counted texts in their plural form, numbers and dates each language's way.</summary>
public class TextsTests
{
    // The forms after the Unicode plural rules for whole numbers, written out by hand.
    [Theory]
    [InlineData("en", new long[] { 1 }, new long[] { 0, 2, 11, 21, 101 }, new long[0])]
    [InlineData("de", new long[] { 1 }, new long[] { 0, 2, 21 }, new long[0])]
    [InlineData("tr", new long[] { 1 }, new long[] { 0, 2, 21 }, new long[0])]
    [InlineData("fr", new long[] { 0, 1 }, new long[] { 2, 11, 21 }, new long[0])]
    [InlineData("pt-BR", new long[] { 0, 1 }, new long[] { 2, 21, 100 }, new long[0])]
    [InlineData("ru", new long[] { 1, 21, 101, 1001 }, new long[] { 2, 3, 4, 22, 34, 102 }, new long[] { 0, 5, 11, 12, 14, 19, 100, 111, 112 })]
    [InlineData("pl", new long[] { 1 }, new long[] { 2, 3, 4, 22, 24, 102 }, new long[] { 0, 5, 11, 12, 14, 21, 25, 111, 112 })]
    [InlineData("ja", new long[0], new long[] { 0, 1, 2, 100 }, new long[0])]
    [InlineData("ko", new long[0], new long[] { 0, 1, 2 }, new long[0])]
    public void Counts_take_their_language_s_plural_form(string code, long[] one, long[] otherOrFew, long[] many)
    {
        // The middle column means Few for Russian and Polish and Other for the rest, so one table
        // of cases serves both groups.
        bool slavic = code is "ru" or "pl";
        foreach (var n in one) Assert.True(PluralRules.Form(code, n) == PluralRules.One, $"{code} {n}");
        foreach (var n in otherOrFew) Assert.True(PluralRules.Form(code, n) == (slavic ? PluralRules.Few : PluralRules.Other), $"{code} {n}: {PluralRules.Form(code, n)}");
        foreach (var n in many) Assert.True(PluralRules.Form(code, n) == PluralRules.Many, $"{code} {n}: {PluralRules.Form(code, n)}");
    }

    /// <summary>
    /// One case for each language code.
    /// </summary>
    public static TheoryData<string> Codes => new(Languages.Codes);

    // The atlas is built from these characters, so one missing is a '?' on screen.
    [Theory]
    [MemberData(nameof(Codes))]
    public void Characters_hold_every_text_the_language_can_show_once_each_in_order(string code)
    {
        var texts = Languages.Get(code);
        // The sorted set gives the order and the single occurrence that the string must have.
        // Characters below the space, such as a line break, are left out because they have no
        // glyph to draw.
        string chars = texts.Characters;
        // Its own table's and English's (a key it lacks), and every language's name (the Language row lists them).
        var expected = new SortedSet<char>(Shown(texts.Table).Concat(Shown(Languages.EnglishTexts.Table)).Concat(Languages.Names.Values)
            .SelectMany(t => t).Where(c => c >= ' '));
        Assert.Equal(string.Concat(expected), chars);
    }

    /// <summary>
    /// Everything in a table that can reach the screen. A key holds either one text or a set of
    /// plural forms, so both are tried, and the month names, separators and date pattern are added
    /// because numbers and dates bring in characters that no text has.
    /// </summary>
    private static IEnumerable<string> Shown(StringTable t) =>
        t.Keys.SelectMany(k => t.TryText(k, out var text) ? [text] : t.TryPlural(k, out var forms) ? forms.Values : [])
            .Concat(t.Months).Append(t.Name).Append(t.GroupSeparator).Append(t.DecimalSeparator).Append(t.DatePattern);

    // The window compares the atlas' characters by reference: two strings for one language would build it twice.
    [Fact]
    public void Characters_asked_on_several_threads_at_once_are_one_string()
    {
        // A new Texts instead of the one from Languages.Get, whose characters an earlier test may
        // have asked for already. The threads then meet at the first call.
        var texts = new Texts(Languages.Read("ru"), Languages.EnglishTexts);
        var seen = new string[16];
        Parallel.For(0, seen.Length, i => seen[i] = texts.Characters);
        // Same compares references, so equal strings built separately would fail.
        Assert.All(seen, s => Assert.Same(seen[0], s));
    }

    /// <summary>
    /// The rates are rounded to one decimal, which stays even when it is zero: 12.26 gives 12.3,
    /// 0.04 gives 0.0 and 7 gives 7.0. French groups with the narrow no-break space and Russian
    /// with the ordinary no-break space, both escaped here because they look like a plain space.
    /// </summary>
    [Theory]
    [InlineData("en", 1518493, "1,518,493", 12.26, "12.3")]
    [InlineData("de", 1518493, "1.518.493", 12.26, "12,3")]
    [InlineData("fr", 1518493, "1\u202f518\u202f493", 0.04, "0,0")]
    [InlineData("ru", 1518493, "1\u00a0518\u00a0493", 1234.5, "1\u00a0234,5")]
    [InlineData("pl", 999, "999", 3.5, "3,5")]
    [InlineData("ja", -2500, "-2,500", 7, "7.0")]
    public void Numbers_carry_the_language_s_separators(string code, long whole, string wholeText, double rate, string rateText)
    {
        var t = Languages.Get(code);
        Assert.Equal(wholeText, t.Number(whole));
        Assert.Equal(rateText, t.Number(rate, 1));
    }

    /// <summary>
    /// Day and month are both one digit, which shows whether a language pads them: German writes
    /// 03.01. and Polish 3.01.
    /// </summary>
    [Theory]
    [InlineData("en", "3 Jan 2027")]
    [InlineData("de", "03.01.2027")]
    [InlineData("es", "3/1/2027")]
    [InlineData("pl", "3.01.2027")]
    [InlineData("ja", "2027年1月3日")]
    [InlineData("ko", "2027. 1. 3.")]
    public void Dates_are_written_the_language_s_way(string code, string expected) =>
        Assert.Equal(expected, Languages.Get(code).Date(new DateTime(2027, 1, 3)));

    [Fact]
    public void Values_fill_their_places_wherever_and_however_often_the_translation_puts_them()
    {
        // A made-up table with just the two texts this test needs, so other keys have to come from
        // the English one.
        var table = StringTable.Parse("xx", """
            { "language": "X", "numbers": { "group": "'", "decimal": "." }, "date": "d",
              "texts": { "swap": "{1}: {2} ({1}, {0})", "braces": "{x} {5} {0}" } }
            """u8);
        // Values are numbered from 0 in the order given: E is {0}, Skill 2 is {1} and Q is {2}.
        // The first text uses {1} twice and {0} last.
        var t = new Texts(table, Languages.EnglishTexts);
        Assert.Equal("Skill 2: Q (Skill 2, E)", t.Format("swap", "E", "Skill 2", "Q"));
        // Braces that name no value are written as they stand.
        Assert.Equal("{x} {5} a", t.Format("braces", "a"));
        // A key the table lacks comes from English; a key no table has shows itself.
        Assert.Equal("Resume", t["pause.resume"]);
        Assert.Equal("no.such.key", t["no.such.key"]);
    }

    /// <summary>
    /// The count picks the form and is then written with the language's separators: 1000 gives
    /// 1,000 in English and 1.000 in German. French 0 takes the singular, and Russian 21 takes the
    /// form of 1 while 12 does not.
    /// </summary>
    [Theory]
    [InlineData("en", 1, "1 kill")]
    [InlineData("en", 1000, "1,000 kills")]
    [InlineData("ru", 21, "21 убийство")]
    [InlineData("ru", 3, "3 убийства")]
    [InlineData("ru", 12, "12 убийств")]
    [InlineData("pl", 1, "1 zabity")]
    [InlineData("pl", 22, "22 zabitych")]
    [InlineData("fr", 0, "0 élimination")]
    [InlineData("fr", 2, "2 éliminations")]
    [InlineData("de", 1000, "1.000 besiegt")]
    public void A_counted_text_picks_its_form_and_writes_the_count_as_a_number(string code, long n, string expected) =>
        Assert.Equal(expected, Languages.Get(code).Count("records.scoreKills", n));

    /// <summary>
    /// English goes by the last digit except after 11, 12 and 13, so 21 is 21st but 111 is 111th.
    /// </summary>
    [Theory]
    [InlineData("en", new[] { 1, 2, 3, 4, 11, 12, 13, 21, 22, 23, 101, 111 }, "1st 2nd 3rd 4th 11th 12th 13th 21st 22nd 23rd 101st 111th")]
    [InlineData("fr", new[] { 1, 2, 10 }, "1er 2e 10e")]
    [InlineData("de", new[] { 1, 2 }, "1. 2.")]
    [InlineData("ja", new[] { 1, 2 }, "1 位 2 位")]
    public void Places_are_written_as_the_language_writes_them(string code, int[] places, string expected) =>
        Assert.Equal(expected, string.Join(' ', places.Select(p => Languages.Get(code).Ordinal(p))));
}
