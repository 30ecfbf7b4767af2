// Sound only: the samples are heard, never read by the run, so the platform's fast sine, tangent, power and exponential may shape them (their last bits may differ between systems).
#pragma warning disable RS0030

namespace Twinblade.Engine.Audio;

/// <summary>
/// Turns recipes into sample buffers, the way the classic procedural sound generators do: oscillators and noise,
/// envelopes, sweeps and resonant filters. The same recipe and seed always give the same samples.
/// </summary>
public static class SoundSynth
{
    // A closing fade on every layer, so that none ends on a step however its decay was cut.
    private const float EndFade = 0.005f;

    public static SoundBuffer Synthesize(SoundRecipe recipe, int seed = 1)
    {
        int rate = recipe.SampleRate;
        // At most half the loop, so the fold stays inside the loop. A 2 s loop with a 0.5 s
        // crossfade at 44100 Hz has length 88200 and fold 22050, and mixes 110250 samples.
        float crossfade = recipe.Loop ? MathF.Min(recipe.LoopCrossfade, recipe.LoopLength * 0.5f) : 0f;
        int length = (int)MathF.Ceiling(recipe.Length * rate);
        int fold = (int)(crossfade * rate);
        var mix = new float[length + fold];
        for (int i = 0; i < recipe.Layers.Count; i++)
            Render(recipe.Layers[i], rate, Hash(recipe.Name, i, seed), mix);

        var samples = recipe.Loop ? FoldLoop(mix, length, fold) : mix;
        Scale(samples, recipe.Loudness);
        return new SoundBuffer(recipe.Name, samples, rate);
    }

    /// <summary>Every recipe of a set, in the set's order; on all cores, or on the calling thread alone.</summary>
    public static SoundBuffer[] SynthesizeAll(IReadOnlyList<SoundRecipe> recipes, int seed = 1, bool parallel = true)
    {
        var buffers = new SoundBuffer[recipes.Count];
        // Each index fills only its own slot, so the order holds whichever recipe finishes first.
        if (parallel) Parallel.For(0, recipes.Count, i => buffers[i] = Synthesize(recipes[i], seed));
        else for (int i = 0; i < recipes.Count; i++) buffers[i] = Synthesize(recipes[i], seed);
        return buffers;
    }

    private static void Render(SoundLayer layer, int rate, uint seed, float[] mix)
    {
        int start = (int)(layer.Start * rate);
        // Length counts from the start of the sound, so the layer's own start is taken off; a
        // layer running past the mix is cut there.
        int count = Math.Min((int)(layer.Length * rate) - start, mix.Length - start);
        if (count <= 0) return;
        float seconds = MathF.Max(layer.Length - layer.Start, 1e-4f);
        // An end value of zero or less, such as the default -1, means no sweep.
        float f0 = layer.Frequency, f1 = layer.FrequencyEnd > 0f ? layer.FrequencyEnd : f0;
        float c0 = layer.Cutoff, c1 = layer.CutoffEnd > 0f ? layer.CutoffEnd : c0;
        var filter = new Svf(layer.Filter, layer.Q);
        var noise = new Noise(seed);
        double phase = 0;
        float brown = 0f;
        // Makes an input of 1 still come out as 1, while quieter parts are lifted.
        float drive = layer.Drive, driveNorm = drive > 0f ? 1f / MathF.Tanh(1f + drive) : 1f;
        float dt = 1f / rate;

        for (int n = 0; n < count; n++)
        {
            float t = n * dt;
            float along = t / seconds;
            float freq = Sweep(f0, f1, along);
            // A depth of 12 semitones swings the pitch between half and double.
            if (layer.VibratoDepth > 0f) freq *= MathF.Pow(2f, layer.VibratoDepth / 12f * MathF.Sin(2f * MathF.PI * layer.VibratoRate * t));
            // Phase counts in cycles: 441 Hz at 44100 Hz moves it 0.01 per sample.
            float step = freq * dt;

            float x;
            switch (layer.Wave)
            {
                case Waveform.Sine: x = MathF.Sin(2f * MathF.PI * (float)phase); break;
                case Waveform.Triangle: x = 1f - 4f * MathF.Abs((float)phase - 0.5f); break;
                case Waveform.Saw: x = 2f * (float)phase - 1f - PolyBlep((float)phase, step); break;
                case Waveform.Square:
                    float p = (float)phase, d = layer.Duty;
                    // The square jumps up at phase 0 and down at the duty point; Wrap shifts the
                    // phase so that the second jump also sits at 0, where PolyBlep expects it.
                    x = (p < d ? 1f : -1f) + PolyBlep(p, step) - PolyBlep(Wrap(p - d + 1f), step);
                    break;
                case Waveform.Noise: x = noise.Next(); break;
                default:
                    // A leaky sum: the division pulls it back towards zero, so it stays within -1
                    // to 1 instead of drifting away.
                    brown = (brown + 0.02f * noise.Next()) / 1.02f;
                    x = brown * 3.5f;
                    break;
            }
            phase += step;
            if (phase >= 1.0) phase -= Math.Floor(phase);

            // The cap keeps the cutoff below half the sample rate, where the filter's tangent
            // blows up.
            if (layer.Filter != FilterMode.None)
                x = filter.Process(x, MathF.Min(Sweep(c0, c1, along), rate * 0.45f), rate);
            if (drive > 0f) x = MathF.Tanh(x * (1f + drive)) * driveNorm;
            float level = Envelope(layer, t, seconds) * layer.Gain;
            // The factor starts at 1 and dips to 1 minus the depth.
            if (layer.TremoloDepth > 0f) level *= 1f - layer.TremoloDepth * 0.5f * (1f - MathF.Cos(2f * MathF.PI * layer.TremoloRate * t));
            mix[start + n] += x * level;
        }
    }

    /// <summary>
    /// The factor -6.9 leaves about 0.001, or -60 dB, after one Decay. A zero Attack skips the
    /// first branch, so nothing is divided by zero.
    /// </summary>
    private static float Envelope(SoundLayer l, float t, float seconds)
    {
        float e;
        if (t < l.Attack) e = t / l.Attack;
        else if (t < l.Attack + l.Hold) e = 1f;
        else e = MathF.Exp(-6.9f * (t - l.Attack - l.Hold) / MathF.Max(l.Decay, 1e-4f));
        float left = seconds - t;
        return left < EndFade ? e * MathF.Max(0f, left / EndFade) : e;
    }

    /// <summary>
    /// Equal times give equal ratios: from 200 to 800, halfway is 400. Unequal ends must both be
    /// above zero.
    /// </summary>
    private static float Sweep(float from, float to, float along) =>
        from == to ? from : from * MathF.Pow(to / from, Math.Clamp(along, 0f, 1f));

    private static float Wrap(float p) => p >= 1f ? p - 1f : p;

    // Rounds off the jump of a saw or square inside one sample, which keeps the buzz from aliasing into a hiss.
    private static float PolyBlep(float t, float dt)
    {
        // The correction climbs from 0 to 1 in the last sample before the jump and returns from -1
        // to 0 in the one after.
        if (dt <= 0f) return 0f;
        if (t < dt) { t /= dt; return t + t - t * t - 1f; }
        if (t > 1f - dt) { t = (t - 1f) / dt; return t * t + t + t + 1f; }
        return 0f;
    }

    /// <summary>The tail past the loop's length is laid over its head with an equal-power crossfade: the end then runs into the start.</summary>
    private static float[] FoldLoop(float[] mix, int length, int fold)
    {
        var loop = new float[length];
        Array.Copy(mix, loop, length);
        for (int i = 0; i < fold; i++)
        {
            // At i = 0 the head is silent and the tail full, so the loop opens with mix[length],
            // the sample that follows its last one.
            float a = (float)i / fold * MathF.PI * 0.5f;
            loop[i] = mix[i] * MathF.Sin(a) + mix[length + i] * MathF.Cos(a);
        }
        return loop;
    }

    /// <summary>
    /// Works in place. For -20 dB and an RMS of 0.05 the gain is 2; with a peak of 0.6 that would
    /// reach 1.2, so the gain drops to about 1.58 and the sound stays quieter than asked.
    /// </summary>
    private static void Scale(float[] samples, float loudnessDb)
    {
        var (peak, rms) = SoundBuffer.Measure(samples);
        if (rms <= 0f) return;
        float gain = MathF.Pow(10f, loudnessDb / 20f) / rms;
        if (peak * gain > SoundRecipe.PeakCeiling) gain = SoundRecipe.PeakCeiling / peak;
        for (int i = 0; i < samples.Length; i++) samples[i] *= gain;
    }

    /// <summary>
    /// Mixes in the layer index so that noise layers of one sound differ, and uses only fixed
    /// arithmetic, since string.GetHashCode can change between runs.
    /// </summary>
    private static uint Hash(string name, int layer, int seed)
    {
        uint h = 2166136261u;
        foreach (char c in name) h = (h ^ c) * 16777619u;
        h = (h ^ (uint)layer) * 16777619u;
        h = (h ^ (uint)seed) * 16777619u;
        // Zero would stay zero through the shifts and xors in Noise.Next.
        return h == 0 ? 1u : h;
    }

    private struct Noise
    {
        private uint state;

        public Noise(uint seed) => state = seed;

        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            // The top 24 bits fit a float exactly and map to -1 up to just under 1.
            return (state >> 8) * (2f / 16777216f) - 1f;
        }
    }

    /// <summary>A state-variable filter (trapezoidal form): stable while its cutoff sweeps.</summary>
    private struct Svf
    {
        private readonly FilterMode mode;
        private readonly float k;
        private float ic1, ic2;

        public Svf(FilterMode mode, float q)
        {
            this.mode = mode;
            k = 1f / MathF.Max(q, 0.05f);
            ic1 = ic2 = 0f;
        }

        public float Process(float x, float cutoff, int rate)
        {
            float g = MathF.Tan(MathF.PI * MathF.Max(cutoff, 10f) / rate);
            float a1 = 1f / (1f + g * (g + k)), a2 = g * a1, a3 = g * a2;
            float v3 = x - ic2;
            float v1 = a1 * ic1 + a2 * v3;
            float v2 = ic2 + a2 * ic1 + a3 * v3;
            // Both memories are updated only after v1 and v2 have been worked out from the old
            // ones.
            ic1 = 2f * v1 - ic1;
            ic2 = 2f * v2 - ic2;
            // The last case is the high-pass, what remains without the band and low parts; Render
            // does not call the filter for None.
            return mode switch
            {
                FilterMode.LowPass => v2,
                FilterMode.BandPass => v1,
                _ => x - k * v1 - v2,
            };
        }
    }
}
