using System.Numerics;
using Twinblade.Engine;

namespace Twinblade.Content.Play.Replay;

/// <summary>
/// The frames of a replay as bytes. Each frame is one tag byte (how its frame time is kept, and how many
/// inputs follow, up to 62 in the tag) and then its inputs. A frame time the same as the last costs
/// nothing more; the window's whole microseconds go as the change from the last frame's, in a byte or two;
/// anything else as the float's own bits, so that every frame time comes back exactly.
/// </summary>
internal static class FrameStream
{
    public const int TimeSame = 0, TimeMicros = 1, TimeBits = 2;
    /// <summary>
    /// The count has the tag's upper six bits, so 63 is the largest value that fits and is given up
    /// as the sign that a separate count follows; a frame of exactly 63 inputs therefore takes the
    /// long form.
    /// </summary>
    public const int MaxTagEvents = 62, EventCountFollows = 63;
    /// <summary>
    /// Sits just above the four bits that hold the input's kind: a PointerDown (1) at whole
    /// coordinates is stored as 0x11.
    /// </summary>
    public const byte WholePosition = 0x10;

    // What a damaged or hostile file may not get past: sizes and numbers no window or game makes.
    public const int MaxScreenSide = 16384;
    public const int MaxFinger = 1023;
    public const int MaxEventsPerFrame = 100_000;
    public const long MaxMicros = 10_000_000;
    /// <summary>
    /// About a million, well under the 2^24 up to which a float holds each whole number exactly, so
    /// going through an integer loses nothing.
    /// </summary>
    public const int MaxWholeCoordinate = 1 << 20;

    /// <summary>
    /// One above the highest key number accepted, which fits only while Key's values run from 0
    /// without gaps.
    /// </summary>
    internal static readonly int KeyCount = Enum.GetValues<Key>().Length;
}

internal sealed class FrameStreamWriter
{
    private readonly ReplayByteWriter bytes = new();
    private uint lastTimeBits;
    private long lastMicros;

    public int Frames { get; private set; }

    public ReadOnlySpan<byte> Written => bytes.Written;

    public int Length => bytes.Length;

    public void Frame(float frameTime, IReadOnlyList<ReplayEvent> events)
    {
        uint bits = BitConverter.SingleToUInt32Bits(frameTime);
        double micros = Math.Round((double)frameTime * 1e6);
        // Microseconds are chosen only if turning them back gives the very same bits; a NaN or a
        // time beyond the range drops through to the raw bits. The first frame is compared with 0,
        // so a run that opens on a zero frame time stores it as TimeSame.
        int timeKind = bits == lastTimeBits ? FrameStream.TimeSame
            : micros >= 0 && micros <= FrameStream.MaxMicros && BitConverter.SingleToUInt32Bits(RealFrameClock.Microseconds(micros)) == bits ? FrameStream.TimeMicros
            : FrameStream.TimeBits;
        int count = events.Count;
        // Three inputs after a microsecond time give 1 | (3 << 2) = 13.
        bytes.Byte((byte)(timeKind | (Math.Min(count, FrameStream.EventCountFollows) << 2)));
        if (count >= FrameStream.EventCountFollows) bytes.UInt((ulong)count);
        if (timeKind == FrameStream.TimeMicros)
        {
            // A step from 16667 to 16650 is -17, which zigzag turns into 33, a single byte. Frames
            // stored another way leave lastMicros alone, so the change counts from the last
            // microsecond frame, however far back that lies.
            bytes.Int((long)micros - lastMicros);
            lastMicros = (long)micros;
        }
        else if (timeKind == FrameStream.TimeBits) bytes.Fixed32(bits);
        lastTimeBits = bits;
        for (int i = 0; i < count; i++) Event(events[i]);
        Frames++;
    }

    private void Event(in ReplayEvent e)
    {
        switch (e.Kind)
        {
            case ReplayEventKind.PointerUp or ReplayEventKind.PointerDown:
                PositionEvent(e.Kind, e.Position);
                break;
            case ReplayEventKind.Touch:
                PositionEvent(e.Kind, e.Position, e.Value, e.Phase);
                break;
            case ReplayEventKind.KeyUp or ReplayEventKind.KeyDown:
                bytes.Byte((byte)e.Kind);
                bytes.UInt((ulong)e.Value);
                break;
            case ReplayEventKind.Screen:
                bytes.Byte((byte)e.Kind);
                bytes.UInt((ulong)e.Position.X);
                bytes.UInt((ulong)e.Position.Y);
                break;
            case ReplayEventKind.HudScale:
                bytes.Byte((byte)e.Kind);
                bytes.Float(e.Scale);
                break;
            default:
                // Hidden, Shown and UpgradesToggled carry nothing beyond their kind.
                bytes.Byte((byte)e.Kind);
                break;
        }
    }

    private void PositionEvent(ReplayEventKind kind, Vector2 at, int finger = 0, TouchPhase phase = default)
    {
        // One flag covers both coordinates, so (12, 7.5) goes as two floats although 12 is whole.
        bool whole = IsWhole(at.X) && IsWhole(at.Y);
        bytes.Byte((byte)((byte)kind | (whole ? FrameStream.WholePosition : 0)));
        if (kind == ReplayEventKind.Touch)
        {
            bytes.UInt((ulong)finger);
            bytes.Byte((byte)phase);
        }
        if (whole)
        {
            bytes.Int((long)at.X);
            bytes.Int((long)at.Y);
        }
        else
        {
            bytes.Float(at.X);
            bytes.Float(at.Y);
        }
    }

    // Window pixels are whole numbers; -0 is not, since it would come back as +0.
    private static bool IsWhole(float v) =>
        MathF.Abs(v) <= FrameStream.MaxWholeCoordinate && BitConverter.SingleToUInt32Bits(v) == BitConverter.SingleToUInt32Bits((float)(int)v);
}

/// <summary>Reads the frames back, checking every value on the way: a damaged file stops with the reason, never with a wild input.</summary>
internal struct FrameStreamReader(byte[] data, int start, int end)
{
    private ReplayByteReader bytes = new(data, start, end);
    private uint lastTimeBits;
    private long lastMicros;

    public readonly bool AtEnd => bytes.AtEnd;

    public readonly int At => bytes.Position;

    /// <summary>The same reader, at the same frame, over a longer copy of its bytes (as they are unpacked).</summary>
    public readonly FrameStreamReader Over(byte[] data, int end) =>
        new(data, bytes.Position, end) { lastTimeBits = lastTimeBits, lastMicros = lastMicros };

    /// <summary>The next frame's time and how many inputs follow it (read them with <see cref="Event"/>).</summary>
    public float Frame(out int events)
    {
        byte tag = bytes.Byte();
        int timeKind = tag & 3;
        events = tag >> 2;
        if (events == FrameStream.EventCountFollows) events = bytes.Count(FrameStream.MaxEventsPerFrame, "number of inputs in a frame");
        switch (timeKind)
        {
            case FrameStream.TimeSame: break;
            case FrameStream.TimeMicros:
                lastMicros += bytes.Int();
                if (lastMicros < 0 || lastMicros > FrameStream.MaxMicros) throw ReplayByteReader.Damaged("a frame time is out of range");
                lastTimeBits = BitConverter.SingleToUInt32Bits(RealFrameClock.Microseconds(lastMicros));
                break;
            case FrameStream.TimeBits:
                lastTimeBits = bytes.Fixed32();
                float t = BitConverter.UInt32BitsToSingle(lastTimeBits);
                if (!float.IsFinite(t) || t < 0 || t > FrameStream.MaxMicros / 1e6f) throw ReplayByteReader.Damaged("a frame time is out of range");
                break;
            default: throw ReplayByteReader.Damaged("a frame has an unknown kind of frame time");
        }
        return BitConverter.UInt32BitsToSingle(lastTimeBits);
    }

    public ReplayEvent Event()
    {
        byte type = bytes.Byte();
        var kind = (ReplayEventKind)(type & 0x0F);
        bool whole = (type & FrameStream.WholePosition) != 0;
        if ((type & 0xE0) != 0 || kind > ReplayEventKind.LateStart || (whole && kind is not (ReplayEventKind.PointerUp or ReplayEventKind.PointerDown or ReplayEventKind.Touch)))
            throw ReplayByteReader.Damaged($"it holds an unknown input ({type})");
        switch (kind)
        {
            case ReplayEventKind.PointerUp or ReplayEventKind.PointerDown:
                return new ReplayEvent(kind, Position(whole));
            case ReplayEventKind.Touch:
            {
                int finger = bytes.Count(FrameStream.MaxFinger, "finger");
                byte phase = bytes.Byte();
                if (phase > (byte)TouchPhase.Canceled) throw ReplayByteReader.Damaged("a touch has an unknown phase");
                return new ReplayEvent(kind, Position(whole), finger, (TouchPhase)phase);
            }
            case ReplayEventKind.KeyUp or ReplayEventKind.KeyDown:
            {
                int key = bytes.Count(FrameStream.KeyCount - 1, "key");
                if (key == 0) throw ReplayByteReader.Damaged("a key press names no key");
                return new ReplayEvent(kind, Value: key);
            }
            case ReplayEventKind.Screen:
            {
                int w = bytes.Count(FrameStream.MaxScreenSide, "screen width"), h = bytes.Count(FrameStream.MaxScreenSide, "screen height");
                if (w < 1 || h < 1) throw ReplayByteReader.Damaged("a screen size is empty");
                return new ReplayEvent(kind, new Vector2(w, h));
            }
            case ReplayEventKind.HudScale:
            {
                float s = bytes.Float();
                if (!float.IsFinite(s) || s < 0.01f || s > 100f) throw ReplayByteReader.Damaged("a HUD scale is out of range");
                return new ReplayEvent(kind, Scale: s);
            }
            default:
                return new ReplayEvent(kind);
        }
    }

    private Vector2 Position(bool whole)
    {
        if (whole)
            return new Vector2(bytes.Int(-FrameStream.MaxWholeCoordinate, FrameStream.MaxWholeCoordinate, "pointer position"),
                bytes.Int(-FrameStream.MaxWholeCoordinate, FrameStream.MaxWholeCoordinate, "pointer position"));
        var p = new Vector2(bytes.Float(), bytes.Float());
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) throw ReplayByteReader.Damaged("a pointer position is not a number");
        return p;
    }
}
