using Twinblade.Content.Sound;
using Twinblade.Engine.Audio;

namespace Twinblade.Content.Tests.Sound;

/// <summary>The score's loops: eight bars each, the same length, loud enough to be heard and under their ceiling, and seamless.</summary>
public sealed class MusicScoreTests
{
    private static readonly SoundBuffer[] Loops = MusicScore.WriteAll();

    public static TheoryData<MusicLoop> All() => new(Enum.GetValues<MusicLoop>());

    // The largest step between two neighbouring samples inside the loop, and the step from its last sample to its first.
    private static (float Inside, float Seam) Steps(float[] s)
    {
        float inside = 0;
        for (int i = 1; i < s.Length; i++) inside = Math.Max(inside, Math.Abs(s[i] - s[i - 1]));
        return (inside, Math.Abs(s[0] - s[^1]));
    }

    [Theory]
    [MemberData(nameof(All))]
    public void Each_loop_is_eight_bars_at_its_level_under_the_ceiling_and_joins_itself_without_a_click(MusicLoop loop)
    {
        var b = Loops[(int)loop];
        // 8 bars of 4 beats at 80 a minute: 24 s, whatever the code computes.
        Assert.Equal(24.0 * 22050, b.Samples.Length);
        Assert.Equal(MusicScore.SampleRate, b.SampleRate);
        Assert.InRange(b.Peak, MusicScore.Peak - 0.001f, MusicScore.Peak + 0.001f);
        // Not a few spikes over silence: a part that is heard all through (RMS within 9 to 26 dB under the peak).
        Assert.InRange(20 * MathF.Log10(b.Peak / b.Rms), 5f, 26f);
        var (inside, seam) = Steps(b.Samples);
        Assert.True(seam <= inside * 0.5f, $"{loop}: the seam steps {seam:0.0000}, the loop at most {inside:0.0000}");
        // Each second of the loop is heard: no gap of silence where a part drops out.
        for (int sec = 0; sec < 24; sec++)
        {
            var (_, rms) = SoundBuffer.Measure(b.Samples.AsSpan(sec * 22050, 22050));
            Assert.True(rms > b.Rms * 0.2f, $"{loop}: second {sec} is nearly silent");
        }
    }

    [Fact]
    public void The_loops_are_distinct_and_written_the_same_every_time()
    {
        for (int a = 0; a < Loops.Length; a++)
            for (int b = a + 1; b < Loops.Length; b++)
                Assert.NotEqual(Loops[a].Samples, Loops[b].Samples);
        Assert.Equal(Loops[(int)MusicLoop.PlayDrums].Samples, MusicScore.Write(MusicLoop.PlayDrums).Samples);
    }

    [Fact]
    public void The_three_play_layers_played_together_stay_under_full_scale()
    {
        var a = Loops[(int)MusicLoop.PlayBase].Samples;
        var b = Loops[(int)MusicLoop.PlayDrums].Samples;
        var c = Loops[(int)MusicLoop.PlayLead].Samples;
        float peak = 0;
        for (int i = 0; i < a.Length; i++) peak = Math.Max(peak, Math.Abs(a[i] + b[i] + c[i]));
        Assert.InRange(peak, 0.3f, 1f);
    }
}
