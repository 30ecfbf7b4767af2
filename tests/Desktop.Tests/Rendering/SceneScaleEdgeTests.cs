namespace Twinblade.Desktop.Tests.Rendering;

/// <summary>
/// The 3D scene drawn at fewer pixels and stretched over the window keeps its edges: the window's first and last
/// rows carry on from the rows next to them instead of taking a trace of the opposite edge (the sky's blue under
/// the ground at the bottom, the ground's green over the sky at the top).
/// </summary>
public sealed class SceneScaleEdgeTests
{
    [DisplayFact]
    public void The_stretched_scene_s_edge_rows_carry_on_from_their_neighbours()
    {
        using var temp = new TempFolder("scale-edge");
        string shot = Path.Combine(temp.Path, "half.png");
        var run = ProgramRun.RunIn(temp.Path, ["--width", "640", "--height", "360", "--mute", "--autoplay", "--seed", "3", "--frames", "400",
            "--scene-resolution", "50", "--screenshot", shot]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        var p = new PngImage(shot);
        foreach (var (edge, next) in new[] { (0, 1), (p.Height - 1, p.Height - 2) })
        {
            var (r0, g0, b0) = RowMean(p, edge);
            var (r1, g1, b1) = RowMean(p, next);
            double off = Math.Max(Math.Abs(r0 - r1), Math.Max(Math.Abs(g0 - g1), Math.Abs(b0 - b1)));
            Assert.True(off < 4, $"row {edge} is {off:0.0} levels off the row beside it on average ({r0:0}, {g0:0}, {b0:0} against {r1:0}, {g1:0}, {b1:0})");
        }
    }

    private static (double R, double G, double B) RowMean(PngImage p, int y)
    {
        double r = 0, g = 0, b = 0;
        for (int x = 0; x < p.Width; x++)
        {
            var c = p[x, y];
            r += c.R;
            g += c.G;
            b += c.B;
        }
        return (r / p.Width, g / p.Width, b / p.Width);
    }
}
