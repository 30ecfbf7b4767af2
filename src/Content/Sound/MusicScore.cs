// Sound only: the score is synthesized for the ears, never read by the run.
#pragma warning disable RS0030

using Twinblade.Engine.Audio;

namespace Twinblade.Content.Sound;

/// <summary>The loops of the score: the title's, and the three layers of play that join as the fight grows.</summary>
public enum MusicLoop { Title, PlayBase, PlayDrums, PlayLead }

/// <summary>
/// The game's music, written as code: a slow A-minor progression at 80 beats a minute, eight bars (24 s) per
/// loop. The title has a pad and a bell; play has a bass pulse, then drums, then a running lead, all three the
/// same length so that they stay together when played at once. Every note is written round the loop's end (a
/// note still sounding at the end goes on at the start), so that each loop joins itself without a seam.
/// </summary>
public static class MusicScore
{
    public const int SampleRate = 22050;
    public const double Tempo = 80;
    public const int Bars = 8, BeatsPerBar = 4;

    /// <summary>Samples in every loop: eight bars exactly.</summary>
    public static readonly int LoopSamples = (int)Math.Round(Bars * BeatsPerBar * 60.0 / Tempo * SampleRate);

    /// <summary>Each loop's peak after it is written: the loops together with the game's sounds stay under full scale.</summary>
    public const float Peak = 0.35f;

    // A minor, F, C, G, A minor, F, G, E: the root's MIDI note and the chord's other tones above it.
    private static readonly (int Root, int[] Tones)[] Chords =
    [
        (57, [0, 3, 7]), (53, [0, 4, 7]), (48, [0, 4, 7]), (55, [0, 4, 7]),
        (57, [0, 3, 7]), (53, [0, 4, 7]), (55, [0, 4, 7]), (52, [0, 4, 7]),
    ];

    private static double BeatSamples => 60.0 / Tempo * SampleRate;

    private static double Hz(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>Writes one loop.</summary>
    public static SoundBuffer Write(MusicLoop loop)
    {
        var s = new float[LoopSamples];
        switch (loop)
        {
            case MusicLoop.Title: Pad(s, 0.5, 1.0); Bells(s); break;
            case MusicLoop.PlayBase: Pad(s, 0.25, 0.6); Bass(s); break;
            case MusicLoop.PlayDrums: Drums(s); break;
            case MusicLoop.PlayLead: Lead(s); break;
        }
        Normalize(s, Peak);
        return new SoundBuffer("Music" + loop, s, SampleRate);
    }

    public static SoundBuffer[] WriteAll() => Enum.GetValues<MusicLoop>().Select(Write).ToArray();

    // Long chords, slow in and out, each bar's ringing into the next.
    private static void Pad(float[] s, double gain, double brightness)
    {
        for (int bar = 0; bar < Bars; bar++)
        {
            var (root, tones) = Chords[bar];
            double start = bar * BeatsPerBar * BeatSamples, length = (BeatsPerBar + 1.5) * BeatSamples;
            foreach (int t in tones)
            {
                double f = Hz(root + t);
                Note(s, start, length, gain / tones.Length, i =>
                {
                    double x = 2 * Math.PI * f * i / SampleRate;
                    // Two voices a little apart, and a soft second harmonic: a pad, not an organ.
                    return Math.Sin(x) + 0.6 * Math.Sin(x * 1.003) + 0.25 * brightness * Math.Sin(2 * x);
                }, attack: 0.9, release: 1.4);
            }
        }
    }

    // A bell on each half bar, walking the chord up.
    private static void Bells(float[] s)
    {
        for (int bar = 0; bar < Bars; bar++)
        {
            var (root, tones) = Chords[bar];
            for (int half = 0; half < 2; half++)
            {
                double f = Hz(root + 12 + tones[(bar + half) % tones.Length]);
                double start = (bar * BeatsPerBar + half * 2) * BeatSamples;
                Note(s, start, 2.5 * BeatSamples, 0.18, i =>
                {
                    double x = 2 * Math.PI * f * i / SampleRate;
                    return (Math.Sin(x) + 0.3 * Math.Sin(2.76 * x)) * Math.Exp(-3.0 * i / SampleRate);
                }, attack: 0.004, release: 0.3);
            }
        }
    }

    // The root an octave down on every eighth, accented on the beat.
    private static void Bass(float[] s)
    {
        for (int bar = 0; bar < Bars; bar++)
        {
            double f = Hz(Chords[bar].Root - 12);
            for (int eighth = 0; eighth < BeatsPerBar * 2; eighth++)
            {
                double start = (bar * BeatsPerBar + eighth * 0.5) * BeatSamples;
                double gain = eighth % 2 == 0 ? 0.5 : 0.32;
                Note(s, start, 0.48 * BeatSamples, gain, i =>
                {
                    double x = 2 * Math.PI * f * i / SampleRate;
                    return (Math.Sin(x) + 0.35 * Math.Sin(2 * x) + 0.12 * Math.Sin(3 * x)) * Math.Exp(-4.0 * i / SampleRate);
                }, attack: 0.006, release: 0.05);
            }
        }
    }

    // A kick on one and three, a snare on two and four, closed hats on the eighths.
    private static void Drums(float[] s)
    {
        uint noise = 0x9E3779B9;
        float Noise()
        {
            noise ^= noise << 13;
            noise ^= noise >> 17;
            noise ^= noise << 5;
            return noise / (float)uint.MaxValue * 2f - 1f;
        }
        int beats = Bars * BeatsPerBar;
        for (int beat = 0; beat < beats; beat++)
        {
            double at = beat * BeatSamples;
            if (beat % 2 == 0)
                Note(s, at, 0.4 * BeatSamples, 0.9, i =>
                {
                    double t = (double)i / SampleRate;
                    // A falling sine: 120 Hz down to 45 in a few hundredths of a second.
                    double phase = 2 * Math.PI * (45 * t + 75 * 0.03 * (1 - Math.Exp(-t / 0.03)));
                    return Math.Sin(phase) * Math.Exp(-t * 9);
                }, attack: 0.002, release: 0.05);
            else
                Note(s, at, 0.3 * BeatSamples, 0.45, i =>
                {
                    double t = (double)i / SampleRate;
                    return (Noise() * 0.8 + Math.Sin(2 * Math.PI * 190 * t) * 0.4) * Math.Exp(-t * 18);
                }, attack: 0.001, release: 0.04);
            for (int half = 0; half < 2; half++)
            {
                float last = 0;
                Note(s, at + half * 0.5 * BeatSamples, 0.12 * BeatSamples, half == 0 ? 0.16 : 0.11, i =>
                {
                    // Noise with its low end taken off: a hiss, not a rumble.
                    float n = Noise();
                    float high = n - last;
                    last = n;
                    return high * Math.Exp(-(double)i / SampleRate * 60);
                }, attack: 0.001, release: 0.02);
            }
        }
    }

    // Sixteenths up and down the chord, two octaves up.
    private static void Lead(float[] s)
    {
        int[] walk = [0, 1, 2, 1, 0, 2, 1, 2];
        for (int bar = 0; bar < Bars; bar++)
        {
            var (root, tones) = Chords[bar];
            for (int n = 0; n < BeatsPerBar * 4; n++)
            {
                int step = walk[n % walk.Length];
                double f = Hz(root + 12 + tones[step] + (n >= 8 ? 12 : 0));
                double start = (bar * BeatsPerBar + n * 0.25) * BeatSamples;
                Note(s, start, 0.24 * BeatSamples, n % 4 == 0 ? 0.3 : 0.2, i =>
                {
                    double x = 2 * Math.PI * f * i / SampleRate;
                    return (Math.Sin(x) + 0.33 * Math.Sin(3 * x) + 0.2 * Math.Sin(5 * x)) * Math.Exp(-6.0 * i / SampleRate);
                }, attack: 0.004, release: 0.03);
            }
        }
    }

    // Adds a note into the loop: its own envelope (no step at its start or end), written round the loop's end.
    private static void Note(float[] s, double start, double length, double gain, Func<int, double> wave, double attack, double release)
    {
        int first = (int)Math.Round(start), n = (int)Math.Round(length);
        double a = Math.Max(1, attack * SampleRate), r = Math.Max(1, Math.Min(release * SampleRate, n / 2.0));
        for (int i = 0; i < n; i++)
        {
            double env = Math.Min(1.0, i / a) * Math.Min(1.0, (n - 1 - i) / r);
            s[(first + i) % s.Length] += (float)(wave(i) * env * gain);
        }
    }

    private static void Normalize(float[] s, float peak)
    {
        float most = 0;
        foreach (float v in s) most = Math.Max(most, Math.Abs(v));
        if (most <= 0) return;
        float k = peak / most;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
    }
}
