namespace Twinblade;

/// <summary>The state of the whole run, shared by every component, and the reward for a kill.</summary>
public static class Game
{
    /// <summary>True while the player's clip is neither "Idle" nor "Walk": the blades deal damage.</summary>
    public static bool isWeaponEnable = false;
    public static UserData userData = null!;
    public static GameViewModel model = null!;
    /// <summary>Raised by the kill reward at 100 experience; the top bar plays the level-up and clears it.</summary>
    public static bool isLevelingUp = false;
    /// <summary>Spawners spawn only while fewer enemies than this are registered.</summary>
    public static int maxEnemyCount = 40;
    private static bool initialized = false;

    /// <summary>Creates the progress record, once per run.</summary>
    public static void Init()
    {
        if (initialized) return;
        initialized = true;
        userData = new UserData();
    }

    /// <summary>Pays one kill: 400 to 799 coins and 5 experience; at 100 experience the level-up flag goes up.</summary>
    public static void EnemyDieAddCoinAndExp()
    {
        model.coin = model.coin + model.World.Random.Range(400, 800);
        model.exp = model.exp + 5;
        if (model.exp >= 100)
        {
            model.exp = 0;
            isLevelingUp = true;
        }
    }

    /// <summary>Raised by <see cref="StartRun"/> once the state here is back at its start, for the per-run state kept elsewhere (the scene singletons).</summary>
    internal static event Action? RunStarted;

    /// <summary>
    /// Starts a fresh run: everything here goes back to its state at program start, so that a new run
    /// (a restart, the next test) shares no coins, flags or singletons with the last one. Within the run
    /// <see cref="Init"/> then creates the progress record once.
    /// </summary>
    public static void StartRun()
    {
        isWeaponEnable = false;
        userData = null!;
        model = null!;
        isLevelingUp = false;
        maxEnemyCount = 40;
        initialized = false;
        RunStarted?.Invoke();
    }
}
