/*
 * Checks how VoicePool shares a limited number of voices among sound requests. Requests gather in
 * the pool until Flush, which is given the time and a sink, decides what to start or stop. A
 * recording sink notes those calls, so the tests can compare sounds, voice numbers and volumes.
 * Time is passed in as plain seconds and has to move forward from flush to flush for voices to end
 * and rate limits to expire.
 */
using Twinblade.Engine.Audio;

namespace Twinblade.Engine.Tests.Audio;

public class VoicePoolTests
{
    /// <summary>
    /// Keeps the Play and Stop calls in order of arrival; pause and ambience calls are ignored
    /// because these tests don't look at them.
    /// </summary>
    private sealed class Recorder : ISoundSink
    {
        public List<(int Sound, int Voice, SoundCue Cue)> Played { get; } = new();
        public List<(int Sound, int Voice)> Stopped { get; } = new();
        public void Play(int sound, int voice, in SoundCue cue) => Played.Add((sound, voice, cue));
        public void Stop(int sound, int voice) => Stopped.Add((sound, voice));
        public void SetGamePaused(bool paused) { }
        public void SetAmbience(float level) { }
    }

    // Sound 0: a blow (3 voices, 0.2 s); 1: a coin (2 voices, at most every 0.1 s); 2: a long hum (1 voice, 5 s).
    private static VoicePool Pool(int maxVoices = 16) =>
        new(new[] { new VoiceLimit(3), new VoiceLimit(2, 0.1f), new VoiceLimit(1) }, new[] { 0.2f, 0.05f, 5f }, maxVoices);

    [Fact]
    public void A_crowd_struck_in_one_frame_plays_its_loudest_blows_up_to_the_voice_count()
    {
        var pool = Pool();
        var sink = new Recorder();
        // Volumes rise from 0.10 to 0.49, so the three loudest come last in request order and must
        // still be picked, loudest first.
        for (int i = 0; i < 40; i++) pool.Request(0, new SoundCue(0.1f + i * 0.01f));
        pool.Flush(1.0, sink);
        Assert.Equal([0.49f, 0.48f, 0.47f], sink.Played.Select(p => MathF.Round(p.Cue.Volume, 2)));
        // Sorted before comparing, so the test doesn't fix which blow gets which voice.
        Assert.Equal([0, 1, 2], sink.Played.Select(p => p.Voice).Order());

        // Next frame the same again: every voice is busy, so the oldest ones are taken over.
        sink.Played.Clear();
        // The voices started at 1.0 last until 1.2, so at 1.05 none is free; the new blow replaces
        // one and the count stays at 3.
        pool.Request(0, new SoundCue(0.5f));
        pool.Flush(1.05, sink);
        Assert.Single(sink.Played);
        Assert.Equal(3, pool.Sounding(1.06));
    }

    [Fact]
    public void The_newest_sound_takes_the_oldest_voice_and_a_finished_voice_is_free_again()
    {
        var pool = Pool();
        var sink = new Recorder();
        pool.Request(0, new SoundCue(1f)); pool.Flush(0.00, sink);
        pool.Request(0, new SoundCue(1f)); pool.Flush(0.05, sink);
        pool.Request(0, new SoundCue(1f)); pool.Flush(0.10, sink);
        // The first blow ends at 0.20, so at 0.15 all three voices are busy and voice 0, the
        // oldest, is reused.
        pool.Request(0, new SoundCue(1f)); pool.Flush(0.15, sink);
        Assert.Equal([0, 1, 2, 0], sink.Played.Select(p => p.Voice));
        // At 0.26 the voice started at 0.05 has ended (0.2 s long): it is the free one.
        pool.Request(0, new SoundCue(1f)); pool.Flush(0.26, sink);
        // After the takeover the voices 0, 1 and 2 end at 0.35, 0.25 and 0.30.
        Assert.Equal(1, sink.Played[^1].Voice);
    }

    [Theory]
    [InlineData(new[] { 0.0, 0.05, 0.10, 0.16, 0.20, 0.31 }, new[] { 0.0, 0.10, 0.20, 0.31 })]
    [InlineData(new[] { 0.0, 0.0, 0.0 }, new[] { 0.0 })]
    public void A_rate_limited_sound_starts_at_most_once_per_interval(double[] asked, double[] played)
    {
        // The interval counts from the last start, not the last request: 0.10 plays although 0.05
        // was refused just before. As 0.1f is slightly more than 0.10 when widened to double, a
        // plain double comparison would refuse 0.10.
        var pool = Pool();
        var sink = new Recorder();
        var started = new List<double>();
        foreach (double t in asked)
        {
            // The sink is kept across the loop, so a growing count shows that this flush started
            // the sound.
            int before = sink.Played.Count;
            pool.Request(1, new SoundCue(0.5f));
            pool.Flush(t, sink);
            if (sink.Played.Count > before) started.Add(t);
        }
        Assert.Equal(played, started);
    }

    [Fact]
    public void Past_the_overall_limit_the_oldest_voice_of_any_sound_gives_way_and_nothing_is_asked_twice()
    {
        var pool = Pool(maxVoices: 3);
        var sink = new Recorder();
        pool.Request(2, new SoundCue(1f)); pool.Flush(0.0, sink);
        // Sound 0 is held to three of the five requests by its own limit. With the hum that makes
        // four voices against an overall limit of 3, so the hum, started earliest, is stopped.
        for (int i = 0; i < 5; i++) pool.Request(0, new SoundCue(1f));
        pool.Flush(0.01, sink);
        Assert.Equal([(2, 0)], sink.Stopped);
        Assert.Equal(3, pool.Sounding(0.02));
        Assert.Equal(3, sink.Played.Count(p => p.Sound == 0));

        // Nothing was requested since the last flush, so the total stays at one hum and three
        // blows; a flush must use up its requests.
        pool.Flush(0.03, sink);
        Assert.Equal(4, sink.Played.Count);
        pool.Request(0, new SoundCue(1f));
        // Discard drops the waiting request, so the flush after it starts nothing.
        pool.Discard();
        pool.Flush(0.04, sink);
        Assert.Equal(4, sink.Played.Count);
    }
}
