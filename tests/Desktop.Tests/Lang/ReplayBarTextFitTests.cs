using Twinblade.Content.Play;
using Twinblade.Content.Play.Replay;
using Twinblade.Desktop.Hud;
using Twinblade.Desktop.Lang;
using Twinblade.Desktop.Replay;

namespace Twinblade.Desktop.Tests.Lang;

/// <summary>
/// The replay window's bar with each verdict over it (played as recorded, went another way, ended otherwise), in
/// every language and window size, held to the same rules as the other screens: inside its box and the window,
/// over nothing else, every character drawn.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class ReplayBarTextFitTests
{
    private static readonly (int W, int H)[] Windows = [(640, 360), (1280, 720), (3840, 2160)];

    [Fact]
    public void Every_verdict_fits_over_the_bar_in_every_language_and_window_size()
    {
        var (same, diverged) = (Played(changed: false), Played(changed: true));
        var probe = new TextProbe();
        var painter = new Painter(TextFitTests.Atlas.Value, probe);
        var faults = new List<string>();
        foreach (var code in Languages.Codes)
        {
            var texts = Languages.Get(code);
            foreach (var (name, player, problems) in new[] { ("same", same, 0), ("went another way", diverged, 1), ("ended otherwise", same, 1) })
            {
                var controls = new ReplayControls { Texts = texts };
                controls.Follow(player, () => Enumerable.Repeat("a problem said on the terminal", problems).ToList());
                Assert.NotNull(controls.Verdict);
                foreach (var (w, h) in Windows)
                {
                    probe.Clear();
                    controls.Paint(painter, w, h, player, player.File.GameTime);
                    Assert.Contains(probe.Lines, l => l.Text == controls.Verdict);
                    faults.AddRange(TextFitTests.Faults(probe.Lines, w, h).Select(f => $"{code} {w}x{h} {name}: {f}"));
                }
            }
        }
        Assert.True(faults.Count == 0, string.Join('\n', faults.Distinct().Take(40)));
    }

    // A short recording played to its end, against its own checksums or against one changed in its second second.
    private static ReplayPlayer Played(bool changed)
    {
        ReplayFile file;
        using (var recorded = GameRun.Start(new RunSetup { Seed = 1, Autoplay = true, Record = true }))
        {
            recorded.Runner.RunSeconds(3);
            file = recorded.Recording()!;
        }
        var checkpoints = file.Checkpoints.ToArray();
        if (changed) checkpoints[1] = checkpoints[1] with { Hash = checkpoints[1].Hash ^ 1 };
        var played = new ReplayFile
        {
            Build = file.Build, Seed = file.Seed, ScreenWidth = file.ScreenWidth, ScreenHeight = file.ScreenHeight, Frames = file.Frames,
            GameTime = file.GameTime, Summary = file.Summary, Checkpoints = checkpoints,
            FrameBytes = file.FrameBytes, FrameBytesStart = file.FrameBytesStart, FrameBytesEnd = file.FrameBytesEnd,
        };
        using var run = GameRun.Start(new RunSetup { Seed = played.Seed, ScreenWidth = played.ScreenWidth, ScreenHeight = played.ScreenHeight, Replay = played });
        run.Runner.RunWhile(() => !run.Player!.Finished);
        Assert.Equal(changed, run.Player!.Divergence != null);
        return run.Player;
    }
}
