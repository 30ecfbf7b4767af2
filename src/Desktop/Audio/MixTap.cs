using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Twinblade.Desktop.Audio;

/// <summary>
/// Sits on the final mix, on the audio thread: a limiter that keeps it from clipping however many voices sound
/// (instant attack, so no sample passes the ceiling; a slow release, so it does not pump), the mix's levels for
/// the log, and a copy of every sample for --record-audio, handed to the main thread through a ring buffer.
/// </summary>
internal static unsafe class MixTap
{
    /// <summary>No sample of the mix leaves louder than this (-1 dBFS).</summary>
    public const float Ceiling = 0.891f;

    private const int Channels = 2;
    private const int RingFloats = 1 << 20;   // about 11 s of stereo at 48 kHz: many frames' worth of slack

    private static readonly float[] ring = new float[RingFloats];
    private static long written, read, captureStart;
    private static float gain = 1f, release = 1e-4f;
    private static bool attached, capturing;
    private static float peakIn, peakOut;
    private static double sumSquares;
    private static long frames, limitedFrames, droppedFloats;

    public static void Attach(int sampleRate)
    {
        if (attached) return;
        // The gain climbs back over about a tenth of a second.
        release = 1f - MathF.Exp(-1f / (0.1f * sampleRate));
        Raylib.AttachAudioMixedProcessor(&Process);
        attached = true;
    }

    public static void Detach()
    {
        if (!attached) return;
        Raylib.DetachAudioMixedProcessor(&Process);
        attached = false;
    }

    /// <summary>Starts keeping samples for <see cref="Drain"/>.</summary>
    public static void StartCapture()
    {
        captureStart = Volatile.Read(ref written);
        Volatile.Write(ref read, captureStart);
        Volatile.Write(ref capturing, true);
    }

    public static void StopCapture() => Volatile.Write(ref capturing, false);

    /// <summary>Writes the samples captured since the last call, in at most two pieces.</summary>
    public static void Drain(Twinblade.Engine.Audio.WavWriter write)
    {
        long end = Volatile.Read(ref written);
        long start = read;
        if (end - start > RingFloats) start = end - RingFloats;   // the main thread stalled longer than the ring holds
        while (start < end)
        {
            int at = (int)(start & (RingFloats - 1));
            int n = (int)Math.Min(end - start, RingFloats - at);
            write.Write(new ReadOnlySpan<float>(ring, at, n));
            start += n;
        }
        Volatile.Write(ref read, end);
    }

    /// <summary>What the mix has done so far: its peak before and after the limiter, its RMS, and the share of frames the limiter touched.</summary>
    public static (float PeakIn, float PeakOut, float Rms, double LimitedShare, long Frames) Levels()
    {
        long f = Interlocked.Read(ref frames);
        return (peakIn, peakOut, f == 0 ? 0f : (float)Math.Sqrt(sumSquares / (f * Channels)), f == 0 ? 0 : (double)limitedFrames / f, f);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Process(void* buffer, uint frameCount)
    {
        var samples = new Span<float>(buffer, (int)frameCount * Channels);
        float g = gain, pIn = peakIn, pOut = peakOut;
        double sum = 0;
        long limited = 0;
        for (int i = 0; i < samples.Length; i += Channels)
        {
            float l = samples[i], r = samples[i + 1];
            float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            if (peak > pIn) pIn = peak;
            float wanted = peak * g > Ceiling ? Ceiling / peak : 1f;
            g = wanted < g ? wanted : g + (1f - g) * release;
            if (peak * g > Ceiling) g = Ceiling / peak;
            if (g < 0.944f) limited++;   // more than half a decibel down
            l *= g;
            r *= g;
            samples[i] = l;
            samples[i + 1] = r;
            float po = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            if (po > pOut) pOut = po;
            sum += (double)l * l + (double)r * r;
        }
        gain = g;
        peakIn = pIn;
        peakOut = pOut;
        sumSquares += sum;
        limitedFrames += limited;
        Interlocked.Add(ref frames, frameCount);

        if (!Volatile.Read(ref capturing)) return;
        long w = written;
        if (w - Volatile.Read(ref read) + samples.Length > RingFloats)
        {
            droppedFloats += samples.Length;
            return;
        }
        for (int i = 0; i < samples.Length; i++) ring[(w + i) & (RingFloats - 1)] = samples[i];
        Volatile.Write(ref written, w + samples.Length);
    }

    public static long DroppedFrames => droppedFloats / Channels;

    /// <summary>Frames captured since <see cref="StartCapture"/>: where in the recording a sound started now will begin.</summary>
    public static long CapturedFrames => (Volatile.Read(ref written) - captureStart) / Channels;

    /// <summary>Frames the device has taken from the mix so far: the sound's own clock.</summary>
    public static long FramesMixed => Interlocked.Read(ref frames);
}
