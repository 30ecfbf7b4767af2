using System.Collections;
using System.Numerics;
using Twinblade.Engine;

namespace Twinblade;

/// <summary>A spawn point: clones the enemy template here, one at a time, while the registry is under the enemy cap.</summary>
public sealed class EnemySpawner : Component
{
    public EnemySpawnerManager? enemySM;
    public SceneObject? EnemyTemplate;
    public SceneObject? Enemies;
    private EnemyManager? enemyManager;

    protected override void Start()
    {
        enemyManager = World.Find(Names.ObjectName.EnemyManager)?.GetComponent<EnemyManager>();
        if (enemyManager == null) return;
        StartRoutine(CountForSpawn());
    }

    private bool HasRoom() => enemyManager!.enemies.Count < Game.maxEnemyCount;

    private IEnumerator CountForSpawn()
    {
        var room = Wait.Until(HasRoom);
        yield return Wait.Seconds(World.Random.Range(2f, 4f));
        while (true)
        {
            // The test and the spawn share one step: the new enemy is registered before any other
            // spawner tests, so the cap holds.
            yield return room;
            Spawn();
            yield return Wait.Seconds(World.Random.Range(0.8f, 1.2f));
        }
    }

    private void Spawn()
    {
        var enemy = World.Clone(EnemyTemplate!, Transform.Position, Quaternion.Identity);
        enemy.Transform.SetParent(Enemies!.Transform, worldPositionStays: true);
        enemySM!.AddEnemyCount();
    }
}
