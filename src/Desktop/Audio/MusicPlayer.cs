using System.Runtime.InteropServices;
using Raylib_cs;
using Twinblade.Content.Sound;
using Twinblade.Engine.Audio;

namespace Twinblade.Desktop.Audio;

/// <summary>What the music is playing for: the title (before a run), the fight, a menu over it, or nothing.</summary>
public enum MusicMode { Silent, Title, Playing, Menu }

/// <summary>
/// How loud each loop of the score should be: the title's loop on the title; in play the base layer always, the
/// drums from about 60 kills a minute and the lead from about 180, so the music grows with the fight; under a
/// menu the play layers stay where they were, lowered (ducked) so that the menu's sounds and words come first.
/// </summary>
public static class MusicLevels
{
    public const float Ducked = 0.3f;
    public const double DrumsFrom = 40, DrumsFull = 80, LeadFrom = 150, LeadFull = 210;

    /// <summary>Seconds a loop takes to fade from silence to full, or back.</summary>
    public const float FadeSeconds = 1.2f;

    /// <summary>The level of each <see cref="MusicLoop"/> for a mode and a rate of kills per minute.</summary>
    public static void Target(MusicMode mode, double killsPerMinute, Span<float> levels)
    {
        levels.Clear();
        switch (mode)
        {
            case MusicMode.Title:
                levels[(int)MusicLoop.Title] = 1f;
                break;
            case MusicMode.Playing or MusicMode.Menu:
                float duck = mode == MusicMode.Menu ? Ducked : 1f;
                levels[(int)MusicLoop.PlayBase] = duck;
                levels[(int)MusicLoop.PlayDrums] = duck * Ramp(killsPerMinute, DrumsFrom, DrumsFull);
                levels[(int)MusicLoop.PlayLead] = duck * Ramp(killsPerMinute, LeadFrom, LeadFull);
                break;
        }
    }

    /// <summary>Moves each level towards its target by at most one fade's share of <paramref name="realDt"/>.</summary>
    public static void Fade(Span<float> levels, ReadOnlySpan<float> targets, float realDt)
    {
        float step = Math.Max(0f, realDt) / FadeSeconds;
        for (int i = 0; i < levels.Length; i++)
            levels[i] = levels[i] < targets[i] ? Math.Min(targets[i], levels[i] + step) : Math.Max(targets[i], levels[i] - step);
    }

    private static float Ramp(double x, double from, double full) =>
        x <= from ? 0f : x >= full ? 1f : (float)((x - from) / (full - from));
}

/// <summary>
/// Kills per minute over the last minute of game time (less at a run's start): what the fight is like now, not the
/// run's average, so that the music falls back when the fighter is between crowds.
/// </summary>
public sealed class RecentRate
{
    private const int Window = 60;
    private readonly int[] killsAt = new int[Window + 1];
    private int seconds = -1;

    public double KillsPerMinute { get; private set; }

    /// <summary>The run's game time and kills so far; call after each frame.</summary>
    public void Add(double gameTime, int kills)
    {
        int now = (int)Math.Floor(gameTime);
        while (seconds < now)
        {
            seconds++;
            killsAt[seconds % (Window + 1)] = kills;
        }
        int span = Math.Min(Window, seconds);
        if (span <= 0 || gameTime <= 0) { KillsPerMinute = 0; return; }
        int before = killsAt[(seconds - span) % (Window + 1)];
        double elapsed = gameTime - (seconds - span);
        KillsPerMinute = elapsed > 0 ? (kills - before) * 60.0 / elapsed : 0;
    }
}

/// <summary>
/// Plays the score through raylib: each loop a looping stream, the play layers started together so that they stay
/// in step; each frame the levels follow <see cref="MusicLevels"/>, faded, times the player's music volume. A
/// loop nobody can hear is held (the title's alone; the play layers are held only all together, to stay in step).
/// </summary>
internal sealed unsafe class MusicPlayer : IDisposable
{
    private readonly AudioVolumes volumes;
    private readonly Music[] loops;
    private readonly byte*[] memory;
    private readonly bool[] held;
    private readonly float[] levels = new float[4], targets = new float[4];

    private MusicPlayer(AudioVolumes volumes, Music[] loops, byte*[] memory)
    {
        this.volumes = volumes;
        this.loops = loops;
        this.memory = memory;
        held = new bool[loops.Length];
    }

    /// <summary>The loops' levels now (before the player's volume), for the tests and the log.</summary>
    public ReadOnlySpan<float> Levels => levels;

    public static MusicPlayer? Load(AudioVolumes volumes, IReadOnlyList<SoundBuffer> buffers)
    {
        var loops = new Music[buffers.Count];
        var memory = new byte*[buffers.Count];
        sbyte* type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'w', (sbyte)'a', (sbyte)'v', 0 };
        for (int i = 0; i < buffers.Count; i++)
        {
            var bytes = new MemoryStream(buffers[i].Samples.Length * 2 + 64);
            using (var wav = new WavWriter(bytes, buffers[i].SampleRate, 1)) wav.Write(buffers[i].Samples);
            // The stream decodes from this memory while it plays: it must not move.
            var file = bytes.ToArray();
            memory[i] = (byte*)NativeMemory.Alloc((nuint)file.Length);
            file.CopyTo(new Span<byte>(memory[i], file.Length));
            loops[i] = Raylib.LoadMusicStreamFromMemory(type, memory[i], file.Length);
            if (!Raylib.IsMusicValid(loops[i]))
            {
                for (int j = 0; j <= i; j++) NativeMemory.Free(memory[j]);
                return null;
            }
            loops[i].Looping = true;
            Raylib.SetMusicVolume(loops[i], 0f);
        }
        foreach (var m in loops) Raylib.PlayMusicStream(m);
        return new MusicPlayer(volumes, loops, memory);
    }

    /// <summary>Once a frame: the levels for the mode and the fight, faded over <paramref name="realDt"/>, and the streams fed.</summary>
    public void Update(MusicMode mode, double killsPerMinute, float realDt)
    {
        MusicLevels.Target(mode, killsPerMinute, targets);
        MusicLevels.Fade(levels, targets, realDt);
        float gain = volumes.MusicGain;
        bool playHeard = false;
        for (int i = 1; i < loops.Length; i++) playHeard |= levels[i] * gain > 0f;
        for (int i = 0; i < loops.Length; i++)
        {
            bool heard = i == (int)MusicLoop.Title ? levels[i] * gain > 0f : playHeard;
            Hold(i, !heard);
            Raylib.SetMusicVolume(loops[i], levels[i] * gain);
            if (heard) Raylib.UpdateMusicStream(loops[i]);
        }
    }

    private void Hold(int i, bool hold)
    {
        if (held[i] == hold) return;
        held[i] = hold;
        if (hold) Raylib.PauseMusicStream(loops[i]);
        else Raylib.ResumeMusicStream(loops[i]);
    }

    public void Dispose()
    {
        for (int i = 0; i < loops.Length; i++)
        {
            Raylib.UnloadMusicStream(loops[i]);
            NativeMemory.Free(memory[i]);
        }
    }
}
