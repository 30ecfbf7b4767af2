using Twinblade.Desktop.Lang;

namespace Twinblade.Desktop.Records;

/// <summary>
/// What the title menu, the timed run, the results' comparison and the Records screen say to the player, in
/// one place, each in the language given (English when none is: the tests read the English words).
/// </summary>
public static class RunTexts
{
    private static Texts Or(Texts? t) => t ?? Languages.EnglishTexts;

    public static string Start(Texts? t = null) => Or(t)["title.start"];
    public static string RunLength(Texts? t = null) => Or(t)["title.runLength"];
    public static string RecordsTitle(Texts? t = null) => Or(t)["records.title"];
    public static string Settings(Texts? t = null) => Or(t)["pause.settings"];
    public static string Quit(Texts? t = null) => Or(t)["pause.quit"];
    public static string Back(Texts? t = null) => Or(t)["menu.back"];
    public static string TimeUp(Texts? t = null) => Or(t)["run.timeUp"];
    public static string RunOver(Texts? t = null) => Or(t)["results.title"];
    public static string PlayAgain(Texts? t = null) => Or(t)["results.playAgain"];
    public static string TitleScreen(Texts? t = null) => Or(t)["results.titleScreen"];
    public static string SaveReplay(Texts? t = null) => Or(t)["pause.saveReplay"];
    public static string NoRuns(Texts? t = null) => Or(t)["records.none"];
    public static string RecordsHint(Texts? t = null) => Or(t)["records.hintKeys"];
    public static string RecordsPadHint(Texts? t = null) => Or(t)["records.hintPad"];
    public static string TimeLeft(Texts? t = null) => Or(t)["run.timeLeft"];
    public static string TitleHint(Texts? t = null) => Or(t)["title.hintKeys"];
    public static string TitlePadHint(Texts? t = null) => Or(t)["title.hintPad"];

    public static string SettingsDamaged(Texts? t = null) => Or(t)["title.settingsDamaged"];
    public static string RecordsDamaged(Texts? t = null) => Or(t)["title.recordsDamaged"];

    /// <summary>Where a replay was saved, shown under the menu that saved it.</summary>
    public static string SavedTo(string path, Texts? t = null) => Or(t).Format("results.savedTo", path);

    /// <summary>A path as a player reads it: the home folder written as ~.</summary>
    public static string ShortPath(string path, string? home = null)
    {
        home ??= Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home) || home == "/") return path;
        string h = home.TrimEnd('/');
        return path.StartsWith(h + "/", StringComparison.Ordinal) ? "~" + path[h.Length..] : path;
    }

    /// <summary>A kept run's replay, under its row of the Records screen.</summary>
    public static string ReplayOf(string path, Texts? t = null) => Or(t).Format("records.replayOf", path);

    private static readonly string[] ColumnKeys =
        ["records.colPlace", "records.colKills", "records.colRate", "records.colLevel", "records.colCoins", "records.colTime", "records.colDate"];

    public static string[] RecordColumns(Texts? t = null) => ColumnKeys.Select(k => Or(t)[k]).ToArray();

    /// <summary>A run length as the Run length row shows it.</summary>
    public static string Length(int minutes, Texts? t = null) => minutes > 0 ? Or(t).Format("run.minutes", Or(t).Number(minutes)) : Or(t)["run.endless"];

    public static string Count(long n, Texts? t = null) => Or(t).Number(n);

    public static string Rate(double perMinute, Texts? t = null) => Or(t).Number(Math.Round(perMinute, MidpointRounding.AwayFromZero), 0);

    public static string Date(DateTime utc, Texts? t = null) => Or(t).Date(utc.ToLocalTime());

    /// <summary>The figure a table is ordered by, with its unit: "2,061 kills" or "412 kills per minute".</summary>
    public static string Score(RunRecord r, Texts? t = null) => r.Minutes > 0
        ? Or(t).Count("records.scoreKills", r.Kills)
        : Or(t).Count("records.scoreRate", (long)Math.Round(r.KillsPerMinute, MidpointRounding.AwayFromZero));

    /// <summary>How a run that ended stands against the best of its length, for the results panel.</summary>
    public static string Standing(RecordStanding s, Texts? t = null)
    {
        var x = Or(t);
        var run = s.Run;
        var best = s.BestBefore;
        string score = Score(run, x);
        if (best == null) return run.Minutes > 0 ? x.Format("records.firstTimed", x.Number(run.Minutes), score) : x.Format("records.firstEndless", score);
        if (s.IsNewBest) return x.Format("records.newBest", score, Figure(best, x));
        if (run.Score == best.Score) return x.Format("records.equal", score);
        if (s.Place <= 0) return x.Format("records.behind", score, Figure(best, x));
        return run.Minutes > 0
            ? x.Format("records.placeTimed", x.Ordinal(s.Place), x.Number(run.Minutes), score, Figure(best, x))
            : x.Format("records.placeEndless", x.Ordinal(s.Place), score, Figure(best, x));
    }

    /// <summary>Why a run that ended is not in the table.</summary>
    public static string NotCounted(int minutes, Texts? t = null) => minutes > 0
        ? Or(t).Format("records.notCountedTimed", Or(t).Number(minutes))
        : Or(t)["records.notCountedEndless"];

    // The best's figure alone, in the run's unit: "1,990" or "398".
    private static string Figure(RunRecord r, Texts t) => r.Minutes > 0 ? t.Number(r.Kills) : Rate(r.KillsPerMinute, t);

    public static string Ordinal(int n, Texts? t = null) => Or(t).Ordinal(n);
}
