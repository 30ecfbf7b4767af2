/*
 * Feeds argument lists to Options.Parse and checks either the options it returns or the message of
 * the OptionsException it throws. The accepted cases come first, then malformed values, then
 * combinations that are refused. The last test ties the help text to the parser. Parsing opens no
 * window and needs none of the named files, so made-up paths will do.
 */
namespace Twinblade.Desktop.Tests;

public class OptionsTests
{
    /// <summary>
    /// Vsync on and seed 1 hold without being asked for, so a plain start is the same run each time
    /// as far as the options go.
    /// </summary>
    [Fact]
    public void No_arguments_give_the_defaults()
    {
        var o = Options.Parse([]);
        Assert.Equal(1280, o.Width);
        Assert.Equal(720, o.Height);
        Assert.True(o.Vsync);
        Assert.False(o.Fullscreen);
        Assert.False(o.Headless);
        Assert.Null(o.ScreenshotFile);
        Assert.Equal(1, o.Seed);
    }

    [Fact]
    public void Every_option_is_read()
    {
        // The values -7 and - begin with a dash and must still be read as values, not as the next
        // option. Options that exclude each other cannot share this list and are parsed separately
        // below.
        var o = Options.Parse(["--width", "800", "--height", "600", "--fullscreen", "--seed", "-7", "--vsync", "off",
            "--autoplay", "--fps", "90", "--no-title", "--config-dir", "/tmp/cfg", "--log", "-", "--quality", "low"]);
        Assert.Equal(Twinblade.Content.LookQuality.Low, o.Quality);
        // Null means that the option was not given, which differs from either quality.
        Assert.Null(Options.Parse([]).Quality);
        // Unlike the size or vsync, the quality is accepted for a run without a window.
        Assert.Equal(Twinblade.Content.LookQuality.High, Options.Parse(["--headless", "--quality", "high"]).Quality);
        // Three meanings in one number: null when not given, 0 for auto, otherwise the percent. 50
        // and 100 are the two ends of the accepted range.
        Assert.Equal((null, 0, 50, 100), (Options.Parse([]).SceneResolution, Options.Parse(["--scene-resolution", "auto"]).SceneResolution,
            Options.Parse(["--scene-resolution", "50"]).SceneResolution, Options.Parse(["--scene-resolution", "100"]).SceneResolution));
        Assert.Equal(90, o.Fps);
        Assert.True(o.NoTitle);
        // Says that the option was on the command line at all, which Vsync alone cannot show,
        // since it has a value either way.
        Assert.True(o.VsyncGiven);
        Assert.Equal("/tmp/cfg", o.ConfigDir);
        Assert.Equal("-", o.Log);
        Assert.Equal(800, o.Width);
        Assert.Equal(600, o.Height);
        Assert.True(o.Fullscreen);
        Assert.Equal(-7, o.Seed);
        Assert.False(o.Vsync);
        Assert.True(o.Autoplay);
        // Parsed by itself because a demo is refused together with the autoplay in the list above.
        Assert.True(Options.Parse(["--demo", "--fps", "90"]).Demo);

        // The extension is in capitals on purpose: .wav is recognised in any case, and the name is
        // kept as typed.
        var s = Options.Parse(["--screenshot", "shot.png", "--frames", "30", "--record-audio", "mix.WAV"]);
        Assert.Equal("shot.png", s.ScreenshotFile);
        Assert.Equal(30, s.Frames);
        // Apart from the recording above, because a muted run cannot be recorded.
        Assert.True(Options.Parse(["--screenshot", "shot.png", "--mute"]).Mute);
        Assert.Equal("mix.WAV", s.RecordAudioFile);
        Assert.False(o.Mute);
        Assert.Null(o.RecordAudioFile);

        // Seconds may have a fraction, unlike the whole numbers that width and frames take.
        var h = Options.Parse(["--headless", "--seconds", "12.5"]);
        Assert.True(h.Headless);
        Assert.Equal(12.5, h.Seconds);
    }

    /// <summary>
    /// The title is shown only when no argument asks for a run that plays itself, has no window,
    /// makes a picture or skips the title.
    /// </summary>
    [Theory]
    [InlineData(new string[0], true)]
    [InlineData(new[] { "--no-title" }, false)]
    [InlineData(new[] { "--autoplay" }, false)]
    [InlineData(new[] { "--headless" }, false)]
    [InlineData(new[] { "--screenshot", "a.png" }, false)]
    [InlineData(new[] { "--demo" }, false)]
    public void Only_a_player_at_the_window_gets_the_title(string[] args, bool title) => Assert.Equal(title, Options.Parse(args).ShowsTitle);

    /// <summary>
    /// Each row breaks one rule: an unknown name, a missing or empty value, a wrong type, a number
    /// outside its range, or an option without the one it depends on. The ranges are tried just
    /// outside where it matters, such as 0 frames or 1000001 seconds, and NaN is refused although
    /// it parses as a number.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus" }, "Unknown option '--bogus'")]
    [InlineData(new[] { "--width" }, "--width needs a value")]
    [InlineData(new[] { "--width", "wide" }, "--width takes a whole number, not 'wide'")]
    [InlineData(new[] { "--width", "100" }, "--width must be between 640 and 7680, not 100")]
    [InlineData(new[] { "--height", "99999" }, "--height must be between 360 and 4320")]
    [InlineData(new[] { "--vsync", "maybe" }, "--vsync takes on or off (or true/false, yes/no, 1/0), not 'maybe'")]
    [InlineData(new[] { "--frames", "10" }, "--frames goes with --screenshot")]
    [InlineData(new[] { "--screenshot", "a.png", "--frames", "0" }, "--frames must be between 1")]
    [InlineData(new[] { "--seconds", "5" }, "--seconds goes with --headless")]
    [InlineData(new[] { "--headless", "--seconds", "-1" }, "--seconds takes a positive number of seconds up to 1000000, not '-1'")]
    [InlineData(new[] { "--headless", "--seconds", "NaN" }, "--seconds takes a positive number")]
    [InlineData(new[] { "--headless", "--seconds", "1000001" }, "--seconds takes a positive number of seconds up to 1000000, not '1000001'")]
    [InlineData(new[] { "--headless", "--screenshot", "a.png" }, "cannot be combined with --headless")]
    [InlineData(new[] { "--screenshot", " " }, "--screenshot needs a file name")]
    [InlineData(new[] { "--quit-after", "0" }, "--quit-after takes a positive number of seconds up to 86400, not '0'")]
    [InlineData(new[] { "--quality", "ultra" }, "--quality takes 'low' or 'high', not 'ultra'")]
    [InlineData(new[] { "--fps", "0" }, "--fps must be between 5 and 1000")]
    [InlineData(new[] { "--scene-resolution", "40" }, "--scene-resolution takes auto or a percent from 50 to 100, not '40'")]
    [InlineData(new[] { "--scene-resolution", "full" }, "--scene-resolution takes auto or a percent from 50 to 100, not 'full'")]
    [InlineData(new[] { "--headless", "--scene-resolution", "50" }, "--scene-resolution needs a window")]
    [InlineData(new[] { "--config-dir", "" }, "--config-dir needs a path")]
    [InlineData(new[] { "--show", "pause" }, "--show goes with --screenshot")]
    [InlineData(new[] { "--prompts", "pad" }, "--prompts goes with --screenshot")]
    [InlineData(new[] { "--screenshot", "a.png", "--prompts", "mouse" }, "--prompts takes keys or pad, not 'mouse'")]
    [InlineData(new[] { "--record-audio", "mix.mp3" }, "--record-audio writes a .wav file, not 'mix.mp3'")]
    [InlineData(new[] { "--record-audio" }, "--record-audio needs a value")]
    [InlineData(new[] { "--record-audio", "" }, "--record-audio needs a path")]
    public void Malformed_input_is_explained(string[] args, string message)
    {
        var e = Assert.Throws<OptionsException>(() => Options.Parse(args));
        // Contains, so a row may give just the part of the message it is about and leave out the
        // rest.
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// Paths are compared after they are resolved, not as typed: /tmp/x/../x/run.twinreplay is
    /// /tmp/x/run.twinreplay, and ./a.png is a.png. Without this a log could overwrite the replay
    /// being read. The message names the two options in the parser's own order: the second row
    /// gives --record first and still reads "--log and --record".
    /// </summary>
    [Theory]
    [InlineData(new[] { "--headless", "--replay", "run.twinreplay", "--log", "run.twinreplay" }, "--replay and --log name the same file (run.twinreplay)")]
    [InlineData(new[] { "--headless", "--record", "/tmp/x/run.twinreplay", "--log", "/tmp/x/../x/run.twinreplay" }, "--log and --record name the same file")]
    [InlineData(new[] { "--screenshot", "a.png", "--log", "./a.png" }, "--log and --screenshot name the same file")]
    public void One_file_is_never_given_two_jobs(string[] args, string message)
    {
        var e = Assert.Throws<OptionsException>(() => Options.Parse(args));
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// Each option here is valid alone but would do nothing beside the other, and the message says
    /// which pair is at fault. The order of the arguments does not matter, as the row with
    /// --headless at the end shows. Where two rules apply, the expected text also fixes which one
    /// is reported: with a replay, a screenshot and vsync together it is the screenshot's.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--headless", "--frames", "30" }, "--frames counts the frames before a --screenshot; a headless run is measured with --seconds")]
    [InlineData(new[] { "--headless", "--width", "800" }, "--width needs a window; it cannot be combined with --headless")]
    [InlineData(new[] { "--height", "600", "--headless" }, "--height needs a window; it cannot be combined with --headless")]
    [InlineData(new[] { "--headless", "--demo" }, "--demo needs a window")]
    [InlineData(new[] { "--headless", "--mute" }, "--mute needs a window")]
    [InlineData(new[] { "--headless", "--record-audio", "a.wav" }, "--record-audio needs a window")]
    [InlineData(new[] { "--headless", "--fullscreen" }, "--fullscreen needs a window")]
    [InlineData(new[] { "--headless", "--quit-after", "5" }, "--quit-after needs a window")]
    [InlineData(new[] { "--headless", "--no-title" }, "--no-title needs a window")]
    // Even the default: a headless run has no display to wait for.
    [InlineData(new[] { "--headless", "--vsync", "on" }, "--vsync needs a window")]
    [InlineData(new[] { "--screenshot", "a.png", "--fullscreen" }, "--fullscreen cannot be combined with --screenshot")]
    [InlineData(new[] { "--replay", "a.twinreplay", "--seed", "3" }, "--seed cannot be combined with --replay: the replay holds its own run")]
    [InlineData(new[] { "--headless", "--replay", "a.twinreplay", "--autoplay" }, "--autoplay cannot be combined with --replay")]
    [InlineData(new[] { "--replay", "a.twinreplay", "--record", "b.twinreplay" }, "--record cannot be combined with --replay")]
    [InlineData(new[] { "--replay", "a.twinreplay", "--quit-after", "1" }, "--quit-after cannot be combined with --replay: a replay is played without")]
    [InlineData(new[] { "--replay", "a.twinreplay", "--fps", "30" }, "--fps cannot be combined with --replay")]
    [InlineData(new[] { "--replay", "a.twinreplay", "--mute" }, "--mute cannot be combined with --replay")]
    [InlineData(new[] { "--replay", "a.twinreplay", "--frame-stats" }, "--frame-stats cannot be combined with --replay")]
    [InlineData(new[] { "--headless", "--config-dir", "/tmp/cfg" }, "--config-dir cannot be combined with --headless: a headless run neither reads nor writes settings")]
    [InlineData(new[] { "--headless", "--replay", "a.twinreplay", "--config-dir", "/tmp/cfg" }, "--config-dir cannot be combined with --headless")]
    [InlineData(new[] { "--config-dir", "/tmp/cfg", "--screenshot", "a.png" }, "--config-dir cannot be combined with --screenshot: a screenshot neither reads nor writes settings")]
    [InlineData(new[] { "--screenshot", "a.png", "--fps", "30" }, "--fps cannot be combined with --screenshot")]
    [InlineData(new[] { "--screenshot", "a.png", "--vsync", "off" }, "--vsync cannot be combined with --screenshot")]
    [InlineData(new[] { "--screenshot", "a.png", "--quit-after", "2" }, "--quit-after cannot be combined with --screenshot")]
    [InlineData(new[] { "--replay", "a.twinreplay", "--screenshot", "a.png", "--vsync", "on" }, "--vsync cannot be combined with --screenshot")]
    [InlineData(new[] { "--demo", "--screenshot", "a.png", "--show", "pause" }, "--show cannot be combined with --demo")]
    [InlineData(new[] { "--demo", "--autoplay" }, "--autoplay cannot be combined with --demo")]
    [InlineData(new[] { "--mute", "--record-audio", "a.wav" }, "--record-audio cannot be combined with --mute: a muted run's mix is silence")]
    public void Options_that_could_not_take_effect_are_refused(string[] args, string message)
    {
        var e = Assert.Throws<OptionsException>(() => Options.Parse(args));
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// Repeats are caught for switches as well as for options with a value, also when others stand
    /// between them. A short form counts as its long one, so -h with --help is reported as --help
    /// given twice.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--seed", "1", "--seed", "2" }, "--seed is given twice; give it once")]
    [InlineData(new[] { "--autoplay", "--headless", "--autoplay" }, "--autoplay is given twice")]
    [InlineData(new[] { "--log", "-", "--width", "800", "--log", "a.txt" }, "--log is given twice")]
    [InlineData(new[] { "-h", "--help" }, "--help is given twice")]
    public void An_option_given_twice_is_refused_rather_than_taking_its_last_value(string[] args, string message)
    {
        var e = Assert.Throws<OptionsException>(() => Options.Parse(args));
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// The exception to the rule that a screenshot takes no settings folder: --config-dir is
    /// refused with --screenshot alone but accepted once --replay is there too.
    /// </summary>
    [Fact]
    public void A_replay_screenshot_reads_the_settings_it_is_drawn_with()
    {
        var o = Options.Parse(["--replay", "a.twinreplay", "--screenshot", "a.png", "--config-dir", "/tmp/cfg"]);
        Assert.Equal("/tmp/cfg", o.ConfigDir);
    }

    /// <summary>
    /// Four pairs of words, each accepted whatever its capitals. A word outside them is refused
    /// with a message that lists the pairs.
    /// </summary>
    [Theory]
    [InlineData("on", true)]
    [InlineData("OFF", false)]
    [InlineData("True", true)]
    [InlineData("false", false)]
    [InlineData("yes", true)]
    [InlineData("No", false)]
    [InlineData("1", true)]
    [InlineData("0", false)]
    public void Vsync_takes_the_usual_spellings(string value, bool vsync) =>
        Assert.Equal(vsync, Options.Parse(["--vsync", value]).Vsync);

    /// <summary>
    /// Keeps the help and the parser together: an option that is described but not read fails here
    /// by its name.
    /// </summary>
    [Fact]
    public void Every_option_the_help_names_is_one_the_parser_reads()
    {
        // The part before the dashes rejects a match that follows a letter, digit, underscore or
        // dash, so "x--width" and "---width" give nothing. A name must begin with a small letter,
        // and Distinct keeps one of each, since the help may mention an option several times.
        var named = System.Text.RegularExpressions.Regex.Matches(Options.Usage, @"(?<![\w-])--[a-z][a-z-]+").Select(m => m.Value).Distinct().ToList();
        // A name known to be in the help. If the pattern stopped matching, the list would be empty
        // and the loop below would pass without checking anything.
        Assert.Contains("--late-run", named);
        foreach (var name in named)
        {
            try
            {
                // The name is given without a value or a partner, so many of them are refused.
                // Only the complaint about an unknown option counts as a failure, while "needs a
                // value" or "goes with" proves that the parser knows the name.
                Options.Parse([name]);
            }
            catch (OptionsException e)
            {
                Assert.DoesNotContain("Unknown option", e.Message);
            }
        }
    }
}
