namespace Twinblade.Engine.Audio;

/// <summary>The shape of a layer's raw signal before its filter and envelope.</summary>
public enum Waveform { Sine, Triangle, Square, Saw, Noise, BrownNoise }

/// <summary>What a layer's filter lets through around its cutoff.</summary>
public enum FilterMode { None, LowPass, BandPass, HighPass }

/// <summary>
/// One voice of a recipe: an oscillator or noise, swept in pitch, shaped by an attack-hold-decay envelope, passed
/// through a resonant filter whose cutoff sweeps too, with optional drive (soft saturation), vibrato and tremolo.
/// Sweeps are exponential from the start value to the end value over the layer's length.
/// </summary>
public sealed record SoundLayer
{
    public Waveform Wave { get; init; } = Waveform.Sine;

    /// <summary>Seconds into the sound at which the layer begins.</summary>
    public float Start { get; init; }
    public float Attack { get; init; } = 0.003f;
    public float Hold { get; init; }

    /// <summary>Seconds from full level to silence (an exponential fall to -60 dB, closed by a short fade).</summary>
    public float Decay { get; init; } = 0.1f;

    /// <summary>Oscillator pitch at the start and end, in Hz (ignored by noise).</summary>
    public float Frequency { get; init; } = 440f;
    public float FrequencyEnd { get; init; } = -1f;

    public float Gain { get; init; } = 1f;

    public FilterMode Filter { get; init; } = FilterMode.None;
    public float Cutoff { get; init; } = 1000f;
    public float CutoffEnd { get; init; } = -1f;

    /// <summary>Filter resonance: 0.7 is plain, higher rings at the cutoff.</summary>
    public float Q { get; init; } = 0.7f;

    /// <summary>Soft saturation: 0 off, 1 to 10 from warm to crushed.</summary>
    public float Drive { get; init; }

    /// <summary>Pitch wobble: rate in Hz and depth in semitones.</summary>
    public float VibratoRate { get; init; }
    public float VibratoDepth { get; init; }

    /// <summary>Level wobble: rate in Hz and depth 0 to 1.</summary>
    public float TremoloRate { get; init; }
    public float TremoloDepth { get; init; }

    /// <summary>Duty cycle of the square wave, 0 to 1.</summary>
    public float Duty { get; init; } = 0.5f;

    public float Length => Start + Attack + Hold + Decay;
}

/// <summary>
/// A sound as a small recipe: named layers mixed together and scaled to a promised loudness (RMS in dBFS over the
/// whole sound). A looping recipe is folded so that its end runs into its start without a click.
/// </summary>
public sealed record SoundRecipe(string Name, float Loudness, IReadOnlyList<SoundLayer> Layers)
{
    /// <summary>Highest sample allowed after scaling: a recipe that needs more to reach its loudness is a wrong recipe.</summary>
    public const float PeakCeiling = 0.95f;

    public int SampleRate { get; init; } = 44100;

    /// <summary>Plays as an endless loop: its length is then <see cref="LoopLength"/>.</summary>
    public bool Loop { get; init; }
    public float LoopLength { get; init; }

    /// <summary>Seconds of the tail laid over the head of a loop.</summary>
    public float LoopCrossfade { get; init; } = 0.5f;

    /// <summary>Seconds of the finished sound.</summary>
    public float Length => Loop ? LoopLength : Layers.Count == 0 ? 0f : Layers.Max(l => l.Length);
}
