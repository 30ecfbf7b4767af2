/*
 * Renders recipes through SoundSynth and measures the returned samples: repeatability by seed,
 * length, loudness, peak ceiling, loop seam and pitch sweep. The first two tests share the Noisy
 * recipe, while the others build a recipe whose layers bring out the one property under test. The
 * asserts work on the buffer's samples and on its loudness and peak figures, so no audio device is
 * involved.
 */
using Twinblade.Engine.Audio;

namespace Twinblade.Engine.Tests.Audio;

public class SoundSynthTests
{
    private static readonly SoundRecipe Noisy = new("noisy", -20f, new[]
    {
        new SoundLayer { Wave = Waveform.Noise, Filter = FilterMode.BandPass, Cutoff = 500f, CutoffEnd = 3000f, Attack = 0.01f, Decay = 0.2f },
        new SoundLayer { Wave = Waveform.Saw, Start = 0.05f, Frequency = 200f, FrequencyEnd = 100f, Decay = 0.3f, Drive = 2f },
    });

    [Fact]
    public void A_recipe_and_seed_give_the_same_samples_and_another_seed_other_noise()
    {
        var a = SoundSynth.Synthesize(Noisy, seed: 5);
        var b = SoundSynth.Synthesize(Noisy, seed: 5);
        // Noisy has a noise layer, so another seed must change the samples, while the length
        // follows from the recipe alone.
        var c = SoundSynth.Synthesize(Noisy, seed: 6);
        Assert.Equal(a.Samples, b.Samples);
        Assert.NotEqual(a.Samples, c.Samples);
        Assert.Equal(c.Samples.Length, a.Samples.Length);
    }

    [Fact]
    public void A_sound_is_as_long_and_as_loud_as_its_recipe_and_starts_and_ends_in_silence()
    {
        var s = SoundSynth.Synthesize(Noisy);
        Assert.Equal((int)MathF.Ceiling(Noisy.Length * Noisy.SampleRate), s.Samples.Length);
        Assert.InRange(s.LoudnessDb, -20.01f, -19.99f);
        Assert.InRange(s.Peak, 0.01f, SoundRecipe.PeakCeiling);
        Assert.Equal(0f, s.Samples[0]);
        // The first sample must be exactly zero, but the last gets a tolerance of 0.001, because a
        // decay sampled in steps need not land on zero.
        Assert.InRange(MathF.Abs(s.Samples[^1]), 0f, 1e-3f);
    }

    [Fact]
    public void A_recipe_too_loud_for_its_peak_is_held_under_the_ceiling()
    {
        // A lone click scaled to a loud RMS would need a peak far over 1.
        var click = new SoundRecipe("click", -3f, new[] { new SoundLayer { Wave = Waveform.Sine, Frequency = 1000f, Attack = 0.001f, Decay = 0.01f, Hold = 0f } })
        { LoopLength = 0f };
        // The silent layer at 1 s stretches the sound, so the click of about 0.011 s fills roughly
        // 1 % of it. Even at full scale throughout, that gives an RMS near 0.1, or -20 dB, far
        // below the -3 dB asked for, so the ceiling has to win.
        var padded = click with { Layers = click.Layers.Append(new SoundLayer { Start = 1f, Gain = 0f, Decay = 0.01f }).ToArray() };
        var s = SoundSynth.Synthesize(padded);
        Assert.Equal(SoundRecipe.PeakCeiling, s.Peak, 4);
        Assert.True(s.LoudnessDb < -10f);
    }

    [Fact]
    public void A_loop_runs_from_its_end_into_its_start_without_a_step()
    {
        var wind = new SoundRecipe("wind", -25f, new[]
        {
            new SoundLayer { Wave = Waveform.BrownNoise, Filter = FilterMode.LowPass, Cutoff = 400f, Attack = 0.01f, Hold = 10f },
            new SoundLayer { Wave = Waveform.Sine, Frequency = 61.7f, Attack = 0.01f, Hold = 10f, Gain = 0.3f },
        }) { SampleRate = 22050, Loop = true, LoopLength = 2f, LoopCrossfade = 0.3f };
        var s = SoundSynth.Synthesize(wind).Samples;
        // 2 s at 22050 Hz is 44100 samples: the 0.3 s crossfade must not lengthen the loop.
        Assert.Equal(44100, s.Length);
        float seam = MathF.Abs(s[0] - s[^1]);
        float typical = 0f;
        for (int i = 1; i < s.Length; i++) typical = MathF.Max(typical, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(seam <= typical, $"seam step {seam}, largest step inside {typical}");
        // No fade at the seam: the loop is as loud across it as elsewhere.
        var (_, head) = SoundBuffer.Measure(s.AsSpan(0, 2205));
        // Both windows span 2205 samples, or 0.1 s; this one starts about 0.9 s in, well away from
        // the seam.
        var (_, middle) = SoundBuffer.Measure(s.AsSpan(20000, 2205));
        Assert.InRange(head / middle, 0.5f, 2f);
    }

    [Fact]
    public void A_pitch_sweep_goes_from_its_start_frequency_to_its_end()
    {
        var sweep = new SoundRecipe("sweep", -20f, new[] { new SoundLayer { Wave = Waveform.Sine, Frequency = 200f, FrequencyEnd = 800f, Attack = 0.01f, Hold = 1f, Decay = 0.01f } });
        var s = SoundSynth.Synthesize(sweep).Samples;
        // Counts upward zero crossings, one per cycle of a sine, looking from the second sample of
        // the window on because each step compares with the sample before.
        int Crossings(int from, int count)
        {
            int n = 0;
            for (int i = from + 1; i < from + count; i++) if (s[i - 1] < 0f && s[i] >= 0f) n++;
            return n;
        }
        // The sweep lasts about 1 s, so half a tenth is about 0.05 s and a count times 20 is
        // roughly the frequency in Hz. One crossing is worth 20 Hz, so 180 to 260 admits counts of
        // 9 to 13.
        int tenth = s.Length / 10;
        Assert.InRange(Crossings(tenth / 2, tenth / 2) * 20, 180, 260);        // about 215 Hz at 5-10 %
        Assert.InRange(Crossings(s.Length - tenth, tenth / 2) * 20, 650, 800);  // about 700 Hz at 90-95 %
    }
}
