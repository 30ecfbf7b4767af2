using System.Buffers.Binary;
using System.Globalization;
using System.Text.RegularExpressions;
using Twinblade.Content.Events;
using Twinblade.Desktop.Hosting;

namespace Twinblade.Desktop.Tests.Audio;

/// <summary>
/// The program plays into a real sound server and records its own mix: the recording is a WAV of the run's length,
/// never clipped, quiet before the first thing that sounds, and loud where the first blows land and a skill phase
/// begins. When those come is worked out by playing the same seed headless here.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed partial class RecordedMixTests : IDisposable
{
    private const int Frames = 480;
    private const double FrameSeconds = 1.0 / 60;

    public void Dispose() => Game.StartRun();

    [SoundFact]
    public void A_recorded_run_has_its_blows_and_skill_phases_where_they_happen()
    {
        using var temp = new TempFolder("audio");
        string folder = temp.Path;
        string wav = Path.Combine(folder, "mix.wav"), log = Path.Combine(folder, "run.log");
        var r = ProgramRun.RunIn(ProgramRun.DefaultHome, SoundServer.Environment, "--screenshot", Path.Combine(folder, "shot.png"),
            "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--seed", "1", "--autoplay", "--record-audio", wav, "--log", log,
            // The sounds are found in the mix alone: the score under them is the next test's.
            "--no-music");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        string logText = File.ReadAllText(log);
        var from = RecordingStart().Match(logText);
        Assert.True(from.Success, "no recording line in the log:\n" + logText);
        int firstFrame = int.Parse(from.Groups[1].Value, CultureInfo.InvariantCulture);

        var (rate, left, right, marks) = ReadStereo(wav);
        double seconds = left.Length / (double)rate;
        Assert.InRange(seconds, (Frames - firstFrame) * FrameSeconds * 0.8, (Frames - firstFrame) * FrameSeconds * 2);
        Assert.True(Peak(left, right, 0, left.Length) < 0.9f, "the mix reached the ceiling");
        // The recording marks where each quarter second of frames stands in it: on a busy machine the game and
        // the device drift apart, and the marks carry a frame to its place in the recording.
        Assert.InRange(marks.Count, Frames / 15 - 2, Frames / 15);
        Assert.True(marks.Zip(marks.Skip(1)).All(m => m.First.Frame < m.Second.Frame && m.First.At <= m.Second.At), "the marks go backwards");

        var (firstSound, blows, skill, sided) = WhenThingsHappen();
        double At(int frame)
        {
            int i = marks.FindLastIndex(m => m.Frame <= frame);
            var (f0, s0) = i < 0 ? (firstFrame, 0.0) : (marks[i].Frame, marks[i].At / (double)rate);
            var (f1, s1) = i + 1 < marks.Count ? (marks[i + 1].Frame, marks[i + 1].At / (double)rate) : (f0 + 60, s0 + 1.0);
            return s0 + (s1 - s0) * (frame - f0) / (f1 - f0);
        }
        float before = Rms(left, right, rate, 0.2, At(firstSound) - 0.05);
        Assert.True(before < 0.02f, $"already loud before the first sound at {At(firstSound):0.00} s: RMS {before}");
        foreach (int blow in blows)
        {
            float heard = MaxWindowRms(left, right, rate, At(blow) - 0.03, At(blow) + 0.25);
            Assert.True(heard > before * 2.5f && heard > 0.02f, $"the blow of frame {blow} at {At(blow):0.00} s is not heard: {heard} over {before}");
        }
        float phase = MaxWindowRms(left, right, rate, At(skill) - 0.03, At(skill) + 0.25);
        Assert.True(phase > 0.02f, $"the skill phase of frame {skill} at {At(skill):0.00} s is not heard: {phase}");

        // A sound heard alone from one side of the screen is louder in that side's channel.
        Assert.NotEmpty(sided);
        foreach (var (frame, pan) in sided)
        {
            float l = Rms(left, left, rate, At(frame), At(frame) + 0.25);
            float rr = Rms(right, right, rate, At(frame), At(frame) + 0.25);
            Assert.True(pan < 0 ? l > rr * 1.2f : rr > l * 1.2f, $"a sound panned {pan:0.00} at {At(frame):0.00} s: left {l}, right {rr}");
        }
    }

    [SoundFact]
    public void The_score_is_heard_in_the_recorded_mix_under_the_ceiling_and_not_with_no_music()
    {
        using var temp = new TempFolder("music");
        (float Rms, float Peak, string Log) Record(params string[] more)
        {
            string wav = Path.Combine(temp.Path, $"mix{more.Length}.wav"), log = Path.Combine(temp.Path, $"run{more.Length}.log");
            var r = ProgramRun.RunIn(ProgramRun.DefaultHome, SoundServer.Environment,
                ["--screenshot", Path.Combine(temp.Path, "shot.png"), "--frames", "420", "--seed", "1", "--record-audio", wav, "--log", log, .. more]);
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
            var (rate, left, right, _) = ReadStereo(wav);
            // After the score is written and has faded in; before the run's last frames.
            return (Rms(left, right, rate, 3.0, 6.0), Peak(left, right, 0, left.Length), File.ReadAllText(log));
        }
        var with = Record();
        var without = Record("--no-music");
        Assert.Contains("sound: music written", with.Log);
        Assert.True(with.Peak < 0.9f, $"the mix with the score reached {with.Peak}");
        // The score's own share of the mix: what the recording with it has over the one without (the same run).
        float score = MathF.Sqrt(Math.Max(0f, with.Rms * with.Rms - without.Rms * without.Rms));
        Assert.True(score > 0.01f && score < 0.12f, $"the score's level in the mix is {score} (with {with.Rms}, without {without.Rms})");
    }

    [DisplayTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_a_sound_server_the_window_plays_silent_with_one_line_of_its_own_and_a_recording_asked_for_fails(bool record)
    {
        using var temp = new TempFolder("audio");
        string folder = temp.Path;
        string log = Path.Combine(folder, "run.log"), wav = Path.Combine(folder, "mix.wav");
        var noServer = new Dictionary<string, string> { ["PULSE_SERVER"] = "unix:" + Path.Combine(folder, "no-such-socket") };
        // A window run hears its sound; a screenshot only when it records it.
        string[] run = record ? ["--screenshot", Path.Combine(folder, "shot.png"), "--frames", "30", "--record-audio", wav]
            : ["--no-title", "--quit-after", "2"];
        var r = ProgramRun.RunIn(ProgramRun.DefaultHome, noServer, [.. run, "--seed", "1", "--autoplay", "--log", log]);
        var lines = File.ReadAllLines(log).Where(l => l.Contains("sound:", StringComparison.Ordinal) || l.Contains("AUDIO", StringComparison.Ordinal)).ToList();
        // This machine may have a sound card of its own; without one the run says so in one line and records nothing.
        if (!lines.Any(l => l.Contains("no sound device", StringComparison.Ordinal)))
        {
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
            return;
        }
        var line = Assert.Single(lines);
        Assert.Matches(@"sound: no sound device( \(raylib: [^\n]*\))?; playing silent" + (record ? " and recording nothing" : "") + "$", line);
        if (record)
        {
            Assert.Equal(1, r.ExitCode);
            Assert.Equal($"twinblade: no sound device: nothing was recorded to {wav} (the mix is taken from the device's stream).", r.Stderr.Trim());
            Assert.False(File.Exists(wav));
        }
        else
        {
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
            Assert.Equal("", r.Stderr);
        }
    }

    [SoundFact]
    public void A_window_runs_recording_holds_as_much_sound_as_the_time_it_says_it_recorded_over()
    {
        using var temp = new TempFolder("audio");
        string wav = Path.Combine(temp.Path, "mix.wav"), log = Path.Combine(temp.Path, "run.log");
        var r = ProgramRun.RunIn(ProgramRun.DefaultHome, SoundServer.Environment, "--no-title", "--quit-after", "3", "--autoplay",
            "--width", "640", "--height", "360", "--record-audio", wav, "--log", log);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        var lines = File.ReadAllLines(log);
        DateTime At(string what) => DateTime.Parse(lines.First(l => l.Contains(what, StringComparison.Ordinal))[..24], CultureInfo.InvariantCulture,
            DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
        // From the moment the log says the recording began to the moment it says it ended, by the wall clock: a device
        // that took its first samples late left that much of the start unheard and unrecorded.
        double span = (At("sound: recorded ") - At("sound: recording the mix")).TotalSeconds;
        var (rate, left, _, _) = ReadStereo(wav);
        double recorded = left.Length / (double)rate;
        Assert.True(Math.Abs(recorded - span) < 0.3, $"{recorded:0.00} s of sound over {span:0.00} s of recording:\n{string.Join('\n', lines.Where(l => l.Contains("sound:", StringComparison.Ordinal)))}");
    }

    [SoundFact]
    public void A_muted_window_run_leaves_the_sound_device_closed()
    {
        using var temp = new TempFolder("audio");
        string log = Path.Combine(temp.Path, "run.log");
        var r = ProgramRun.RunIn(ProgramRun.DefaultHome, SoundServer.Environment, "--no-title", "--quit-after", "3", "--autoplay", "--mute", "--log", log);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        var text = File.ReadAllText(log);
        Assert.Contains("summary", r.Stdout);
        Assert.DoesNotContain("sound:", text);
        Assert.DoesNotContain("AUDIO", text);
    }

    // The frames of the first event that makes a sound, of the first three blows, of the first skill phase, and
    // of the sounds that play alone (nothing else starts a third of a second before or a quarter after) well to one
    // side, with their pan.
    private static (int FirstSound, int[] Blows, int Skill, List<(int Frame, float Pan)> Sided) WhenThingsHappen()
    {
        using var game = GameSetup.Start(Options.Parse(["--seed", "1", "--autoplay"]), 1280, 720);
        int first = -1, skill = -1;
        var blows = new List<int>();
        game.Refs.Events.Raised += e =>
        {
            int frame = game.Runner.Frame;
            if (first < 0) first = frame;
            if (e.Kind == PresentationKind.Blow && blows.Count < 3 && (blows.Count == 0 || frame > blows[^1] + 20)) blows.Add(frame);
            if (e.Kind == PresentationKind.SkillPhase && skill < 0) skill = frame;
        };
        var heard = new PlayLog(game.Runner);
        using var director = Twinblade.Content.Sound.SoundDirector.For(game.Refs, heard, 1);
        game.Runner.Observers.Add(director);
        game.Runner.Step(Frames - 30);
        Assert.True(first > 0 && blows.Count == 3 && skill > 0, $"first {first}, blows {blows.Count}, skill {skill}");
        var sided = heard.Plays
            .Where(p => MathF.Abs(p.Pan) > 0.2f && !heard.Plays.Any(o => o != p && o.Frame > p.Frame - 20 && o.Frame < p.Frame + 16))
            .Select(p => (p.Frame, p.Pan)).ToList();
        return (first, blows.ToArray(), skill, sided);
    }

    private sealed class PlayLog(Twinblade.Engine.FrameRunner runner) : Twinblade.Engine.Audio.ISoundSink
    {
        public List<(int Frame, float Pan)> Plays { get; } = new();
        public void Play(int sound, int voice, in Twinblade.Engine.Audio.SoundCue cue) => Plays.Add((runner.Frame, cue.Pan));
        public void Stop(int sound, int voice) { }
        public void SetGamePaused(bool paused) { }
        public void SetAmbience(float level) { }
    }

    // The samples of a 16-bit stereo WAV, and its markers ("frame N" at a sample frame).
    private static (int Rate, float[] Left, float[] Right, List<(int Frame, long At)> Marks) ReadStereo(string file)
    {
        var b = File.ReadAllBytes(file);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
        Assert.Equal(b.Length - 8, (int)BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(4)));
        int rate = 0, data = -1, dataBytes = 0;
        var positions = new Dictionary<int, long>();
        var labels = new Dictionary<int, string>();
        for (int at = 12; at + 8 <= b.Length;)
        {
            string id = System.Text.Encoding.ASCII.GetString(b, at, 4);
            int size = (int)BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(at + 4));
            int body = at + 8;
            switch (id)
            {
                case "fmt ":
                    Assert.Equal(2, BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body + 2)));
                    rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(body + 4));
                    break;
                case "data": (data, dataBytes) = (body, size); break;
                case "cue ":
                    for (int i = 0, n = (int)BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(body)); i < n; i++)
                        positions[(int)BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(body + 4 + 24 * i))] =
                            BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(body + 4 + 24 * i + 20));
                    break;
                case "LIST":
                    for (int p = body + 4; p + 12 <= body + size;)
                    {
                        int len = (int)BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(p + 4));
                        labels[(int)BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(p + 8))] = System.Text.Encoding.ASCII.GetString(b, p + 12, len - 5);
                        p += 8 + len + (len & 1);
                    }
                    break;
            }
            at = body + size + (size & 1);
        }
        Assert.True(rate > 0 && data > 0, "no fmt or data chunk");
        int frames = dataBytes / 4;
        var left = new float[frames];
        var right = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            left[i] = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(data + 4 * i)) / 32768f;
            right[i] = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(data + 4 * i + 2)) / 32768f;
        }
        var marks = positions.OrderBy(p => p.Key)
            .Select(p => (int.Parse(labels[p.Key].Replace("frame ", "", StringComparison.Ordinal), CultureInfo.InvariantCulture), p.Value)).ToList();
        return (rate, left, right, marks);
    }

    private static float Peak(float[] l, float[] r, int from, int to)
    {
        float p = 0f;
        for (int i = from; i < to; i++) p = MathF.Max(p, MathF.Max(MathF.Abs(l[i]), MathF.Abs(r[i])));
        return p;
    }

    private static float Rms(float[] l, float[] r, int rate, double from, double to)
    {
        int a = Math.Clamp((int)(from * rate), 0, l.Length), b = Math.Clamp((int)(to * rate), a, l.Length);
        double sum = 0;
        for (int i = a; i < b; i++) sum += l[i] * l[i] + r[i] * r[i];
        return b > a ? (float)Math.Sqrt(sum / (2 * (b - a))) : 0f;
    }

    // The loudest 30 ms inside the span: a short sound in a longer window.
    private static float MaxWindowRms(float[] l, float[] r, int rate, double from, double to)
    {
        float best = 0f;
        for (double t = from; t + 0.03 <= to; t += 0.01) best = MathF.Max(best, Rms(l, r, rate, t, t + 0.03));
        return best;
    }

    [GeneratedRegex(@"sound: recording the mix to .* from frame (\d+)")]
    private static partial Regex RecordingStart();
}
