using System.Globalization;

namespace Twinblade.Desktop;

/// <summary>The command line of the game. Anything malformed is an <see cref="OptionsException"/>.</summary>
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

    /// <summary>The prompts a --screenshot shows: the pad's buttons instead of the keys (developers: looking at them).</summary>
    public bool PadPrompts { get; private set; }

    /// <summary>The run length a --screenshot's run plays (minutes, 0 endless); null for the default.</summary>
    public int? ScreenshotRunMinutes { get; private set; }

    /// <summary>Draws the renderer's own test scene instead of the game (measuring and checking the renderer).</summary>
    public bool Demo { get; private set; }

    /// <summary>Plays without any sound (the volumes stay as the settings have them).</summary>
    public bool Mute { get; private set; }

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

    public const string Usage =
        """
        Twinblade — a fighter with two blades against an endless crowd of zombies.

        Usage: twinblade [options]

          --width N          window width in pixels (640..7680, default 1280)
          --height N         window height in pixels (360..4320, default 720)
          --fullscreen       start in fullscreen
          --seed N           seed of the game's random source (default 1)
          --vsync on|off     wait for the display's refresh (default: the setting, on; also true/false, yes/no, 1/0)
          --quality low|high scene detail: sky layers, varied zombies, hit particles, verge (default: the setting, high)
          --scene-resolution auto|N
                             draw the 3D scene at N % of the window's resolution (50..100) and scale it up,
                             or choose it as the frames need (auto); the HUD stays sharp (default: the setting, 100)
          --fps N            frames per second at most (default: the setting, the display's refresh rate)
          --no-title         start the run at once, without the title screen
          --config-dir DIR   read and write settings.json in DIR (default: the settings folder below)
          --log -|FILE       write the log to standard error (-) or FILE (default: twinblade.log in the log folder below)
          --screenshot FILE  play --frames frames and write the last one as a PNG, then exit
          --frames N         frames to play before the screenshot (default 120)
          --mute             play without sound
          --record-audio FILE
                             write the final sound mix to FILE (.wav) as it plays; a --screenshot run then
                             keeps to real time so that each sound sits where it happens
          --headless         run without a window at a fixed frame time; prints only the summary line
          --seconds S        game seconds to run headless (default 60, at most 1000000)
          --autoplay         press skills and buy upgrades by a seeded policy
          --reduce-flashing  dim the picture where it would flash more than three times a second (also a setting)
          --record FILE      write the run's replay to FILE when the program ends
          --replay FILE      play a replay (in the window: Space pauses, . steps a frame, +/- speed, Esc leaves;
                             with --headless: prints its summary line and checks it against the recording's)
          --version          show the version, its commit and the build id replays are checked against
          --help             show this text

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

    public static Options Parse(IReadOnlyList<string> args)
    {
        var o = new Options();
        var given = new HashSet<string>();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // A second value would silently win over the first: the player meant one of them, and we cannot tell which.
            if (!given.Add(a is "-h" ? "--help" : a))
                throw new OptionsException($"{a} is given twice; give it once.");
            switch (a)
            {
                case "--width": o.Width = Int(a, Next(args, ref i, a), WindowLimits.MinWidth, 7680); break;
                case "--height": o.Height = Int(a, Next(args, ref i, a), WindowLimits.MinHeight, 4320); break;
                case "--fullscreen": o.Fullscreen = true; break;
                case "--seed": o.Seed = Int(a, Next(args, ref i, a), int.MinValue, int.MaxValue); break;
                case "--vsync":
                    o.Vsync = Switch(a, Next(args, ref i, a));
                    o.VsyncGiven = true;
                    break;
                case "--quality":
                    o.Quality = Next(args, ref i, a) switch
                    {
                        "low" => Twinblade.Content.LookQuality.Low,
                        "high" => Twinblade.Content.LookQuality.High,
                        var v => throw new OptionsException($"--quality takes 'low' or 'high', not '{v}'."),
                    };
                    break;
                case "--scene-resolution":
                    o.SceneResolution = Next(args, ref i, a) is "auto" ? SceneResolutionLimits.Auto
                        : int.TryParse(args[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int percent) && percent != SceneResolutionLimits.Auto
                            && SceneResolutionLimits.IsValid(percent) ? percent
                        : throw new OptionsException($"--scene-resolution takes auto or a percent from {SceneResolutionLimits.Min} to {SceneResolutionLimits.Max}, not '{args[i]}'.");
                    break;
                case "--fps": o.Fps = Int(a, Next(args, ref i, a), 5, 1000); break;
                case "--no-title": o.NoTitle = true; break;
                case "--config-dir": o.ConfigDir = PathValue(a, Next(args, ref i, a)); break;
                case "--log": o.Log = Next(args, ref i, a) is "-" ? "-" : PathValue(a, args[i]); break;
                case "--screenshot":
                    o.ScreenshotFile = Next(args, ref i, a);
                    if (string.IsNullOrWhiteSpace(o.ScreenshotFile)) throw new OptionsException("--screenshot needs a file name.");
                    break;
                case "--frames": o.Frames = Int(a, Next(args, ref i, a), 1, 1_000_000); break;
                case "--headless": o.Headless = true; break;
                case "--mute": o.Mute = true; break;
                case "--record-audio":
                    o.RecordAudioFile = PathValue(a, Next(args, ref i, a));
                    if (!string.Equals(Path.GetExtension(o.RecordAudioFile), ".wav", StringComparison.OrdinalIgnoreCase))
                        throw new OptionsException($"--record-audio writes a .wav file, not '{o.RecordAudioFile}'.");
                    break;
                case "--seconds": o.Seconds = PositiveSeconds(a, Next(args, ref i, a), MaxSeconds); break;
                case "--autoplay": o.Autoplay = true; break;
                case "--reduce-flashing": o.ReduceFlashing = true; break;
                case "--late-run": o.LateRun = true; break;
                case "--frame-stats": o.FrameStats = true; break;
                case "--flash-report": o.FlashReport = true; break;
                case "--record": o.RecordFile = PathValue(a, Next(args, ref i, a)); break;
                case "--replay": o.ReplayFile = PathValue(a, Next(args, ref i, a)); break;
                case "--demo": o.Demo = true; break;
                case "--quit-after": o.QuitAfter = PositiveSeconds(a, Next(args, ref i, a), 86_400); break;
                case "--show":
                    o.ShowScreen = Next(args, ref i, a) switch
                    {
                        "title" => ShellView.Title,
                        "pause" => ShellView.Pause,
                        "settings" => ShellView.Settings,
                        "restart" => ShellView.Restart,
                        "results" => ShellView.Results,
                        "controls" => ShellView.Controls,
                        "records" => ShellView.Records,
                        var v => throw new OptionsException($"--show takes title, pause, settings, controls, restart, results or records, not '{v}'."),
                    };
                    break;
                case "--prompts":
                    o.PadPrompts = Next(args, ref i, a) switch
                    {
                        "keys" => false,
                        "pad" => true,
                        var v => throw new OptionsException($"--prompts takes keys or pad, not '{v}'."),
                    };
                    break;
                case "--run-length":
                    o.ScreenshotRunMinutes = Next(args, ref i, a) switch
                    {
                        "endless" => 0,
                        "5" => 5,
                        "10" => 10,
                        "20" => 20,
                        var v => throw new OptionsException($"--run-length takes endless, 5, 10 or 20, not '{v}'."),
                    };
                    break;
                case "--help" or "-h": o.Help = true; break;
                case "--version": o.ShowVersion = true; break;
                default: throw new OptionsException($"Unknown option '{a}'. Try --help.");
            }
        }
        if (o.Frames.HasValue && o.ScreenshotFile == null && !o.Headless)
            throw new OptionsException("--frames goes with --screenshot.");
        if (o.ShowScreen.HasValue && o.ScreenshotFile == null)
            throw new OptionsException("--show goes with --screenshot.");
        if (o.ScreenshotRunMinutes.HasValue && (o.ScreenshotFile == null || o.ReplayFile != null))
            throw new OptionsException("--run-length goes with a game --screenshot; in the window the run length is chosen on the title.");
        if (given.Contains("--prompts") && o.ScreenshotFile == null)
            throw new OptionsException("--prompts goes with --screenshot; in the window the prompts follow the device in use.");
        if (o.Seconds.HasValue && !o.Headless)
            throw new OptionsException("--seconds goes with --headless.");
        if (o.Headless && o.ScreenshotFile != null)
            throw new OptionsException("--screenshot needs a window; it cannot be combined with --headless.");
        if (o.LateRun && !o.Autoplay)
            throw new OptionsException("--late-run goes with --autoplay: a late run is reached by playing it.");
        RefuseWhatCannotTakeEffect(o, given);
        RefuseOneFileForTwo(o);
        return o;
    }

    // Each file a run reads or writes is its own: a log or a screenshot written over the replay being
    // played, or over another output, would destroy what the player asked to keep.
    private static void RefuseOneFileForTwo(Options o)
    {
        var files = new[]
        {
            ("--replay", o.ReplayFile), ("--log", o.Log is "-" ? null : o.Log), ("--record", o.RecordFile),
            ("--screenshot", o.ScreenshotFile), ("--record-audio", o.RecordAudioFile),
        };
        for (int i = 0; i < files.Length; i++)
            for (int j = i + 1; j < files.Length; j++)
                if (files[i].Item2 is { } a && files[j].Item2 is { } b && Path.GetFullPath(a) == Path.GetFullPath(b))
                    throw new OptionsException($"{files[i].Item1} and {files[j].Item1} name the same file ({a}); give each its own.");
    }

    private const int MaxSeconds = 1_000_000;

    // An option that would be read and then ignored is refused, so that nobody believes a run used it.
    private static void RefuseWhatCannotTakeEffect(Options o, HashSet<string> given)
    {
        if (o.Headless)
        {
            if (given.Contains("--frames"))
                throw new OptionsException("--frames counts the frames before a --screenshot; a headless run is measured with --seconds.");
            foreach (var windowOnly in new[] { "--width", "--height", "--fullscreen", "--vsync", "--fps", "--scene-resolution", "--demo", "--mute", "--record-audio", "--reduce-flashing", "--late-run", "--frame-stats", "--flash-report", "--quit-after", "--no-title" })
                if (given.Contains(windowOnly))
                    throw new OptionsException($"{windowOnly} needs a window; it cannot be combined with --headless.");
        }
        if (o.ReplayFile != null)
        {
            // The replay holds its own seed, size, input and length.
            foreach (var own in new[] { "--record", "--seed", "--autoplay", "--seconds", "--width", "--height", "--demo", "--show" })
                if (given.Contains(own))
                    throw new OptionsException($"{own} cannot be combined with --replay: the replay holds its own run.");
            // The replay's window plays it silent, at the display's pace, with its own controls and no measuring.
            foreach (var unused in new[] { "--fps", "--fullscreen", "--mute", "--record-audio", "--no-title", "--quit-after", "--frame-stats", "--flash-report", "--prompts", "--scene-resolution" })
                if (given.Contains(unused))
                    throw new OptionsException($"{unused} cannot be combined with --replay: a replay is played without sound, frame cap, title screen or measuring.");
        }
        if (o.Headless && given.Contains("--config-dir"))
            throw new OptionsException("--config-dir cannot be combined with --headless: a headless run neither reads nor writes settings.");
        if (o.ScreenshotFile != null)
        {
            // A replay's screenshot is drawn as the player's settings say; the game's is the same on every machine.
            if (o.ReplayFile == null && given.Contains("--config-dir"))
                throw new OptionsException("--config-dir cannot be combined with --screenshot: a screenshot neither reads nor writes settings.");
            foreach (var paced in new[] { "--fps", "--vsync", "--quit-after" })
                if (given.Contains(paced))
                    throw new OptionsException($"{paced} cannot be combined with --screenshot: a screenshot plays its --frames in a hidden window at its own pace, then ends.");
        }
        if (o.Demo)
        {
            if (o.RecordFile != null)
                throw new OptionsException("--record cannot be combined with --demo: only the game's runs are recorded.");
            foreach (var game in new[] { "--show", "--autoplay" })
                if (given.Contains(game))
                    throw new OptionsException($"{game} cannot be combined with --demo: the renderer's test scene has no fighter and no menus.");
        }
        if (o.ScreenshotFile != null && o.Fullscreen)
            throw new OptionsException("--fullscreen cannot be combined with --screenshot: the screenshot is drawn in a hidden window of --width by --height.");
    }

    private static bool Switch(string option, string value) => value.ToLowerInvariant() switch
    {
        "on" or "true" or "yes" or "1" => true,
        "off" or "false" or "no" or "0" => false,
        _ => throw new OptionsException($"{option} takes on or off (or true/false, yes/no, 1/0), not '{value}'."),
    };

    private static string Next(IReadOnlyList<string> args, ref int i, string option)
    {
        if (i + 1 >= args.Count) throw new OptionsException($"{option} needs a value.");
        return args[++i];
    }

    private static string PathValue(string option, string value) =>
        string.IsNullOrWhiteSpace(value) || value.IndexOf('\0') >= 0 ? throw new OptionsException($"{option} needs a path.") : value;

    private static double PositiveSeconds(string option, string value, double max)
    {
        if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !double.IsFinite(s) || s <= 0 || s > max)
            throw new OptionsException($"{option} takes a positive number of seconds up to {max.ToString(CultureInfo.InvariantCulture)}, not '{value}'.");
        return s;
    }

    private static int Int(string option, string value, int min, int max)
    {
        if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
            throw new OptionsException($"{option} takes a whole number, not '{value}'.");
        if (n < min || n > max) throw new OptionsException($"{option} must be between {min} and {max}, not {n}.");
        return n;
    }
}

public sealed class OptionsException(string message) : Exception(message);
