/*
 * Writes a short stereo recording with two marks through WavWriter into memory, then reads the
 * bytes back at fixed offsets. The writer is disposed before the bytes are examined, so the sizes,
 * cue points and labels are checked in their final state. A wrapper stream keeps the memory stream
 * open when the writer is disposed.
 */
using System.Buffers.Binary;
using Twinblade.Engine.Audio;

namespace Twinblade.Engine.Tests.Audio;

public class WavWriterTests
{
    [Fact]
    public void A_recording_is_a_playable_wav_with_its_sizes_filled_in_and_samples_clamped()
    {
        var bytes = new MemoryStream();
        var keep = new NonClosing(bytes);
        using (var wav = new WavWriter(keep, 44100, 2))
        {
            // Samples are interleaved, so 4 floats are 2 stereo frames and 10000 floats are 5000
            // more, 5002 in all.
            wav.Write(new[] { 0f, 0.5f, -1f, 2f });
            wav.Write(new float[10000]);
            Assert.Equal(5002, wav.Frames);
            wav.Mark(2, "frame 15");
            wav.Mark(4000, "frame 30");
        }
        var b = bytes.ToArray();
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
        // The RIFF size leaves out its own 8 bytes of id and size.
        Assert.Equal((uint)(b.Length - 8), BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(4)));
        Assert.Equal(44100u, BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(24)));
        int data = (int)BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(40));
        // A frame takes 4 bytes: two channels of 16 bits.
        Assert.Equal(5002 * 4, data);
        // After the samples: the cue points and their labels, as audio editors read them.
        Assert.Equal("cue ", System.Text.Encoding.ASCII.GetString(b, 44 + data, 4));
        Assert.Equal(2u, BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(44 + data + 8)));
        // The cue chunk has 12 bytes of id, size and count, then 24 bytes per point with the
        // sample offset at byte 20, so the second point's offset is at 12 + 24 + 20 = 56.
        Assert.Equal(4000u, BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(44 + data + 12 + 24 + 20)));
        string tail = System.Text.Encoding.ASCII.GetString(b, 44 + data, b.Length - 44 - data);
        Assert.Contains("LIST", tail);
        Assert.Contains("labl", tail);
        Assert.Contains("frame 30\0", tail);
        // Full scale is 32767 both ways: 0.5 gives 16383.5, rounded to 16384, -1 gives -32767, and
        // 2 is clamped to 32767.
        Assert.Equal(new short[] { 0, 16384, -32767, 32767 },
            Enumerable.Range(0, 4).Select(i => BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(44 + 2 * i))).ToArray());
    }

    /// <summary>
    /// Forwards writing and seeking but doesn't override disposal, so the inner stream stays open.
    /// Reading throws, which would expose a writer that tried to read back its output.
    /// </summary>
    private sealed class NonClosing(Stream inner) : Stream
    {
        public override bool CanRead => false;
        public override bool CanSeek => true;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => inner.Position = value; }
        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => inner.Seek(offset, origin);
        public override void SetLength(long value) => inner.SetLength(value);
        public override void Write(byte[] buffer, int offset, int count) => inner.Write(buffer, offset, count);
    }
}
