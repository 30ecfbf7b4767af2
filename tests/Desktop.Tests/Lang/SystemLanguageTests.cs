using Twinblade.Desktop.Lang;

namespace Twinblade.Desktop.Tests.Lang;

/// <summary>The first start's language from the locale's variables, as gettext reads them, and from language tags.</summary>
public class SystemLanguageTests
{
    [Theory]
    [InlineData("de_DE.UTF-8", null, null, null, "de")]
    [InlineData("de_DE.UTF-8", "fr_FR.UTF-8", null, null, "fr")] // LC_ALL over LANG
    [InlineData("de_DE.UTF-8", null, "ja_JP.UTF-8", null, "ja")] // LC_MESSAGES over LANG
    [InlineData("de_DE.UTF-8", "ko_KR.UTF-8", "ja_JP.UTF-8", null, "ko")] // LC_ALL over LC_MESSAGES
    [InlineData("de_DE.UTF-8", null, null, "pt_BR:en", "pt-BR")] // LANGUAGE's list first
    [InlineData("de_DE.UTF-8", null, null, "nl:sv:it", "it")] // its first language with a table
    [InlineData("C.UTF-8", null, null, "de", "en")] // the C locale ignores LANGUAGE, as gettext does
    [InlineData("POSIX", null, null, null, "en")]
    [InlineData(null, null, null, "de", "en")]
    [InlineData("nl_NL.UTF-8", null, null, null, "en")] // no table: English
    [InlineData("zh_CN.GB18030", null, null, null, "zh-Hans")]
    [InlineData("zh_TW.UTF-8", null, null, null, "en")] // traditional characters are not given the simplified table
    [InlineData("pt_PT.UTF-8", null, null, null, "pt-BR")]
    [InlineData("sr_RS@latin", null, null, null, "en")]
    [InlineData("tr_TR.ISO-8859-9", null, null, null, "tr")]
    public void The_locale_variables_pick_the_language(string? lang, string? lcAll, string? lcMessages, string? language, string expected)
    {
        var env = new Dictionary<string, string?> { ["LANG"] = lang, ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANGUAGE"] = language };
        Assert.Equal(expected, SystemLanguage.Pick(SystemLanguage.FromLocale(k => env.GetValueOrDefault(k))) ?? Languages.English);
    }

    // Each of the twelve from its usual locale, down to the words of the first screen.
    [Theory]
    [InlineData("en_US.UTF-8", "en")]
    [InlineData("de_DE.UTF-8", "de")]
    [InlineData("fr_FR.UTF-8", "fr")]
    [InlineData("es_ES.UTF-8", "es")]
    [InlineData("pt_BR.UTF-8", "pt-BR")]
    [InlineData("it_IT.UTF-8", "it")]
    [InlineData("pl_PL.UTF-8", "pl")]
    [InlineData("ru_RU.UTF-8", "ru")]
    [InlineData("tr_TR.UTF-8", "tr")]
    [InlineData("ja_JP.UTF-8", "ja")]
    [InlineData("zh_CN.UTF-8", "zh-Hans")]
    [InlineData("ko_KR.UTF-8", "ko")]
    public void Every_language_is_the_first_start_s_in_its_own_locale(string lang, string code)
    {
        string system = SystemLanguage.Pick(SystemLanguage.FromLocale(k => k == "LANG" ? lang : null)) ?? Languages.English;
        Assert.Equal(code, system);
        using var store = Twinblade.Desktop.Settings.SettingsStore.Open(null, _ => { });
        var choice = new Twinblade.Desktop.Shell.LanguageChoice(store.Settings, null, system);
        var shell = new Twinblade.Desktop.Shell.GameShell(new Twinblade.Desktop.Window.KeyBindings(store.Settings), store,
            () => new Twinblade.Desktop.Shell.RunResults(1, 1, 1, 1, 0, 0), () => 1, showTitle: true, texts: () => choice.Texts);
        Assert.Equal(Languages.Read(code).TryText("title.start", out var start) ? start : null, shell.ActiveMenu!.Items[0].Label);
    }

    // Tags as Windows and macOS give them.
    [Theory]
    [InlineData("de-AT", "de")]
    [InlineData("es-419", "es")]
    [InlineData("zh-Hans-CN", "zh-Hans")]
    [InlineData("zh-Hant-HK", null)]
    [InlineData("ja", "ja")]
    [InlineData("en-GB", "en")]
    [InlineData("nb-NO", null)]
    [InlineData("", null)]
    public void A_language_tag_matches_its_table(string tag, string? expected) => Assert.Equal(expected, Languages.Match(tag));
}
