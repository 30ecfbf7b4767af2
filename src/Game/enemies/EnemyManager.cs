using System.Numerics;
using Twinblade.Engine;

namespace Twinblade;

/// <summary>
/// Every enemy present in the scene, in order of registration, and the question the player asks each
/// frame: which usable enemy is closest. Enemies add and remove themselves.
/// </summary>
public sealed class EnemyManager : Component
{
    public List<Enemy> enemies = new();

    /// <summary>
    /// The closest enemy that is alive and vulnerable, by squared distance over all three axes;
    /// among equal distances the one registered first. None when there is no such enemy.
    /// </summary>
    public Enemy? GetClosestEnemy(Vector3 position)
    {
        Enemy? closest = null;
        float best = float.PositiveInfinity;
        for (int i = 0; i < enemies.Count; i++)
        {
            var enemy = enemies[i];
            if (!enemy.IsVulnerable || !enemy.IsAlive) continue;
            float d = Vector3.DistanceSquared(position, enemy.Transform.Position);
            if (closest == null || d < best)
            {
                closest = enemy;
                best = d;
            }
        }
        return closest;
    }
}
