using System.ComponentModel;
using System.Runtime.CompilerServices;
using Twinblade.Desktop.Settings;

namespace Twinblade.Desktop.Audio;

/// <summary>
/// The four volumes the player sets, 0 to 100 each, and the mute of the command line, as the gains the mixer
/// applies. The settings bind to it (<see cref="Follow"/>); the sound reads the gains when it plays.
/// </summary>
public sealed class AudioVolumes : INotifyPropertyChanged
{
    public const int Max = 100;

    private int master = 80, effects = 100, ambience = 70, music = 70;
    private bool muted;
    private GameSettings? followed;

    public event PropertyChangedEventHandler? PropertyChanged;

    public int Master { get => master; set => Set(ref master, Math.Clamp(value, 0, Max)); }
    public int Effects { get => effects; set => Set(ref effects, Math.Clamp(value, 0, Max)); }
    public int Ambience { get => ambience; set => Set(ref ambience, Math.Clamp(value, 0, Max)); }
    public int Music { get => music; set => Set(ref music, Math.Clamp(value, 0, Max)); }

    /// <summary>Silences everything for this run (--mute); the volumes themselves stay as they are.</summary>
    public bool Muted { get => muted; set => Set(ref muted, value); }

    /// <summary>Silences the score for this run (--no-music); the music volume itself stays as it is.</summary>
    public bool NoMusic { get => noMusic; set => Set(ref noMusic, value); }

    private bool noMusic;

    /// <summary>Gain of the game's sounds: master times effects.</summary>
    public float EffectsGain => muted ? 0f : Curve(master) * Curve(effects);

    /// <summary>Gain of the background loop: master times ambience.</summary>
    public float AmbienceGain => muted ? 0f : Curve(master) * Curve(ambience);

    /// <summary>Gain of the score: master times music, under the game's sounds (the score is a background).</summary>
    public float MusicGain => muted || noMusic ? 0f : Curve(master) * Curve(music) * MusicShare;

    /// <summary>The score's share of the mix at full volume: it sits under the blows and the skills.</summary>
    public const float MusicShare = 1f;

    /// <summary>Takes the volumes from the player's settings now and whenever they change.</summary>
    public void Follow(GameSettings settings)
    {
        if (followed != null) followed.PropertyChanged -= OnSettingChanged;
        followed = settings;
        settings.PropertyChanged += OnSettingChanged;
        Copy(settings);
    }

    private void OnSettingChanged(object? sender, PropertyChangedEventArgs e) => Copy(followed!);

    private void Copy(GameSettings s)
    {
        Master = s.MasterVolume;
        Effects = s.EffectsVolume;
        Ambience = s.AmbienceVolume;
        Music = s.MusicVolume;
    }

    // Loudness is heard roughly as the log of the gain: a square law makes the middle of the slider sound like the middle.
    private static float Curve(int volume) => (volume / (float)Max) * (volume / (float)Max);

    private void Set<T>(ref T field, T value, [CallerMemberName] string? name = null)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        PropertyChanged?.Invoke(this, new PropertyChangedEventArgs(name));
    }
}
