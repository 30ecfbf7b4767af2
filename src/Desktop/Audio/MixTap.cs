using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Twinblade.Desktop.Audio;

/// <summary>
/// Sits on the final mix, on the audio thread: the <see cref="MixLimiter"/> (which also keeps the mix's levels for
/// the log), and a copy of every sample for --record-audio, handed to the main thread through a ring buffer.
/// </summary>
internal static unsafe class MixTap
{
    private const int Channels = 2;
    private const int RingFloats = 1 << 20;   // about 11 s of stereo at 48 kHz: many frames' worth of slack

    private static readonly float[] ring = new float[RingFloats];
    private static long written, read, captureStart;
    private static MixLimiter limiter = new(48000);
    private static bool attached, capturing;
    private static long frames, droppedFloats;

    public static void Attach(int sampleRate)
    {
        if (attached) return;
        limiter = new MixLimiter(sampleRate);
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
        return (limiter.PeakIn, limiter.PeakOut, f == 0 ? 0f : (float)Math.Sqrt(limiter.SumSquares / (f * Channels)), f == 0 ? 0 : (double)limiter.LimitedFrames / f, f);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Process(void* buffer, uint frameCount)
    {
        var samples = new Span<float>(buffer, (int)frameCount * Channels);
        limiter.Process(samples);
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
