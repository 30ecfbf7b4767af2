using System.Buffers.Binary;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Twinblade.Engine;

namespace Twinblade.Content.Play.Replay;

/// <summary>Why a replay file was refused.</summary>
public enum ReplayProblem { Unreadable, NotAReplay, TooLarge, Truncated, Corrupt, OtherFormatVersion, OtherBuild }

/// <summary>A replay file that cannot be played, with a message that names the problem.</summary>
public sealed class ReplayFileException(ReplayProblem problem, string message) : Exception(message)
{
    public ReplayProblem Problem { get; } = problem;
}

/// <summary>A second's checksum of the run's state, taken after the frame in which that second began.</summary>
public readonly record struct ReplayCheckpoint(int Frame, uint Hash);

/// <summary>
/// A recorded run: what it started from (build, seed, screen), every frame's time and input, a checksum of
/// the run's state at each whole second of game time, and how it ended (its summary line, or the crash).
/// </summary>
/// <remarks>
/// On disk: a short plain header (the mark "TBREPLAY", the format version, the build's version and id, the
/// sizes and SHA-256 of the body) and the body compressed with Brotli. Reading checks each of those before
/// it trusts the next, and never allocates by what a header claims: a file is at most
/// <see cref="MaxFileBytes"/>, its body unpacks to at most <see cref="MaxBodyBytes"/> and only as far as its
/// bytes really go. Writing goes to a temporary file that then takes the name.
/// </remarks>
public sealed class ReplayFile
{
    public const int FormatVersion = 1;
    public const int MaxFileBytes = 64 << 20;
    // Some 60 hours of a mouse never at rest at 144 Hz; a 10-minute run is a few hundred kilobytes at most.
    public const int MaxBodyBytes = 256 << 20;
    private const int MaxText = 64 << 10;
    // A long headless run of identical frames packs a thousandfold; a body up to 16 MiB may claim any ratio.
    internal const int MinBodyClaim = 16 << 20;
    internal const int MaxPackRatio = 1024;
    // No window draws frames faster than this: frames beyond it, for the time they take, are a file's lie.
    internal const double MaxFramesPerSecond = 20_000;
    internal const int FrameRateSlack = 1000;
    private const int MaxHeaderText = 255;
    private static ReadOnlySpan<byte> Mark => "TBREPLAY"u8;

    public required BuildIdentity Build { get; init; }
    public required int Seed { get; init; }
    public required int ScreenWidth { get; init; }
    public required int ScreenHeight { get; init; }
    public required int Frames { get; init; }
    public required double GameTime { get; init; }
    public required string Summary { get; init; }

    /// <summary>How the recorded run crashed ("frame N at t=...: ..."), or null when it did not.</summary>
    public string? Crash { get; init; }

    public required IReadOnlyList<ReplayCheckpoint> Checkpoints { get; init; }

    // The frames' bytes, as FrameStream keeps them.
    internal byte[] FrameBytes { get; init; } = [];
    internal int FrameBytesStart { get; init; }
    internal int FrameBytesEnd { get; init; }

    internal FrameStreamReader OpenFrames() => new(FrameBytes, FrameBytesStart, FrameBytesEnd);

    public byte[] ToBytes()
    {
        var body = new ReplayByteWriter();
        body.Int(Seed);
        body.UInt((ulong)ScreenWidth);
        body.UInt((ulong)ScreenHeight);
        body.UInt((ulong)Frames);
        body.Fixed64(BitConverter.DoubleToUInt64Bits(GameTime));
        body.Text(Summary);
        body.Text(Crash ?? "");
        body.UInt((ulong)Checkpoints.Count);
        int lastFrame = 0;
        foreach (var c in Checkpoints)
        {
            body.UInt((ulong)(c.Frame - lastFrame));
            body.Fixed32(c.Hash);
            lastFrame = c.Frame;
        }
        body.Bytes(FrameBytes.AsSpan(FrameBytesStart, FrameBytesEnd - FrameBytesStart));

        var packed = new MemoryStream();
        using (var brotli = new BrotliStream(packed, CompressionLevel.Optimal, leaveOpen: true)) brotli.Write(body.Written);

        var file = new MemoryStream();
        file.Write(Mark);
        Span<byte> n = stackalloc byte[4];
        BinaryPrimitives.WriteUInt16LittleEndian(n, FormatVersion);
        file.Write(n[..2]);
        HeaderText(file, Build.Version);
        HeaderText(file, Build.Id);
        BinaryPrimitives.WriteInt32LittleEndian(n, (int)packed.Length);
        file.Write(n);
        BinaryPrimitives.WriteInt32LittleEndian(n, body.Length);
        file.Write(n);
        file.Write(SHA256.HashData(body.Written));
        packed.Position = 0;
        packed.CopyTo(file);
        return file.ToArray();
    }

    /// <summary>
    /// Writes the file whole or not at all: an earlier file of that name stays until the new one is complete.
    /// Through a link, to the file it names; never over a folder or a special file, nor into a folder that is not there.
    /// </summary>
    public void Write(string path)
    {
        var bytes = ToBytes();
        OwnFile.Replace(path, s => s.Write(bytes));
    }

    /// <summary>Reads and checks a replay file; anything wrong with it is a <see cref="ReplayFileException"/> naming the problem.</summary>
    /// <param name="build">The build that is to play it (this one when null): a file of another build is refused.</param>
    public static ReplayFile Read(string path, BuildIdentity? build = null)
    {
        byte[] data;
        try
        {
            // Only a regular file, opened without waiting on a FIFO, and bounded by its own size behind any link.
            data = OutsideFile.ReadAll(path, MaxFileBytes);
        }
        catch (OutsideFileException e)
        {
            throw e.Problem switch
            {
                OutsideFileProblem.Missing => new ReplayFileException(ReplayProblem.Unreadable, "there is no such file"),
                OutsideFileProblem.TooLarge => new ReplayFileException(ReplayProblem.TooLarge, $"it {e.Message} to be a replay of this game"),
                _ => new ReplayFileException(ReplayProblem.Unreadable, $"it {e.Message}"),
            };
        }
        return Parse(data, build ?? BuildIdentity.Current);
    }

    public static ReplayFile Parse(byte[] data, BuildIdentity build)
    {
        if (data.Length > MaxFileBytes) throw new ReplayFileException(ReplayProblem.TooLarge, $"it is {data.Length} bytes, more than a replay of this game can be ({MaxFileBytes})");
        int at = 0;
        if (data.Length < Mark.Length || !data.AsSpan(0, Mark.Length).SequenceEqual(Mark))
            throw new ReplayFileException(ReplayProblem.NotAReplay, "it is not a Twinblade replay");
        at += Mark.Length;
        int version = BinaryPrimitives.ReadUInt16LittleEndian(Need(data, at, 2));
        at += 2;
        if (version != FormatVersion)
            throw new ReplayFileException(ReplayProblem.OtherFormatVersion, $"it is in replay format {version}, and this game reads format {FormatVersion}");
        string fileVersion = HeaderText(data, ref at), fileId = HeaderText(data, ref at);
        if (fileId != build.Id)
            throw new ReplayFileException(ReplayProblem.OtherBuild,
                $"it was recorded by another build of the game ({Shown(fileVersion)}, build {Shown(fileId)}; this is {build.Version}, build {build.Id}), which may play the same input differently");
        int packedLength = BinaryPrimitives.ReadInt32LittleEndian(Need(data, at, 4));
        int bodyLength = BinaryPrimitives.ReadInt32LittleEndian(Need(data, at + 4, 4));
        var hash = Need(data, at + 8, 32).ToArray();
        at += 40;
        if (packedLength < 0 || bodyLength < 0 || bodyLength > MaxBodyBytes) throw ReplayByteReader.Damaged("its header gives impossible sizes");
        // What a body may claim grows with what it is packed in: a few hundred bytes never honestly unpack to a quarter gigabyte.
        if (bodyLength > Math.Max(MinBodyClaim, (long)packedLength * MaxPackRatio)) throw ReplayByteReader.Damaged("its header claims more content than its compressed bytes can hold");
        if (data.Length - at < packedLength) throw Truncated();
        if (data.Length - at > packedLength) throw ReplayByteReader.Damaged("there are bytes after its end");

        byte[] body = Unpack(data, at, packedLength, bodyLength);
        if (!SHA256.HashData(body).AsSpan().SequenceEqual(hash)) throw ReplayByteReader.Damaged("its content does not match its checksum");
        return ParseBody(body, new BuildIdentity(fileVersion, fileId));
    }

    private static ReplayFile ParseBody(byte[] body, BuildIdentity build)
    {
        var r = new ReplayByteReader(body, 0, body.Length);
        var head = ReadHead(ref r, body.Length);
        var file = new ReplayFile
        {
            Build = build, Seed = head.Seed, ScreenWidth = head.Width, ScreenHeight = head.Height, Frames = head.Frames, GameTime = head.Time,
            Summary = head.Summary, Crash = head.Crash.Length > 0 ? head.Crash : null, Checkpoints = head.Checkpoints,
            FrameBytes = body, FrameBytesStart = r.Position, FrameBytesEnd = body.Length,
        };
        file.CheckFrames();
        return file;
    }

    private sealed record Head(int Seed, int Width, int Height, int Frames, double Time, string Summary, string Crash, List<ReplayCheckpoint> Checkpoints);

    private static Head ReadHead(ref ReplayByteReader r, int bodyLength)
    {
        int seed = r.Int(int.MinValue, int.MaxValue, "seed");
        int w = r.Count(FrameStream.MaxScreenSide, "screen width"), h = r.Count(FrameStream.MaxScreenSide, "screen height");
        if (w < 1 || h < 1) throw ReplayByteReader.Damaged("its screen size is empty");
        // Every frame is a byte at least: a count beyond the body's length is a lie, and is caught before anything is sized by it.
        int frames = r.Count(bodyLength, "number of frames");
        double time = BitConverter.UInt64BitsToDouble(r.Fixed64());
        if (!double.IsFinite(time) || time < 0) throw ReplayByteReader.Damaged("its game time is not a time");
        string summary = r.Text(MaxText);
        string crash = r.Text(MaxText);
        int checkpointCount = r.Count(frames, "number of checksums");
        var checkpoints = new List<ReplayCheckpoint>(Math.Min(checkpointCount, 1 << 16));
        int frame = 0;
        for (int i = 0; i < checkpointCount; i++)
        {
            frame += r.Count(frames, "checksum's frame");
            if (frame > frames) throw ReplayByteReader.Damaged("a checksum lies after the last frame");
            checkpoints.Add(new ReplayCheckpoint(frame, r.Fixed32()));
        }
        return new Head(seed, w, h, frames, time, summary, crash, checkpoints);
    }

    // What every frame walked so far must keep to: no more frames than the header says, and none faster than a window draws.
    private static void CheckWalk(int walked, double seconds, int frames)
    {
        if (walked > frames) throw ReplayByteReader.Damaged($"it holds more frames than its header says ({frames})");
        if (walked > FrameRateSlack + seconds * MaxFramesPerSecond) throw ReplayByteReader.Damaged("its frames take less time than any window can draw them in");
    }

    // More than any one frame can take (100 000 inputs of at most 12 bytes): a frame starting this far from the end is whole.
    private const int FrameMargin = 2 << 20;

    /// <summary>
    /// Walks the body while it is unpacked, so that a body that lies (frames of no time, more frames than it says)
    /// is refused while little of it is unpacked, not once all of it sits in memory.
    /// </summary>
    private sealed class EarlyWalk(int bodyLength)
    {
        private Head? head;
        private FrameStreamReader frames;
        private int walked;
        private double seconds;

        public void Advance(byte[] body, int got)
        {
            if (head == null)
            {
                try
                {
                    var r = new ReplayByteReader(body, 0, got);
                    head = ReadHead(ref r, bodyLength);
                    frames = new FrameStreamReader(body, r.Position, got);
                }
                catch (ReplayFileException)
                {
                    // Not all of the head yet, or a damaged one: the whole body's reading says which.
                    return;
                }
            }
            frames = frames.Over(body, got);
            while (got - frames.At >= FrameMargin)
            {
                seconds += frames.Frame(out int events);
                for (int i = 0; i < events; i++) frames.Event();
                CheckWalk(++walked, seconds, head.Frames);
            }
        }
    }

    // Walks every frame once before any is played, so that a damaged file is refused before it plays, not halfway.
    private void CheckFrames()
    {
        var frames = OpenFrames();
        int n = 0;
        double seconds = 0;
        while (!frames.AtEnd)
        {
            seconds += frames.Frame(out int events);
            for (int i = 0; i < events; i++) frames.Event();
            CheckWalk(++n, seconds, Frames);
        }
        if (n != Frames) throw ReplayByteReader.Damaged($"it holds {n} frames where its header says {Frames}");
    }

    // Unpacked straight into the body's own array, grown as the bytes really come (never sized by the claim alone).
    private static byte[] Unpack(byte[] data, int at, int length, int bodyLength)
    {
        var body = new byte[Math.Min(bodyLength, 64 << 10)];
        int got = 0;
        var walk = new EarlyWalk(bodyLength);
        try
        {
            using var brotli = new BrotliStream(new MemoryStream(data, at, length, writable: false), CompressionMode.Decompress);
            while (true)
            {
                if (got == body.Length)
                {
                    if (got == bodyLength)
                    {
                        if (brotli.Read(new byte[1]) > 0) throw ReplayByteReader.Damaged("its content is longer than its header says");
                        break;
                    }
                    walk.Advance(body, got);
                    Array.Resize(ref body, (int)Math.Min((long)body.Length * 2, bodyLength));
                }
                int n = brotli.Read(body, got, body.Length - got);
                if (n == 0) break;
                got += n;
            }
        }
        catch (Exception e) when (e is InvalidDataException or InvalidOperationException)
        {
            // Both are what the decoder says of bytes it cannot unpack.
            throw ReplayByteReader.Damaged("its compressed content cannot be unpacked");
        }
        if (got != bodyLength) throw ReplayByteReader.Damaged("its content is shorter than its header says");
        return body;
    }

    // A header's text is the sender's: shown on one line, whatever bytes it holds.
    private static string Shown(string text) => string.Concat(text.Select(c => char.IsControl(c) ? '?' : c));

    private static ReadOnlySpan<byte> Need(byte[] data, int at, int n) => data.Length - at >= n ? data.AsSpan(at, n) : throw Truncated();

    private static ReplayFileException Truncated() => new(ReplayProblem.Truncated, "the replay is cut short: the file ends before its recorded content does");

    private static string HeaderText(byte[] data, ref int at)
    {
        int n = Need(data, at, 1)[0];
        string s = Encoding.UTF8.GetString(Need(data, at + 1, n));
        at += 1 + n;
        return s;
    }

    private static void HeaderText(Stream to, string s)
    {
        var bytes = Encoding.UTF8.GetBytes(s);
        if (bytes.Length > MaxHeaderText) bytes = bytes[..MaxHeaderText];
        to.WriteByte((byte)bytes.Length);
        to.Write(bytes);
    }
}
