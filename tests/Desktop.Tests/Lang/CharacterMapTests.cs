using Twinblade.Desktop.Hud;
using Twinblade.Desktop.Startup;

namespace Twinblade.Desktop.Tests.Lang;

/// <summary>Which shipped font draws a character, read from its character map: the atlas sends each character to the first that does.</summary>
public class CharacterMapTests
{
    [Theory]
    [InlineData('A', true, true)]
    [InlineData('ä', true, true)]
    [InlineData('Ж', true, true)]
    [InlineData('ğ', true, true)]    // Turkish: both (DejaVu's is drawn, being first)
    [InlineData('あ', false, true)]  // kana, hanzi and hangul: the fallback's
    [InlineData('中', false, true)]
    [InlineData('한', false, true)]
    [InlineData('\uE000', false, false)] // private use: neither
    public void The_fonts_cover_what_their_scripts_need(char c, bool dejaVu, bool fallback)
    {
        Assert.Equal(dejaVu, CharacterMap.Of(File.ReadAllBytes(WindowStartup.RegularFont)).Covers(c));
        Assert.Equal(fallback, CharacterMap.Of(File.ReadAllBytes(WindowStartup.FallbackFont)).Covers(c));
    }

    [Fact]
    public void A_file_with_no_usable_map_covers_nothing_and_does_not_throw()
    {
        Assert.False(CharacterMap.Of(new byte[64]).Covers('A'));
        var cut = File.ReadAllBytes(WindowStartup.RegularFont)[..2000];
        Assert.False(CharacterMap.Of(cut).Covers('A'));
    }
}
