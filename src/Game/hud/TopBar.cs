using System.Collections;
using System.Globalization;
using Twinblade.Engine;

namespace Twinblade;

/// <summary>
/// The strip at the top of the HUD: coins, level and the experience bar. It is also the only place
/// where the level rises: it sees the kill reward's level-up flag, shows "Level up" for one second
/// and clears the flag.
/// </summary>
public sealed class TopBar : Component
{
    public const string LevelUpBanner = "Level up";
    private const string LevelPrefix = "Level ";

    public Label coinText = null!;
    public Label levelText = null!;
    public Image levelBarImage = null!;

    private bool levelUpPlaying = false;

    // The coin text is written every frame; the string is only built again when the count changes.
    private int shownCoin = int.MinValue;
    private string shownCoinText = "";

    protected override void Start() => levelText.Text = LevelText(Game.model.level);

    protected override void Update()
    {
        coinText.Text = CoinText(Game.model.coin);

        if (Game.isLevelingUp && !levelUpPlaying)
        {
            LevelUp();
            levelUpPlaying = true;
            return;
        }
        if (Game.isLevelingUp) return;

        levelBarImage.FillAmount = (float)Game.model.exp / 100f;
    }

    private void LevelUp()
    {
        levelBarImage.FillAmount = 1f;
        levelText.Text = LevelUpBanner;
        Game.model.level = Game.model.level + 1;
        StartRoutine(WaitForLevelUp());
    }

    private IEnumerator WaitForLevelUp()
    {
        yield return Wait.Seconds(1f);
        Game.isLevelingUp = false;
        levelUpPlaying = false;
        levelText.Text = LevelText(Game.model.level);
    }

    private string CoinText(int coin)
    {
        if (coin != shownCoin)
        {
            shownCoin = coin;
            shownCoinText = HudText.Count(coin, 99999);
        }
        return shownCoinText;
    }

    internal static string LevelText(int level) => LevelPrefix + level.ToString(CultureInfo.InvariantCulture);
}
