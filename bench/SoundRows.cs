using System.Diagnostics;
using Twinblade.Content.Events;
using Twinblade.Content.Play;
using Twinblade.Content.Sound;
using Twinblade.Engine.Audio;

namespace Twinblade.Bench;

/// <summary>
/// The sound's share: synthesizing every sound of the game (as the program does from its start, on one background
/// thread, the first time cold; and on all cores for comparison), and the audio work of a frame of play with the crowd at 40 under attack: the director's
/// handling of the frame's events inside the step plus its flush after it, into a sink that only counts. Also one
/// frame in which all 40 zombies are struck and killed at once.
/// </summary>
public sealed class SoundRows : IRowProducer
{
    public const double SynthesisBudgetMs = 100, FrameBudgetUs = 50;
    private const int WindowFrames = 1200;
    private const double WarmUpSeconds = 25;

    public string Group => "sound";
    public string Title => "sound synthesis and per-frame audio work";

    public IEnumerable<Row> Produce(BenchContext context)
    {
        // As the program does it: on one background thread, the first time with the code not yet compiled.
        long t = Stopwatch.GetTimestamp();
        var bank = SoundSynth.SynthesizeAll(GameSounds.All, parallel: false);
        double cold = BenchContext.ToMs(Stopwatch.GetTimestamp() - t);
        var warm = new List<double>();
        var parallel = new List<double>();
        for (int i = 0; i < 10; i++)
        {
            t = Stopwatch.GetTimestamp();
            SoundSynth.SynthesizeAll(GameSounds.All, parallel: false);
            warm.Add(BenchContext.ToMs(Stopwatch.GetTimestamp() - t));
            t = Stopwatch.GetTimestamp();
            SoundSynth.SynthesizeAll(GameSounds.All);
            parallel.Add(BenchContext.ToMs(Stopwatch.GetTimestamp() - t));
        }
        long bytes = bank.Sum(b => (long)b.Samples.Length * sizeof(float));
        Console.Error.WriteLine($"  {bank.Length} sounds, {bank.Sum(b => b.Seconds):0.0} s of samples, {bytes / 1024} KiB");

        // The score is written after the sounds on the same thread, off the start-up path: the first frames play
        // without it and it fades in once written; measured here so that its cost is seen beside the sounds'.
        var music = new List<double>();
        long musicBytes = 0;
        for (int i = 0; i < 3; i++)
        {
            t = Stopwatch.GetTimestamp();
            var loops = MusicScore.WriteAll();
            music.Add(BenchContext.ToMs(Stopwatch.GetTimestamp() - t));
            musicBytes = loops.Sum(b => (long)b.Samples.Length * sizeof(float));
        }

        var (p50, p99, alloc, plays, burst) = TimePlay();
        Console.Error.WriteLine($"  sounds started in the timed window: {plays}");

        yield return context.Milliseconds("sound_synthesis_cold_ms", cold, SynthesisBudgetMs);
        yield return context.Milliseconds("sound_synthesis_ms", BenchContext.Median(warm), SynthesisBudgetMs);
        yield return context.Milliseconds("sound_synthesis_all_cores_ms", BenchContext.Median(parallel));
        yield return BenchContext.Plain("sound_bank_bytes", bytes, "B");
        yield return context.Milliseconds("music_synthesis_ms", BenchContext.Median(music));
        yield return BenchContext.Plain("music_bank_bytes", musicBytes, "B");
        yield return context.Microseconds("audio_frame_40_p50_us", p50 * 1000, FrameBudgetUs);
        yield return context.Microseconds("audio_frame_40_p99_us", p99 * 1000);
        yield return BenchContext.Plain("audio_alloc_per_frame_median_bytes", alloc, "B", 0);
        yield return context.Microseconds("audio_40_struck_at_once_us", burst * 1000);
    }

    private sealed class CountingSink : ISoundSink
    {
        public int Plays;
        public void Play(int sound, int voice, in SoundCue cue) => Plays++;
        public void Stop(int sound, int voice) { }
        public void SetGamePaused(bool paused) { }
        public void SetAmbience(float level) { }
    }

    private static (double P50, double P99, double Alloc, int Plays, double Burst) TimePlay()
    {
        using var run = GameRun.Start(new RunSetup { Seed = 1, Autoplay = true, AutoplayHides = false });
        var hub = run.Refs.Events;
        // Listeners run in subscription order: one before the director and one after it bracket its handling.
        long began = 0, inEvents = 0, allocBegan = 0, allocInEvents = 0;
        hub.Raised += _ => { allocBegan = GC.GetAllocatedBytesForCurrentThread(); began = Stopwatch.GetTimestamp(); };
        var sink = new CountingSink();
        using var director = SoundDirector.For(run.Refs, sink, 1);
        hub.Raised += _ =>
        {
            inEvents += Stopwatch.GetTimestamp() - began;
            allocInEvents += GC.GetAllocatedBytesForCurrentThread() - allocBegan;
        };
        var runner = run.Runner;
        runner.Observers.Add(director);
        if (!runner.RunSeconds(WarmUpSeconds)) throw new InvalidOperationException(run.Failure);
        runner.Observers.Remove(director);

        var times = new List<double>(WindowFrames);
        var allocs = new List<double>(WindowFrames);
        int playsBefore = sink.Plays;
        for (int i = 0; i < WindowFrames; i++)
        {
            inEvents = allocInEvents = 0;
            runner.Step();
            long a = GC.GetAllocatedBytesForCurrentThread();
            long t = Stopwatch.GetTimestamp();
            director.AfterFrame(runner);
            times.Add(BenchContext.ToMs(Stopwatch.GetTimestamp() - t + inEvents));
            allocs.Add(GC.GetAllocatedBytesForCurrentThread() - a + allocInEvents);
        }
        int plays = sink.Plays - playsBefore;

        // Forty blows and forty deaths in one frame, each with its own struck point.
        var zombies = run.Refs.EnemyManager.enemies;
        var burst = new List<double>();
        for (int k = 0; k < 50; k++)
        {
            runner.Step();
            long t = Stopwatch.GetTimestamp();
            for (int i = 0; i < 40; i++)
            {
                var at = zombies.Count > 0 ? zombies[i % zombies.Count].Transform.Position : default;
                hub.Raise(new PresentationEvent(PresentationKind.Blow, at) { Amount = 10, Killing = true });
                hub.Raise(new PresentationEvent(PresentationKind.Kill, at));
            }
            director.AfterFrame(runner);
            burst.Add(BenchContext.ToMs(Stopwatch.GetTimestamp() - t));
        }
        return (BenchContext.Percentile(times, 50), BenchContext.Percentile(times, 99), BenchContext.Median(allocs), plays, BenchContext.Median(burst));
    }
}
