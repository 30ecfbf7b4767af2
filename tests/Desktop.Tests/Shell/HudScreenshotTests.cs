namespace Twinblade.Desktop.Tests.Shell;

/// <summary>
/// The HUD as the program draws it from 640x360 to 3840x2160: the coin, the level text, the two skill
/// buttons and the upgrade button each where the 720p layout puts them, scaled, and none of them over another.
/// </summary>
public class HudScreenshotTests
{
    [DisplayTheory]
    [InlineData(640, 360)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(3840, 2160)]
    public void The_hud_reads_the_same_at_every_window_size(int width, int height)
    {
        string file = Path.Combine(Path.GetTempPath(), $"twinblade-hud-{width}x{height}-{Guid.NewGuid():N}.png");
        try
        {
            var r = ProgramRun.Run("--screenshot", file, "--frames", "30", "--width", width.ToString(), "--height", height.ToString(), "--seed", "1");
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
            var png = new PngImage(file);
            float s = height / 720f;
            int S(float v) => (int)(v * s);
            int Area(float v) => (int)(v * s * s);

            // Coin top left, gold; the skill buttons' orange and violet only in their own corners.
            Assert.True(png.Count((0, 0, S(110), S(80)), c => Near(c, 0xFFD24A, 60)) > Area(150), "no coin icon");
            Assert.True(png.Count((0, height - S(180), S(180), S(180)), c => Near(c, 0xF0A030, 50)) > Area(2000), "no first skill button");
            Assert.True(png.Count((width - S(180), height - S(180), S(180), S(180)), c => Near(c, 0x9A6CF0, 50)) > Area(2000), "no second skill button");
            Assert.True(png.Count((S(200), height - S(180), width - S(400), S(180)), c => Near(c, 0xF0A030, 40) || Near(c, 0x9A6CF0, 40)) < Area(40),
                "a skill button reaches the middle of the bottom edge");
            // White text of the level in the top bar's middle, and of the upgrade button at the bottom middle.
            Assert.True(png.Count((width / 2 - S(120), 0, S(240), S(45)), c => c.R > 190 && c.G > 190 && c.B > 190) > Area(20), "no level text");
            Assert.True(png.Count((width / 2 - S(105), height - S(86), S(210), S(62)), c => c.R > 190 && c.G > 190 && c.B > 190) > Area(20), "no upgrade caption");
            // The gold of the coin count stays left of the experience bar.
            Assert.True(png.Count((width / 2 - S(200), S(40), S(400), S(30)), c => Near(c, 0xFFD24A, 40)) < Area(10), "coin text under the experience bar");
        }
        finally
        {
            File.Delete(file);
        }
    }

    private static bool Near(Raylib_cs.Color c, uint rgb, int tolerance) =>
        Math.Abs(c.R - (int)((rgb >> 16) & 0xFF)) <= tolerance &&
        Math.Abs(c.G - (int)((rgb >> 8) & 0xFF)) <= tolerance &&
        Math.Abs(c.B - (int)(rgb & 0xFF)) <= tolerance;
}
