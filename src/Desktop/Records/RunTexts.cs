using System.Globalization;

namespace Twinblade.Desktop.Records;

/// <summary>
/// What the title menu, the timed run, the results' comparison and the Records screen say to the player, in
/// one place so that the words can be read, changed and translated together.
/// </summary>
public static class RunTexts
{
    private static readonly CultureInfo C = CultureInfo.InvariantCulture;

    public const string Start = "Start";
    public const string RunLength = "Run length";
    public const string RecordsTitle = "Records";
    public const string Settings = "Settings";
    public const string Quit = "Quit";
    public const string Back = "Back";
    public const string TimeUp = "Time's up";
    public const string RunOver = "Run over";
    public const string PlayAgain = "Play again";
    public const string NoRuns = "No runs yet";
    public const string ReplayLinked = "replay";

    public static readonly string[] RecordColumns = ["#", "Kills", "Per min", "Level", "Coins", "Date"];

    /// <summary>A run length as the Run length row shows it.</summary>
    public static string Length(int minutes) => minutes > 0 ? string.Create(C, $"{minutes} min") : "Endless";

    /// <summary>A run length as a heading: "5-minute runs", "Endless runs".</summary>
    public static string Runs(int minutes) => minutes > 0 ? string.Create(C, $"{minutes}-minute runs") : "Endless runs";

    public static string Count(long n) => n.ToString("N0", C);

    public static string Rate(double perMinute) => perMinute.ToString("0", C);

    public static string Date(DateTime utc) => utc.ToLocalTime().ToString("yyyy-MM-dd", C);

    /// <summary>The figure a table is ordered by, with its unit: "2,061 kills" or "412 kills per minute".</summary>
    public static string Score(RunRecord r) => r.Minutes > 0 ? Count(r.Kills) + " kills" : Rate(r.KillsPerMinute) + " kills per minute";

    /// <summary>How a run that ended stands against the best of its length, for the results panel.</summary>
    public static string Standing(RecordStanding s)
    {
        var run = s.Run;
        var best = s.BestBefore;
        if (best == null) return $"First record for {Runs(run.Minutes).ToLowerInvariant()}: {Score(run)}";
        if (s.IsNewBest) return $"New record: {Score(run)}, best was {Figure(best)}";
        if (run.Score == best.Score) return $"Equal to your best: {Score(run)}";
        string place = s.Place > 0 ? $"{Ordinal(s.Place)} best of your {Runs(run.Minutes).ToLowerInvariant()}: " : "";
        return $"{place}{Score(run)}, best {Figure(best)}";
    }

    /// <summary>Why a run that ended is not in the table.</summary>
    public static string NotCounted(int minutes) => minutes > 0
        ? string.Create(C, $"A {minutes}-minute run counts for the records when it is played to the end")
        : "An endless run counts for the records after a minute of play";

    // The best's figure alone, in the run's unit: "1,990" or "398".
    private static string Figure(RunRecord r) => r.Minutes > 0 ? Count(r.Kills) : Rate(r.KillsPerMinute);

    public static string Ordinal(int n) => n switch
    {
        1 => "1st",
        2 => "2nd",
        3 => "3rd",
        _ => n.ToString(C) + "th",
    };
}
