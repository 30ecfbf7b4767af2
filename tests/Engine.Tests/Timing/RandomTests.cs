/*
 * Checks that GameRandom repeats its sequence for a given seed and keeps its draws within the
 * requested range.
 */
using Twinblade.Engine;

namespace Twinblade.Engine.Tests.Timing;

public class RandomTests
{
    [Fact]
    public void The_same_seed_gives_the_same_draws()
    {
        var a = new GameRandom(7);
        var b = new GameRandom(7);
        for (int i = 0; i < 100; i++)
        {
            Assert.Equal(a.Range(0, 1000), b.Range(0, 1000));
            Assert.Equal(a.Range(0f, 1f), b.Range(0f, 1f));
        }
    }

    [Fact]
    public void Whole_numbers_exclude_the_upper_end_and_floats_stay_inside()
    {
        var r = new GameRandom(3);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            // With 2000 draws over four values, a missing 11 or a stray 12 would show in the set;
            // the fixed seed keeps the outcome repeatable.
            seen.Add(r.Range(8, 12));
            float f = r.Range(0.8f, 1.2f);
            Assert.InRange(f, 0.8f, 1.2f);
        }
        Assert.Equal(new[] { 8, 9, 10, 11 }, seen.Order());
    }
}
