/*
 * Checks how a PowerPanel prices, counts and applies purchases. A press changes the level, the
 * cost and, for powerNum 1 or 2, the player's attack or speed in the model. The texts and the
 * button state are read after a step, which is why the helper Buy ends with one. The coin count
 * lives in run.Model and is compared with the cost but not reduced by a purchase.
 */
using Twinblade;
using Twinblade.Engine;

namespace Twinblade.GameTests.Hud;

[Collection(GameStateCollection.Name)]
public sealed class PowerPanelTests
{
    private readonly TestRun run = new();

    private PowerPanel NewPanel(int powerNum)
    {
        var panel = run.Add<PowerPanel>("Panel" + powerNum);
        panel.powerNum = powerNum;
        panel.levelText = run.NewLabel("Lv");
        panel.costText = run.NewLabel("Cost");
        panel.powerButton = run.Add<Button>("Button");
        return panel;
    }

    /// <summary>
    /// Calls the press handler directly, so the button's Interactable state does not hold a
    /// purchase back; the closing step then brings texts and button up to date.
    /// </summary>
    private void Buy(PowerPanel panel, int times)
    {
        for (int k = 0; k < times; k++) panel.onPowerButtonPressed();
        run.Step();
    }

    [Fact]
    public void Costs_grow_100_200_400_700_1100_and_on_by_a_growing_step()
    {
        var panel = NewPanel(1);
        var shown = new List<string>();
        for (int n = 0; n < 11; n++)
        {
            // Stepping before the press makes entry n the text shown after n purchases, so the
            // first entry is the starting cost of 100.
            run.Step();
            shown.Add(panel.costText.Text);
            // Each step is 100 larger than the one before: after n = 3 purchases the cost is 100 +
            // 50 * 3 * 4 = 700, and after 4 it is 1100.
            Assert.Equal(100 + 50 * n * (n + 1), panel.PowerCost);
            panel.onPowerButtonPressed();
        }
        Assert.Equal(new[] { "100", "200", "400", "700", "1100", "1600", "2200", "2900", "3700", "4600", "5600" }, shown);
    }

    [Fact]
    public void The_level_text_counts_purchases_from_Lv_1()
    {
        var panel = NewPanel(2);
        run.Step();
        Assert.Equal("Lv.1", panel.levelText.Text);
        Buy(panel, 2);
        Assert.Equal("Lv.3", panel.levelText.Text);
    }

    /// <summary>
    /// 44 purchases cost 100 + 50 * 44 * 45 = 99100, shown in full; 45 give 103600, which is cut,
    /// not rounded, to 103K.
    /// </summary>
    [Theory]
    [InlineData(44, "99100")]
    [InlineData(45, "103K")]
    public void Costs_above_99999_show_in_thousands(int purchases, string shown)
    {
        var panel = NewPanel(2);
        Buy(panel, purchases);
        Assert.Equal(shown, panel.costText.Text);
    }

    [Theory]
    [InlineData(99, false)]
    [InlineData(100, true)]
    [InlineData(101, true)]
    public void The_button_is_usable_only_while_the_coins_reach_the_cost(int coins, bool interactable)
    {
        var panel = NewPanel(1);
        run.Model.coin = coins;
        run.Step();
        Assert.Equal(interactable, panel.powerButton.Interactable);
    }

    [Fact]
    public void Buying_takes_no_coins_so_a_thousand_buys_until_the_cost_passes_it()
    {
        var panel = NewPanel(1);
        run.Model.coin = 1000;
        // Three purchases bring the cost to 700, within the 1000 coins; the fourth brings it to
        // 1100 and disables the button.
        Buy(panel, 3);
        Assert.Equal("700", panel.costText.Text);
        Assert.True(panel.powerButton.Interactable);
        Buy(panel, 1);
        Assert.Equal("1100", panel.costText.Text);
        Assert.False(panel.powerButton.Interactable);
        Assert.Equal(1000, run.Model.coin);
    }

    [Fact]
    public void Attack_rises_by_2_to_101_on_the_fiftieth_purchase_and_stops_there()
    {
        var panel = NewPanel(1);
        Buy(panel, 1);
        Assert.Equal(3f, run.Model.playerAttack);
        // Attack starts at 1, so 49 purchases make 1 + 49 * 2 = 99 and the fiftieth makes 101.
        Buy(panel, 48);
        Assert.Equal(99f, run.Model.playerAttack);
        Buy(panel, 1);
        Assert.Equal(101f, run.Model.playerAttack);
        Buy(panel, 3);
        Assert.Equal(101f, run.Model.playerAttack);
        // Past the cap a purchase still counts: 1 + 50 + 3 = 54 levels, with the cost formula at n
        // = 53.
        Assert.Equal(54, panel.PowerLevel);
        Assert.Equal(100 + 50 * 53 * 54, panel.PowerCost);
    }

    [Fact]
    public void Speed_rises_by_a_fifth_per_purchase_without_a_cap()
    {
        var panel = NewPanel(2);
        var speeds = new List<float>();
        for (int k = 0; k < 3; k++) { panel.onPowerButtonPressed(); speeds.Add(run.Model.playerSpeed); }
        Assert.Equal(1.2f, speeds[0], 5);
        Assert.Equal(1.4f, speeds[1], 5);
        Assert.Equal(1.6f, speeds[2], 5);
        Assert.Equal(1f, run.Model.playerAttack);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void A_panel_selling_nothing_still_raises_its_level_and_cost(int powerNum)
    {
        var panel = NewPanel(powerNum);
        Buy(panel, 1);
        Assert.Equal("Lv.2", panel.levelText.Text);
        Assert.Equal("200", panel.costText.Text);
        Assert.Equal(1f, run.Model.playerAttack);
        Assert.Equal(1f, run.Model.playerSpeed);
    }

    [Fact]
    public void Unchanged_figures_do_not_build_new_texts()
    {
        var panel = NewPanel(1);
        run.Step();
        var cost = panel.costText.Text;
        var level = panel.levelText.Text;
        run.Step(3);
        // Same compares references, so an equal but newly built string would fail here.
        Assert.Same(cost, panel.costText.Text);
        Assert.Same(level, panel.levelText.Text);
    }
}
