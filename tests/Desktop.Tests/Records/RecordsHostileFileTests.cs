/*
 * Puts links, special files and corrupted bytes where the store expects its records file, then
 * opens the store and looks at Persists, WasDamaged, the log and the copy set aside with .bad
 * added to its name. The bad file has to be in place before Open, since opening is what reads it.
 * The test framework builds a new object for each test case, so folder and log start fresh; tests
 * that loop within one case empty the folder themselves.
 */
using System.Text;
using Twinblade.Desktop.Records;

namespace Twinblade.Desktop.Tests.Records;

/// <summary>The records file as hostile files leave it: the program always starts, and the player's file is never lost nor written through.</summary>
public sealed class RecordsHostileFileTests : IDisposable
{
    private static readonly DateTime Day = new(2027, 1, 3, 11, 0, 0, DateTimeKind.Utc);

    private readonly TempFolder folder = new("records-hostile");
    private readonly List<string> log = new();

    public void Dispose() => folder.Dispose();

    private string FilePath => Path.Combine(folder.Path, RecordsStore.FileName);

    /// <summary>
    /// Every call builds a new store on the same folder, so calling it again stands for the next
    /// start of the program.
    /// </summary>
    private RecordsStore Open() => RecordsStore.Open(folder.Path, log.Add);

    /// <summary>
    /// Makes the bytes of a good file with one run. The run has a replay path because a test below
    /// needs both a date and a replay field to splice bytes into.
    /// </summary>
    private static byte[] OneRun()
    {
        var records = new PersonalRecords();
        records.Add(new RunRecord(5, 2061, 300, 41, 12345, Day, 7, "/state/replays/run.twr"));
        return RecordsStore.Serialize(records);
    }

    [Theory]
    [MemberData(nameof(HostileFiles.Specials), MemberType = typeof(HostileFiles))]
    public void A_special_file_in_the_place_of_the_records_never_stops_the_start_nor_is_written_through(HostileFiles.Special kind)
    {
        using var alive = HostileFiles.Make(kind, FilePath);
        // The add is inside the measured call as well, so writing is tried on the special file and
        // not just reading.
        var outcome = HostileFiles.Read(() =>
        {
            using var store = Open();
            store.Records.Add(new RunRecord(5, 10, 300, 1, 1, Day, 1));
            return store.Persists;
        }, fifo: kind == HostileFiles.Special.Fifo ? FilePath : null);

        Assert.Null(outcome.Thrown);
        // The limit is 1,048,576 bytes, so a huge file behind a link may not be loaded whole
        // before it is refused.
        Assert.InRange(outcome.Allocated, 0, 1 << 20);
        bool persists = (bool)outcome.Result!;
        switch (kind)
        {
            case HostileFiles.Special.DanglingLink:
                Assert.True(persists);
                // The path must still be a link after the write, and a reopened store must find
                // the run through it.
                Assert.NotNull(new FileInfo(FilePath).LinkTarget);
                Assert.Single(Open().Records.Best(5));
                break;
            case HostileFiles.Special.Empty:
                // An empty file is a damaged one: kept aside, then written good.
                Assert.True(persists);
                Assert.Equal([], File.ReadAllBytes(FilePath + ".bad"));
                Assert.Single(Open().Records.Best(5));
                break;
            case HostileFiles.Special.HugeFileLink:
                Assert.True(persists);
                // The link itself is moved aside, not a copy of what it points to, which could be
                // enormous.
                Assert.NotNull(new FileInfo(FilePath + ".bad").LinkTarget);
                Assert.Single(Open().Records.Best(5));
                break;
            default:
                // For the remaining kinds the records live in memory for this run. The log says so
                // once, and nothing is set aside.
                Assert.False(persists);
                Assert.Single(log, l => l.Contains("kept in memory"));
                Assert.Empty(Directory.GetFileSystemEntries(folder.Path, RecordsStore.FileName + ".bad*"));
                break;
        }
    }

    [Theory]
    [MemberData(nameof(HostileFiles.BadText), MemberType = typeof(HostileFiles))]
    public void Text_that_cannot_be_decoded_in_a_date_or_replay_leaves_that_run_out(string what, byte[] text)
    {
        string good = Encoding.UTF8.GetString(OneRun());
        foreach (string field in new[] { "date", "replay" })
        {
            // Both fields are tried in one test case, so the records and .bad file of the first
            // round must go before the second.
            foreach (var entry in Directory.GetFileSystemEntries(folder.Path)) File.Delete(entry);
            log.Clear();
            // Finds the first character of the value. For date the text searched for is 4 + 5 = 9
            // characters long, the five being three quotes, a colon and a space, so the writer
            // must keep one space after the colon.
            int at = good.IndexOf($"\"{field}\": \"", StringComparison.Ordinal) + field.Length + 5;
            var bytes = Encoding.UTF8.GetBytes(good[..at]).Concat(text).Concat(Encoding.UTF8.GetBytes(good[at..])).ToArray();
            File.WriteAllBytes(FilePath, bytes);
            using var store = Open();
            Assert.True(store.WasDamaged, $"{what} in {field}");
            // A bad field costs the whole run, and this file has no other. The untouched bytes
            // survive in the .bad copy.
            Assert.Empty(store.Records.Best(5));
            Assert.Equal(bytes, File.ReadAllBytes(FilePath + ".bad"));
        }
    }

    [Fact]
    public void Every_single_byte_change_of_a_real_file_reads_or_is_kept_aside_and_never_throws()
    {
        byte[] file = OneRun();
        foreach (var (at, changed) in HostileFiles.SingleByteChanges(file))
        {
            foreach (var entry in Directory.GetFileSystemEntries(folder.Path)) File.Delete(entry);
            File.WriteAllBytes(FilePath, changed);
            using var store = Open();
            Assert.True(store.Persists, $"byte {at}");
            // A changed byte can still leave a readable file. Another digit in the minutes, for
            // instance, could take the run out of the 5-minute list, so none or one is accepted.
            if (!store.WasDamaged) Assert.InRange(store.Records.Best(5).Count, 0, 1);
            else Assert.Equal(changed, File.ReadAllBytes(FilePath + ".bad"));
        }
    }

    [Fact]
    public void An_editors_byte_order_mark_is_not_damage()
    {
        // The bytes after the mark are those of a good file, so damage reported here could come
        // from the mark alone.
        File.WriteAllBytes(FilePath, [.. HostileFiles.Utf8Bom, .. OneRun()]);
        using var store = Open();
        Assert.False(store.WasDamaged);
        Assert.Equal(2061, Assert.Single(store.Records.Best(5)).Kills);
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
            // Only the first start adds a run, which replaces the broken text with good records.
            // The other nineteen must read those and set nothing more aside.
            if (start == 0) store.Records.Add(new RunRecord(5, 1, 300.0, 1, 1, Day, 1));
            Assert.True(store.Persists);
        }
        Assert.Single(Directory.GetFileSystemEntries(folder.Path, RecordsStore.FileName + ".bad*"));
        // The player's link has to outlive the repair; replacing it with a plain file would cut
        // the records off from the file it points to.
        Assert.NotNull(new FileInfo(FilePath).LinkTarget);
        Assert.Single(Open().Records.Best(5));
    }
}
