/*
 * Checks the size, vsync, frame cap and visibility that command-line options and saved settings
 * lead to, without opening a window here. Each case parses its arguments, builds settings and asks
 * `WindowRequest` for a game's or a replay's window. Replay cases also pass one short recording,
 * which is played the first time a case needs it and then shared.
 */
using Twinblade.Content.Play;
using Twinblade.Content.Play.Replay;
using Twinblade.Desktop.Hosting;
using Twinblade.Desktop.Settings;

namespace Twinblade.Desktop.Tests.Hosting;

/// <summary>The windows the game and a replay ask for: one rule for vsync, screenshots hidden, a replay at its recorded size.</summary>
[Collection(GameStateCollection.Name)]
public class WindowRequestTests
{
    /// <summary>
    /// Plays 30 steps with recording on, then parses the bytes back under the current build
    /// identity. The 1000 by 600 size is what the replay checks expect later.
    /// </summary>
    private static readonly Lazy<ReplayFile> Recorded = new(() =>
    {
        using var run = GameRun.Start(new RunSetup { Seed = 3, ScreenWidth = 1000, ScreenHeight = 600, Record = true });
        run.Runner.Step(30);
        return ReplayFile.Parse(run.Recording()!.ToBytes(), BuildIdentity.Current);
    });

    [Theory]
    [InlineData(new string[0], true, true)]
    [InlineData(new string[0], false, false)]
    [InlineData(new[] { "--vsync", "off" }, true, false)]
    [InlineData(new[] { "--vsync", "on" }, false, true)]
    public void The_game_and_a_replay_follow_one_vsync_rule(string[] args, bool setting, bool vsync)
    {
        var settings = new GameSettings { Vsync = setting };
        Assert.Equal(vsync, WindowRequest.ForGame(Options.Parse(args), settings).Vsync);
        Assert.Equal(vsync, WindowRequest.ForReplay(Options.Parse([.. args, "--replay", "run.twinreplay"]), settings, Recorded.Value).Vsync);
    }

    [Theory]
    [InlineData(new string[0], GameSettings.FrameCapDisplay, 60)]   // the display's rate is not known before the window: its fallback
    [InlineData(new string[0], 30, 30)]
    [InlineData(new string[0], GameSettings.FrameCapUnlimited, 0)]
    [InlineData(new[] { "--fps", "45" }, GameSettings.FrameCapUnlimited, 45)]
    [InlineData(new[] { "--screenshot", "a.png" }, 60, 0)]          // a screenshot is not paced
    public void The_window_opens_knowing_its_frame_cap(string[] args, int setting, int cap)
    {
        var settings = new GameSettings { FrameCap = setting };
        Assert.Equal(cap, WindowRequest.ForGame(Options.Parse(args), settings).FrameCap);
        // A replay's cap stays 0 even where the setting gives the game 30; the row with `--fps` is
        // left out of this check.
        if (!args.Contains("--fps")) Assert.Equal(0, WindowRequest.ForReplay(Options.Parse([.. args, "--replay", "run.twinreplay"]), settings, Recorded.Value).FrameCap);
    }

    [Fact]
    public void A_screenshot_draws_in_a_hidden_window_without_vsync_or_fullscreen_and_a_replay_keeps_its_recorded_size()
    {
        // Both settings are on, so a false result below must come from the screenshot or replay
        // rule.
        var settings = new GameSettings { Vsync = true, Fullscreen = true };
        var game = WindowRequest.ForGame(Options.Parse(["--screenshot", "a.png", "--width", "800", "--height", "450"]), settings);
        Assert.Equal((800, 450, true, false, false, true), (game.Width, game.Height, game.Hidden, game.Vsync, game.Fullscreen, game.Resizable));
        Assert.True(WindowRequest.ForGame(Options.Parse([]), settings).Fullscreen);

        var replay = WindowRequest.ForReplay(Options.Parse(["--replay", "run.twinreplay", "--screenshot", "a.png"]), settings, Recorded.Value);
        Assert.Equal((1000, 600, true, false, false, false), (replay.Width, replay.Height, replay.Hidden, replay.Vsync, replay.Fullscreen, replay.Resizable));
        // Even without a screenshot, a replay ignores the fullscreen setting that the plain game
        // above obeys.
        Assert.False(WindowRequest.ForReplay(Options.Parse(["--replay", "run.twinreplay"]), settings, Recorded.Value).Fullscreen);
    }
}
