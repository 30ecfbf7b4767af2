using System.Buffers.Binary;

namespace Twinblade.Engine.Audio;

/// <summary>
/// Writes 16-bit PCM WAV as samples arrive; the header's sizes are filled in when it is closed, so a recording
/// of unknown length streams straight to disk. Markers (a position and a label, as audio editors show them) go
/// into a cue list after the samples.
/// </summary>
public sealed class WavWriter : IDisposable
{
    private const int HeaderBytes = 44;
    private readonly Stream stream;
    private readonly byte[] chunk = new byte[8192];
    private long dataBytes;
    private bool closed;
    private readonly List<(long Frame, string Label)> markers = new();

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

    /// <summary>Marks the sample frame <paramref name="frame"/> (counted from the start) with a label.</summary>
    public void Mark(long frame, string label) => markers.Add((frame, label));

    public void Dispose()
    {
        if (closed) return;
        closed = true;
        long cues = 0;
        if ((dataBytes & 1) == 1) { stream.WriteByte(0); cues++; }
        cues += WriteMarkers();
        if (stream.CanSeek)
        {
            stream.Position = 0;
            WriteHeader(dataBytes, cues);
        }
        stream.Dispose();
    }

    // A "cue " chunk with the positions, and a "LIST"/"adtl" chunk with a "labl" text for each.
    private long WriteMarkers()
    {
        if (markers.Count == 0) return 0;
        var cue = new MemoryStream();
        var w = new BinaryWriter(cue);
        w.Write("cue "u8);
        w.Write(4 + 24 * markers.Count);
        w.Write(markers.Count);
        for (int i = 0; i < markers.Count; i++)
        {
            uint position = (uint)Math.Clamp(markers[i].Frame, 0, uint.MaxValue);
            w.Write(i + 1);
            w.Write(position);
            w.Write("data"u8);
            w.Write(0);
            w.Write(0);
            w.Write(position);
        }
        var labels = new MemoryStream();
        var l = new BinaryWriter(labels);
        l.Write("adtl"u8);
        for (int i = 0; i < markers.Count; i++)
        {
            var text = System.Text.Encoding.ASCII.GetBytes(markers[i].Label + "\0");
            l.Write("labl"u8);
            l.Write(4 + text.Length);
            l.Write(i + 1);
            l.Write(text);
            if ((text.Length & 1) == 1) l.Write((byte)0);
        }
        w.Write("LIST"u8);
        w.Write((int)labels.Length);
        w.Write(labels.ToArray());
        w.Flush();
        stream.Write(cue.GetBuffer(), 0, (int)cue.Length);
        return cue.Length;
    }

    private void WriteHeader(long data, long after = 0)
    {
        Span<byte> h = stackalloc byte[HeaderBytes];
        uint size = (uint)Math.Min(data, uint.MaxValue - HeaderBytes - after);
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], (uint)(size + after + HeaderBytes - 8));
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
