using Twinblade.Engine;

namespace Twinblade;

/// <summary>
/// Publishes the progress record as six properties, each announcing a change of value by its own name.
/// Writes of the stored value are ignored (exact equality: -0 equals 0, NaN equals nothing).
/// </summary>
public sealed class GameViewModel : ViewModel
{
    private static UserData Data => Game.userData;

    public int coin
    {
        get => Data.coin;
        set { if (value == Data.coin) return; Data.coin = value; Notify(nameof(coin)); }
    }

    public int level
    {
        get => Data.level;
        set { if (value == Data.level) return; Data.level = value; Notify(nameof(level)); }
    }

    public int exp
    {
        get => Data.exp;
        set { if (value == Data.exp) return; Data.exp = value; Notify(nameof(exp)); }
    }

    public float playerAttack
    {
        get => Data.playerAttack;
        set { if (value == Data.playerAttack) return; Data.playerAttack = value; Notify(nameof(playerAttack)); }
    }

    public float playerSpeed
    {
        get => Data.playerSpeed;
        set { if (value == Data.playerSpeed) return; Data.playerSpeed = value; Notify(nameof(playerSpeed)); }
    }

    public int playerHealth
    {
        get => Data.playerHealth;
        set { if (value == Data.playerHealth) return; Data.playerHealth = value; Notify(nameof(playerHealth)); }
    }
}
