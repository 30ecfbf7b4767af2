namespace Twinblade.Desktop.Audio;

/// <summary>
/// Keeps the final mix from clipping however many voices sound: instant attack, so that no sample leaves
/// above <see cref="Ceiling"/>, and a slow release (about a tenth of a second), so that it does not pump.
/// The two channels share one gain, so a loud hit on one side does not move the picture. It also keeps the
/// mix's levels for the log. Plain arithmetic on interleaved stereo: it runs on the audio thread.
/// </summary>
internal struct MixLimiter
{
    /// <summary>No sample of the mix leaves louder than this (-1 dBFS).</summary>
    public const float Ceiling = 0.891f;

    /// <summary>A gain below this (more than half a decibel down) counts the frame as limited.</summary>
    public const float LimitedBelow = 0.944f;

    private readonly float release;
    private float gain;

    public MixLimiter(int sampleRate)
    {
        release = 1f - MathF.Exp(-1f / (0.1f * sampleRate));
        gain = 1f;
    }

    public float Gain => gain;
    public float PeakIn { get; private set; }
    public float PeakOut { get; private set; }
    public double SumSquares { get; private set; }
    public long LimitedFrames { get; private set; }

    /// <summary>Limits interleaved stereo samples in place.</summary>
    public void Process(Span<float> samples)
    {
        float g = gain, pIn = PeakIn, pOut = PeakOut;
        double sum = 0;
        long limited = 0;
        for (int i = 0; i + 1 < samples.Length; i += 2)
        {
            float l = samples[i], r = samples[i + 1];
            float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            if (peak > pIn) pIn = peak;
            // Climb back towards unity, but never so far that this sample passes the ceiling.
            g += (1f - g) * release;
            if (peak * g > Ceiling) g = Ceiling / peak;
            if (g < LimitedBelow) limited++;
            l *= g;
            r *= g;
            samples[i] = l;
            samples[i + 1] = r;
            float po = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            if (po > pOut) pOut = po;
            sum += (double)l * l + (double)r * r;
        }
        gain = g;
        PeakIn = pIn;
        PeakOut = pOut;
        SumSquares += sum;
        LimitedFrames += limited;
    }
}
