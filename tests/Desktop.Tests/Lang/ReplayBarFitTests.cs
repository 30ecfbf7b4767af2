/*
 * Paints the replay bar through a TextProbe, which collects the text lines drawn, and has
 * TextFitTests judge each layout. A short run is recorded and replayed first, because Paint needs
 * a ReplayPlayer. Faults are gathered over every language, pause state and window size and
 * reported together at the end.
 */
using Twinblade.Content.Play;
using Twinblade.Content.Play.Replay;
using Twinblade.Desktop.Hud;
using Twinblade.Desktop.Lang;
using Twinblade.Desktop.Replay;
using Twinblade.Tests;

namespace Twinblade.Desktop.Tests.Lang;

/// <summary>The replay window's bar (time, speed, the keys) fits in every language and window size, paused, playing and ended.</summary>
[Collection(GameStateCollection.Name)]
public sealed class ReplayBarFitTests
{
    [Fact]
    public void The_replay_bar_fits_in_every_language()
    {
        ReplayFile file;
        using (var recorded = GameRun.Start(new RunSetup { Seed = 1, Record = true }))
        {
            // Two seconds are recorded, then turned to bytes and parsed back, so the replay starts
            // from a file in its stored form.
            recorded.Runner.RunSeconds(2);
            file = ReplayFile.Parse(recorded.Recording()!.ToBytes(), BuildIdentity.Current);
        }
        using var run = GameRun.Start(new RunSetup { Seed = file.Seed, Replay = file });
        var probe = new TextProbe();
        var painter = new Painter(TextFitTests.Atlas.Value, probe);
        var faults = new List<string>();
        foreach (var code in Languages.Codes)
        {
            foreach (bool paused in new[] { false, true })
            {
                var controls = new ReplayControls { Texts = Languages.Get(code) };
                // The command toggles, so each pause state gets new controls that begin unpaused.
                if (paused) controls.Command(ReplayCommand.PauseOrResume);
                foreach (var (w, h) in TextFitTests.Windows)
                {
                    // Without this, lines from the previous window size would be judged against
                    // this one.
                    probe.Clear();
                    controls.Paint(painter, w, h, run.Player!, 3599);
                    faults.AddRange(TextFitTests.Faults(probe.Lines, w, h).Select(f => $"{code} {w}x{h}{(paused ? " paused" : "")}: {f}"));
                }
            }
        }
        Assert.True(faults.Count == 0, string.Join('\n', faults.Distinct().Take(40)));
    }
}
