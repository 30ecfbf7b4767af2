/*
 * Checks the path of a volume from the settings through AudioVolumes to a gain, and separately the
 * conversion of a pan to raylib's scale. No audio device is opened; only property values and a
 * static function are read.
 */
using Twinblade.Desktop.Audio;
using Twinblade.Desktop.Settings;

namespace Twinblade.Desktop.Tests.Audio;

/// <summary>The player's three volumes reach the mixer as gains, follow the settings as they change, and --mute silences all.</summary>
public sealed class AudioVolumesTests
{
    /// <summary>
    /// Master 50 with effects 100 gives 0.25, and so does the reverse: a half setting counts as 0.5
    /// * 0.5. Master scales both gains, and muting zeroes them.
    /// </summary>
    [Theory]
    [InlineData(100, 100, 100, false, 1f, 1f)]
    [InlineData(50, 100, 0, false, 0.25f, 0f)]
    [InlineData(100, 50, 100, false, 0.25f, 1f)]
    [InlineData(0, 100, 100, false, 0f, 0f)]
    [InlineData(100, 100, 100, true, 0f, 0f)]
    public void The_volumes_become_the_gains_of_the_effects_and_the_ambience(int master, int effects, int ambience, bool muted, float effectsGain, float ambienceGain)
    {
        var v = new AudioVolumes { Master = master, Effects = effects, Ambience = ambience, Muted = muted };
        Assert.Equal(effectsGain, v.EffectsGain, 4);
        Assert.Equal(ambienceGain, v.AmbienceGain, 4);
    }

    [Fact]
    public void The_volumes_follow_the_settings_and_stay_in_range()
    {
        var settings = new GameSettings();
        var v = new AudioVolumes();
        v.Follow(settings);
        Assert.Equal((settings.MasterVolume, settings.EffectsVolume, settings.AmbienceVolume), (v.Master, v.Effects, v.Ambience));
        var changed = new List<string?>();
        // Subscribed after Follow, so the first copy of the settings is not recorded.
        v.PropertyChanged += (_, e) => changed.Add(e.PropertyName);
        settings.AmbienceVolume = 10;
        settings.MasterVolume = 30;
        Assert.Equal((30, 10), (v.Master, v.Ambience));
        Assert.Equal([nameof(AudioVolumes.Ambience), nameof(AudioVolumes.Master)], changed);
        v.Effects = 250;
        Assert.Equal(AudioVolumes.Max, v.Effects);
    }

    /// <summary>
    /// The expected values fit (1 - pan) / 2, with -3 held at 1 instead of reaching 2.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1f)]
    [InlineData(0f, 0.5f)]
    [InlineData(1f, 0f)]
    [InlineData(-3f, 1f)]
    public void A_pan_from_the_left_of_the_screen_is_raylibs_left(float pan, float raylib) => Assert.Equal(raylib, RaylibSoundSink.PanOf(pan), 5);
}
