using System.Buffers.Binary;
using System.IO.Compression;
using System.Security.Cryptography;
using Twinblade.Content.Play;
using Twinblade.Content.Play.Replay;

namespace Twinblade.Content.Tests.Play;

/// <summary>Replays as a hostile sender makes them: every one is refused with its reason or played, never a crash, a hang or a reader that eats the memory.</summary>
[Collection(GameStateCollection.Name)]
public sealed class ReplayHostileFileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("twinblade-replay-hostile-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static byte[] SmallRecording()
    {
        using var run = GameRun.Start(new RunSetup { Seed = 4, Autoplay = true, Record = true });
        run.Runner.Step(30);
        return run.Recording()!.ToBytes();
    }

    [Fact]
    public void Every_single_byte_change_of_a_small_recording_is_refused_with_its_reason_or_read()
    {
        var original = SmallRecording();
        Assert.InRange(original.Length, 100, 2000);
        int refused = 0;
        foreach (var (at, changed) in HostileFiles.SingleByteChanges(original))
        {
            try
            {
                ReplayFile.Parse(changed, BuildIdentity.Current);
            }
            catch (ReplayFileException e)
            {
                Assert.DoesNotContain('\n', e.Message);
                refused++;
            }
            catch (Exception e)
            {
                Assert.Fail($"byte {at} set to {changed[at]:X2}: {e.GetType().Name}: {e.Message}");
            }
        }
        // Nearly every change is refused: the header is checked field by field and the body by its checksum.
        Assert.True(refused > original.Length * 3, $"{refused} refused");
    }

    // A file as a sender who knows the format writes it: any body, behind a header that is right about it.
    private static byte[] WithHonestHeader(byte[] body)
    {
        var packed = new MemoryStream();
        using (var brotli = new BrotliStream(packed, CompressionLevel.Fastest, leaveOpen: true)) brotli.Write(body);
        var file = new MemoryStream();
        file.Write("TBREPLAY"u8);
        file.Write([1, 0]);
        foreach (var text in new[] { BuildIdentity.Current.Version, BuildIdentity.Current.Id })
        {
            var bytes = System.Text.Encoding.UTF8.GetBytes(text);
            file.WriteByte((byte)bytes.Length);
            file.Write(bytes);
        }
        Span<byte> n = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(n, (int)packed.Length);
        file.Write(n);
        BinaryPrimitives.WriteInt32LittleEndian(n, body.Length);
        file.Write(n);
        file.Write(SHA256.HashData(body));
        file.Write(packed.ToArray());
        return file.ToArray();
    }

    [Fact]
    public void Random_bodies_behind_an_honest_header_are_refused_never_thrown_out_of_the_reader()
    {
        var random = new Random(29);
        var real = SmallRecording();
        for (int i = 0; i < 300; i++)
        {
            var body = new byte[random.Next(0, 600)];
            random.NextBytes(body);
            // Half of them start like a real body, so that the frames are reached.
            if (i % 2 == 1 && body.Length > 8) body.AsSpan(0, 8).Fill(1);
            var e = Record.Exception(() => ReplayFile.Parse(WithHonestHeader(body), BuildIdentity.Current));
            if (e != null) Assert.IsType<ReplayFileException>(e);
        }
        Assert.NotNull(ReplayFile.Parse(real, BuildIdentity.Current));
    }

    [Theory]
    [InlineData(1 << 20)]
    [InlineData(16_000_000)]
    public void A_body_of_frames_that_take_no_time_is_refused_early_not_played_for_minutes(int frames)
    {
        var honest = ReplayFile.Parse(SmallRecording(), BuildIdentity.Current);
        // Tag byte 0: a frame as long as the one before, no input; the first one lasts nothing.
        var bomb = new ReplayFile
        {
            Build = honest.Build, Seed = 1, ScreenWidth = 1280, ScreenHeight = 720, GameTime = 0, Summary = "", Checkpoints = [],
            Frames = frames, FrameBytes = new byte[frames], FrameBytesStart = 0, FrameBytesEnd = frames,
        };
        var bytes = bomb.ToBytes();
        Assert.True(bytes.Length < 20_000);
        var outcome = HostileFiles.Read(() => ReplayFile.Parse(bytes, BuildIdentity.Current));
        var e = Assert.IsType<ReplayFileException>(outcome.Thrown);
        Assert.Contains("less time than any window can draw them in", e.Message);
        // A small body is unpacked whole first (grown by doubling: twice its size in all); a large one is walked
        // while it unpacks and refused when a few megabytes of it are.
        Assert.InRange(outcome.Allocated, 0, Math.Min(4L * frames, 12 << 20));
    }

    [Fact]
    public void A_few_hundred_bytes_claiming_a_quarter_gigabyte_are_refused_before_unpacking()
    {
        var body = new byte[ReplayFile.MaxBodyBytes];
        var bytes = WithHonestHeader(body);
        Assert.True(bytes.Length < 64 << 10);
        body = null;
        var outcome = HostileFiles.Read(() => ReplayFile.Parse(bytes, BuildIdentity.Current));
        var e = Assert.IsType<ReplayFileException>(outcome.Thrown);
        Assert.Contains("claims more content than its compressed bytes can hold", e.Message);
        Assert.InRange(outcome.Allocated, 0, 1 << 20);
    }

    [Theory]
    [MemberData(nameof(HostileFiles.Specials), MemberType = typeof(HostileFiles))]
    public void A_special_file_given_as_a_replay_is_refused_at_once(HostileFiles.Special kind)
    {
        string path = Path.Combine(folder, "run.twinreplay");
        using var alive = HostileFiles.Make(kind, path);
        var outcome = HostileFiles.Read(() => ReplayFile.Read(path), fifo: kind == HostileFiles.Special.Fifo ? path : null);
        var e = Assert.IsType<ReplayFileException>(outcome.Thrown);
        Assert.Equal(kind switch
        {
            HostileFiles.Special.HugeFileLink => ReplayProblem.TooLarge,
            HostileFiles.Special.Empty => ReplayProblem.NotAReplay,
            _ => ReplayProblem.Unreadable,
        }, e.Problem);
        if (kind == HostileFiles.Special.Folder) Assert.Contains("is a folder", e.Message);
        Assert.InRange(outcome.Allocated, 0, 1 << 20);
    }
}
