using System.Runtime.InteropServices;
using Raylib_cs;
using Twinblade.Engine.Audio;

namespace Twinblade.Desktop.Audio;

/// <summary>
/// Plays the game's sounds through raylib: each sound loaded once, with an alias per voice so that several of it
/// sound at once from the same samples, and the ambience as a looping music stream. Volumes are the cue's level
/// times the player's; a sound asked for before the samples are loaded is skipped.
/// </summary>
internal sealed unsafe class RaylibSoundSink : ISoundSink, IDisposable
{
    private readonly AudioVolumes volumes;
    private Sound[][] voices = Array.Empty<Sound[]>();
    private Music ambience;
    private byte* ambienceBytes;
    private bool hasAmbience, ambiencePaused;
    private float ambienceLevel = 1f;

    public RaylibSoundSink(AudioVolumes volumes)
    {
        this.volumes = volumes;
        volumes.PropertyChanged += (_, _) => ApplyAmbienceVolume();
    }

    public bool Loaded { get; private set; }

    /// <summary>The device's sample rate, read from the first loaded sound (raylib converts every sound to it).</summary>
    public int DeviceSampleRate { get; private set; }

    /// <summary>Loads the synthesized buffers: <paramref name="voiceCounts"/>[i] voices of buffer i; the loop at <paramref name="loopIndex"/> becomes the ambience.</summary>
    public void Load(IReadOnlyList<SoundBuffer> buffers, IReadOnlyList<int> voiceCounts, int loopIndex)
    {
        voices = new Sound[buffers.Count][];
        for (int i = 0; i < buffers.Count; i++)
        {
            if (i == loopIndex)
            {
                voices[i] = Array.Empty<Sound>();
                LoadAmbience(buffers[i]);
                continue;
            }
            var first = LoadSound(buffers[i]);
            if (DeviceSampleRate == 0) DeviceSampleRate = (int)first.Stream.SampleRate;
            var set = new Sound[Math.Max(1, voiceCounts[i])];
            set[0] = first;
            for (int v = 1; v < set.Length; v++) set[v] = Raylib.LoadSoundAlias(first);
            voices[i] = set;
        }
        Loaded = true;
    }

    private static Sound LoadSound(SoundBuffer buffer)
    {
        fixed (float* data = buffer.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)buffer.Samples.Length,
                SampleRate = (uint)buffer.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = data,
            };
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    private void LoadAmbience(SoundBuffer loop)
    {
        var bytes = new MemoryStream(loop.Samples.Length * 2 + 64);
        using (var wav = new WavWriter(bytes, loop.SampleRate, 1)) wav.Write(loop.Samples);
        // The stream decodes from this memory while it plays, long after the load returns: it must not move.
        var file = bytes.ToArray();
        ambienceBytes = (byte*)NativeMemory.Alloc((nuint)file.Length);
        file.CopyTo(new Span<byte>(ambienceBytes, file.Length));
        sbyte* type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'w', (sbyte)'a', (sbyte)'v', 0 };
        ambience = Raylib.LoadMusicStreamFromMemory(type, ambienceBytes, file.Length);
        if (!Raylib.IsMusicValid(ambience)) return;
        ambience.Looping = true;
        hasAmbience = true;
        ApplyAmbienceVolume();
        Raylib.PlayMusicStream(ambience);
    }

    /// <summary>Keeps the ambience's stream fed; call once a frame.</summary>
    public void Update()
    {
        if (hasAmbience) Raylib.UpdateMusicStream(ambience);
    }

    public void Play(int sound, int voice, in SoundCue cue)
    {
        if ((uint)sound >= (uint)voices.Length) return;
        var set = voices[sound];
        if ((uint)voice >= (uint)set.Length) return;
        var s = set[voice];
        Raylib.StopSound(s);
        Raylib.SetSoundVolume(s, Math.Clamp(cue.Volume, 0f, 1f) * volumes.EffectsGain);
        Raylib.SetSoundPitch(s, Math.Clamp(cue.Pitch, 0.25f, 4f));
        Raylib.SetSoundPan(s, PanOf(cue.Pan));
        Raylib.PlaySound(s);
    }

    /// <summary>Raylib's pan runs from 1 (left) through 0.5 (centre) to 0 (right).</summary>
    internal static float PanOf(float pan) => 0.5f - Math.Clamp(pan, -1f, 1f) * 0.5f;

    public void Stop(int sound, int voice)
    {
        if ((uint)sound < (uint)voices.Length && (uint)voice < (uint)voices[sound].Length) Raylib.StopSound(voices[sound][voice]);
    }

    public void SetGamePaused(bool paused)
    {
        foreach (var set in voices)
            foreach (var s in set)
            {
                if (paused) Raylib.PauseSound(s);
                else Raylib.ResumeSound(s);
            }
    }

    public void SetAmbience(float level)
    {
        ambienceLevel = level;
        ApplyAmbienceVolume();
    }

    private void ApplyAmbienceVolume()
    {
        if (!hasAmbience) return;
        float gain = ambienceLevel * volumes.AmbienceGain;
        Raylib.SetMusicVolume(ambience, gain);
        // A silent stream still costs its decoding: hold it while nobody can hear it.
        bool silent = gain <= 0f;
        if (silent == ambiencePaused) return;
        ambiencePaused = silent;
        if (silent) Raylib.PauseMusicStream(ambience);
        else Raylib.ResumeMusicStream(ambience);
    }

    public void Dispose()
    {
        foreach (var set in voices)
        {
            for (int v = set.Length - 1; v >= 1; v--) Raylib.UnloadSoundAlias(set[v]);
            if (set.Length > 0) Raylib.UnloadSound(set[0]);
        }
        voices = Array.Empty<Sound[]>();
        if (hasAmbience) Raylib.UnloadMusicStream(ambience);
        hasAmbience = false;
        if (ambienceBytes != null) NativeMemory.Free(ambienceBytes);
        ambienceBytes = null;
    }
}
