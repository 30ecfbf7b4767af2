using Twinblade.Desktop.Hud;

namespace Twinblade.Desktop.Tests.Hud;

/// <summary>
/// The painter draws its shapes (panels, bars, buttons, icons) through a shader of their own rather than by sampling
/// the atlas' white block, its glyphs through one without raylib's tint, and the HUD's panels leave out what the opaque buy buttons cover: the picture must stay the
/// same, pixel for pixel, as painted the plain way, on the game's HUD with its panels open and on a menu, and the scene
/// drawn after the HUD (next frame) must not be left with that shader.
/// </summary>
public sealed class PainterShapesTests
{
    public static TheoryData<string, string[]> Pictures() => new()
    {
        // Autoplay opens the upgrades: bands, panels, bars, numbers, icons and text over a busy scene.
        { "hud", ["--autoplay", "--seed", "3", "--frames", "700"] },
        { "settings", ["--show", "settings", "--frames", "30"] },
    };

    [DisplayTheory]
    [MemberData(nameof(Pictures))]
    public void Shapes_through_their_own_shader_and_cut_round_covers_paint_the_pixels_the_plain_way_painted(string name, string[] args)
    {
        using var temp = new TempFolder("painter-shapes-" + name);
        string plain = Path.Combine(temp.Path, "plain.png"), atlas = Path.Combine(temp.Path, "atlas.png");
        string[] common = ["--width", "640", "--height", "360", "--mute", .. args];
        var a = ProgramRun.RunIn(temp.Path, [.. common, "--screenshot", plain]);
        Assert.True(a.ExitCode == 0, $"exit {a.ExitCode}: {a.Stderr}");
        var b = ProgramRun.RunIn(temp.Path, new Dictionary<string, string> { [Painter.ShapesVariable] = "atlas" }, [.. common, "--screenshot", atlas]);
        Assert.True(b.ExitCode == 0, $"exit {b.ExitCode}: {b.Stderr}");

        var p = new PngImage(plain);
        var q = new PngImage(atlas);
        Assert.True(p.DistinctColors(0, 0, p.Width, p.Height) > 20, "the picture is (nearly) one colour");
        var (differing, firstX, firstY) = p.Differences(q);
        if (differing > 0)
            Assert.Fail($"{differing} pixels differ, the first at ({firstX}, {firstY}): {p[firstX, firstY]} against the atlas' {q[firstX, firstY]}");
    }
}
