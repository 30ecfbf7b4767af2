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
    public const string TitleScreen = "Title screen";
    public const string SaveReplay = "Save replay";
    public const string NoRuns = "No runs of this length yet: play one to the end to set the first record.";
    public const string RecordsHint = "← → another length    Esc back";
    public const string RecordsPadHint = "D-pad another length    B back";
    public const string TimeLeft = "Time left";
    public const string TitleHint = "↑ ↓ choose    ← → length    Enter or click";
    public const string TitlePadHint = "D-pad choose and change    A select";

    public const string SettingsDamaged = "Your settings file could not be read whole: what it lacked is back to its default (the old file is kept beside it).";
    public const string RecordsDamaged = "Your records file could not be read whole: the runs that read are kept (the old file is kept beside it).";

    /// <summary>Where a replay was saved, shown under the menu that saved it.</summary>
    public static string SavedTo(string path) => "Replay saved to " + path;

    /// <summary>A path as a player reads it: the home folder written as ~.</summary>
    public static string ShortPath(string path, string? home = null)
    {
        home ??= Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home) || home == "/") return path;
        string h = home.TrimEnd('/');
        return path.StartsWith(h + "/", StringComparison.Ordinal) ? "~" + path[h.Length..] : path;
    }

    /// <summary>A kept run's replay, under its row of the Records screen.</summary>
    public static string ReplayOf(string path) => "replay: " + path;

    public static readonly string[] RecordColumns = ["#", "Kills", "Per minute", "Level", "Coins", "Time", "Date"];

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
