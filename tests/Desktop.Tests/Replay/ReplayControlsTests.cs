/*
 * Checks how ReplayControls paces a recorded run and what it tells the viewer. The tests play a
 * real GameRun from a freshly made replay, send commands to the controls and let them decide when
 * the runner steps; the player's Played count confirms what ran. Play handles a whole drawn frame
 * in one call, while BeginDrawnFrame, NextIsDue and TakeFrame split that decision and are called
 * in this order. The class sits in the game state collection, so xUnit does not run it in parallel
 * with that collection's other tests.
 */
using Twinblade.Content.Play;
using Twinblade.Content.Play.Replay;
using Twinblade.Desktop.Replay;
using Twinblade.Tests;

namespace Twinblade.Desktop.Tests.Replay;

[Collection(GameStateCollection.Name)]
public class ReplayControlsTests
{
    /// <summary>
    /// Two Slower commands take the speed from 1 to 0.25, and each Faster doubles it: none leaves
    /// 0.25 and 15 frames, two give 1 and 60 frames, five give 8 and 480 frames.
    /// </summary>
    [Theory]
    [InlineData(0, 15)]
    [InlineData(2, 60)]
    [InlineData(5, 480)]
    public void A_second_of_the_viewers_time_plays_a_second_of_the_run_times_the_speed(int faster, int frames)
    {
        using var run = Replay(out var player);
        var controls = new ReplayControls();
        controls.Command(ReplayCommand.Slower);
        controls.Command(ReplayCommand.Slower);
        for (int i = 0; i < faster; i++) controls.Command(ReplayCommand.Faster);
        int played = 0;
        for (int draw = 0; draw < 60; draw++) played += controls.Play(1f / 60f, player, () => false, () => run.Runner.Step());
        // Sixty float additions of 1/60 can end a hair under a whole second, so the last frame may
        // still be owed.
        Assert.InRange(played, frames - 1, frames);
        Assert.Equal(played, player.Played);
    }

    [Fact]
    public void Paused_nothing_plays_and_a_frame_step_plays_exactly_one()
    {
        using var run = Replay(out var player);
        var controls = new ReplayControls();
        controls.Command(ReplayCommand.PauseOrResume);
        // Half a second at normal speed would be 30 frames; paused, it must give none.
        Assert.Equal(0, controls.Play(0.5f, player, () => false, () => run.Runner.Step()));
        controls.Command(ReplayCommand.StepFrame);
        Assert.Equal(1, controls.Play(0.5f, player, () => false, () => run.Runner.Step()));
        // The call before used up the step, so time alone plays nothing more.
        Assert.Equal(0, controls.Play(0.5f, player, () => false, () => run.Runner.Step()));
        Assert.True(controls.Paused);
        Assert.Equal(1, player.Played);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(5, false)]
    [InlineData(2, true)]
    public void Asking_whether_the_next_frame_is_due_agrees_with_taking_it_and_changes_nothing(int faster, bool step)
    {
        using var run = Replay(out var player);
        var controls = new ReplayControls();
        for (int i = 0; i < faster; i++) controls.Command(ReplayCommand.Faster);
        Func<bool> stillNow = () => run.World.Clock.TimeScale == 0f;
        for (int draw = 0; draw < 90; draw++)
        {
            if (step && draw % 30 == 0) controls.Command(ReplayCommand.StepFrame);
            controls.BeginDrawnFrame(1f / 60f, player);
            while (true)
            {
                bool due = controls.NextIsDue(player, stillNow);
                // Asked twice on purpose: if asking used up time or a pending step, the second
                // answer or TakeFrame's would differ.
                Assert.Equal(due, controls.NextIsDue(player, stillNow));
                Assert.Equal(due, controls.TakeFrame(player, stillNow));
                if (!due) break;
                run.Runner.Step();
            }
        }
        Assert.True(player.Played > 0);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_viewer_is_told_where_a_replay_went_another_way_as_it_does_and_at_its_end_whether_it_played_as_recorded(bool changed)
    {
        using var run = Replay(out var player);
        // A build whose spawn points stand half a unit further right plays another run from the first zombie on.
        if (changed)
            foreach (var spawner in run.Refs.Spawners) spawner.Transform.Position += new System.Numerics.Vector3(0.5f, 0, 0);
        var controls = new ReplayControls();
        int toldAt = -1;
        while (!player.Finished)
        {
            // The step comes first, so Follow judges the frame just played and toldAt is the exact
            // frame at which the verdict appeared.
            run.Runner.Step();
            controls.Follow(player, () => ReplayVerdict.Judge(player.File, run, null));
            if (toldAt < 0 && controls.Verdict != null) toldAt = run.World.Clock.FrameCount;
            if (player.Divergence == null && !player.Finished) Assert.Null(controls.Verdict);
        }
        if (changed)
        {
            var d = Assert.IsType<ReplayDivergence>(player.Divergence);
            Assert.Equal(d.Frame, toldAt);
            Assert.True(controls.VerdictIsBad);
            Assert.StartsWith($"The replay went another way from the recording at second {d.Second} (frame {d.Frame})", controls.Verdict);
        }
        else
        {
            Assert.Equal(player.File.Frames, toldAt);
            Assert.False(controls.VerdictIsBad);
            Assert.Equal("Played as recorded, to its last frame.", controls.Verdict);
        }
    }

    /// <summary>
    /// Records 20 seconds, more than the 480 frames the fastest case plays, and passes them through
    /// bytes and Parse as a saved file would go. The recorded run is disposed before the replaying
    /// one starts. The caller owns the returned run and must dispose it; the player belongs to that
    /// run.
    /// </summary>
    private static GameRun Replay(out ReplayPlayer player)
    {
        ReplayFile file;
        using (var recorded = GameRun.Start(new RunSetup { Seed = 1, Record = true }))
        {
            recorded.Runner.RunSeconds(20);
            file = ReplayFile.Parse(recorded.Recording()!.ToBytes(), BuildIdentity.Current);
        }
        var run = GameRun.Start(new RunSetup { Seed = file.Seed, Replay = file });
        player = run.Player!;
        return run;
    }
}
