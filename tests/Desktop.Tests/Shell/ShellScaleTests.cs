using Twinblade.Desktop.Shell;

namespace Twinblade.Desktop.Tests.Shell;

/// <summary>
/// The HUD's scale for a window, worked out by hand: the fit to 1280x720, times the display's DPI scale, times the
/// player's percent, never beyond what keeps the top bar's parts apart (1100x600 canvas units) nor outside 0.25 to 8.
/// </summary>
public class ShellScaleTests
{
    [Theory]
    [InlineData(1280, 720, 1f, 0, 1f)]
    [InlineData(1280, 720, 1f, 75, 0.75f)]
    [InlineData(1280, 720, 1f, 100, 1f)]
    [InlineData(1280, 720, 1f, 200, 1.1636364f)] // 1280 / 1100
    [InlineData(2560, 1440, 1f, 75, 1.5f)]
    [InlineData(2560, 1440, 1f, 110, 2.2f)]
    [InlineData(2560, 1440, 1f, 125, 2.3272727f)] // 2560 / 1100
    [InlineData(1920, 1080, 1.5f, 0, 1.7454545f)] // 2.25 wanted, 1920 / 1100 at most
    [InlineData(1920, 1080, 1.25f, 75, 1.40625f)]
    [InlineData(640, 360, 1f, 75, 0.375f)]
    [InlineData(640, 360, 1f, 0, 0.5f)]
    [InlineData(300, 200, 1f, 75, 0.25f)]
    [InlineData(0, 720, 1f, 100, 1f)]
    [InlineData(1280, 720, float.NaN, 150, 1.1636364f)]
    public void The_scale_is_the_fit_times_dpi_times_the_percent_within_its_limits(int width, int height, float dpi, int percent, float expected) =>
        Assert.Equal(expected, ShellScale.For(width, height, dpi, percent), 5);
}
