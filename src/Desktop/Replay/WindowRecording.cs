using Twinblade.Content.Play;
using Twinblade.Desktop.Logging;
using Twinblade.Desktop.Records;
using Twinblade.Desktop.Shell;

namespace Twinblade.Desktop.Replay;

/// <summary>
/// The replays of the window's runs, which are always recorded: "Save replay" in the pause menu writes the
/// run so far into the state folder's replays/, --record FILE writes the run at the program's end, and a
/// crash report gets the replay up to the crash beside it (same name, <see cref="ReplaySaving.Extension"/>).
/// </summary>
internal sealed class WindowRecording
{
    private readonly Options options;
    private readonly GameLog log;
    private readonly Func<GameRun?> run;
    private readonly string? stateFolder;

    /// <param name="texts">The Save replay row's words in the player's language (English when not given).</param>
    public WindowRecording(Options options, GameLog log, CrashReporter crashes, Func<GameRun?> run, string? stateFolder, Func<Lang.Texts>? texts = null)
    {
        this.options = options;
        this.log = log;
        this.run = run;
        this.stateFolder = stateFolder;
        SaveItem = new SaveReplayItem(() =>
        {
            string? path = SaveNow();
            if (path != null) Saved?.Invoke(path);
            return path;
        }, texts);
        crashes.AddSection("replay", () => run()?.Recorder != null
            ? $"beside this report, the same name ending in {ReplaySaving.Extension}: play it with --replay FILE (add --headless for the summary)"
            : "(none)");
        crashes.Written += WriteBeside;
    }

    /// <summary>The pause menu's row.</summary>
    public MenuItem SaveItem { get; }

    /// <summary>A replay of the run in play was saved from the menu, to this file (the records link it from the run's row).</summary>
    public event Action<string>? Saved;

    /// <summary>What the crash was, for the replay beside the report; set before the report is written.</summary>
    public string? Crash { get; set; }

    /// <summary>The program ends: writes the run to --record's file, if given (with the crash, if it ended in one); false when it could not.</summary>
    public bool ProgramEnds()
    {
        if (options.RecordFile is not { } file || run() is not { } r) return true;
        if (!ReplaySaving.TryWrite(r, file, Crash, Console.Error)) return false;
        log.Write($"replay: written to {file}");
        return true;
    }

    private string? SaveNow()
    {
        string? path = ReplaySaving.NewPathInState(stateFolder, "replay");
        if (path == null || run() is not { } r) return null;
        var errors = new StringWriter();
        bool saved = ReplaySaving.TryWrite(r, path, null, errors, ownFolder: true);
        log.Write(saved ? $"replay: saved {path}" : errors.ToString().TrimEnd());
        return saved ? path : null;
    }

    private void WriteBeside(string report)
    {
        if (run() is not { } r) return;
        string path = Path.ChangeExtension(report, ReplaySaving.Extension);
        if (ReplaySaving.TryWrite(r, path, Crash, Console.Error)) log.Write($"replay: the crash's replay is {path}");
    }
}

/// <summary>
/// "Save replay": writes the run so far, and the row then says whether it could ("Replay saved") and the line
/// under the menu where the file went. The answer takes the row's label rather than a value beside it, which
/// would leave too little room for either in most languages.
/// </summary>
internal sealed class SaveReplayItem(Func<string?> save, Func<Lang.Texts>? texts = null) : MenuItem(() => RunTexts.SaveReplay(texts?.Invoke()))
{
    // The key of what the last try gave, shown in the language of the moment.
    private string? status;
    private string? savedTo;

    public override string Label => status != null ? (texts?.Invoke() ?? Lang.Languages.EnglishTexts)[status] : base.Label;

    public override bool Steps => false;

    public override string? Detail => savedTo != null ? RunTexts.SavedTo(RunTexts.ShortPath(savedTo), texts?.Invoke()) : null;

    public override void Accept()
    {
        savedTo = save();
        status = savedTo != null ? "pause.replaySaved" : "pause.replayNotSaved";
    }
}
