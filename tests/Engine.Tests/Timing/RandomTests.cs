/*
 * Checks the ranges, repeatability and seeding of GameRandom. Non-negative seeds are held to the
 * draws of the platform's Random, call by call, while negative seeds must give sequences of their
 * own. Draws condenses a seed into six numbers for the tests that compare seeds.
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
            seen.Add(r.Range(8, 12));
            float f = r.Range(0.8f, 1.2f);
            Assert.InRange(f, 0.8f, 1.2f);
        }
        // With 2000 draws over four values, each is expected about 500 times, so a missing one
        // means a wrong range.
        Assert.Equal(new[] { 8, 9, 10, 11 }, seen.Order());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(987654)]
    [InlineData(int.MaxValue)]
    public void A_non_negative_seed_draws_what_it_always_drew(int seed)
    {
        var game = new GameRandom(seed);
        var plain = new Random(seed);
        for (int i = 0; i < 200; i++)
        {
            Assert.Equal(plain.Next(-5, 1000), game.Range(-5, 1000));
            // Each call must use exactly one draw of the underlying sequence, or the two
            // generators fall out of step. The 7 is the width from -3 to 4.
            Assert.Equal(-3f + (float)plain.NextDouble() * 7f, game.Range(-3f, 4f));
        }
    }

    /// <summary>
    /// Random itself ignores the sign of its seed, so these pairs would draw alike if the seed were
    /// passed straight through.
    /// </summary>
    [Theory]
    [InlineData(1, -1)]
    [InlineData(2, -2)]
    [InlineData(123456, -123456)]
    [InlineData(int.MaxValue, -int.MaxValue)]
    [InlineData(int.MaxValue, int.MinValue)]
    public void Seeds_of_either_sign_draw_apart(int seed, int other)
    {
        Assert.NotEqual(Draws(seed), Draws(other));
    }

    [Fact]
    public void Every_seed_near_zero_and_at_the_ends_has_its_own_draws()
    {
        var seeds = Enumerable.Range(-300, 601).Concat([int.MinValue, int.MinValue + 1, int.MaxValue, int.MaxValue - 1]).ToList();
        // Joined into text because Distinct would compare arrays by reference and find them all
        // different.
        Assert.Equal(seeds.Count, seeds.Select(s => string.Join(',', Draws(s))).Distinct().Count());
    }

    [Fact]
    public void A_negative_seed_draws_evenly_and_inside_its_ranges()
    {
        var r = new GameRandom(-42);
        var counts = new int[10];
        for (int i = 0; i < 100_000; i++)
        {
            int n = r.Range(-3, 7);
            Assert.InRange(n, -3, 6);
            // Shifts -3 to 6 onto the indexes 0 to 9.
            counts[n + 3]++;
            Assert.InRange(r.Range(0.8f, 1.2f), 0.8f, 1.2f);
            Assert.InRange(r.Value, 0f, 1f);
        }
        // 10 000 expected in each; four standard deviations is 380.
        Assert.All(counts, c => Assert.InRange(c, 9_620, 10_380));
        Assert.Equal(int.MinValue, r.Range(int.MinValue, int.MinValue + 1));
        // The width of this range does not fit in an int, so a plain subtraction would overflow.
        Assert.InRange(r.Range(int.MinValue, int.MaxValue), int.MinValue, int.MaxValue - 1);
    }

    private static int[] Draws(int seed)
    {
        var r = new GameRandom(seed);
        return Enumerable.Range(0, 6).Select(_ => r.Range(0, 1 << 30)).ToArray();
    }
}
