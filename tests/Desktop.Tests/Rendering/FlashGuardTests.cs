using System.Globalization;
using System.Text.RegularExpressions;
using Twinblade.Desktop.Rendering.Flashing;

namespace Twinblade.Desktop.Tests.Rendering;

/// <summary>
/// "Reduce flashing": the flash count the WCAG way (opposing changes of a tenth of the maximum in an area of
/// a third of the screen each way, the darker side below 0.8), the guard's dimming on made-up pictures, and
/// the real scene late in a run, skill bursts and all, counted frame by frame as the program shows it.
/// </summary>
public sealed class FlashGuardTests
{
    private const double Frame = 1.0 / 60.0;

    /// <summary>
    /// Two seconds of a picture whose left <paramref name="coverColumns"/> grid columns switch between two
    /// luminances every <paramref name="framesPerHalf"/> frames.
    /// </summary>
    private static IEnumerable<float[]> Flicker(float dark, float bright, int framesPerHalf, int coverColumns)
    {
        var windows = new FlashWindows();
        for (int f = 0; f < 120; f++)
        {
            bool on = f / framesPerHalf % 2 == 1;
            for (int r = 0; r < FlashWindows.Grid; r++)
                for (int c = 0; c < FlashWindows.Grid; c++)
                    windows.SetSample(c, r, c < coverColumns && on ? bright : dark);
            windows.Finish();
            yield return (float[])windows.Means.Clone();
        }
    }

    [Theory]
    // 10 flashes a second over the whole picture.
    [InlineData(0.05f, 0.9f, 3, FlashWindows.Grid, 10)]
    // Twice a second: two flashes.
    [InlineData(0.05f, 0.9f, 15, FlashWindows.Grid, 2)]
    // Bright against brighter: the darker side is above 0.8, no flash.
    [InlineData(0.85f, 1f, 3, FlashWindows.Grid, 0)]
    // A change of less than a tenth is no flash.
    [InlineData(0.3f, 0.38f, 3, FlashWindows.Grid, 0)]
    // Over a strip narrower than the area of the definition: diluted below a tenth in every window.
    [InlineData(0.05f, 0.6f, 3, 1, 0)]
    public void The_meter_counts_general_flashes_as_defined(float dark, float bright, int framesPerHalf, int coverColumns, int expected)
    {
        var meter = new FlashMeter();
        foreach (var means in Flicker(dark, bright, framesPerHalf, coverColumns)) meter.Add(means, Frame);
        Assert.Equal(expected, meter.MaxFlashesPerSecond);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(6)]
    [InlineData(10)]
    public void Dimmed_by_the_guard_a_flickering_picture_flashes_at_most_three_times_a_second(int framesPerHalf)
    {
        var limiter = new FlashLimiter();
        var meter = new FlashMeter();
        var shown = new float[FlashWindows.Count];
        foreach (var raw in Flicker(0.05f, 0.9f, framesPerHalf, FlashWindows.Grid))
        {
            float k = limiter.Next(raw, Frame);
            Assert.InRange(k, FlashLimiter.MinFactor, 1f);
            for (int w = 0; w < raw.Length; w++) shown[w] = raw[w] * k;
            meter.Add(shown, Frame);
        }
        Assert.InRange(meter.MaxFlashesPerSecond, 0, 3);
    }

    [Fact]
    public void A_steady_picture_is_not_dimmed()
    {
        var limiter = new FlashLimiter();
        foreach (var raw in Flicker(0.4f, 0.4f, 3, FlashWindows.Grid)) Assert.Equal(1f, limiter.Next(raw, Frame));
    }

    [Fact]
    public void Turned_off_and_on_again_the_guard_does_not_dim_a_steady_picture_against_one_from_before()
    {
        var limiter = new FlashLimiter();
        foreach (var raw in Flicker(0.05f, 0.05f, 3, FlashWindows.Grid)) limiter.Next(raw, Frame);
        limiter.Reset();   // the guard is off while the player plays on into a bright moment
        foreach (var raw in Flicker(0.9f, 0.9f, 3, FlashWindows.Grid)) Assert.Equal(1f, limiter.Next(raw, Frame));
    }

    [DisplayFact]
    public void Late_in_a_run_the_real_scene_flashes_at_most_three_times_a_second_with_the_guard()
    {
        string shot = Path.Combine(Path.GetTempPath(), $"twinblade-flash-{Guid.NewGuid():N}.png");
        try
        {
            // Ten seconds at speed x50 with the autoplay pressing both skills through their four phases.
            var r = ProgramRun.Run("--autoplay", "--late-run", "--reduce-flashing", "--flash-report", "--mute",
                "--width", "1024", "--height", "768", "--frames", "600", "--screenshot", shot);
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
            var m = Regex.Match(r.Stdout, @"flashes: frames=(\d+) max_per_second=(\d+)");
            Assert.True(m.Success, r.Stdout);
            Assert.Equal(600, int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
            Assert.InRange(int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture), 0, 3);
        }
        finally
        {
            File.Delete(shot);
        }
    }
}
