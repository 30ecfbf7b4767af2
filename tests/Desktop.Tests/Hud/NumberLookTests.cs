using System.Numerics;
using Twinblade.Desktop.Hud;

namespace Twinblade.Desktop.Tests.Hud;

/// <summary>The floating numbers as drawn: their figure, their colour and size by rank, and kept apart.</summary>
public sealed class NumberLookTests
{
    [Theory]
    [InlineData("165", 165)]
    [InlineData("<b>1110</b>", 1110)]
    [InlineData("+42", 42)]
    [InlineData("", 0)]
    [InlineData("99999999999999999999999", 999999999999999999)]
    public void The_figure_is_read_from_the_digits_alone(string text, long value) => Assert.Equal(value, NumberLook.Value(text));

    [Fact]
    public void Larger_numbers_are_drawn_larger_and_warmer_and_one_alone_counts_as_the_largest()
    {
        float lastScale = 0f, lastBlue = 2f;
        foreach (long v in new long[] { 100, 150, 200, 250, 300 })
        {
            float rank = NumberLook.Rank(v, 100, 300);
            var c = NumberLook.Colour(rank);
            Assert.True(NumberLook.Scale(rank) > lastScale && c.Z < lastBlue, $"{v}");
            (lastScale, lastBlue) = (NumberLook.Scale(rank), c.Z);
        }
        Assert.True(NumberLook.Scale(0f) > 1f, "even the smallest is drawn larger than laid out");
        Assert.Equal(1f, NumberLook.Rank(120, 120, 120));
        Assert.Equal(0f, NumberLook.Rank(5, 10, 20));
    }

    public static TheoryData<Vector4[]> Piles => new()
    {
        // The clump a player saw: four numbers spawned on one spot.
        new[] { new Vector4(100, 100, 60, 30), new Vector4(100, 100, 60, 30), new Vector4(104, 102, 60, 30), new Vector4(98, 99, 60, 30) },
        // A row of overlapping neighbours, and one off to the side that must not move.
        new[] { new Vector4(0, 50, 50, 20), new Vector4(30, 55, 50, 20), new Vector4(60, 45, 50, 20), new Vector4(400, 50, 50, 20) },
        // Two numbers edge to edge on one line, which read as one figure ("72" "90" as "7290").
        new[] { new Vector4(100, 100, 40, 30), new Vector4(140, 101, 40, 30) },
        // One far below another, touching a third.
        new[] { new Vector4(10, 10, 40, 20), new Vector4(10, 300, 40, 20), new Vector4(20, 25, 40, 20) },
    };

    [Theory]
    [MemberData(nameof(Piles))]
    public void Numbers_that_would_cover_or_touch_each_other_are_moved_apart_and_the_others_keep_their_place(Vector4[] boxes)
    {
        var before = (Vector4[])boxes.Clone();
        NumberLook.Separate(boxes, 2f);
        for (int i = 0; i < boxes.Length; i++)
        {
            Assert.Equal((before[i].X, before[i].Z, before[i].W), (boxes[i].X, boxes[i].Z, boxes[i].W));
            for (int j = 0; j < i; j++)
            {
                float side = MathF.Min(boxes[i].W, boxes[j].W) / 3f;
                bool sideBySide = boxes[i].X >= boxes[j].X + boxes[j].Z + side || boxes[j].X >= boxes[i].X + boxes[i].Z + side;
                bool apart = boxes[i].Y >= boxes[j].Y + boxes[j].W || boxes[j].Y >= boxes[i].Y + boxes[i].W;
                Assert.True(sideBySide || apart, $"{i} covers {j}: {boxes[i]} {boxes[j]}");
            }
        }
        // The first keeps its place, and so does any box that covered none before.
        Assert.Equal(before[0], boxes[0]);
        for (int i = 1; i < boxes.Length; i++)
            if (!Enumerable.Range(0, boxes.Length).Any(j => j != i && Overlap(before[i], before[j])))
                Assert.Equal(before[i], boxes[i]);
    }

    // Too near: overlapping, or beside each other with less than a third of a height between them.
    private static bool Overlap(Vector4 a, Vector4 b)
    {
        float side = MathF.Min(a.W, b.W) / 3f;
        return a.X < b.X + b.Z + side && b.X < a.X + a.Z + side && a.Y < b.Y + b.W && b.Y < a.Y + a.W;
    }
}
