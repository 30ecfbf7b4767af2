using System.Buffers.Binary;

namespace Twinblade.Engine.Audio;

/// <summary>
/// Writes 16-bit PCM WAV as samples arrive; the header's sizes are filled in when it is closed, so a recording
/// of unknown length streams straight to disk.
/// </summary>
public sealed class WavWriter : IDisposable
{
    private const int HeaderBytes = 44;
    private readonly Stream stream;
    private readonly byte[] chunk = new byte[8192];
    private long dataBytes;
    private bool closed;

    public WavWriter(Stream stream, int sampleRate, int channels)
    {
        this.stream = stream;
        SampleRate = sampleRate;
        Channels = channels;
        WriteHeader(0);
    }

    public int SampleRate { get; }
    public int Channels { get; }

    /// <summary>Frames written so far.</summary>
    public long Frames => dataBytes / (2 * Channels);

    /// <summary>Interleaved float samples, clamped to [-1, 1].</summary>
    public void Write(ReadOnlySpan<float> samples)
    {
        while (samples.Length > 0)
        {
            int n = Math.Min(samples.Length, chunk.Length / 2);
            for (int i = 0; i < n; i++)
            {
                float s = Math.Clamp(samples[i], -1f, 1f);
                BinaryPrimitives.WriteInt16LittleEndian(chunk.AsSpan(2 * i), (short)MathF.Round(s * 32767f));
            }
            stream.Write(chunk, 0, 2 * n);
            dataBytes += 2 * n;
            samples = samples[n..];
        }
    }

    public void Dispose()
    {
        if (closed) return;
        closed = true;
        if (stream.CanSeek)
        {
            stream.Position = 0;
            WriteHeader(dataBytes);
        }
        stream.Dispose();
    }

    private void WriteHeader(long data)
    {
        Span<byte> h = stackalloc byte[HeaderBytes];
        uint size = (uint)Math.Min(data, uint.MaxValue - HeaderBytes);
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], size + HeaderBytes - 8);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], (ushort)Channels);
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], (uint)SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], (uint)(SampleRate * Channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], (ushort)(Channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], size);
        stream.Write(h);
    }
}
