using System.Text;
using Twinblade.Desktop.Records;

namespace Twinblade.Desktop.Tests.Records;

/// <summary>The records file as hostile files leave it: the program always starts, and no file is copied without end or written over when it is not ours.</summary>
public sealed class RecordsHostileFileTests : IDisposable
{
    private static readonly DateTime Day = new(2027, 1, 3, 11, 0, 0, DateTimeKind.Utc);

    private readonly TempFolder folder = new("records-hostile");
    private readonly List<string> log = new();

    public void Dispose() => folder.Dispose();

    private string FilePath => Path.Combine(folder.Path, RecordsStore.FileName);

    private RecordsStore Open() => RecordsStore.Open(folder.Path, log.Add);

    private string[] BadCopies() => Directory.GetFileSystemEntries(folder.Path, RecordsStore.FileName + ".bad*");

    private static byte[] RealFile()
    {
        var records = new PersonalRecords();
        records.Add(new RunRecord(5, 2061, 300.0, 41, 1_234_567, Day, 7));
        records.Add(new RunRecord(0, 824, 120.5, 20, 99, Day.AddHours(1), -3));
        return RecordsStore.Serialize(records);
    }

    [Theory]
    [MemberData(nameof(HostileFiles.BadText), MemberType = typeof(HostileFiles))]
    public void Text_the_reader_cannot_decode_in_a_run_leaves_that_run_out(string what, byte[] text)
    {
        foreach (string field in new[] { "date", "replay" })
        {
            // A NUL ends a date for the date parser, and what is before it is a date: read as meant.
            if (field == "date" && what == "a NUL escape") continue;
            log.Clear();
            foreach (var bad in BadCopies()) File.Delete(bad);
            string date = field == "date" ? "\"2027-01-01T00:00:00Z" : "\"2027-01-01T00:00:00Z\"";
            var file = Encoding.UTF8.GetBytes($$"""{ "runs": [ { "minutes": 5, "kills": 10, "seconds": 300, "level": 3, "coins": 5, "seed": 1, "date": {{date}}""")
                .Concat(field == "date" ? text : [.. ", \"replay\": \"x"u8, .. text])
                .Concat("\" } ] }"u8.ToArray()).ToArray();
            File.WriteAllBytes(FilePath, file);
            using var store = Open();
            Assert.Empty(store.Records.Best(5));
            Assert.True(store.WasDamaged, what);
            Assert.Equal(file, File.ReadAllBytes(FilePath + ".bad"));
        }
    }

    [Theory]
    [MemberData(nameof(HostileFiles.Specials), MemberType = typeof(HostileFiles))]
    public void A_special_file_in_the_place_of_the_records_never_stops_the_start_nor_is_written_through(HostileFiles.Special kind)
    {
        using var alive = HostileFiles.Make(kind, FilePath);
        var outcome = HostileFiles.Read(() =>
        {
            using var store = Open();
            store.Records.Add(new RunRecord(5, 1, 300.0, 1, 1, Day, 1));
            return store.Persists;
        }, fifo: kind == HostileFiles.Special.Fifo ? FilePath : null);
        Assert.Null(outcome.Thrown);
        Assert.InRange(outcome.Allocated, 0, 2 << 20);
        bool persists = (bool)outcome.Result!;
        if (kind is HostileFiles.Special.Empty or HostileFiles.Special.DanglingLink or HostileFiles.Special.HugeFileLink)
        {
            Assert.True(persists);
            Assert.Single(Open().Records.Best(5));
        }
        else
        {
            Assert.False(persists);
            Assert.Empty(BadCopies());
        }
        if (kind == HostileFiles.Special.DanglingLink) Assert.NotNull(new FileInfo(FilePath).LinkTarget);
    }

    [Fact]
    public void Every_single_byte_change_of_a_real_file_starts_with_at_most_one_copy_kept()
    {
        var original = RealFile();
        foreach (var (at, changed) in HostileFiles.SingleByteChanges(original))
        {
            foreach (var bad in BadCopies()) File.Delete(bad);
            File.WriteAllBytes(FilePath, changed);
            log.Clear();
            try
            {
                Open().Dispose();
                Open().Dispose();
            }
            catch (Exception e)
            {
                Assert.Fail($"byte {at} set to {changed[at]:X2}: {e.GetType().Name}: {e.Message}");
            }
            Assert.True(BadCopies().Length <= 1);
            Assert.All(log, l => Assert.False(l.Contains('\n'), l));
        }
    }

    [Fact]
    public void Twenty_starts_with_a_damaged_file_behind_a_link_keep_one_copy_and_the_link()
    {
        string real = Path.Combine(folder.Path, "dotfiles-records.json");
        File.WriteAllText(real, "{ not json");
        File.CreateSymbolicLink(FilePath, real);
        for (int start = 0; start < 20; start++)
        {
            using var store = Open();
            if (start == 0) store.Records.Add(new RunRecord(5, 1, 300.0, 1, 1, Day, 1));
            Assert.True(store.Persists);
        }
        Assert.Single(BadCopies());
        Assert.NotNull(new FileInfo(FilePath).LinkTarget);
        Assert.Single(Open().Records.Best(5));
    }

    [Fact]
    public void A_file_with_a_byte_order_mark_reads_whole()
    {
        File.WriteAllBytes(FilePath, [.. HostileFiles.Utf8Bom, .. RealFile()]);
        using var store = Open();
        Assert.False(store.WasDamaged);
        Assert.Single(store.Records.Best(5));
    }
}
