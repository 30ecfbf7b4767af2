/*
 * Covers what OutsideFile does with paths that may lead to something other than a small plain
 * file. The first test has HostileFiles make each special kind and carry out the read, then
 * examines the exception, result and allocation count it hands back; the others call OutsideFile
 * directly. Xunit builds a new instance for each test case and disposes it afterwards, so every
 * case works in its own temporary folder.
 */
namespace Twinblade.Engine.Tests.Files;

public sealed class OutsideFileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("twinblade-outside-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [MemberData(nameof(HostileFiles.Specials), MemberType = typeof(HostileFiles))]
    public void A_special_file_is_refused_at_once_with_its_reason_and_without_reading_it(HostileFiles.Special kind)
    {
        string path = Path.Combine(folder, "input");
        // Held to the end of the method, so what Make returned outlives the read and is released
        // before Dispose deletes the folder.
        using var alive = HostileFiles.Make(kind, path);
        var outcome = HostileFiles.Read(() => OutsideFile.ReadAll(path, 64 << 10), fifo: kind == HostileFiles.Special.Fifo ? path : null);

        // Empty is the one kind that succeeds, with a zero-length array; the return skips the
        // checks on the exception.
        if (kind == HostileFiles.Special.Empty)
        {
            Assert.Null(outcome.Thrown);
            Assert.Empty((byte[])outcome.Result!);
            return;
        }
        var e = Assert.IsType<OutsideFileException>(outcome.Thrown);
        // A kind without its own arm is expected to be NotAFile.
        var expected = kind switch
        {
            HostileFiles.Special.Folder => OutsideFileProblem.Folder,
            HostileFiles.Special.HugeFileLink => OutsideFileProblem.TooLarge,
            HostileFiles.Special.DanglingLink => OutsideFileProblem.Missing,
            HostileFiles.Special.LinkLoop => OutsideFileProblem.Unreadable,
            _ => OutsideFileProblem.NotAFile,
        };
        Assert.Equal(expected, e.Problem);
        Assert.DoesNotContain('\n', e.Message);
        // Nothing is sized by what the file is or claims: a few kilobytes, whatever stands there.
        Assert.InRange(outcome.Allocated, 0, 64 << 10);
    }

    [Fact]
    public void A_file_behind_a_link_is_read_and_bounded_by_its_own_size_not_the_links()
    {
        string target = Path.Combine(folder, "real.json"), link = Path.Combine(folder, "link.json");
        File.WriteAllBytes(target, new byte[1000]);
        File.CreateSymbolicLink(link, target);
        // The limit is inclusive: 1000 bytes pass at 1000 and fail at 999.
        Assert.Equal(1000, OutsideFile.ReadAll(link, 1000).Length);
        var e = Assert.Throws<OutsideFileException>(() => OutsideFile.ReadAll(link, 999));
        Assert.Equal(OutsideFileProblem.TooLarge, e.Problem);
        Assert.Contains("1000 bytes", e.Message);
    }

    [Fact]
    public void A_stream_never_reads_past_the_length_the_file_had_when_opened()
    {
        string path = Path.Combine(folder, "growing");
        File.WriteAllBytes(path, new byte[100]);
        using var stream = OutsideFile.OpenRead(path, 1000);
        File.AppendAllText(path, new string('x', 5000));
        // Larger than the 5100 bytes now on disk, so a total of 100 can't come from the buffer
        // filling up.
        var buffer = new byte[10_000];
        int total = 0, n;
        while ((n = stream.Read(buffer, total, buffer.Length - total)) > 0) total += n;
        Assert.Equal((100L, 100), (stream.Length, total));
    }

    [Theory]
    [InlineData("")]
    [InlineData("with\0nul")]
    [InlineData("/no/such/folder/file")]
    public void A_path_that_names_nothing_is_missing(string path)
    {
        var e = Assert.Throws<OutsideFileException>(() => OutsideFile.ReadAll(path, 10));
        Assert.Equal(OutsideFileProblem.Missing, e.Problem);
    }
}
