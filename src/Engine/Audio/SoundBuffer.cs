// Sound only: a level in decibels for the mix and the tests, never read by the run.
#pragma warning disable RS0030

namespace Twinblade.Engine.Audio;

/// <summary>A synthesized sound: mono float samples in [-1, 1] at a sample rate, with its measured levels.</summary>
public sealed class SoundBuffer
{
    public SoundBuffer(string name, float[] samples, int sampleRate)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        (Peak, Rms) = Measure(samples);
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public float Peak { get; }
    public float Rms { get; }

    public float Seconds => (float)Samples.Length / SampleRate;

    /// <summary>
    /// An RMS of 1 gives 0 dB and 0.1 gives -20 dB; silence has no logarithm.
    /// </summary>
    public float LoudnessDb => Rms > 0f ? 20f * MathF.Log10(Rms) : float.NegativeInfinity;

    public static (float Peak, float Rms) Measure(ReadOnlySpan<float> samples)
    {
        float peak = 0f;
        double sum = 0;
        foreach (float s in samples)
        {
            float a = MathF.Abs(s);
            if (a > peak) peak = a;
            // Summed in double so that small squares still count in a long sound.
            sum += (double)s * s;
        }
        return (peak, samples.Length == 0 ? 0f : (float)Math.Sqrt(sum / samples.Length));
    }
}
