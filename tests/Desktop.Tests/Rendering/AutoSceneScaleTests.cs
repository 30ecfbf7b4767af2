using Twinblade.Desktop.Rendering;

namespace Twinblade.Desktop.Tests.Rendering;

public class AutoSceneScaleTests
{
    private const double Budget = 1000.0 / 60;

    /// <summary>
    /// A machine whose frame costs a fixed part plus a part that shrinks with the scene's pixels, paced to the cap:
    /// a frame that fits waits for its turn, one that does not comes as late as its work.
    /// </summary>
    private static (int Changes, List<int> Percents) Play(AutoSceneScale auto, double fixedMs, double pixelMsAtFull, int frames, double noise = 0, int seed = 1)
    {
        var rng = new Random(seed);
        int changes = 0, last = auto.Percent;
        var seen = new List<int>();
        for (int i = 0; i < frames; i++)
        {
            double share = auto.Percent / 100.0;
            double work = fixedMs + pixelMsAtFull * share * share + noise * rng.NextDouble();
            auto.Observe(work, Math.Max(Budget, work), Budget);
            if (auto.Percent != last) { changes++; last = auto.Percent; }
            seen.Add(auto.Percent);
        }
        return (changes, seen);
    }

    [Theory]
    [InlineData(4, 6, 100)]     // 10 ms at full resolution: room to spare, nothing changes
    [InlineData(6, 20, 70)]     // 26 ms at full: 80 % (18.8 ms) is late, 70 % (15.8 ms) fits
    [InlineData(14, 30, 50)]    // too slow even at the lowest: it goes down to 50 % and stays
    public void It_settles_where_the_frame_fits_the_cap(double fixedMs, double pixelMs, int highestExpected)
    {
        var auto = new AutoSceneScale();
        var (_, percents) = Play(auto, fixedMs, pixelMs, 60 * 60);
        int settled = percents[^1];
        Assert.InRange(settled, 50, highestExpected);
        double share = settled / 100.0;
        if (settled > 50) Assert.True(fixedMs + pixelMs * share * share <= Budget * AutoSceneScale.LateFactor, $"settled at {settled} % while still late");
        // Once settled it holds: the last half minute at one resolution.
        Assert.All(percents.Skip(percents.Count - 30 * 60), p => Assert.Equal(settled, p));
    }

    [Fact]
    public void A_machine_that_recovers_gets_its_resolution_back()
    {
        var auto = new AutoSceneScale();
        Play(auto, 10, 20, 20 * 60);
        Assert.True(auto.Percent < 100);
        Play(auto, 2, 4, 20 * 60);
        Assert.Equal(100, auto.Percent);
    }

    [Fact]
    public void It_does_not_pump_between_two_resolutions()
    {
        // 90 % fits with little room (a raise to 100 % is late at once): after the first tries the raises wait
        // longer and longer, so over ten minutes the picture changes only a handful of times.
        var auto = new AutoSceneScale();
        var (changes, _) = Play(auto, 6, 12.5, 10 * 60 * 60, noise: 1.0);
        Assert.InRange(changes, 1, 12);
    }

    [Fact]
    public void One_slow_frame_changes_nothing()
    {
        var auto = new AutoSceneScale();
        for (int i = 0; i < 600; i++) auto.Observe(i % 100 == 0 ? 80 : 5, i % 100 == 0 ? 80 : Budget, Budget);
        Assert.Equal(100, auto.Percent);
    }
}
