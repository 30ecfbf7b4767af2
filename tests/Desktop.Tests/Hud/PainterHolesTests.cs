using Twinblade.Desktop.Hud;
using Edges = Twinblade.Desktop.Hud.Painter.Edges;

namespace Twinblade.Desktop.Tests.Hud;

/// <summary>
/// A panel that leaves out the places opaque buttons cover is drawn as pieces round them: every pixel centre of the
/// panel outside the holes must be in exactly one piece and none inside a hole, or the panel shows a seam or a doubled
/// (darker) line. Checked on a fine grid of points, on and between the edges, against plain point-in-rect tests.
/// </summary>
public sealed class PainterHolesTests
{
    private static readonly Edges Panel = new(10.25f, 20.5f, 310.75f, 140f);

    // Holes as left, top, right, bottom, one after another.
    public static TheoryData<string, float[]> Layouts() => new()
    {
        { "none", [] },
        { "one in the middle", [50f, 60.5f, 120.25f, 100f] },
        { "two side by side, given right first", [200f, 30f, 280f, 130f, 40f, 30f, 120f, 130f] },
        { "touching the panel's edges", [10.25f, 20.5f, 100f, 140f, 150f, 20.5f, 310.75f, 60f] },
        { "two meeting edge to edge", [40f, 50f, 100f, 90f, 100f, 60f, 160f, 120f] },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Pieces_and_holes_cover_every_point_of_the_panel_once(string layout, float[] edges)
    {
        var given = edges.Chunk(4).Select(e => new Edges(e[0], e[1], e[2], e[3])).ToArray();
        var holes = given.ToArray();
        int kept = Painter.Arrange(Panel, holes);
        Assert.Equal(given.Length, kept);
        var pieces = new Edges[3 * kept + 1];
        int n = Painter.Pieces(Panel, holes.AsSpan(0, kept), pieces);

        // Points every quarter pixel, so that some fall exactly on the edges (the rasterizer gives such a pixel to one side).
        for (float y = Panel.Top; y < Panel.Bottom; y += 0.25f)
            for (float x = Panel.Left; x < Panel.Right; x += 0.25f)
            {
                int inPieces = 0, inHoles = 0;
                for (int i = 0; i < n; i++) if (In(pieces[i], x, y)) inPieces++;
                foreach (var h in given) if (In(h, x, y)) inHoles++;
                Assert.True(inPieces + inHoles == 1, $"{layout}: ({x}, {y}) is in {inPieces} pieces and {inHoles} holes");
            }
    }

    [Fact]
    public void Holes_outside_the_panel_or_over_one_kept_before_are_dropped_and_the_rest_sorted()
    {
        Edges inside = new(200f, 30f, 250f, 60f), first = new(20f, 30f, 60f, 60f);
        Edges[] holes =
        [
            inside,
            new(300f, 30f, 320f, 60f),    // past the right edge
            new(220f, 50f, 260f, 70f),    // over the first kept
            first,
            new(100f, 80f, 100f, 90f),    // no width
        ];
        int kept = Painter.Arrange(Panel, holes);
        Assert.Equal([first, inside], holes.AsSpan(0, kept).ToArray());
    }

    [Theory]
    [InlineData(0f, 0f, 100f, 40f, 12f, 12f, 0f, 88f, 40f)]   // rounded: the middle band
    [InlineData(5f, 5f, 100f, 40f, 0.5f, 5f, 5f, 105f, 45f)] // too small to round: all of it
    [InlineData(0f, 0f, 20f, 40f, 12f, 0f, 0f, 0f, 0f)]      // a pill: the corners meet, no plain part
    public void The_solid_part_of_a_rounded_rect_is_its_plain_middle(float x, float y, float w, float h, float radius,
        float left, float top, float right, float bottom)
    {
        Assert.Equal(new Edges(left, top, right, bottom), Painter.SolidPart(x, y, w, h, radius));
    }

    // Half-open, as the rasterizer's rule gives an edge to one side only.
    private static bool In(Edges e, float x, float y) => x >= e.Left && x < e.Right && y >= e.Top && y < e.Bottom;
}
