/*
 * Turns numbers and text into a growing byte buffer and reads them back from a bounded range of an
 * array. The bytes carry no type marks, so the reader must make the same calls in the same order
 * as the writer did. Running out of bytes or breaking a limit ends in the exception that Damaged
 * builds, while the writer does no range checks of its own.
 */
using System.Buffers.Binary;
using System.Text;

namespace Twinblade.Content.Play.Replay;

/// <summary>Appends the replay's small numbers: variable-length integers (7 bits a byte), zigzag for signed ones.</summary>
internal sealed class ReplayByteWriter
{
    private byte[] buffer = new byte[4096];

    public int Length { get; private set; }

    /// <summary>
    /// A view of the current buffer, so take it after the last write: growth moves later bytes to a
    /// new array.
    /// </summary>
    public ReadOnlySpan<byte> Written => buffer.AsSpan(0, Length);

    public void Byte(byte b)
    {
        Reserve(1);
        buffer[Length++] = b;
    }

    public void UInt(ulong v)
    {
        // 64 bits at 7 a byte need at most 10 bytes. The low groups go first, with the high bit
        // set on all but the last: 300 becomes 0xAC 0x02.
        Reserve(10);
        while (v >= 0x80)
        {
            buffer[Length++] = (byte)(v | 0x80);
            v >>= 7;
        }
        buffer[Length++] = (byte)v;
    }

    /// <summary>
    /// Folds the sign into the lowest bit so that small negatives stay short: 0, -1, 1, -2 become
    /// 0, 1, 2, 3.
    /// </summary>
    public void Int(long v) => UInt((ulong)((v << 1) ^ (v >> 63)));

    public void Fixed32(uint v)
    {
        Reserve(4);
        BinaryPrimitives.WriteUInt32LittleEndian(buffer.AsSpan(Length), v);
        Length += 4;
    }

    public void Fixed64(ulong v)
    {
        Reserve(8);
        BinaryPrimitives.WriteUInt64LittleEndian(buffer.AsSpan(Length), v);
        Length += 8;
    }

    public void Float(float f) => Fixed32(BitConverter.SingleToUInt32Bits(f));

    public void Text(string s)
    {
        var bytes = Encoding.UTF8.GetBytes(s);
        UInt((ulong)bytes.Length);
        Reserve(bytes.Length);
        bytes.CopyTo(buffer.AsSpan(Length));
        Length += bytes.Length;
    }

    public void Bytes(ReadOnlySpan<byte> bytes)
    {
        Reserve(bytes.Length);
        bytes.CopyTo(buffer.AsSpan(Length));
        Length += bytes.Length;
    }

    private void Reserve(int n)
    {
        if (Length + n <= buffer.Length) return;
        // Doubling keeps repeated small appends cheap; the other term covers one large append,
        // such as 10000 bytes into an empty buffer of 4096.
        Array.Resize(ref buffer, Math.Max(buffer.Length * 2, Length + n));
    }
}

/// <summary>Reads what <see cref="ReplayByteWriter"/> wrote; anything that runs past the end or out of range is a damaged file.</summary>
internal struct ReplayByteReader(byte[] data, int start, int end)
{
    /// <summary>
    /// An index into the whole array, not an offset from start.
    /// </summary>
    public int Position { get; private set; } = start;

    public readonly bool AtEnd => Position >= end;

    public byte Byte()
    {
        if (Position >= end) throw Damaged("it ends in the middle of a frame");
        return data[Position++];
    }

    public ulong UInt()
    {
        ulong v = 0;
        for (int shift = 0; shift < 64; shift += 7)
        {
            byte b = Byte();
            v |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80) return v;
        }
        throw Damaged("a number in it is too long");
    }

    public long Int()
    {
        ulong u = UInt();
        // Undoes the zigzag: 33 gives 16 ^ -1 = -17.
        return (long)(u >> 1) ^ -(long)(u & 1);
    }

    /// <summary>A whole number that must lie in [min, max].</summary>
    public int Int(long min, long max, string what)
    {
        long v = Int();
        if (v < min || v > max) throw Damaged($"its {what} ({v}) is out of range");
        return (int)v;
    }

    public int Count(long max, string what)
    {
        ulong v = UInt();
        // Compared while still unsigned, so a huge value cannot turn negative in the cast and slip
        // under the limit; max itself must lie between 0 and int.MaxValue.
        if (v > (ulong)max) throw Damaged($"its {what} ({v}) is out of range");
        return (int)v;
    }

    public uint Fixed32()
    {
        // The array may go on past end, so the span's own bounds check would not catch this.
        if (end - Position < 4) throw Damaged("it ends in the middle of a frame");
        uint v = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(Position));
        Position += 4;
        return v;
    }

    public ulong Fixed64()
    {
        if (end - Position < 8) throw Damaged("it ends in the middle of a frame");
        ulong v = BinaryPrimitives.ReadUInt64LittleEndian(data.AsSpan(Position));
        Position += 8;
        return v;
    }

    public float Float() => BitConverter.UInt32BitsToSingle(Fixed32());

    public string Text(int maxBytes)
    {
        int n = Count(maxBytes, "text length");
        // Checked before decoding, so a false length creates no string.
        if (end - Position < n) throw Damaged("it ends in the middle of a text");
        string s = Encoding.UTF8.GetString(data, Position, n);
        Position += n;
        return s;
    }

    public static ReplayFileException Damaged(string why) => new(ReplayProblem.Corrupt, $"the replay is damaged: {why}");
}
