using Twinblade.Content.Sound;
using Twinblade.Desktop.Audio;
using Twinblade.Desktop.Settings;

namespace Twinblade.Desktop.Tests.Audio;

/// <summary>Which loops of the score are heard when, and how loud: the title's, the fight's layers by its rate, ducked under menus.</summary>
public sealed class MusicLevelsTests
{
    public static TheoryData<MusicMode, double, float[]> Targets => new()
    {
        // mode, kills a minute, levels of Title, PlayBase, PlayDrums, PlayLead
        { MusicMode.Silent, 500, [0, 0, 0, 0] },
        { MusicMode.Title, 500, [1, 0, 0, 0] },
        { MusicMode.Playing, 0, [0, 1, 0, 0] },
        { MusicMode.Playing, 60, [0, 1, 0.5f, 0] },
        { MusicMode.Playing, 120, [0, 1, 1, 0] },
        { MusicMode.Playing, 180, [0, 1, 1, 0.5f] },
        { MusicMode.Playing, 400, [0, 1, 1, 1] },
        { MusicMode.Menu, 400, [0, MusicLevels.Ducked, MusicLevels.Ducked, MusicLevels.Ducked] },
        { MusicMode.Menu, 0, [0, MusicLevels.Ducked, 0, 0] },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void The_score_grows_with_the_fight_and_is_ducked_under_the_menus(MusicMode mode, double kpm, float[] expected)
    {
        var levels = new float[Enum.GetValues<MusicLoop>().Length];
        MusicLevels.Target(mode, kpm, levels);
        Assert.Equal(expected, levels);
    }

    [Fact]
    public void Levels_fade_towards_their_targets_in_the_fade_time_and_never_past_them()
    {
        float[] levels = [0, 1, 0.5f, 0], targets = [1, 0, 0.5f, 0.2f];
        MusicLevels.Fade(levels, targets, MusicLevels.FadeSeconds / 4);
        Assert.Equal([0.25f, 0.75f, 0.5f, 0.2f], levels);
        MusicLevels.Fade(levels, targets, 100f);
        Assert.Equal(targets, levels);
    }

    [Fact]
    public void The_rate_is_the_last_minutes_kills_not_the_runs_average()
    {
        var rate = new RecentRate();
        // 300 kills in the first two minutes, then none for a minute.
        for (int f = 0; f <= 120 * 60; f++) rate.Add(f / 60.0, f * 300 / (120 * 60));
        Assert.InRange(rate.KillsPerMinute, 148, 152);
        for (int f = 120 * 60; f <= 181 * 60; f++) rate.Add(f / 60.0, 300);
        Assert.Equal(0, rate.KillsPerMinute);
        // Early in a run, the rate of the seconds played so far.
        var early = new RecentRate();
        for (int f = 0; f <= 20 * 60; f++) early.Add(f / 60.0, f / 60);
        Assert.InRange(early.KillsPerMinute, 58, 61);
    }

    [Theory]
    [InlineData(100, 100, false, 1f)]
    [InlineData(80, 70, false, 0.3136f)]
    [InlineData(100, 0, false, 0f)]
    [InlineData(100, 100, true, 0f)]
    public void The_music_volume_is_its_own_beside_the_master(int master, int music, bool muted, float gain)
    {
        var v = new AudioVolumes { Master = master, Music = music, Muted = muted };
        Assert.Equal(gain, v.MusicGain, 4);
        var settings = new GameSettings { MusicVolume = 30 };
        v.Follow(settings);
        Assert.Equal(30, v.Music);
    }
}
