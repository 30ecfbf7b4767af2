using Twinblade.Content.Play;
using Twinblade.Content.Play.Replay;

namespace Twinblade.Desktop.Tests.Replay;

/// <summary>The replay window shows its verdict over its bar: a replay that went another way says so on screen, not only on the terminal.</summary>
[Collection(GameStateCollection.Name)]
public sealed class ReplayVerdictOnScreenTests
{
    [DisplayTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_last_frame_of_a_replay_shows_whether_it_played_as_recorded(bool changed)
    {
        using var temp = new TempFolder("replay-verdict");
        string replay = Path.Combine(temp.Path, "run.twinreplay"), shot = Path.Combine(temp.Path, "end.png");
        ReplayFile file;
        using (var recorded = GameRun.Start(new RunSetup { Seed = 2, Autoplay = true, Record = true }))
        {
            recorded.Runner.RunSeconds(6);
            file = recorded.Recording()!;
        }
        // The same run against a recording whose fourth second says something else: it goes another way there.
        var checkpoints = file.Checkpoints.ToArray();
        if (changed) checkpoints[3] = checkpoints[3] with { Hash = checkpoints[3].Hash ^ 1 };
        new ReplayFile
        {
            Build = file.Build, Seed = file.Seed, ScreenWidth = file.ScreenWidth, ScreenHeight = file.ScreenHeight, Frames = file.Frames,
            GameTime = file.GameTime, Summary = file.Summary, Checkpoints = checkpoints,
            FrameBytes = file.FrameBytes, FrameBytesStart = file.FrameBytesStart, FrameBytesEnd = file.FrameBytesEnd,
        }.Write(replay);

        var r = ProgramRun.RunIn(temp.Path, "--replay", replay, "--screenshot", shot, "--frames", file.Frames.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(r.ExitCode == 0, r.Stderr);

        var png = new PngImage(shot);
        // The line right above the bar along the bottom (34 px high at 720 lines, the verdict's line 30 px above it).
        var line = (0, png.Height - 64, png.Width / 2, 30);
        int red = png.Count(line, c => c.R > 200 && c.G < 140 && c.B < 130);
        int gold = png.Count(line, c => c.R > 200 && c.G > 160 && c.B < 130);
        if (changed) Assert.True(red > 150 && gold < 20, $"{red} red and {gold} gold pixels where the verdict stands");
        else Assert.True(gold > 150 && red < 20, $"{gold} gold and {red} red pixels where the verdict stands");
    }
}
