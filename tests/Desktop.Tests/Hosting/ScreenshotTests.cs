namespace Twinblade.Desktop.Tests.Hosting;

/// <summary>The program drawn for real into a hidden window; each start costs a few seconds, so they are few.</summary>
public class ScreenshotTests
{
    [DisplayFact]
    public void A_screenshot_shows_a_drawn_scene_with_plus_x_on_the_right()
    {
        string file = Path.Combine(Path.GetTempPath(), $"twinblade-shot-{Guid.NewGuid():N}.png");
        try
        {
            var r = ProgramRun.Run("--demo", "--screenshot", file, "--frames", "20", "--width", "640", "--height", "360");
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
            Assert.True(File.Exists(file), "no PNG written");
            var png = new PngImage(file);
            Assert.Equal(640, png.Width);
            Assert.Equal(360, png.Height);
            Assert.True(png.DistinctColors(0, 0, png.Width, png.Height) > 20, "the frame is (nearly) one colour");

            // The demo scene's red post stands at +x, the blue one at -x: red must be on the right half.
            static bool Red(Raylib_cs.Color c) => c.R > 150 && c.G < 80 && c.B < 80;
            static bool Blue(Raylib_cs.Color c) => c.B > 150 && c.R < 80 && c.G < 100;
            int half = png.Width / 2;
            // (Zombie eyes are red too, but only a few pixels each.)
            int redRight = png.Count(half, 0, half, png.Height, Red), redLeft = png.Count(0, 0, half, png.Height, Red);
            int blueLeft = png.Count(0, 0, half, png.Height, Blue), blueRight = png.Count(half, 0, half, png.Height, Blue);
            Assert.True(redRight > 100 && redRight > 3 * redLeft, $"red post not on the right: {redLeft} left, {redRight} right");
            Assert.True(blueLeft > 100 && blueLeft > 3 * blueRight, $"blue post not on the left: {blueLeft} left, {blueRight} right");
        }
        finally
        {
            File.Delete(file);
        }
    }
}
