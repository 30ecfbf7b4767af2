/*
 * Records runs of the game, turns them into bytes, parses these and plays them again, to show that
 * a replay repeats its recording and that a changed one is noticed. The usual path is
 * GameRun.Start with Record set, some seconds of running, Recording and ToBytes, ReplayFile.Parse,
 * then the Replay helper, whose run is stepped until its Player is finished. Divergence then tells
 * the result: null when the checkpoints agreed, otherwise the second and frame of the mismatch.
 * Other tests alter a recording's fields or bytes and expect either a divergence or a
 * ReplayFileException.
 */
using System.Numerics;
using Twinblade.Content.Play;
using Twinblade.Content.Play.Replay;
using Twinblade.Engine;

namespace Twinblade.Content.Tests.Play;

[Collection(GameStateCollection.Name)]
public sealed class ReplayTests
{
    [Fact]
    public void Ten_minutes_of_autoplay_replay_to_the_same_summary_and_the_same_kills()
    {
        var recordedKills = new List<string>();
        byte[] bytes;
        string summary;
        // The recorded run is disposed before the replay starts, so the summary and the bytes have
        // to be taken out inside this block.
        using (var recorded = GameRun.Start(new RunSetup { Seed = 5, Autoplay = true, Record = true, Log = Kills(recordedKills) }))
        {
            Assert.True(recorded.Runner.RunSeconds(600));
            summary = recorded.Summary!.Line();
            bytes = recorded.Recording()!.ToBytes();
        }
        Assert.InRange(bytes.Length, 1, 1 << 20);
        var file = ReplayFile.Parse(bytes, BuildIdentity.Current);
        Assert.Equal(600, file.Checkpoints.Count);

        var replayedKills = new List<string>();
        using var replayed = Replay(file, Kills(replayedKills));
        replayed.Runner.RunWhile(() => !replayed.Player!.Finished);
        Assert.Null(replayed.Player!.Divergence);
        Assert.Equal(summary, replayed.Summary!.Line());
        Assert.Equal(file.Summary, summary);
        // Without a floor on the count, two empty lists would pass the comparison below.
        Assert.True(recordedKills.Count > 500, summary);
        Assert.Equal(recordedKills, replayedKills);
    }

    [Fact]
    public void A_build_whose_spawner_is_changed_is_caught_at_the_first_second_whose_state_differs()
    {
        ReplayFile file;
        using (var recorded = GameRun.Start(new RunSetup { Seed = 3, Autoplay = true, Record = true }))
        {
            recorded.Runner.RunSeconds(30);
            file = ReplayFile.Parse(recorded.Recording()!.ToBytes(), BuildIdentity.Current);
        }

        // The spawners are moved before the runner takes its first step, so the whole replay runs
        // under the changed rule.
        using var replayed = Replay(file);
        // The changed rule: spawn points half a unit further right.
        foreach (var spawner in replayed.Refs.Spawners) spawner.Transform.Position += new Vector3(0.5f, 0, 0);
        // Zero stands for no zombie yet. The predicate below stores the frame count once, when it
        // first sees an enemy.
        int firstSpawn = 0;
        replayed.Runner.RunWhile(() =>
        {
            if (firstSpawn == 0 && replayed.Refs.EnemyManager.enemies.Count > 0) firstSpawn = replayed.World.Clock.FrameCount;
            return !replayed.Player!.Finished;
        });

        // The first checksum taken after the first zombie stood somewhere else.
        int expected = file.Checkpoints.ToList().FindIndex(c => c.Frame >= firstSpawn);
        // Asking for index 1 or more rules out FindIndex's -1 and makes sure that at least one
        // checkpoint comes before the spawn and has to match.
        Assert.True(firstSpawn > 0 && expected >= 1, $"first spawn at frame {firstSpawn}");
        var d = replayed.Player!.Divergence;
        Assert.NotNull(d);
        // Checkpoint indexes start at 0 and seconds at 1, so a mismatch at index 4 is reported as
        // second 5.
        Assert.Equal((expected + 1, file.Checkpoints[expected].Frame), (d.Second, d.Frame));
    }

    /// <summary>
    /// System.Random takes the absolute value of its seed, and int.MaxValue for int.MinValue, so
    /// both seeds of a pair give it the same sequence. The changed seed must show up in the
    /// checkpoints even so.
    /// </summary>
    [Theory]
    [InlineData(3, -3)]
    [InlineData(int.MaxValue, int.MinValue)]
    public void A_replay_whose_seed_is_changed_to_one_that_drew_alike_goes_anchangedway(int seed, int other)
    {
        ReplayFile file;
        using (var recorded = GameRun.Start(new RunSetup { Seed = seed, Autoplay = true, Record = true }))
        {
            recorded.Runner.RunSeconds(20);
            file = recorded.Recording()!;
        }
        // Everything but the seed is copied, so the frames and checkpoints still belong to the run
        // recorded with the first seed.
        var changed = new ReplayFile
        {
            Build = file.Build, Seed = other, ScreenWidth = file.ScreenWidth, ScreenHeight = file.ScreenHeight, Frames = file.Frames,
            GameTime = file.GameTime, Summary = file.Summary, Checkpoints = file.Checkpoints,
            FrameBytes = file.FrameBytes, FrameBytesStart = file.FrameBytesStart, FrameBytesEnd = file.FrameBytesEnd,
        };

        using var replayed = Replay(ReplayFile.Parse(changed.ToBytes(), BuildIdentity.Current));
        replayed.Runner.RunWhile(() => !replayed.Player!.Finished);
        Assert.NotNull(replayed.Player!.Divergence);
    }

    [Fact]
    public void A_late_run_replays_to_its_end_with_its_jump_at_the_moment_it_was_made()
    {
        ReplayFile file;
        using (var recorded = GameRun.Start(new RunSetup { Seed = 7, Autoplay = true, Record = true }))
        {
            // The jump is made while recording and nothing below repeats it for the replay, which
            // therefore has to get it from the file.
            LateRunStart.Advance(recorded);
            recorded.Runner.RunSeconds(5);
            Assert.True(recorded.Refs.ViewModel.playerSpeed >= LateRunStart.SpeedFactor);
            file = ReplayFile.Parse(recorded.Recording()!.ToBytes(), BuildIdentity.Current);
        }
        Assert.True(file.GameTime > LateRunStart.OrdinarySeconds + LateRunStart.RampSeconds);

        using var replayed = Replay(file);
        replayed.Runner.RunWhile(() => !replayed.Player!.Finished);
        Assert.Null(replayed.Player!.Divergence);
        Assert.Equal(file.Summary, replayed.Summary!.Line());
    }

    [Fact]
    public void Every_kind_of_input_and_frame_time_comes_back_exactly()
    {
        ReplayFile file;
        var fed = new List<ReplayEvent>();
        var times = new List<float>();
        using (var recorded = GameRun.Start(new RunSetup { Seed = 2, Record = true }))
        {
            // The clock and the feeder are put in before the first step, so that both lists cover
            // the recording from its first frame.
            recorded.Runner.Clock = new MixedClock(times);
            recorded.Runner.Feeders.Add(new EveryInput(recorded, fed));
            recorded.Runner.RunSeconds(20);
            file = ReplayFile.Parse(recorded.Recording()!.ToBytes(), BuildIdentity.Current);
        }

        // The stream is read in a fixed order: Frame gives the time and the number of events, and
        // exactly that many Event calls must follow before the next Frame.
        var frames = file.OpenFrames();
        var readTimes = new List<float>();
        var read = new List<ReplayEvent>();
        while (!frames.AtEnd)
        {
            readTimes.Add(frames.Frame(out int n));
            for (int i = 0; i < n; i++) read.Add(frames.Event());
        }
        // Comparing bits instead of floats also tells 0 from -0 and shows a change in the last
        // binary digit.
        Assert.Equal(times.Select(BitConverter.SingleToUInt32Bits), readTimes.Select(BitConverter.SingleToUInt32Bits));
        // EveryInput sets the screen size and HUD scale on the world without listing them in fed,
        // so they are left out here and looked for on their own below.
        Assert.Equal(fed, read.Where(e => e.Kind is not (ReplayEventKind.Screen or ReplayEventKind.HudScale)));
        Assert.Contains(ReplayEvent.Screen(1000, 600), read);
        Assert.Contains(ReplayEvent.HudScale(1.5f), read);

        using var replayed = Replay(file);
        replayed.Runner.RunWhile(() => !replayed.Player!.Finished);
        Assert.Null(replayed.Player!.Divergence);
        Assert.Equal(file.Summary, replayed.Summary!.Line());
    }

    [Fact]
    public void A_header_that_claims_a_huge_body_is_refused_without_allocating_what_it_claims()
    {
        byte[] bytes;
        using (var run = GameRun.Start(new RunSetup { Seed = 1, Record = true }))
        {
            run.Runner.Step(60);
            bytes = run.Recording()!.ToBytes();
        }
        // The body's length sits right before its 32-byte checksum, at the end of the header.
        int lengthAt = bytes.Length - CompressedLength(bytes) - 36;
        // Overwrites the body length in place. The compressed bytes end the file, and the 36 bytes
        // before them are the 4 of this length and the 32 of the checksum.
        BitConverter.TryWriteBytes(bytes.AsSpan(lengthAt), ReplayFile.MaxBodyBytes);

        // This counter covers the current thread alone, so work on other threads does not disturb
        // the measurement.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var e = Assert.Throws<ReplayFileException>(() => ReplayFile.Parse(bytes, BuildIdentity.Current));
        Assert.Equal(ReplayProblem.Corrupt, e.Problem);
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < ReplayFile.MaxBodyBytes / 8);
    }

    [Theory]
    [InlineData("one frame more than it holds", "holds 60 frames where its header says 61")]
    [InlineData("a billion frames", "number of frames")]
    [InlineData("its last byte cut off", "")]
    [InlineData("a checksum after the end", "checksum's frame")]
    public void A_file_that_lies_inside_a_sound_checksum_is_refused_before_anything_plays(string lie, string message)
    {
        ReplayFile honest;
        using (var run = GameRun.Start(new RunSetup { Seed = 1, Autoplay = true, Record = true }))
        {
            run.Runner.Step(60);
            honest = run.Recording()!;
        }
        // Each lie changes one field and keeps the honest rest; ToBytes then writes a file that is
        // consistent around it. The recording has 60 frames, so a header saying 61 claims one too
        // many and a checkpoint at frame 61 lies past the end.
        var liar = new ReplayFile
        {
            Build = honest.Build, Seed = honest.Seed, ScreenWidth = honest.ScreenWidth, ScreenHeight = honest.ScreenHeight,
            GameTime = honest.GameTime, Summary = honest.Summary, FrameBytes = honest.FrameBytes, FrameBytesStart = honest.FrameBytesStart,
            Frames = lie switch { "one frame more than it holds" => 61, "a billion frames" => 1_000_000_000, _ => honest.Frames },
            FrameBytesEnd = honest.FrameBytesEnd - (lie == "its last byte cut off" ? 1 : 0),
            Checkpoints = lie == "a checksum after the end" ? [new ReplayCheckpoint(61, 0)] : honest.Checkpoints,
        };
        var e = Assert.Throws<ReplayFileException>(() => ReplayFile.Parse(liar.ToBytes(), BuildIdentity.Current));
        Assert.Equal(ReplayProblem.Corrupt, e.Problem);
        Assert.Contains(message, e.Message);
    }

    private static int CompressedLength(byte[] bytes)
    {
        // Mark (8), version (2), two short texts, then the compressed length.
        int at = 10;
        // Each text is one length byte and then its bytes. With texts of 5 and 7 bytes the
        // position goes from 10 to 16 to 24, where the compressed length is read.
        at += 1 + bytes[at];
        at += 1 + bytes[at];
        return BitConverter.ToInt32(bytes, at);
    }

    /// <summary>
    /// Starts from the seed and screen size the file was recorded with. Autoplay stays unset, since
    /// the input comes from the file.
    /// </summary>
    private static GameRun Replay(ReplayFile file, Action<string>? log = null) => GameRun.Start(new RunSetup
    {
        Seed = file.Seed, ScreenWidth = file.ScreenWidth, ScreenHeight = file.ScreenHeight, Replay = file, Log = log,
    });

    /// <summary>
    /// Makes a log callback that keeps the kill lines and drops the rest, so two runs can be
    /// compared kill by kill.
    /// </summary>
    private static Action<string> Kills(List<string> into) => line =>
    {
        if (line.StartsWith(Enemy.DieLogPrefix, StringComparison.Ordinal)) into.Add(line);
    };

    // Frame times as a fixed clock, the window's whole microseconds and an odd float give them.
    private sealed class MixedClock(List<float> handedOut) : IFrameClock
    {
        private int frame;

        public float NextFrameTime()
        {
            frame++;
            // The kind of time changes every 200 frames and comes round after 600. Frame 250 lasts
            // 16250 microseconds and frame 450 lasts 0.0123456 + 0.000045 seconds. Twenty seconds
            // are long enough to pass through all three kinds.
            float t = (frame / 200) % 3 switch
            {
                0 => FixedFrameClock.DefaultFrameTime,
                1 => RealFrameClock.Microseconds(16000 + frame % 900),
                _ => 0.0123456f + frame * 1e-7f,
            };
            handedOut.Add(t);
            return t;
        }
    }

    // Touches, keys, the mouse at whole and fractional pixels (and at -0), hiding and showing, the upgrades' key, a resize, a HUD scale.
    private sealed class EveryInput(GameRun run, List<ReplayEvent> fed) : IInputFeeder
    {
        private int frame;

        public void BeforeFrame()
        {
            frame++;
            var input = run.World.Input;
            // The pattern repeats every 97 frames. As 200 is no multiple of 97, the same input
            // meets different kinds of frame time from MixedClock.
            switch (frame % 97)
            {
                case 10:
                    Pointer(true, new Vector2(300, 400));
                    break;
                case 14:
                    Pointer(false, new Vector2(-0f, 400.25f));
                    break;
                case 30:
                    input.FeedTouch(12, TouchPhase.Began, new Vector2(960.5f, 360));
                    // The touch begins and ends before the same frame, so the recording must keep
                    // two events of one frame in their order.
                    input.FeedTouch(12, TouchPhase.Ended, new Vector2(960.5f, 360));
                    fed.Add(ReplayEvent.Touch(12, TouchPhase.Began, new Vector2(960.5f, 360)));
                    fed.Add(ReplayEvent.Touch(12, TouchPhase.Ended, new Vector2(960.5f, 360)));
                    break;
                case 40:
                    input.FeedKey(Key.Q, true);
                    fed.Add(ReplayEvent.Key(Key.Q, true));
                    break;
                case 41:
                    input.FeedKey(Key.Q, false);
                    fed.Add(ReplayEvent.Key(Key.Q, false));
                    break;
                case 50:
                    UpgradesToggle.Toggle(run.World);
                    fed.Add(ReplayEvent.UpgradesToggled());
                    break;
                case 60:
                    run.Sdk.SetShown(false);
                    fed.Add(ReplayEvent.Shown(false));
                    break;
                case 70:
                    run.Sdk.SetShown(true);
                    fed.Add(ReplayEvent.Shown(true));
                    break;
            }
            // Happens once, and straight on the world instead of through an input call. The
            // recorder has to notice the new size and scale itself.
            if (frame == 300)
            {
                run.World.Screen.Width = 1000;
                run.World.Screen.Height = 600;
                foreach (var c in run.World.Hud.Canvases) c.Scale = 1.5f;
            }
        }

        private void Pointer(bool down, Vector2 at)
        {
            run.World.Input.FeedPointer(down, at);
            fed.Add(ReplayEvent.Pointer(down, at));
        }
    }
}
