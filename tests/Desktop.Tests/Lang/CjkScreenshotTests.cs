namespace Twinblade.Desktop.Tests.Lang;

/// <summary>
/// The fallback font drawn for real: the settings heading in Japanese, Chinese and Korean (two characters
/// each) must show ink, and three different headings must not draw alike, as three "??" would.
/// </summary>
public class CjkScreenshotTests
{
    [DisplayFact]
    public void Japanese_Chinese_and_Korean_headings_are_drawn_in_their_own_glyphs()
    {
        var headings = new Dictionary<string, PngImage>();
        foreach (var code in new[] { "ja", "zh-Hans", "ko" })
        {
            string file = Path.Combine(Path.GetTempPath(), $"twinblade-cjk-{Guid.NewGuid():N}.png");
            try
            {
                var r = ProgramRun.Run("--screenshot", file, "--frames", "5", "--show", "settings", "--language", code);
                Assert.True(r.ExitCode == 0, $"{code}: exit {r.ExitCode}: {r.Stderr}");
                headings[code] = new PngImage(file);
            }
            finally
            {
                File.Delete(file);
            }
        }
        // The heading's box on the 1280x720 settings panel: centred, under the panel's top edge.
        var box = (X: 540, Y: 62, W: 200, H: 64);
        static bool Ink(Raylib_cs.Color c) => c.R > 200 && c.G > 200 && c.B > 200;
        foreach (var (code, png) in headings)
            Assert.True(png.Count(box, Ink) > 150, $"{code}: the heading has {png.Count(box, Ink)} bright pixels");
        int Differ(PngImage a, PngImage b)
        {
            int n = 0;
            for (int y = box.Y; y < box.Y + box.H; y++)
                for (int x = box.X; x < box.X + box.W; x++)
                    if (Ink(a[x, y]) != Ink(b[x, y])) n++;
            return n;
        }
        Assert.True(Differ(headings["ja"], headings["zh-Hans"]) > 100, "Japanese and Chinese headings draw alike");
        Assert.True(Differ(headings["ja"], headings["ko"]) > 100, "Japanese and Korean headings draw alike");
    }
}
