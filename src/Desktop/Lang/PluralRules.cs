namespace Twinblade.Desktop.Lang;

/// <summary>
/// Which plural form a whole count takes in each language, after the Unicode plural rules for whole
/// numbers: English-like languages tell one from other, French and Portuguese count 0 with 1, Russian
/// and Polish have few and many, and Japanese, Chinese and Korean have a single form.
/// </summary>
public static class PluralRules
{
    public const string One = "one", Few = "few", Many = "many", Other = "other";

    /// <summary>The forms a table for <paramref name="code"/> must give for every plural text.</summary>
    public static IReadOnlyList<string> FormsOf(string code) => Family(code) switch
    {
        Kind.Slavic => [One, Few, Many],
        Kind.Single => [Other],
        _ => [One, Other],
    };

    public static string Form(string code, long count)
    {
        long n = Math.Abs(count), last = n % 10, lastTwo = n % 100;
        return Family(code) switch
        {
            Kind.Single => Other,
            Kind.ZeroIsOne => n <= 1 ? One : Other,
            Kind.Slavic when code == "ru" => last == 1 && lastTwo != 11 ? One
                : last is >= 2 and <= 4 && lastTwo is < 12 or > 14 ? Few
                : Many,
            Kind.Slavic => n == 1 ? One
                : last is >= 2 and <= 4 && lastTwo is < 12 or > 14 ? Few
                : Many,
            _ => n == 1 ? One : Other,
        };
    }

    public const string Two = "two";

    /// <summary>The forms a table's "ordinal" entry gives: English tells 1st, 2nd, 3rd from 4th, French 1er from 2e.</summary>
    public static IReadOnlyList<string> OrdinalFormsOf(string code) => code switch
    {
        "en" => [One, Two, Few, Other],
        "fr" => [One, Other],
        _ => [Other],
    };

    /// <summary>The ordinal form a place takes ("one" for 1st, 21st; "two" for 2nd; "few" for 3rd; else "other").</summary>
    public static string OrdinalForm(string code, long place)
    {
        long n = Math.Abs(place), last = n % 10, lastTwo = n % 100;
        return code switch
        {
            "en" => last == 1 && lastTwo != 11 ? One : last == 2 && lastTwo != 12 ? Two : last == 3 && lastTwo != 13 ? Few : Other,
            "fr" => n == 1 ? One : Other,
            _ => Other,
        };
    }

    private enum Kind { OneOther, ZeroIsOne, Slavic, Single }

    private static Kind Family(string code) => code switch
    {
        "fr" or "pt-BR" => Kind.ZeroIsOne,
        "ru" or "pl" => Kind.Slavic,
        "ja" or "zh-Hans" or "ko" => Kind.Single,
        _ => Kind.OneOther,
    };
}
