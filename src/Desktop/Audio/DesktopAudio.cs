using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Twinblade.Content.Play;
using Twinblade.Content.Sound;
using Twinblade.Engine;
using Twinblade.Engine.Audio;

namespace Twinblade.Desktop.Audio;

/// <summary>
/// The program's sound: synthesizes the game's sounds on a background thread from the moment the program starts,
/// opens the device after the first frame is drawn (quietly: without one the game plays silent, with one line on
/// its log), so that neither delays the first picture, and gives each run an observer that plays its events
/// (<see cref="For"/>). With --record-audio it writes the final mix to a WAV file.
/// </summary>
internal sealed class DesktopAudio : IDisposable
{
    private readonly Action<string> log;
    private readonly Task<SoundBuffer[]> synthesis;
    private readonly string? recordFile;
    private RaylibSoundSink? sink;
    private bool opened;
    private readonly bool wanted;
    private WavWriter? recording;
    private long recordingStartFrame = -1;
    private long recordingStarted;
    private readonly FrameCosts frameCosts = new();
    private Task<SoundBuffer[]> score = Task.FromResult(Array.Empty<SoundBuffer>());
    private MusicPlayer? music;

    private DesktopAudio(Action<string> log, AudioVolumes volumes, string? recordFile, bool wanted)
    {
        this.log = log;
        Volumes = volumes;
        this.recordFile = recordFile;
        this.wanted = wanted;
        if (!wanted)
        {
            synthesis = Task.FromResult(Array.Empty<SoundBuffer>());
            return;
        }
        // One thread below the game's: the window's start-up keeps the cores it needs.
        var done = new TaskCompletionSource<SoundBuffer[]>(TaskCreationOptions.RunContinuationsAsynchronously);
        var written = new TaskCompletionSource<SoundBuffer[]>(TaskCreationOptions.RunContinuationsAsynchronously);
        score = written.Task;
        var worker = new Thread(() =>
        {
            try
            {
                long t = Stopwatch.GetTimestamp();
                var buffers = SoundSynth.SynthesizeAll(GameSounds.All, parallel: false);
                SynthesisMilliseconds = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
                done.SetResult(buffers);
            }
            catch (Exception e)
            {
                done.SetException(e);
                written.TrySetResult([]);
                return;
            }
            try
            {
                // The score after the sounds: the first blows are heard first, the music joins a moment later.
                long t = Stopwatch.GetTimestamp();
                var loops = MusicScore.WriteAll();
                MusicMilliseconds = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
                written.SetResult(loops);
            }
            catch (Exception e)
            {
                written.SetException(e);
            }
        })
        { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "sound synthesis" };
        worker.Start();
        synthesis = done.Task;
    }

    /// <summary>
    /// Starts the synthesis; the device opens after the first frame. Never fails: without a device the game is
    /// silent. A screenshot run is silent unless it records: it plays its frames faster than they could be heard; a
    /// muted run never opens the device.
    /// </summary>
    public static DesktopAudio Open(Options options, Action<string> log) =>
        new(log, new AudioVolumes { Muted = options.Mute, NoMusic = options.NoMusic }, options.RecordAudioFile,
            !options.Mute && (options.ScreenshotFile == null || options.RecordAudioFile != null));

    /// <summary>Why the --record-audio file asked for was not written, once the run has played; null when it was (or none was asked for).</summary>
    public string? RecordingMissed =>
        recordFile == null || recording != null ? null
        : !opened ? $"the run ended before its sound began: nothing was recorded to {recordFile}."
        : sink == null ? $"no sound device: nothing was recorded to {recordFile} (the mix is taken from the device's stream)."
        : $"the mix could not be recorded to {recordFile} (see the log).";

    public AudioVolumes Volumes { get; }

    public double SynthesisMilliseconds { get; private set; }

    /// <summary>How long writing the score took.</summary>
    public double MusicMilliseconds { get; private set; }

    /// <summary>What the music plays for now (the title, the fight, a menu); asked once a frame.</summary>
    public Func<MusicMode> MusicFor { get; set; } = () => MusicMode.Playing;

    /// <summary>How long opening the device took.</summary>
    public double DeviceMilliseconds { get; private set; }

    /// <summary>The observer that plays a run's sounds; add it to the run's runner. It does nothing without a device or a game scene.</summary>
    public IFrameObserver For(GameRun run, bool realTimePacing = false) => new RunAudio(this, run, realTimePacing);

    private void OpenDevice()
    {
        opened = true;
        long t = Stopwatch.GetTimestamp();
        var said = new List<string>();
        bool ready = Startup.RaylibLog.Keeping(said, () => QuietStderr.Run(() =>
        {
            Raylib.InitAudioDevice();
            return Raylib.IsAudioDeviceReady();
        }));
        DeviceMilliseconds = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        if (ready)
        {
            sink = new RaylibSoundSink(Volumes);
            foreach (var line in said) log(line);
        }
        else
        {
            // One line, raylib's reason in it: the log is read by players too.
            string why = said.Count > 0 ? " (" + string.Join("; ", said) + ")" : "";
            log("sound: no sound device" + why + "; playing silent" + (recordFile != null ? " and recording nothing" : ""));
        }
    }

    // Once a frame, on the main thread, before the run's sounds are flushed.
    private void Pump(long frame)
    {
        if (!wanted) return;
        if (!opened) OpenDevice();
        if (sink == null) return;
        if (!sink.Loaded)
        {
            // A recording waits for the sounds: it must hear the run from its first frame.
            if (!synthesis.IsCompleted && recordFile == null) return;
            var buffers = synthesis.Result;
            sink.Load(buffers, GameSounds.All.Select((_, i) => GameSounds.Limit((SoundId)i).Voices).ToArray(), (int)SoundId.Ambience);
            MixTap.Attach(sink.DeviceSampleRate);
            log(string.Create(CultureInfo.InvariantCulture,
                $"sound: device opened in {DeviceMilliseconds:0.0} ms; {buffers.Length} sounds synthesized in {SynthesisMilliseconds:0.0} ms; playing at {sink.DeviceSampleRate} Hz"));
        }
        else if (!deviceRunning)
        {
            // From the frame after the one it opened in: that frame's picture is up by now.
            WaitForDevice();
            StartRecording(frame);
        }
        sink.Update();
        if (music == null && score.IsCompleted && !scoreTaken)
        {
            scoreTaken = true;
            if (score.IsCompletedSuccessfully && score.Result.Length > 0)
            {
                music = MusicPlayer.Load(Volumes, score.Result);
                log(music != null
                    ? string.Create(CultureInfo.InvariantCulture, $"sound: music written in {MusicMilliseconds:0.0} ms ({score.Result.Length} loops of {MusicScore.LoopSamples / (double)MusicScore.SampleRate:0.0} s)")
                    : "sound: the music could not be loaded; playing without it");
            }
            else log("sound: the music could not be written; playing without it" + (score.Exception is { } e ? $" ({e.InnerException?.Message})" : ""));
        }
        if (recording != null) DrainRecording();
    }

    private bool scoreTaken;

    // Once a frame, after the run's sounds: the score's levels for what is on screen and how the fight goes.
    private void PlayMusic(double killsPerMinute, float realDt) => music?.Update(MusicFor(), killsPerMinute, realDt);

    // A full disk (or a file past what the file system allows) ends the recording, said once; never the run.
    private void DrainRecording()
    {
        try
        {
            MixTap.Drain(recording!);
        }
        catch (Exception e) when (e is IOException or ArgumentOutOfRangeException)
        {
            log($"sound: the recording to {recordFile} stopped: it cannot be written any further ({e.Message})");
            Console.Error.WriteLine($"twinblade: the sound recording {recordFile} cannot be written any further ({e.Message}); it stops here.");
            try { recording!.Dispose(); }
            catch (Exception ex) when (ex is IOException or ArgumentOutOfRangeException) { /* its header stays as it was */ }
            recording = null;
            MixTap.StopCapture();
        }
    }

    // Every quarter second of frames, where the recording stands: the sounds of that frame begin there. A busy
    // machine lets the device and the game drift apart; the markers say how far.
    private void MarkRecording(int frame)
    {
        if (recording == null || frame % MarkEveryFrames != 0) return;
        recording.Mark(MixTap.CapturedFrames, "frame " + frame.ToString(CultureInfo.InvariantCulture));
    }

    private const int MarkEveryFrames = 15;

    // A device takes its first samples a while after it opens (0.7 s on a quiet machine, seconds on a busy one), and
    // until it does nothing the run plays is heard or recorded: the run waits for it, once, so that its first seconds
    // are heard as they happen and the recording starts where the sound does.
    private void WaitForDevice()
    {
        deviceRunning = true;
        long t = Stopwatch.GetTimestamp();
        while (MixTap.FramesMixed == 0 && Stopwatch.GetElapsedTime(t).TotalSeconds < MaxDeviceWaitSeconds) Thread.Sleep(1);
        double ms = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        log(MixTap.FramesMixed > 0
            ? string.Create(CultureInfo.InvariantCulture, $"sound: the device took its first samples after {ms:0} ms more; the run waited for it")
            : string.Create(CultureInfo.InvariantCulture, $"sound: the device took no samples in {ms:0} ms; the run goes on without it"));
    }

    private const double MaxDeviceWaitSeconds = 5;
    private bool deviceRunning;

    private void StartRecording(long frame)
    {
        if (recordFile == null) return;
        try
        {
            recording = new WavWriter(new FileStream(recordFile, FileMode.Create, FileAccess.Write, FileShare.Read), sink!.DeviceSampleRate, 2);
            recordingStartFrame = frame;
            recordingStarted = Stopwatch.GetTimestamp();
            MixTap.StartCapture();
            log(string.Create(CultureInfo.InvariantCulture, $"sound: recording the mix to {recordFile} from frame {frame}"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"sound: cannot record to {recordFile}: {e.Message}");
        }
    }

    public void Dispose()
    {
        if (sink == null) return;
        sink.SetGamePaused(true);
        if (recording != null) DrainRecording();
        if (recording != null)
        {
            MixTap.StopCapture();
            string lost = MixTap.DroppedFrames > 0 ? string.Create(CultureInfo.InvariantCulture, $", {MixTap.DroppedFrames} frames lost") : "";
            log(string.Create(CultureInfo.InvariantCulture,
                $"sound: recorded {recording.Frames / (double)recording.SampleRate:0.00} s from frame {recordingStartFrame} in {Stopwatch.GetElapsedTime(recordingStarted).TotalSeconds:0.00} s{lost}"));
            try { recording.Dispose(); }
            catch (Exception e) when (e is IOException or ArgumentOutOfRangeException) { log($"sound: the recording to {recordFile} could not be finished ({e.Message})"); }
        }
        var (peakIn, peakOut, rms, limited, frames) = MixTap.Levels();
        if (frames > 0)
            log(string.Create(CultureInfo.InvariantCulture,
                $"sound: mix peak {peakOut:0.000} (before the limiter {peakIn:0.000}), RMS {rms:0.0000}, limited by more than 0.5 dB in {limited * 100:0.00} % of {frames} frames"));
        if (frameCosts.Count > 0)
            log(string.Create(CultureInfo.InvariantCulture,
                $"sound: audio work per frame p50 {frameCosts.Percentile(50):0.000} ms, p99 {frameCosts.Percentile(99):0.000} ms over the last {frameCosts.Count} frames"));
        MixTap.Detach();
        music?.Dispose();
        sink.Dispose();
        Raylib.CloseAudioDevice();
    }

    /// <summary>The last few thousand frames' audio work in milliseconds, kept without allocating.</summary>
    private sealed class FrameCosts
    {
        private readonly double[] ms = new double[4096];
        private long count;

        public int Count => (int)Math.Min(count, ms.Length);

        public void Add(double value) => ms[count++ % ms.Length] = value;

        public double Percentile(double p)
        {
            var sorted = ms[..Count];
            Array.Sort(sorted);
            return sorted[(int)Math.Round(p / 100 * (sorted.Length - 1))];
        }
    }

    /// <summary>One run's sound: the director of its events, the device's upkeep, and the pace of a recorded screenshot run.</summary>
    private sealed class RunAudio : IFrameObserver
    {
        private readonly DesktopAudio audio;
        private readonly GameRun run;
        private SoundDirector? director;
        private readonly bool pace;
        private readonly RecentRate rate = new();
        private long pacingStart = -1;
        private double pacingFrom;

        public RunAudio(DesktopAudio audio, GameRun run, bool realTimePacing)
        {
            this.audio = audio;
            this.run = run;
            pace = realTimePacing;
        }

        public void AfterFrame(FrameRunner runner)
        {
            long t = Stopwatch.GetTimestamp();
            audio.Pump(runner.Frame);
            if (director == null && audio.sink != null && run.HasGameScene) director = SoundDirector.For(run.Refs, audio.sink, run.World.Random.Seed);
            director?.AfterFrame(runner);
            if (run.Summary != null) rate.Add(run.World.Clock.Time, run.Summary.Kills);
            audio.PlayMusic(rate.KillsPerMinute, runner.FrameTime);
            audio.MarkRecording(runner.Frame);
            audio.frameCosts.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            if (pace) Pace(runner);
        }

        // A screenshot run plays fixed frames as fast as it can; heard, its sounds would crowd together. Recorded,
        // it keeps to the sound device's clock (the samples the device has taken), so that the mix has each sound
        // where it belongs in game time even when a busy machine lets the device fall behind the wall clock.
        private void Pace(FrameRunner runner)
        {
            int rate = audio.sink?.DeviceSampleRate ?? 0;
            if (rate == 0) return;
            // Paced from this observer's first frame: a late run's world has already played a while before it.
            double realTime = runner.World.Clock.RealTime;
            if (pacingStart < 0)
            {
                pacingStart = MixTap.FramesMixed;
                pacingFrom = realTime;
            }
            long due = pacingStart + (long)((realTime - pacingFrom) * rate);
            long last = MixTap.FramesMixed, stalled = Stopwatch.GetTimestamp();
            while (MixTap.FramesMixed < due)
            {
                Thread.Sleep(1);
                long now = MixTap.FramesMixed;
                if (now != last) { last = now; stalled = Stopwatch.GetTimestamp(); }
                // A device that stopped taking samples must not hang the run.
                else if (Stopwatch.GetElapsedTime(stalled).TotalSeconds > 1) return;
            }
        }
    }
}
