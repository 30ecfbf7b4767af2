using Twinblade.Engine;

namespace Twinblade;

/// <summary>The progress of one run. Lives in memory only: nothing is saved.</summary>
public sealed class UserData : Model
{
    public int coin = 0;
    public int level = 1;
    public int exp = 0;
    public float playerAttack = 1.0f;
    public float playerSpeed = 1.0f;
    public int playerHealth = 100;
}
