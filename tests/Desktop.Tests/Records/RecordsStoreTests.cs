/*
 * Takes the records through the disk and back: a store is opened on a temporary folder, changed,
 * closed and opened again as a restart would. Changes to store.Records are written by the store
 * without a call to save, so the tests simply add runs and then look at the file. A file that does
 * not read well is expected to survive byte for byte under the same name with .bad added, while
 * the runs that do read are carried on. Messages from the store gather in log, and a good open
 * must add none.
 */
using System.Text;
using Twinblade.Desktop.Records;

namespace Twinblade.Desktop.Tests.Records;

public sealed class RecordsStoreTests : IDisposable
{
    private static readonly DateTime Day = new(2027, 1, 3, 11, 0, 0, DateTimeKind.Utc);

    private readonly TempFolder folder = new("records");
    private readonly List<string> log = new();

    public void Dispose() => folder.Dispose();

    private string FilePath => Path.Combine(folder.Path, RecordsStore.FileName);

    private RecordsStore Open() => RecordsStore.Open(folder.Path, log.Add);

    [Fact]
    public void The_records_survive_a_restart_of_the_program_written_whole_each_time()
    {
        using (var store = Open())
        {
            // Opening alone must not create the file; it appears once there is something to keep.
            Assert.False(File.Exists(FilePath));
            store.Records.Add(new RunRecord(5, 2061, 300.0, 41, 1_234_567, Day, 7));
            // The link below is made from the row that Add hands back. The negative seed and the
            // fraction of a second are there to show that both survive the file.
            var endless = store.Records.Add(new RunRecord(0, 824, 120.5, 20, 99, Day.AddHours(1), -3)).Run;
            store.Records.LinkReplay(endless, Path.Combine(folder.Path, "replays", "run.twr"));
        }
        // No half-written neighbour may be left once the store is closed.
        Assert.False(File.Exists(FilePath + ".tmp"));

        using var again = Open();
        // Writing out what was just read must give the same text as the file, so nothing is lost
        // or altered in reading.
        Assert.Equal(Encoding.UTF8.GetString(RecordsStore.Serialize(again.Records)), File.ReadAllText(FilePath));
        Assert.Equal(new RunRecord(5, 2061, 300.0, 41, 1_234_567, Day, 7), Assert.Single(again.Records.Best(5)));
        var e = Assert.Single(again.Records.Best(0));
        // Compared field by field because this run also carries a replay path, which is checked by
        // its ending.
        Assert.Equal((824, 120.5, -3, Day.AddHours(1)), (e.Kills, e.Seconds, e.Seed, e.Date));
        Assert.EndsWith("run.twr", e.Replay);
        Assert.Empty(log);
        Assert.False(again.WasDamaged);
    }

    /// <summary>
    /// The last row holds seven entries, of which the first alone reads: six are counted as bad and
    /// one run is kept. A replay that is a number instead of text is enough to lose its run.
    /// </summary>
    public static TheoryData<string, string, int> Damaged => new()
    {
        // content, what the log says, the runs that still read
        { """{ "runs": [ { "minutes": 5, "kills": 1""", "not valid JSON", 0 },
        { "\u0000\u00ff binary", "not valid JSON", 0 },
        { """[ 1, 2 ]""", "does not hold a list of runs", 0 },
        { """{ "runs": { } }""", "does not hold a list of runs", 0 },
        {
            "{ \"runs\": [" + string.Join(",",
                Run("5", "10", "300", "\"2027-01-01T00:00:00Z\""),
                Run("7", "10", "300", "\"2027-01-01T00:00:00Z\""),      // no such length
                Run("5", "-1", "300", "\"2027-01-01T00:00:00Z\""),      // kills below zero
                Run("5", "10", "\"NaN\"", "\"2027-01-01T00:00:00Z\""),  // time not a number
                Run("5", "10", "300", "\"yesterday\""),                 // no date
                Run("5", "10", "300", "\"2027-01-01T00:00:00Z\"", ", \"replay\": 4"),
                "\"a run\"") + "] }",
            "6 run(s) that do not read", 1
        },
    };

    /// <summary>
    /// The arguments go into the JSON as they are, so a caller writes the quotes of a text value
    /// itself, and more must begin with its own comma.
    /// </summary>
    private static string Run(string minutes, string kills, string seconds, string date, string more = "") =>
        $"{{ \"minutes\": {minutes}, \"kills\": {kills}, \"seconds\": {seconds}, \"level\": 2, \"coins\": 5, \"date\": {date}, \"seed\": 1{more} }}";

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_is_kept_aside_what_reads_is_kept_and_the_next_write_is_good(string content, string said, int runs)
    {
        File.WriteAllText(FilePath, content);
        // Read back as bytes because the text is encoded on writing, and the copy set aside is
        // compared byte by byte.
        var original = File.ReadAllBytes(FilePath);
        using (var store = Open())
        {
            Assert.True(store.WasDamaged);
            Assert.Equal(runs, store.Records.Best(5).Count);
            Assert.Contains(log, l => l.Contains(said));
            Assert.Equal(original, File.ReadAllBytes(FilePath + ".bad"));
            // A 10-minute run forces a write of the file without changing the number of 5-minute
            // runs, which is checked again after reopening.
            store.Records.Add(new RunRecord(10, 99, 600, 3, 4, Day, 1));
        }
        // Checked a second time after closing, since the write of the good file must leave the
        // kept copy alone.
        Assert.Equal(original, File.ReadAllBytes(FilePath + ".bad"));
        // Cleared so that the empty log at the end speaks for the second opening alone.
        log.Clear();
        using var again = Open();
        Assert.False(again.WasDamaged);
        Assert.Equal(runs, again.Records.Best(5).Count);
        Assert.Single(again.Records.Best(10));
        Assert.Empty(log);
    }

    [Fact]
    public void An_edited_file_with_more_runs_than_kept_keeps_the_best_in_order()
    {
        // The twelve runs go from 10 kills up to 120, worst first, so a reader that kept the first
        // five or trusted the file's order would fail. In this kind of string, doubled braces mark
        // the values and single ones are plain JSON.
        var lines = Enumerable.Range(1, 12).Select(k =>
            $$"""{ "minutes": 20, "kills": {{k * 10}}, "seconds": 1200, "level": 1, "coins": 1, "date": "2027-01-01T00:00:00Z", "seed": {{k}} }""");
        File.WriteAllText(FilePath, "{ \"runs\": [" + string.Join(",", lines) + "] }");
        using var store = Open();
        Assert.Equal([120, 110, 100, 90, 80], store.Records.Best(20).Select(r => r.Kills));
        // Having too many runs is no damage: the surplus is dropped and the file is not reported
        // as bad.
        Assert.False(store.WasDamaged);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_keeps_the_records_for_this_program_run_and_says_so_once()
    {
        // A folder under a plain file can never be created, whoever runs the test (root ignores chmod).
        string blocker = Path.Combine(folder.Path, "not-a-folder");
        File.WriteAllText(blocker, "");
        using var store = RecordsStore.Open(Path.Combine(blocker, "twinblade"), log.Add);
        store.Records.Add(new RunRecord(5, 1, 300, 1, 1, Day, 1));
        // The second add gives the store another chance to fail at writing, yet the message may
        // appear just once.
        store.Records.Add(new RunRecord(5, 2, 300, 1, 1, Day, 1));
        Assert.Equal(2, store.Records.Best(5).Count);
        Assert.False(store.Persists);
        Assert.Single(log, l => l.Contains("kept in memory"));
    }

    [Fact]
    public void A_folder_in_the_place_of_the_file_and_a_file_too_large_are_never_written_over()
    {
        Directory.CreateDirectory(FilePath);
        using (var store = Open())
        {
            store.Records.Add(new RunRecord(5, 1, 300, 1, 1, Day, 1));
            Assert.False(store.Persists);
        }
        Assert.True(Directory.Exists(FilePath));
        // This Delete throws on a folder that is not empty, so it also proves that nothing was put
        // inside.
        Directory.Delete(FilePath);

        // The padding alone is as long as the limit, so the whole is over it. The text is valid
        // JSON with a list of runs, which leaves size as the reason to refuse it.
        string huge = "{ \"runs\": [], \"x\": \"" + new string('a', RecordsStore.MaxFileBytes) + "\" }";
        File.WriteAllText(FilePath, huge);
        using var big = Open();
        Assert.True(big.WasDamaged);
        Assert.Contains(log, l => l.Contains("bytes"));
        // Even a file too large to be read is kept whole when it is set aside.
        Assert.Equal(huge, File.ReadAllText(FilePath + ".bad"));
    }
}
