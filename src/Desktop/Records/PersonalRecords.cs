namespace Twinblade.Desktop.Records;

/// <summary>One run kept among the best of its length.</summary>
/// <param name="Minutes">The run's length in minutes, or 0 for an endless run.</param>
/// <param name="Seconds">Game seconds played.</param>
/// <param name="Date">When the run ended (UTC).</param>
/// <param name="Replay">The replay saved from the run, or null.</param>
public sealed record RunRecord(int Minutes, int Kills, double Seconds, int Level, long Coins, DateTime Date, int Seed, string? Replay = null)
{
    public double KillsPerMinute => Seconds > 0 ? Kills * 60.0 / Seconds : 0;

    /// <summary>
    /// What the table is ordered by: kills for a timed run (every run of a length plays the same time; the last
    /// frame's overshoot must not decide), kills per minute for an endless one, where runs last as long as the
    /// player likes.
    /// </summary>
    public double Score => Minutes > 0 ? Kills : KillsPerMinute;
}

/// <summary>Where a run landed in its table: its place (0 when it did not make the table) and the best before it.</summary>
public sealed record RecordStanding(RunRecord Run, int Place, RunRecord? BestBefore)
{
    /// <summary>The run is now the best of its length: the first of the table, or one that beat the best.</summary>
    public bool IsNewBest => Place == 1;
}

/// <summary>
/// The player's best runs, a short table per run length, best first. Only the shell reads and writes it, after
/// a run has ended; no run ever sees it.
/// </summary>
/// <remarks>
/// A tie does not take the place of the run that got there first: the older run keeps it, and the new one goes
/// under it. An endless run counts once it has lasted <see cref="MinEndlessSeconds"/>, so that a run quit after
/// a few lucky seconds does not stand as the best rate.
/// </remarks>
public sealed class PersonalRecords
{
    /// <summary>Runs kept per length.</summary>
    public const int Kept = 5;

    public const double MinEndlessSeconds = 60;

    private readonly Dictionary<int, List<RunRecord>> tables = new();

    /// <summary>Raised when the table changes (a run added, a replay linked): the store writes then.</summary>
    public event Action? Changed;

    /// <summary>The best runs of a length, best first.</summary>
    public IReadOnlyList<RunRecord> Best(int minutes) => tables.TryGetValue(minutes, out var t) ? t : [];

    /// <summary>Every run kept, length by length (endless first), best first within each.</summary>
    public IEnumerable<RunRecord> All => tables.OrderBy(t => t.Key).SelectMany(t => t.Value);

    /// <summary>Whether a run that ended so counts for the table (a timed run that reached its end, an endless one long enough).</summary>
    public static bool Counts(int minutes, double seconds, bool finished) =>
        minutes > 0 ? finished : seconds >= MinEndlessSeconds;

    /// <summary>Adds a run that ended; says where it stands against the best before it.</summary>
    public RecordStanding Add(RunRecord run)
    {
        var best = Best(run.Minutes);
        var before = best.Count > 0 ? best[0] : null;
        int place = Insert(run);
        Changed?.Invoke();
        return new RecordStanding(run, place, before);
    }

    /// <summary>Where a run would stand if it were added now, leaving the table as it is (results shown before the choice is final).</summary>
    public RecordStanding Preview(RunRecord run)
    {
        var best = Best(run.Minutes);
        int place = 0;
        for (int i = 0; i < best.Count && place == 0; i++)
            if (run.Score > best[i].Score) place = i + 1;
        if (place == 0 && best.Count < Kept) place = best.Count + 1;
        return new RecordStanding(run, place, best.Count > 0 ? best[0] : null);
    }

    /// <summary>Takes a run as read from the file (no change raised).</summary>
    internal void Load(RunRecord run) => Insert(run);

    /// <summary>
    /// Links the replay saved from a kept run to its row; returns the row as it now stands (the one to link the
    /// next save to), or null when the run is not in the table (any more).
    /// </summary>
    public RunRecord? LinkReplay(RunRecord run, string replayPath)
    {
        if (!tables.TryGetValue(run.Minutes, out var t)) return null;
        int i = t.FindIndex(r => ReferenceEquals(r, run));
        if (i < 0) return null;
        t[i] = run with { Replay = replayPath };
        Changed?.Invoke();
        return t[i];
    }

    private int Insert(RunRecord run)
    {
        if (!tables.TryGetValue(run.Minutes, out var t)) tables[run.Minutes] = t = new List<RunRecord>();
        int at = t.Count;
        for (int i = 0; i < t.Count; i++)
        {
            if (run.Score > t[i].Score) { at = i; break; }
        }
        if (at >= Kept) return 0;
        t.Insert(at, run);
        if (t.Count > Kept) t.RemoveAt(t.Count - 1);
        return at + 1;
    }
}
