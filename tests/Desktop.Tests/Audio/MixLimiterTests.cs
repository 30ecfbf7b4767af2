using Twinblade.Desktop.Audio;

namespace Twinblade.Desktop.Tests.Audio;

/// <summary>The mix's limiter: nothing leaves above the ceiling, a quiet mix passes untouched, and the gain comes back slowly.</summary>
public sealed class MixLimiterTests
{
    private const int Rate = 48000;

    private static float[] Tone(float amplitude, float seconds, float hz = 220f)
    {
        var s = new float[(int)(seconds * Rate) * 2];
        for (int i = 0; i < s.Length / 2; i++)
        {
            float v = amplitude * MathF.Sin(MathF.Tau * hz * i / Rate);
            s[2 * i] = v;
            s[2 * i + 1] = -0.5f * v;
        }
        return s;
    }

    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(0.88f, false)]
    [InlineData(1.5f, true)]
    [InlineData(6f, true)]
    public void No_sample_leaves_above_the_ceiling_and_a_quiet_mix_is_untouched(float amplitude, bool limited)
    {
        var limiter = new MixLimiter(Rate);
        var samples = Tone(amplitude, 0.5f);
        var before = (float[])samples.Clone();
        limiter.Process(samples);
        // The ceiling to within a rounding of the division that sets the gain.
        const float top = MixLimiter.Ceiling + 1e-6f;
        Assert.All(samples, s => Assert.InRange(s, -top, top));
        Assert.Equal(amplitude, limiter.PeakIn, 2);
        if (!limited) Assert.Equal(before, samples);
        else Assert.True(limiter.LimitedFrames > 0 && limiter.PeakOut > MixLimiter.Ceiling * 0.99f);
    }

    [Fact]
    public void After_a_loud_hit_the_gain_climbs_back_over_a_tenth_of_a_second_or_so()
    {
        var limiter = new MixLimiter(Rate);
        limiter.Process(Tone(4f, 0.05f));
        float held = limiter.Gain;
        Assert.True(held < 0.25f);
        limiter.Process(new float[Rate / 100 * 2]);   // 10 ms of silence: still held down, no jump back
        Assert.InRange(limiter.Gain, held, 0.4f);
        limiter.Process(new float[Rate / 2 * 2]);     // half a second more
        Assert.True(limiter.Gain > MixLimiter.LimitedBelow);
    }
}
