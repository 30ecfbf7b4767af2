/*
 * Checks how the TopBar turns the model's coins, experience and level into texts and a fill
 * amount. Ordinary figures appear on the next step. A raised Game.isLevelingUp starts a banner
 * instead: the bar adds one level, shows a full bar for a second, then lowers the flag and shows
 * the new level. The flag is static and shared with the kill reward, so the tests raise it either
 * by hand or through Game.EnemyDieAddCoinAndExp.
 */
using Twinblade;
using Twinblade.Engine;

namespace Twinblade.GameTests.Hud;

[Collection(GameStateCollection.Name)]
public sealed class TopBarTests
{
    private readonly TestRun run = new();
    private readonly TopBar bar;

    public TopBarTests()
    {
        bar = run.Add<TopBar>("TopBar");
        bar.coinText = run.NewLabel("Coins");
        bar.levelText = run.NewLabel("Level");
        bar.levelBarImage = run.Add<Image>("Bar");
    }

    [Fact]
    public void A_run_starts_at_Level_1_with_an_empty_bar()
    {
        run.Step();
        Assert.Equal("Level 1", bar.levelText.Text);
        Assert.Equal("0", bar.coinText.Text);
        Assert.Equal(0f, bar.levelBarImage.FillAmount);
    }

    /// <summary>
    /// Thousands are cut, not rounded: 99999 becomes 99K and 1234567 becomes 1234K. The switch
    /// comes at 99999 itself, so 99998 is the last figure shown in full.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(99998, "99998")]
    [InlineData(99999, "99K")]
    [InlineData(100000, "100K")]
    [InlineData(1234567, "1234K")]
    public void Coins_show_in_full_below_99999_and_in_thousands_from_there(int coins, string shown)
    {
        run.Model.coin = coins;
        run.Step();
        Assert.Equal(shown, bar.coinText.Text);
    }

    [Theory]
    [InlineData(45, 0.45f)]
    [InlineData(0, 0f)]
    [InlineData(95, 0.95f)]
    public void The_bar_fills_with_experience_out_of_100(int exp, float fill)
    {
        run.Model.exp = exp;
        run.Step();
        Assert.Equal(fill, bar.levelBarImage.FillAmount, 5);
    }

    [Fact]
    public void An_unchanged_coin_count_does_not_build_a_new_text()
    {
        run.Model.coin = 1234;
        run.Step();
        var shown = bar.coinText.Text;
        run.Step(3);
        // A reference comparison: an equal text built anew in one of the three steps would fail.
        Assert.Same(shown, bar.coinText.Text);

        run.Model.coin = 1235;
        run.Step();
        Assert.Equal("1235", bar.coinText.Text);
    }

    [Fact]
    public void A_level_up_shows_the_banner_for_one_second_then_the_new_level()
    {
        run.Model.exp = 60;
        run.Step();
        // The kill reward at 100 experience: experience back to 0, flag up.
        run.Model.exp = 0;
        Game.isLevelingUp = true;
        var levels = new List<string>();
        // Subscribed after the experience was changed by hand, so the list holds what the bar
        // itself changes in the next step.
        run.Model.PropertyChanged += (_, e) => levels.Add(e.PropertyName!);

        run.Step();
        Assert.Equal("Level up", bar.levelText.Text);
        Assert.Equal(1f, bar.levelBarImage.FillAmount);
        Assert.Equal(2, run.Model.level);
        Assert.Equal(new[] { "level" }, levels);

        // During the banner the bar holds, the coins go on and kills add experience.
        run.Model.coin = 500;
        run.Model.exp = 15;
        run.Step();
        Assert.Equal("500", bar.coinText.Text);
        Assert.Equal(1f, bar.levelBarImage.FillAmount);

        // The banner has run for one step and now 0.95 s more, still short of a second; the next
        // 0.1 s passes the end.
        run.RunSeconds(0.95);
        Assert.True(Game.isLevelingUp);
        Assert.Equal("Level up", bar.levelText.Text);

        run.RunSeconds(0.1);
        Assert.False(Game.isLevelingUp);
        Assert.Equal("Level 2", bar.levelText.Text);
        // The level text returns as the banner ends, but the fill is read one step later: 15 of
        // 100 gives 0.15.
        run.Step();
        Assert.Equal(0.15f, bar.levelBarImage.FillAmount, 5);
    }

    [Fact]
    public void A_second_level_up_during_the_banner_raises_no_second_level()
    {
        run.Step();
        Game.isLevelingUp = true;
        run.Step();
        run.RunSeconds(0.5);
        Game.isLevelingUp = true; // the reward raises it again while it is still up
        // 0.5 + 0.6 = 1.1 s since the banner began, so the first banner must be over and must have
        // lowered the flag raised twice.
        run.RunSeconds(0.6);
        Assert.Equal(2, run.Model.level);
        Assert.False(Game.isLevelingUp);
        // Long enough for a second banner to run to its end, had the repeated flag queued one.
        run.RunSeconds(1.5);
        Assert.Equal(2, run.Model.level);
        Assert.Equal("Level 2", bar.levelText.Text);
    }

    [Fact]
    public void Level_ups_in_a_row_from_kill_rewards_each_raise_the_level_once()
    {
        run.Step();
        for (int level = 2; level <= 4; level++)
        {
            // 20 * 5 = 100 experience, exactly one level's worth, so each round raises the flag
            // once.
            for (int kill = 0; kill < 20; kill++) Game.EnemyDieAddCoinAndExp(); // 20 kills of 5 experience
            run.Step();
            Assert.Equal(level, run.Model.level);
            Assert.Equal("Level up", bar.levelText.Text);
            // The banner must end before the next round's kills, because a flag raised while it is
            // up adds no level.
            run.RunSeconds(1.1);
            Assert.False(Game.isLevelingUp);
            Assert.Equal($"Level {level}", bar.levelText.Text);
        }
    }

    [Fact]
    public void Removing_the_bar_during_the_banner_leaves_the_flag_up()
    {
        run.Step();
        Game.isLevelingUp = true;
        run.Step();
        bar.SceneObject.Destroy();
        // Twice the banner's length: lowering the flag is the bar's own work and ends with its
        // object.
        run.RunSeconds(2);
        Assert.True(Game.isLevelingUp);
    }
}
