using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Twinblade.Desktop;

/// <summary>
/// The command line of the game, read by System.CommandLine. Anything malformed is an <see cref="OptionsException"/>.
/// Each option is declared once below (its name, value, range and line of --help); what each mode of the program
/// refuses is the one table <see cref="ModeRules"/>.
/// </summary>
public sealed class Options
{
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    public bool Fullscreen { get; private set; }
    public int Seed { get; private set; } = 1;
    public bool Vsync { get; private set; } = true;
    public string? ScreenshotFile { get; private set; }
    public int? Frames { get; private set; }
    public bool Headless { get; private set; }
    public double? Seconds { get; private set; }
    public bool Autoplay { get; private set; }
    public bool Help { get; private set; }

    /// <summary>Prints the version, the commit and the replay build id, then exits.</summary>
    public bool ShowVersion { get; private set; }

    /// <summary>Writes the run's replay to this file when the program ends.</summary>
    public string? RecordFile { get; private set; }

    /// <summary>Plays this replay instead of a new run.</summary>
    public string? ReplayFile { get; private set; }

    /// <summary>True when --vsync was given: it then overrides the setting for this run.</summary>
    public bool VsyncGiven { get; private set; }

    /// <summary>Vsync for this run: --vsync when given, else the player's setting.</summary>
    public bool VsyncOr(bool setting) => VsyncGiven ? Vsync : setting;

    /// <summary>Frames per second at most for this run (overrides the frame-cap setting).</summary>
    public int? Fps { get; private set; }

    /// <summary>Starts the run at once, without the title screen.</summary>
    public bool NoTitle { get; private set; }

    /// <summary>The folder of settings.json for this run, instead of the user's configuration folder.</summary>
    public string? ConfigDir { get; private set; }

    /// <summary>Where the log goes: null for the log file in the state folder, "-" for standard error, else a file.</summary>
    public string? Log { get; private set; }

    /// <summary>Ends the window after this many seconds of real time, with the summary line (developers: measuring the window).</summary>
    public double? QuitAfter { get; private set; }

    /// <summary>A screen of the shell shown over the game in a screenshot (developers: looking at the menus).</summary>
    public ShellView? ShowScreen { get; private set; }

    /// <summary>The title screen is for a player at the window: scripted and measured runs start at once.</summary>
    public bool ShowsTitle => !NoTitle && !Headless && !Autoplay && ScreenshotFile == null && !Demo;

    /// <summary>How much of the scene's dressing is drawn (sky, crowd looks, particles, verge); null when not given.</summary>
    public Twinblade.Content.LookQuality? Quality { get; private set; }

    /// <summary>The 3D scene's resolution in percent of the window's, or 0 for Auto; null when not given (the setting).</summary>
    public int? SceneResolution { get; private set; }

    /// <summary>The screens' language for this run, over the setting and the system's; null when not given.</summary>
    public string? Language { get; private set; }

    /// <summary>The prompts a --screenshot shows: the pad's buttons instead of the keys (developers: looking at them).</summary>
    public bool PadPrompts { get; private set; }

    /// <summary>The run length a --screenshot's run plays (minutes, 0 endless); null for the default.</summary>
    public int? ScreenshotRunMinutes { get; private set; }

    /// <summary>Draws the renderer's own test scene instead of the game (measuring and checking the renderer).</summary>
    public bool Demo { get; private set; }

    /// <summary>Plays without any sound (the volumes stay as the settings have them).</summary>
    public bool Mute { get; private set; }

    /// <summary>Plays the run without the score (the effects and the ambience stay).</summary>
    public bool NoMusic { get; private set; }

    /// <summary>A WAV file that receives the final mix, as the player hears it.</summary>
    public string? RecordAudioFile { get; private set; }

    /// <summary>Dims the picture where it would flash more than three times a second.</summary>
    public bool ReduceFlashing { get; private set; }

    /// <summary>Starts an autoplay run as it stands late: fighter speed x50 and its crowd of effects (developers: measuring).</summary>
    public bool LateRun { get; private set; }

    /// <summary>Prints the frame times of the whole window run, after a warm-up, when it ends (developers: measuring).</summary>
    public bool FrameStats { get; private set; }

    /// <summary>Counts the general flashes of the frames shown and prints the most in any second at the end (developers: checking the flash guard).</summary>
    public bool FlashReport { get; private set; }

    /// <summary>The text --help prints: the options' own lines, in their order, between the game's words.</summary>
    public static string Usage => BuildUsage();

    private const int MaxSeconds = 1_000_000;

    // ---- The options, each declared once ----

    private static readonly Declared WidthOption = Value("--width", "N", "window width in pixels (640..7680, default 1280)",
        (o, v) => o.Width = Int(v, WindowLimits.MinWidth, 7680));
    private static readonly Declared HeightOption = Value("--height", "N", "window height in pixels (360..4320, default 720)",
        (o, v) => o.Height = Int(v, WindowLimits.MinHeight, 4320));
    private static readonly Declared FullscreenOption = Flag("--fullscreen", "start in fullscreen", o => o.Fullscreen = true);
    private static readonly Declared SeedOption = Value("--seed", "N", "seed of the game's random source (default 1)",
        (o, v) => o.Seed = Int(v, int.MinValue, int.MaxValue));
    private static readonly Declared VsyncOption = Value("--vsync", "on|off",
        "wait for the display's refresh (default: the setting, on; also true/false, yes/no, 1/0)",
        (o, v) => (o.Vsync, o.VsyncGiven) = (Switch(v), true));
    private static readonly Declared QualityOption = Value("--quality", "low|high",
        "scene detail: sky layers, varied zombies, hit particles, verge (default: the setting, high)",
        (o, v) => o.Quality = v.Text switch
        {
            "low" => Twinblade.Content.LookQuality.Low,
            "high" => Twinblade.Content.LookQuality.High,
            _ => throw new OptionsException($"{v.Option} takes 'low' or 'high', not '{v.Text}'."),
        });
    private static readonly Declared SceneResolutionOption = Value("--scene-resolution", "auto|N",
        "3D scene at N % of the window's pixels (50..100), or auto to hold the frame cap (default: the setting, 100)",
        (o, v) => o.SceneResolution = v.Text is "auto" ? SceneResolutionLimits.Auto
            : int.TryParse(v.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int percent) && percent != SceneResolutionLimits.Auto
                && SceneResolutionLimits.IsValid(percent) ? percent
            : throw new OptionsException($"{v.Option} takes auto or a percent from {SceneResolutionLimits.Min} to {SceneResolutionLimits.Max}, not '{v.Text}'."));

    private static readonly Declared LanguageOption = Value("--language", "TAG",
        "the screens' language: en, de, fr, es, pt-BR, it, pl, ru, tr, ja, zh-Hans or ko (default: the setting, else the system's)",
        (o, v) => o.Language = Lang.Languages.Has(v.Text) ? v.Text
            : throw new OptionsException($"{v.Option} takes one of {string.Join(", ", Lang.Languages.Codes)}, not '{v.Text}'."));
    private static readonly Declared FpsOption = Value("--fps", "N", "frames per second at most (default: the setting, the display's refresh rate)",
        (o, v) => o.Fps = Int(v, 5, 1000));
    private static readonly Declared NoTitleOption = Flag("--no-title", "start the run at once, without the title screen", o => o.NoTitle = true);
    private static readonly Declared ConfigDirOption = Value("--config-dir", "DIR", "read and write settings.json in DIR (default: the settings folder below)",
        (o, v) => o.ConfigDir = PathValue(v));
    private static readonly Declared LogOption = Value("--log", "-|FILE",
        "write the log to standard error (-) or FILE (default: twinblade.log in the log folder below)",
        (o, v) => o.Log = v.Text is "-" ? "-" : PathValue(v));
    private static readonly Declared ScreenshotOption = Value("--screenshot", "FILE", "play --frames frames and write the last one as a PNG, then exit",
        (o, v) => o.ScreenshotFile = string.IsNullOrWhiteSpace(v.Text) ? throw new OptionsException($"{v.Option} needs a file name.") : v.Text);
    private static readonly Declared FramesOption = Value("--frames", "N", "frames to play before the screenshot (default 120)",
        (o, v) => o.Frames = Int(v, 1, 1_000_000));
    private static readonly Declared MuteOption = Flag("--mute", "play without sound", o => o.Mute = true);
    private static readonly Declared NoMusicOption = Flag("--no-music", "play without the music (the sounds and the ambience stay)", o => o.NoMusic = true);
    private static readonly Declared RecordAudioOption = Value("--record-audio", "FILE",
        "write the final sound mix to FILE (.wav) as it plays; a --screenshot run then\nkeeps to real time so that each sound sits where it happens",
        (o, v) => o.RecordAudioFile = string.Equals(Path.GetExtension(PathValue(v)), ".wav", StringComparison.OrdinalIgnoreCase)
            ? v.Text : throw new OptionsException($"{v.Option} writes a .wav file, not '{v.Text}'."));
    private static readonly Declared HeadlessOption = Flag("--headless", "run without a window at a fixed frame time; prints only the summary line", o => o.Headless = true);
    private static readonly Declared SecondsOption = Value("--seconds", "S", "game seconds to run headless (default 60, at most 1000000)",
        (o, v) => o.Seconds = PositiveSeconds(v, MaxSeconds));
    private static readonly Declared AutoplayOption = Flag("--autoplay", "press skills and buy upgrades by a seeded policy", o => o.Autoplay = true);
    private static readonly Declared ReduceFlashingOption = Flag("--reduce-flashing",
        "dim the picture where it would flash more than three times a second (also a setting)", o => o.ReduceFlashing = true);
    private static readonly Declared RecordOption = Value("--record", "FILE", "write the run's replay to FILE when the program ends",
        (o, v) => o.RecordFile = PathValue(v));
    private static readonly Declared ReplayOption = Value("--replay", "FILE",
        "play a replay (in the window: Space pauses, . steps a frame, +/- speed, Esc leaves;\nwith --headless: prints its summary line and checks it against the recording's)",
        (o, v) => o.ReplayFile = PathValue(v));
    private static readonly Declared VersionOption = Flag("--version", "show the version, its commit and the build id replays are checked against", o => o.ShowVersion = true);
    private static readonly Declared HelpOption = Flag("--help", "show this text", o => o.Help = true, "-h");

    // For developers: told of in the closing words of --help rather than on lines of their own.
    private static readonly Declared DemoOption = Flag("--demo", null, o => o.Demo = true);
    private static readonly Declared QuitAfterOption = Value("--quit-after", "S", null, (o, v) => o.QuitAfter = PositiveSeconds(v, 86_400));
    private static readonly Declared ShowOption = Value("--show", "VIEW", null, (o, v) => o.ShowScreen = v.Text switch
    {
        "title" => ShellView.Title,
        "pause" => ShellView.Pause,
        "settings" => ShellView.Settings,
        "restart" => ShellView.Restart,
        "results" => ShellView.Results,
        "controls" => ShellView.Controls,
        "records" => ShellView.Records,
        _ => throw new OptionsException($"{v.Option} takes title, pause, settings, controls, restart, results or records, not '{v.Text}'."),
    });
    private static readonly Declared PromptsOption = Value("--prompts", "keys|pad", null, (o, v) => o.PadPrompts = v.Text switch
    {
        "keys" => false,
        "pad" => true,
        _ => throw new OptionsException($"{v.Option} takes keys or pad, not '{v.Text}'."),
    });
    private static readonly Declared RunLengthOption = Value("--run-length", "endless|5|10|20", null, (o, v) => o.ScreenshotRunMinutes = v.Text switch
    {
        "endless" => 0,
        "5" => 5,
        "10" => 10,
        "20" => 20,
        _ => throw new OptionsException($"{v.Option} takes endless, 5, 10 or 20, not '{v.Text}'."),
    });
    private static readonly Declared LateRunOption = Flag("--late-run", null, o => o.LateRun = true);
    private static readonly Declared FrameStatsOption = Flag("--frame-stats", null, o => o.FrameStats = true);
    private static readonly Declared FlashReportOption = Flag("--flash-report", null, o => o.FlashReport = true);

    /// <summary>Every option, in the order --help lists them.</summary>
    private static readonly Declared[] All =
    [
        WidthOption, HeightOption, FullscreenOption, SeedOption, VsyncOption, QualityOption, SceneResolutionOption, LanguageOption, FpsOption, NoTitleOption,
        ConfigDirOption, LogOption, ScreenshotOption, FramesOption, MuteOption, NoMusicOption, RecordAudioOption, HeadlessOption,
        SecondsOption, AutoplayOption, ReduceFlashingOption, RecordOption, ReplayOption, VersionOption, HelpOption,
        DemoOption, QuitAfterOption, ShowOption, PromptsOption, RunLengthOption, LateRunOption, FrameStatsOption, FlashReportOption,
    ];

    // ---- What each mode refuses, in the order they are checked ----

    /// <summary>
    /// An option that would be read and then ignored is refused, so that nobody believes a run used it: while
    /// <c>Applies</c> holds, any of <c>Refused</c> given is an error, with the message made for it.
    /// </summary>
    private sealed record ModeRule(Func<Options, bool> Applies, Declared[] Refused, Func<string, string> Message);

    private static readonly ModeRule[] ModeRules =
    [
        new(o => o.ScreenshotFile == null && !o.Headless, [FramesOption], _ => "--frames goes with --screenshot."),
        new(o => o.ScreenshotFile == null, [ShowOption], _ => "--show goes with --screenshot."),
        new(o => o.ScreenshotFile == null || o.ReplayFile != null, [RunLengthOption],
            _ => "--run-length goes with a game --screenshot; in the window the run length is chosen on the title."),
        new(o => o.ScreenshotFile == null, [PromptsOption], _ => "--prompts goes with --screenshot; in the window the prompts follow the device in use."),
        new(o => !o.Headless, [SecondsOption], _ => "--seconds goes with --headless."),
        new(o => o.Headless, [ScreenshotOption], NeedsWindow),
        new(o => !o.Autoplay, [LateRunOption], _ => "--late-run goes with --autoplay: a late run is reached by playing it."),
        new(o => o.Headless, [FramesOption], _ => "--frames counts the frames before a --screenshot; a headless run is measured with --seconds."),
        new(o => o.Headless,
            [WidthOption, HeightOption, FullscreenOption, VsyncOption, FpsOption, SceneResolutionOption, DemoOption, MuteOption, NoMusicOption, RecordAudioOption, ReduceFlashingOption,
             LateRunOption, FrameStatsOption, FlashReportOption, QuitAfterOption, NoTitleOption, LanguageOption], NeedsWindow),
        // The replay holds its own seed, size, input and length.
        new(o => o.ReplayFile != null, [RecordOption, SeedOption, AutoplayOption, SecondsOption, WidthOption, HeightOption, DemoOption, ShowOption],
            name => $"{name} cannot be combined with --replay: the replay holds its own run."),
        // The replay's window plays it silent, at the display's pace, with its own controls and no measuring.
        new(o => o.ReplayFile != null,
            [FpsOption, FullscreenOption, MuteOption, NoMusicOption, RecordAudioOption, NoTitleOption, QuitAfterOption, FrameStatsOption, FlashReportOption, PromptsOption,
             SceneResolutionOption],
            name => $"{name} cannot be combined with --replay: a replay is played without sound, frame cap, title screen or measuring."),
        new(o => o.Headless, [ConfigDirOption], _ => "--config-dir cannot be combined with --headless: a headless run neither reads nor writes settings."),
        // A replay's screenshot is drawn as the player's settings say; the game's is the same on every machine.
        new(o => o.ScreenshotFile != null && o.ReplayFile == null, [ConfigDirOption],
            _ => "--config-dir cannot be combined with --screenshot: a screenshot neither reads nor writes settings."),
        new(o => o.ScreenshotFile != null, [FpsOption, VsyncOption, QuitAfterOption],
            name => $"{name} cannot be combined with --screenshot: a screenshot plays its --frames in a hidden window at its own pace, then ends."),
        new(o => o.Demo, [RecordOption], _ => "--record cannot be combined with --demo: only the game's runs are recorded."),
        new(o => o.Demo, [ShowOption, AutoplayOption], name => $"{name} cannot be combined with --demo: the renderer's test scene has no fighter and no menus."),
        new(o => o.Mute, [RecordAudioOption], _ => "--record-audio cannot be combined with --mute: a muted run's mix is silence."),
        new(o => o.ScreenshotFile != null, [FullscreenOption],
            _ => "--fullscreen cannot be combined with --screenshot: the screenshot is drawn in a hidden window of --width by --height."),
    ];

    private static string NeedsWindow(string name) => $"{name} needs a window; it cannot be combined with --headless.";

    // ---- Parsing ----

    public static Options Parse(IReadOnlyList<string> args)
    {
        // Help and version are options of the game's own, with its words; no directives, no response files.
        // A plain command named as the root command would be: the root's help, version and directive
        // symbols (made with their translated texts, some 5 ms at start-up) would only be cleared again.
        var command = new Command(ProgramName);
        foreach (var d in All) command.Options.Add(d.Symbol);
        var result = command.Parse(args.ToArray(), new ParserConfiguration { EnablePosixBundling = false, ResponseFileTokenReplacer = null });

        var o = new Options();
        var given = new HashSet<Declared>();
        foreach (var token in result.Tokens)
        {
            // Tokens come in the order given: the first problem met is the one told.
            if (token.Type == TokenType.Option && ByName.TryGetValue(token.Value, out var d))
            {
                if (!given.Add(d)) throw new OptionsException($"{d.Name} is given twice; give it once.");
                if (d.Apply == null)
                {
                    d.Flag!(o);
                    continue;
                }
                var values = result.GetResult(d.Symbol) is OptionResult r ? r.Tokens : [];
                int at = CountBefore(result.Tokens, token, d);
                if (at >= values.Count) throw new OptionsException($"{d.Name} needs a value.");
                d.Apply(o, new OptionValue(d.Name, values[at].Value));
                continue;
            }
            if (!IsValueOfAnOption(result, token)) throw new OptionsException($"Unknown option '{token.Value}'. Try --help.");
        }
        foreach (var rule in ModeRules)
            if (rule.Applies(o))
                foreach (var refused in rule.Refused)
                    if (given.Contains(refused)) throw new OptionsException(rule.Message(refused.Name));
        RefuseOneFileForTwo(o);
        return o;
    }

    // The program's name as the parser takes it for the command itself when it comes first ("Twinblade --fps 30").
    private static string ProgramName => RootCommand.ExecutableName;

    private static readonly Dictionary<string, Declared> ByName = NamesOf(All);

    private static Dictionary<string, Declared> NamesOf(Declared[] all)
    {
        var names = new Dictionary<string, Declared>(StringComparer.Ordinal);
        foreach (var d in all)
        {
            foreach (var alias in d.Symbol.Aliases) names.Add(alias, d);
            names.Add(d.Name, d);
        }
        return names;
    }

    // Which occurrence of its option this identifier is (0 for the first): its value is the one at that place.
    private static int CountBefore(IReadOnlyList<Token> tokens, Token identifier, Declared d)
    {
        int n = 0;
        foreach (var t in tokens)
        {
            if (ReferenceEquals(t, identifier)) return n;
            if (t.Type == TokenType.Option && ByName.TryGetValue(t.Value, out var other) && other == d) n++;
        }
        return n;
    }

    private static bool IsValueOfAnOption(ParseResult result, Token token)
    {
        foreach (var d in All)
            if (d.Apply != null && result.GetResult(d.Symbol) is OptionResult r)
                foreach (var t in r.Tokens)
                    if (ReferenceEquals(t, token)) return true;
        return false;
    }

    // ---- The declarations' helpers ----

    /// <summary>An option as declared: its System.CommandLine symbol (name, aliases, value name, --help line) and what it sets.</summary>
    private sealed class Declared(Option symbol, Action<Options, OptionValue>? apply, Action<Options>? flag)
    {
        public Option Symbol { get; } = symbol;
        public string Name => Symbol.Name;
        public Action<Options, OptionValue>? Apply { get; } = apply;
        public Action<Options>? Flag { get; } = flag;
    }

    /// <summary>One value given to an option, as written.</summary>
    private readonly record struct OptionValue(string Option, string Text);

    /// <param name="description">Its line of --help (a new line continues it); null for a developers' option.</param>
    private static Declared Value(string name, string valueName, string? description, Action<Options, OptionValue> apply) =>
        new(new Option<string>(name) { Arity = ArgumentArity.ExactlyOne, HelpName = valueName, Description = description }, apply, null);

    private static Declared Flag(string name, string? description, Action<Options> set, params string[] aliases) =>
        new(new Option<bool>(name, aliases) { Arity = ArgumentArity.Zero, Description = description }, null, set);

    private static string BuildUsage()
    {
        const int column = 21;
        var b = new System.Text.StringBuilder(HelpHead);
        foreach (var d in All)
        {
            if (d.Symbol.Description is not { } description) continue;
            string left = "  " + d.Name + (d.Symbol.HelpName is { } v ? " " + v : "");
            var parts = description.Split('\n');
            if (left.Length < column) b.Append(left.PadRight(column)).Append(parts[0]).Append('\n');
            else b.Append(left).Append('\n').Append(' ', column).Append(parts[0]).Append('\n');
            foreach (var more in parts.Skip(1)) b.Append(' ', column).Append(more).Append('\n');
        }
        return b.Append(HelpTail.TrimStart('\n').Insert(0, "\n")).ToString().TrimEnd('\n');
    }

    private const string HelpHead =
        """
        Twinblade — a fighter with two blades against an endless crowd of zombies.

        Usage: twinblade [options]
        """ + "\n\n";

    private const string HelpTail =
        """

        In the game: click the left or right half of the screen (or Q/E, Left/Right) for the two skills,
        U opens the upgrades, F11 or Alt+Enter toggles fullscreen, F3 the performance overlay, Esc pauses
        and opens the menu (Resume, Settings, Restart run, Save replay, Quit). Ctrl+Q quits at once.
        Settings > Controls moves any of these to another key. A gamepad plays too: LB/RB (or the
        triggers) for the skills, Y the upgrades (D-pad and A in them), Start pauses, Back the overlay.

        Settings: Linux $XDG_CONFIG_HOME/twinblade (~/.config/twinblade); Windows %APPDATA%\Twinblade;
        macOS ~/Library/Application Support/Twinblade. The log, crash reports and saved replays: Linux
        $XDG_STATE_HOME/twinblade (~/.local/state/twinblade); Windows %LOCALAPPDATA%\Twinblade; macOS
        ~/Library/Logs/Twinblade (replays in Application Support).

        For developers: --demo draws the renderer's test scene instead of the game; --show title|pause|settings|
        controls|restart|results|records draws that screen over the game in a --screenshot, --prompts keys|pad
        the prompts it shows and --run-length endless|5|10|20 the length of its run (its timer); --quit-after S
        ends the window after S seconds of real time (measuring the frame rate); --late-run (with --autoplay) starts the run as it stands late, the fighter at speed x50
        among hundreds of effects; --frame-stats prints the frame times of the whole window run at its end;
        --flash-report counts the general flashes shown and prints the most in any second.

        """;

    // Each file a run reads or writes is its own: a log or a screenshot written over the replay being
    // played, or over another output, would destroy what the player asked to keep.
    private static void RefuseOneFileForTwo(Options o)
    {
        var files = new[]
        {
            (ReplayOption.Name, o.ReplayFile), (LogOption.Name, o.Log is "-" ? null : o.Log), (RecordOption.Name, o.RecordFile),
            (ScreenshotOption.Name, o.ScreenshotFile), (RecordAudioOption.Name, o.RecordAudioFile),
        };
        for (int i = 0; i < files.Length; i++)
            for (int j = i + 1; j < files.Length; j++)
                if (files[i].Item2 is { } a && files[j].Item2 is { } b && Path.GetFullPath(a) == Path.GetFullPath(b))
                    throw new OptionsException($"{files[i].Item1} and {files[j].Item1} name the same file ({a}); give each its own.");
    }

    private static bool Switch(OptionValue v) => v.Text.ToLowerInvariant() switch
    {
        "on" or "true" or "yes" or "1" => true,
        "off" or "false" or "no" or "0" => false,
        _ => throw new OptionsException($"{v.Option} takes on or off (or true/false, yes/no, 1/0), not '{v.Text}'."),
    };

    private static string PathValue(OptionValue v) =>
        string.IsNullOrWhiteSpace(v.Text) || v.Text.Contains('\0', StringComparison.Ordinal) ? throw new OptionsException($"{v.Option} needs a path.") : v.Text;

    private static double PositiveSeconds(OptionValue v, double max)
    {
        if (!double.TryParse(v.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !double.IsFinite(s) || s <= 0 || s > max)
            throw new OptionsException($"{v.Option} takes a positive number of seconds up to {max.ToString(CultureInfo.InvariantCulture)}, not '{v.Text}'.");
        return s;
    }

    private static int Int(OptionValue v, int min, int max)
    {
        if (!int.TryParse(v.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
            throw new OptionsException($"{v.Option} takes a whole number, not '{v.Text}'.");
        if (n < min || n > max) throw new OptionsException($"{v.Option} must be between {min} and {max}, not {n}.");
        return n;
    }
}

public sealed class OptionsException(string message) : Exception(message);
