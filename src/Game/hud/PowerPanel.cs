using System.Globalization;
using Twinblade.Engine;

namespace Twinblade;

/// <summary>
/// One upgrade offer: <c>powerNum</c> 1 sells attack, 2 speed. The button is usable only while the coins
/// reach the cost; a purchase raises the stat and the cost but takes no coins.
/// </summary>
public sealed class PowerPanel : Component
{
    private const string LevelPrefix = "Lv.";

    public int powerNum;
    public Label levelText = null!;
    public Label costText = null!;
    public Button powerButton = null!;

    private int i = 1;
    private int powerLevel = 1;
    private int powerCost = 100;
    private bool isPowerUpEnough;

    // Texts are written every frame; their strings are only built again when the figure changes.
    private int shownCost = int.MinValue;
    private string shownCostText = "";
    private int shownLevel = int.MinValue;
    private string shownLevelText = "";

    /// <summary>1 at the start; one more for every upgrade bought.</summary>
    public int PowerLevel => powerLevel;
    internal int PowerCost => powerCost;

    protected override void Update()
    {
        if (powerCost != shownCost)
        {
            shownCost = powerCost;
            shownCostText = HudText.Count(powerCost, 100000);
        }
        costText.Text = shownCostText;

        if (powerLevel != shownLevel)
        {
            shownLevel = powerLevel;
            shownLevelText = LevelPrefix + powerLevel.ToString(CultureInfo.InvariantCulture);
        }
        levelText.Text = shownLevelText;

        isPowerUpEnough = Game.model.coin >= powerCost;
        powerButton.Interactable = isPowerUpEnough;
    }

    /// <summary>The click of this panel's button.</summary>
    public void onPowerButtonPressed()
    {
        powerLevel += 1;
        if (powerNum == 2)
        {
            Game.model.playerSpeed = Game.model.playerSpeed + 0.2f;
        }
        else if (powerNum == 1 && Game.model.playerAttack < 100f)
        {
            Game.model.playerAttack = Game.model.playerAttack + 2f;
        }
        powerCost += i * 100;
        i += 1;
    }
}
