using System.Text.RegularExpressions;
using Twinblade.Desktop.Rendering;

namespace Twinblade.Desktop.Tests.Rendering;

/// <summary>
/// The big parts drawn without fog in the band nearer than the fog's start, with it above: the picture must be the
/// same, pixel for pixel, as the one pass with the fog everywhere, in the window's own pixels and at a lower 3D
/// resolution; and the band must really have been drawn (one more draw per list of big parts).
/// </summary>
public sealed partial class FogFreeBandPictureTests
{
    public static TheoryData<string, string[]> Pictures() => new()
    {
        { "full", ["--autoplay", "--seed", "3", "--frames", "700"] },
        { "half", ["--autoplay", "--seed", "2", "--frames", "400", "--scene-resolution", "50"] },
    };

    [DisplayTheory]
    [MemberData(nameof(Pictures))]
    public void The_band_without_fog_paints_the_pixels_the_fog_everywhere_painted(string name, string[] args)
    {
        using var temp = new TempFolder("fog-band-" + name);
        string banded = Path.Combine(temp.Path, "band.png"), single = Path.Combine(temp.Path, "single.png");
        string[] common = ["--width", "640", "--height", "360", "--mute", .. args];
        var a = ProgramRun.RunIn(temp.Path, [.. common, "--screenshot", banded]);
        Assert.True(a.ExitCode == 0, $"exit {a.ExitCode}: {a.Stderr}");
        var b = ProgramRun.RunIn(temp.Path, new Dictionary<string, string> { [SceneRenderer.FogBandVariable] = "off" }, [.. common, "--screenshot", single]);
        Assert.True(b.ExitCode == 0, $"exit {b.ExitCode}: {b.Stderr}");
        Assert.True(DrawCalls(a.Stdout) > DrawCalls(b.Stdout), $"no band was drawn: {a.Stdout}");

        var p = new PngImage(banded);
        var q = new PngImage(single);
        Assert.True(p.DistinctColors(0, 0, p.Width, p.Height) > 20, "the picture is (nearly) one colour");
        var (differing, firstX, firstY) = p.Differences(q);
        if (differing > 0)
            Assert.Fail($"{differing} pixels differ, the first at ({firstX}, {firstY}): {p[firstX, firstY]} against one pass's {q[firstX, firstY]}");
    }

    private static int DrawCalls(string stdout) => int.Parse(DrawCallsField().Match(stdout).Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);

    [GeneratedRegex(@"drawcalls=(\d+)")]
    private static partial Regex DrawCallsField();
}
