/*
 * Drives real game runs with a `SoundDirector` attached and checks what it asks of the sound
 * output. `Start` wires the director to the run's references and adds it to the runner's
 * observers, and a `FakeSink` writes down its requests instead of making sound. Most tests raise
 * presentation events by hand, step the runner so the director can act on them, and then read the
 * sink's lists. The last one lets autoplay produce the events and compares the run with a silent
 * one.
 */
using System.Numerics;
using Twinblade.Content.Events;
using Twinblade.Content.Play;
using Twinblade.Content.Sound;
using Twinblade.Engine.Audio;

namespace Twinblade.Content.Tests.Sound;

/// <summary>The run's events become sounds once each, within the voice limits, and stopped time starts none.</summary>
[Collection(GameStateCollection.Name)]
public sealed class SoundDirectorTests
{
    /// <summary>
    /// Keeps each request in the order it came, so tests can check counts, order and levels. Stops
    /// are not recorded.
    /// </summary>
    private sealed class FakeSink : ISoundSink
    {
        public List<(SoundId Sound, int Voice, SoundCue Cue)> Played { get; } = new();
        public List<bool> Pauses { get; } = new();
        public List<float> Ambience { get; } = new();
        public void Play(int sound, int voice, in SoundCue cue) => Played.Add(((SoundId)sound, voice, cue));
        public void Stop(int sound, int voice) { }
        public void SetGamePaused(bool paused) => Pauses.Add(paused);
        public void SetAmbience(float level) => Ambience.Add(level);
    }

    private static (GameRun Run, SoundDirector Director, FakeSink Sink) Start(int seed = 3, bool autoplay = false)
    {
        // Hiding is switched off so that autoplay does not stop time by itself and mix its own
        // pauses into the lists.
        var run = GameRun.Start(new RunSetup { Seed = seed, Autoplay = autoplay, AutoplayHides = false });
        var sink = new FakeSink();
        var director = SoundDirector.For(run.Refs, sink, seed);
        run.Runner.Observers.Add(director);
        return (run, director, sink);
    }

    /// <summary>
    /// Places the event one unit above the player and 1.5 to the -z side, close enough to be heard
    /// well. `Skill` is 1 in each event, so the rows vary only kind, amount, phase and attack.
    /// </summary>
    private static PresentationEvent At(PresentationKind kind, GameRun run, int amount = 0, int phase = 0, int attack = 0) =>
        new(kind, run.Refs.Player.Transform.Position + new Vector3(0f, 1f, -1.5f)) { Amount = amount, Phase = phase, Attack = attack, Skill = 1 };

    /// <summary>
    /// The columns are kind, amount, phase, attack and expected sound. Where a kind has several
    /// sounds, phase or attack decides: a skill impact in phase 1 gives `Land`, in phase 4 `Slam`.
    /// </summary>
    public static TheoryData<PresentationKind, int, int, int, SoundId> OneEach() => new()
    {
        { PresentationKind.Blow, 12, 0, 0, SoundId.Hit },
        { PresentationKind.Kill, 0, 0, 0, SoundId.Death },
        { PresentationKind.CorpseDown, 0, 0, 0, SoundId.CorpseDown },
        { PresentationKind.Swing, 0, 0, 1, SoundId.Swing1 },
        { PresentationKind.Swing, 3, 0, 2, SoundId.Swing2 },
        { PresentationKind.Dash, 0, 0, 0, SoundId.Dash },
        { PresentationKind.DashEnd, 0, 0, 0, SoundId.DashStop },
        { PresentationKind.SkillPhase, 0, 1, 0, SoundId.SpinCut },
        { PresentationKind.SkillPhase, 0, 2, 0, SoundId.RisingBlades },
        { PresentationKind.SkillPhase, 0, 3, 0, SoundId.CrossDive },
        { PresentationKind.SkillPhase, 0, 4, 0, SoundId.Skyfall },
        { PresentationKind.Leap, 0, 1, 0, SoundId.Leap },
        { PresentationKind.SkillImpact, 0, 1, 0, SoundId.Land },
        { PresentationKind.SkillImpact, 0, 4, 0, SoundId.Slam },
        { PresentationKind.Coins, 500, 0, 0, SoundId.Coin },
        { PresentationKind.LevelUp, 2, 0, 0, SoundId.LevelUp },
        { PresentationKind.UpgradeBought, 1, 0, 0, SoundId.Upgrade },
        { PresentationKind.ButtonRefused, 0, 0, 0, SoundId.Refused },
        { PresentationKind.PanelSlide, 1, 0, 0, SoundId.Slide },
    };

    [Theory]
    [MemberData(nameof(OneEach))]
    public void One_event_plays_its_sound_once(PresentationKind kind, int amount, int phase, int attack, SoundId expected)
    {
        var (run, director, sink) = Start();
        using var _ = run;
        // Using variables are disposed in reverse order, so the director goes before the run it
        // listens to.
        using var __ = director;
        run.Runner.Step(2);
        run.Refs.Events.Raise(At(kind, run, amount, phase, attack));
        // Thirty frames rather than one, so that a sound repeated in a later frame would be
        // caught. `Assert.Single` also covers the two frames before the event.
        run.Runner.Step(30);
        var played = Assert.Single(sink.Played);
        Assert.Equal(expected, played.Sound);
        Assert.InRange(played.Cue.Volume, 0.2f, 1f);
        Assert.InRange(played.Cue.Pitch, 0.7f, 1.4f);
        Assert.InRange(played.Cue.Pan, -1f, 1f);
    }

    [Fact]
    public void A_blow_is_panned_by_its_side_of_the_screen_and_a_far_one_is_quieter()
    {
        var (run, director, sink) = Start();
        using var _ = run;
        using var __ = director;
        run.Runner.Step(2);
        var camera = run.Refs.Camera.Transform;
        var near = run.Refs.Player.Transform.Position + new Vector3(0f, 1f, 0f);
        // The camera's right on screen is the world's +x turned by its yaw: a point to each side, and one far ahead.
        var right = Vector3.Transform(Vector3.UnitX, camera.Rotation) * 6f;
        var far = near + Vector3.Transform(Vector3.UnitZ, camera.Rotation) * 60f;
        // Raised one at a time with 20 frames between them, since blows in the same frame share a
        // limited number of voices. The order here is the order in which the cues are read back
        // below.
        foreach (var at in new[] { near, near - right, near + right, far })
        {
            run.Refs.Events.Raise(new PresentationEvent(PresentationKind.Blow, at) { Amount = 10 });
            run.Runner.Step(20);
        }
        Assert.Equal(4, sink.Played.Count);
        var (centre, left, onRight, away) = (sink.Played[0].Cue, sink.Played[1].Cue, sink.Played[2].Cue, sink.Played[3].Cue);
        // Left and right are compared with the centre cue and not with zero, as the player need
        // not stand in the middle of the screen.
        Assert.InRange(left.Pan, -1f, centre.Pan - 0.2f);
        Assert.InRange(onRight.Pan, centre.Pan + 0.2f, 1f);
        Assert.InRange(away.Volume, 0f, centre.Volume * 0.5f);
    }

    [Fact]
    public void Forty_blows_in_one_frame_play_a_few_layered_hits_and_stopped_time_plays_nothing_new()
    {
        var (run, director, sink) = Start();
        using var _ = run;
        using var __ = director;
        run.Runner.Step(2);
        for (int i = 0; i < 40; i++) run.Refs.Events.Raise(At(PresentationKind.Blow, run, amount: 10));
        run.Runner.Step();
        // Exactly the voice limit: forty blows must fill the voices and then add no more.
        Assert.Equal(GameSounds.Limit(SoundId.Hit).Voices, sink.Played.Count);
        Assert.All(sink.Played, p => Assert.Equal(SoundId.Hit, p.Sound));

        // Paused: the voices are held, nothing new starts, the ambience sinks to its paused level and comes back.
        sink.Played.Clear();
        run.World.Clock.TimeScale = 0f;
        // Raised while time stands still. It must stay silent now and also after time resumes, so
        // it is dropped and not put off.
        run.Refs.Events.Raise(At(PresentationKind.Kill, run));
        run.Runner.Step(60);
        Assert.Empty(sink.Played);
        // One entry after 60 paused frames shows that the sink is told of the change and not of
        // each frame.
        Assert.Equal([true], sink.Pauses);
        Assert.Equal(SoundDirector.PausedAmbience, sink.Ambience[^1]);
        // At least ten levels strictly between full and paused prove a gradual fade. A jump would
        // leave none.
        Assert.True(sink.Ambience.Count(a => a < 1f && a > SoundDirector.PausedAmbience) >= 10, "the ambience fades, it does not jump");
        run.World.Clock.TimeScale = 1f;
        run.Runner.Step(60);
        Assert.Equal([true, false], sink.Pauses);
        Assert.Equal(1f, sink.Ambience[^1]);
        Assert.Empty(sink.Played);
    }

    [Fact]
    public void A_played_run_sounds_every_kill_and_blow_family_and_stays_the_same_run()
    {
        // Plays a minute with seed 1, with or without sound, and returns a fingerprint of the run.
        // The summary alone could hide a stray draw from the world's random numbers, so the next
        // number is added: a director that drew from them would shift it.
        string Play(bool withSound, out FakeSink? heard)
        {
            using var run = GameRun.Start(new RunSetup { Seed = 1, Autoplay = true, AutoplayHides = false });
            heard = null;
            SoundDirector? director = null;
            if (withSound)
            {
                heard = new FakeSink();
                director = SoundDirector.For(run.Refs, heard, 1);
                run.Runner.Observers.Add(director);
            }
            Assert.True(run.Runner.RunSeconds(60));
            director?.Dispose();
            return run.Summary!.Line() + " next=" + run.World.Random.Range(0, int.MaxValue);
        }
        // The silent run comes first and serves as the reference for the one with sound.
        Assert.Equal(Play(false, out _), Play(true, out var sink));
        var heardSounds = sink!.Played.Select(p => p.Sound).ToHashSet();
        foreach (var id in new[] { SoundId.Hit, SoundId.Death, SoundId.CorpseDown, SoundId.Swing1, SoundId.Swing2, SoundId.Coin,
                     SoundId.SpinCut, SoundId.RisingBlades, SoundId.CrossDive, SoundId.Skyfall, SoundId.Leap, SoundId.Land, SoundId.Slam })
            Assert.Contains(id, heardSounds);
        // The ambience reaches the sink as a level through `SetAmbience`, so it must not show up
        // among the played sounds.
        Assert.DoesNotContain(SoundId.Ambience, heardSounds);
    }
}
