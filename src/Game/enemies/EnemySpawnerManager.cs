using System.Collections;
using System.Numerics;
using Twinblade.Engine;

namespace Twinblade;

/// <summary>
/// The spawner pool: counts the spawns of the spawn points under it and, after every 30th, jumps 40 units
/// ahead of the player (the level runs towards negative x) and holds all spawning for one second.
/// </summary>
public sealed class EnemySpawnerManager : Component
{
    public SceneObject? player;
    private float deltaPositionX = 40f;
    public EnemyManager? enemyManager;
    private int enemyCount = 0;
    private int maxEnemyCount = 30;

    // The cap saved by a running pause, so that a pool removed mid-pause can still give it back.
    private int savedCap;
    private bool pausing;

    /// <summary>Called by a spawn point right after each spawn.</summary>
    public void AddEnemyCount()
    {
        enemyCount++;
        if (enemyCount < maxEnemyCount) return;
        enemyCount = 0;
        Transform.Position = new Vector3(player!.Transform.Position.X - deltaPositionX, 0f, -0.9f);
        StartRoutine(WaitForEnemySpawn());
    }

    private IEnumerator WaitForEnemySpawn()
    {
        int count = Game.maxEnemyCount;
        Game.maxEnemyCount = 0;
        savedCap = count;
        pausing = true;
        yield return Wait.Seconds(1f);
        Game.maxEnemyCount = count;
        pausing = false;
    }

    protected override void OnDestroy()
    {
        // The cap is run-wide state: a pool destroyed during its pause (a scene loaded again) must not
        // leave every later spawner blocked for the rest of the run.
        if (!pausing) return;
        pausing = false;
        Game.maxEnemyCount = savedCap;
    }
}
