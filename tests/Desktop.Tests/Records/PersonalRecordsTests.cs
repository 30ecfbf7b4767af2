using Twinblade.Desktop.Records;

namespace Twinblade.Desktop.Tests.Records;

public sealed class PersonalRecordsTests
{
    private static readonly DateTime Day = new(2027, 1, 3, 11, 0, 0, DateTimeKind.Utc);

    private static RunRecord Timed(int kills, int minute = 0) => new(5, kills, 300.0 + minute * 0.01, 10, kills * 100L, Day.AddMinutes(minute), 1);

    private static RunRecord Endless(int kills, double seconds, int minute = 0) => new(0, kills, seconds, 10, 1000, Day.AddMinutes(minute), 1);

    [Fact]
    public void The_best_runs_of_a_length_are_kept_best_first_and_only_so_many()
    {
        var records = new PersonalRecords();
        int[] kills = [300, 500, 100, 400, 200, 600, 50];
        var places = kills.Select((k, i) => records.Add(Timed(k, i)).Place).ToArray();
        // 300 first; 500 above it; 100 under both; ...; 50 comes when five better runs are kept.
        Assert.Equal([1, 1, 3, 2, 4, 1, 0], places);
        Assert.Equal([600, 500, 400, 300, 200], records.Best(5).Select(r => r.Kills));
        Assert.Empty(records.Best(10));
        Assert.Empty(records.Best(0));
    }

    [Fact]
    public void A_tie_leaves_the_older_run_its_place_and_is_no_new_record()
    {
        var records = new PersonalRecords();
        var first = Timed(400, 0);
        records.Add(first);
        var tie = records.Add(Timed(400, 1));
        Assert.Equal(2, tie.Place);
        Assert.False(tie.IsNewBest);
        Assert.Same(first, records.Best(5)[0]);
        Assert.Equal("Equal to your best: 400 kills", RunTexts.Standing(tie));
    }

    [Fact]
    public void Timed_runs_rank_by_kills_whatever_the_last_frame_overshot_and_endless_runs_by_their_rate()
    {
        var records = new PersonalRecords();
        // The same kills in a run that ended a frame later is a tie, not a worse rate.
        records.Add(new RunRecord(5, 400, 300.0, 1, 0, Day, 1));
        Assert.Equal(2, records.Add(new RunRecord(5, 400, 300.1, 1, 0, Day.AddMinutes(1), 1)).Place);

        // Endless: 900 kills in 10 minutes (90/min) lose to 200 in 2 minutes (100/min).
        records.Add(Endless(900, 600));
        Assert.True(records.Add(Endless(200, 120, 1)).IsNewBest);
        Assert.Equal([200, 900], records.Best(0).Select(r => r.Kills));
    }

    public static TheoryData<int, double, bool, bool> Counting => new()
    {
        // minutes, seconds played, played to its end, counts
        { 5, 300.0, true, true },
        { 5, 299.0, false, false }, // a timed run quit early
        { 0, 59.9, false, false },  // a few lucky seconds of an endless run
        { 0, 60.0, false, true },
        { 0, 3600.0, false, true },
    };

    [Theory]
    [MemberData(nameof(Counting))]
    public void Which_runs_count_for_the_records(int minutes, double seconds, bool finished, bool counts) =>
        Assert.Equal(counts, PersonalRecords.Counts(minutes, seconds, finished));

    [Fact]
    public void A_replay_saved_from_a_kept_run_is_linked_from_its_row_and_each_change_is_said_once()
    {
        var records = new PersonalRecords();
        int changes = 0;
        records.Changed += () => changes++;
        var run = Timed(400);
        records.Add(run);
        var linked = records.LinkReplay(run, "/state/replays/a.twr");
        Assert.Equal("/state/replays/a.twr", records.Best(5)[0].Replay);
        // A second save of the same run links from the row as it now stands.
        Assert.NotNull(records.LinkReplay(linked!, "/state/replays/b.twr"));
        Assert.Equal("/state/replays/b.twr", records.Best(5)[0].Replay);
        Assert.Equal(3, changes);

        // A run pushed out of the table has no row to link from.
        for (int i = 1; i <= PersonalRecords.Kept; i++) records.Add(Timed(400 + i, i));
        Assert.Null(records.LinkReplay(records.Best(5)[^1] with { }, "x"));
        Assert.DoesNotContain(records.Best(5), r => r.Kills == 400);
    }

    public static TheoryData<RunRecord[], RunRecord, string> Standings => new()
    {
        { [], Timed(412), "First record for 5-minute runs: 412 kills" },
        { [Timed(398)], Timed(412), "New record: 412 kills, best was 398" },
        { [Timed(500)], Timed(412), "2nd best of your 5-minute runs: 412 kills, best 500" },
        { [Timed(500), Timed(450), Timed(440), Timed(430), Timed(420)], Timed(12), "12 kills, best 500" },
        { [Endless(398, 60)], Endless(824, 120), "New record: 412 kills per minute, best was 398" },
        { [], Endless(412, 60), "First record for endless runs: 412 kills per minute" },
    };

    [Theory]
    [MemberData(nameof(Standings))]
    public void The_results_say_how_a_run_stands_against_the_best(RunRecord[] before, RunRecord run, string line)
    {
        var records = new PersonalRecords();
        foreach (var r in before) records.Add(r);
        // The results shown before the choice is final say what keeping the run then says.
        var preview = records.Preview(run);
        Assert.Equal(before.Length, records.Best(run.Minutes).Count);
        var added = records.Add(run);
        Assert.Equal(added, preview);
        Assert.Equal(line, RunTexts.Standing(added));
    }
}
