using Twinblade.Desktop.Hud;
using Twinblade.Desktop.Startup;

namespace Twinblade.Desktop.Tests.Hud;

/// <summary>The first atlas' glyphs made before the window opens are used only for the characters they were made for.</summary>
public sealed class EarlyGlyphsTests
{
    [Fact]
    public void Glyphs_made_for_other_characters_are_not_taken_and_none_are_taken_twice()
    {
        using var early = EarlyGlyphs.Start(WindowStartup.RegularFont, WindowStartup.BoldFont, WindowStartup.FallbackFont, () => "Zürich");
        Assert.Null(early.Take("Kraków"));
        Assert.Null(early.Take("Zürich"));
    }

    [Fact]
    public void A_font_that_cannot_be_read_fails_where_the_atlas_is_taken()
    {
        string missing = Path.Combine(Path.GetTempPath(), $"twinblade-no-font-{Guid.NewGuid():N}.ttf");
        using var early = EarlyGlyphs.Start(missing, WindowStartup.BoldFont, null, () => "");
        Assert.Throws<FileNotFoundException>(() => early.Take(""));
    }
}
