using Twinblade.Engine.Audio;

namespace Twinblade.Content.Sound;

/// <summary>The game's sounds, in the order of <see cref="GameSounds.All"/>.</summary>
public enum SoundId
{
    Swing1, Swing2, Hit, Death, CorpseDown, Dash, DashStop,
    SpinCut, RisingBlades, CrossDive, Skyfall, Leap, Land, Slam,
    Coin, LevelUp, Upgrade, Refused, Slide,
    Ambience,
}

/// <summary>
/// Every sound of the game as a recipe, synthesized when the program starts: no sound file ships with it. Blows
/// are short and low (a thump under a slap), swings and skills are swept noise, the HUD rings in bright sines, and
/// the graveyard's wind, drone and distant groans loop under it all.
/// </summary>
public static class GameSounds
{
    private static SoundLayer Whoosh(float start, float from, float to, float attack, float hold, float decay, float q = 1.4f, float gain = 1f) =>
        new() { Wave = Waveform.Noise, Start = start, Filter = FilterMode.BandPass, Cutoff = from, CutoffEnd = to, Q = q, Attack = attack, Hold = hold, Decay = decay, Gain = gain };

    private static SoundLayer Thump(float start, float from, float to, float decay, float drive, float gain = 1f) =>
        new() { Wave = Waveform.Sine, Start = start, Frequency = from, FrequencyEnd = to, Attack = 0.002f, Decay = decay, Drive = drive, Gain = gain };

    private static SoundLayer Ring(float start, float frequency, float decay, float gain, Waveform wave = Waveform.Sine, float attack = 0.002f) =>
        new() { Wave = wave, Start = start, Frequency = frequency, Attack = attack, Decay = decay, Gain = gain };

    // A bell-like note: the fundamental, its octave and a faint inharmonic partial that rings out sooner.
    private static SoundLayer[] Chime(float start, float frequency, float decay) => new[]
    {
        Ring(start, frequency, decay, 0.5f),
        Ring(start, frequency * 2f, decay * 0.6f, 0.18f),
        Ring(start, frequency * 2.76f, decay * 0.35f, 0.08f),
    };

    private static SoundRecipe Recipe(SoundId id, float loudness, params SoundLayer[][] groups) => Recipe(id, loudness, groups.SelectMany(g => g).ToArray());

    private static SoundRecipe Recipe(SoundId id, float loudness, params SoundLayer[] layers) => new(id.ToString(), loudness, layers);

    /// <summary>One recipe per <see cref="SoundId"/>, in its order.</summary>
    public static IReadOnlyList<SoundRecipe> All { get; } = new[]
    {
        // The first attack: two quick light cuts, one per swing.
        Recipe(SoundId.Swing1, -21f, Whoosh(0f, 700f, 3200f, 0.035f, 0.02f, 0.12f, 1.8f)),
        // The second: a lunge and a full turn, lower and longer.
        Recipe(SoundId.Swing2, -21f, Whoosh(0f, 350f, 1500f, 0.06f, 0.05f, 0.2f, 1.2f), Whoosh(0.05f, 900f, 2200f, 0.04f, 0.02f, 0.12f, 2f, 0.4f)),
        // A blade in a body: a low driven thump, a wet slap and a crunch.
        Recipe(SoundId.Hit, -15f,
            Thump(0f, 170f, 55f, 0.13f, 2.5f),
            new SoundLayer { Wave = Waveform.Noise, Filter = FilterMode.LowPass, Cutoff = 2800f, CutoffEnd = 400f, Attack = 0.001f, Decay = 0.07f, Gain = 0.6f },
            new SoundLayer { Wave = Waveform.BrownNoise, Filter = FilterMode.LowPass, Cutoff = 900f, Attack = 0.002f, Decay = 0.11f, Drive = 2f, Gain = 0.6f }),
        // The zombie's last groan, falling, through a throaty formant, with a squelch.
        Recipe(SoundId.Death, -17f,
            new SoundLayer { Wave = Waveform.Saw, Frequency = 150f, FrequencyEnd = 68f, Filter = FilterMode.BandPass, Cutoff = 700f, CutoffEnd = 420f, Q = 2.5f,
                Attack = 0.03f, Hold = 0.12f, Decay = 0.35f, VibratoRate = 7f, VibratoDepth = 0.5f, Drive = 1f },
            new SoundLayer { Wave = Waveform.Noise, Filter = FilterMode.BandPass, Cutoff = 1000f, CutoffEnd = 260f, Q = 1.5f, Attack = 0.002f, Decay = 0.16f, Drive = 3f, Gain = 0.5f }),
        // The body on the ground: a dull thud.
        Recipe(SoundId.CorpseDown, -19f,
            Thump(0f, 95f, 38f, 0.2f, 1.2f),
            new SoundLayer { Wave = Waveform.BrownNoise, Filter = FilterMode.LowPass, Cutoff = 420f, Attack = 0.002f, Decay = 0.14f, Gain = 0.7f }),
        // The dash at a far target: a long rising rush.
        Recipe(SoundId.Dash, -19f, Whoosh(0f, 280f, 1600f, 0.07f, 0.1f, 0.18f, 1f), Thump(0f, 70f, 110f, 0.25f, 0f, 0.3f)),
        // Feet planted at the end of the dash: a short scuff.
        Recipe(SoundId.DashStop, -22f,
            new SoundLayer { Wave = Waveform.Noise, Filter = FilterMode.LowPass, Cutoff = 1400f, CutoffEnd = 300f, Attack = 0.004f, Decay = 0.12f },
            Thump(0f, 95f, 55f, 0.08f, 0.5f, 0.6f)),
        // Phase 1: a spinning leap, the air fluttering with the turn.
        Recipe(SoundId.SpinCut, -19f,
            new SoundLayer { Wave = Waveform.Noise, Filter = FilterMode.BandPass, Cutoff = 500f, CutoffEnd = 2600f, Q = 1.6f, Attack = 0.08f, Hold = 0.15f, Decay = 0.2f, TremoloRate = 13f, TremoloDepth = 0.7f }),
        // Phase 2: both blades rise, ringing like steel drawn up.
        Recipe(SoundId.RisingBlades, -20f,
            new SoundLayer { Wave = Waveform.Sine, Frequency = 1180f, FrequencyEnd = 2350f, Attack = 0.01f, Hold = 0.05f, Decay = 0.5f, Gain = 0.6f },
            new SoundLayer { Wave = Waveform.Sine, Frequency = 1770f, FrequencyEnd = 3560f, Attack = 0.01f, Hold = 0.04f, Decay = 0.35f, Gain = 0.35f },
            Whoosh(0f, 800f, 4000f, 0.03f, 0.05f, 0.18f, 1.2f, 0.8f)),
        // Phase 3: crossed blades, a falling cut.
        Recipe(SoundId.CrossDive, -20f, Whoosh(0f, 2600f, 500f, 0.02f, 0.05f, 0.2f, 2f), Ring(0.02f, 2230f, 0.25f, 0.25f)),
        // Phase 4: the blades raised high, a charge rising under them.
        Recipe(SoundId.Skyfall, -21f,
            new SoundLayer { Wave = Waveform.Saw, Frequency = 110f, FrequencyEnd = 230f, Filter = FilterMode.LowPass, Cutoff = 300f, CutoffEnd = 2200f, Q = 2f, Attack = 0.12f, Hold = 0.06f, Decay = 0.14f },
            Whoosh(0.05f, 600f, 2400f, 0.1f, 0.03f, 0.1f, 1.3f, 0.6f)),
        // Off the ground.
        Recipe(SoundId.Leap, -22f, Whoosh(0f, 420f, 1900f, 0.03f, 0.02f, 0.14f, 1.3f), Thump(0f, 120f, 60f, 0.06f, 0.5f, 0.5f)),
        // Back on it, with the blow of the phase.
        Recipe(SoundId.Land, -15f,
            Thump(0f, 130f, 42f, 0.25f, 1.8f),
            new SoundLayer { Wave = Waveform.Noise, Filter = FilterMode.LowPass, Cutoff = 1600f, CutoffEnd = 200f, Attack = 0.002f, Decay = 0.22f, Gain = 0.55f }),
        // The slam: the deepest boom, a crack on top and the earth settling.
        Recipe(SoundId.Slam, -14.5f,
            Thump(0f, 85f, 28f, 0.6f, 3f),
            new SoundLayer { Wave = Waveform.BrownNoise, Filter = FilterMode.LowPass, Cutoff = 700f, CutoffEnd = 90f, Attack = 0.003f, Decay = 0.55f, Drive = 1.5f, Gain = 0.8f },
            new SoundLayer { Wave = Waveform.Noise, Filter = FilterMode.BandPass, Cutoff = 2200f, Q = 1f, Attack = 0.001f, Decay = 0.05f, Gain = 0.5f }),
        // A coin: a light double tick.
        Recipe(SoundId.Coin, -25f, Ring(0f, 2640f, 0.06f, 0.7f), Ring(0f, 3960f, 0.04f, 0.3f), Ring(0.035f, 3320f, 0.07f, 0.5f)),
        // Level up: a rising chime, C E G C, each note a bell of a few partials.
        Recipe(SoundId.LevelUp, -18f, Chime(0f, 1046.5f, 0.45f), Chime(0.08f, 1318.5f, 0.45f), Chime(0.16f, 1568f, 0.45f), Chime(0.24f, 2093f, 0.7f),
            new[] { Ring(0.24f, 523.25f, 0.6f, 0.3f) }),
        // An upgrade: two bright notes up.
        Recipe(SoundId.Upgrade, -19f, Chime(0f, 880f, 0.25f), Chime(0.07f, 1320f, 0.35f)),
        // A press that does nothing: a dull, short knock.
        Recipe(SoundId.Refused, -22f,
            new SoundLayer { Wave = Waveform.Square, Frequency = 190f, FrequencyEnd = 150f, Filter = FilterMode.LowPass, Cutoff = 650f, Attack = 0.001f, Decay = 0.06f },
            new SoundLayer { Wave = Waveform.Noise, Filter = FilterMode.LowPass, Cutoff = 1200f, Attack = 0.001f, Decay = 0.015f, Gain = 0.6f }),
        // The upgrade panel gliding: a soft swish (played lower when it closes).
        Recipe(SoundId.Slide, -27f, Whoosh(0f, 300f, 1100f, 0.12f, 0.18f, 0.2f, 0.9f)),
        // The graveyard: wind in two bands breathing slowly, a low drone, and two distant groans.
        new SoundRecipe(nameof(SoundId.Ambience), -26f, new[]
        {
            new SoundLayer { Wave = Waveform.BrownNoise, Filter = FilterMode.BandPass, Cutoff = 380f, Q = 0.8f, Attack = 0.01f, Hold = 20f, TremoloRate = 0.25f, TremoloDepth = 0.6f },
            new SoundLayer { Wave = Waveform.Noise, Filter = FilterMode.BandPass, Cutoff = 950f, Q = 2.5f, Attack = 0.01f, Hold = 20f, TremoloRate = 0.125f, TremoloDepth = 0.9f, Gain = 0.12f },
            new SoundLayer { Wave = Waveform.Sine, Frequency = 55f, Attack = 0.01f, Hold = 20f, Gain = 0.25f, TremoloRate = 0.125f, TremoloDepth = 0.3f },
            new SoundLayer { Wave = Waveform.Sine, Frequency = 82.5f, Attack = 0.01f, Hold = 20f, Gain = 0.1f },
            new SoundLayer { Wave = Waveform.Saw, Start = 2.2f, Frequency = 98f, FrequencyEnd = 74f, Filter = FilterMode.BandPass, Cutoff = 480f, Q = 3f,
                Attack = 0.4f, Hold = 0.5f, Decay = 1.2f, VibratoRate = 5f, VibratoDepth = 0.4f, Gain = 0.22f },
            new SoundLayer { Wave = Waveform.Saw, Start = 5.4f, Frequency = 117f, FrequencyEnd = 88f, Filter = FilterMode.BandPass, Cutoff = 560f, Q = 3f,
                Attack = 0.3f, Hold = 0.4f, Decay = 1f, VibratoRate = 4.5f, VibratoDepth = 0.5f, Gain = 0.16f },
        }) { SampleRate = 22050, Loop = true, LoopLength = 8f, LoopCrossfade = 0.6f },
    };

    public static SoundRecipe Of(SoundId id) => All[(int)id];

    /// <summary>Voices per sound and the least time between two starts: enough to layer a crowd's blows, not to drone.</summary>
    public static VoiceLimit Limit(SoundId id) => id switch
    {
        SoundId.Hit => new(4),
        SoundId.Death or SoundId.CorpseDown => new(3),
        SoundId.Swing1 or SoundId.Swing2 or SoundId.Land or SoundId.Upgrade => new(2),
        SoundId.Coin => new(2, 0.07f),
        SoundId.Refused => new(1, 0.08f),
        _ => new(1),
    };

    /// <summary>Game voices sounding at once at most, over all sounds.</summary>
    public const int MaxVoices = 14;
}
