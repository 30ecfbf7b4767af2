using System.Numerics;
using Twinblade.Engine;

namespace Twinblade.GameTests.Support;

/// <summary>One spawn as seen from inside the clone call.</summary>
public readonly record struct SpawnRecord(double Time, int Frame, Vector3 Position, int Registered, int Cap);

/// <summary>Collects the spawns of every clone of a template that carries a <see cref="SpawnProbe"/>.</summary>
public sealed class SpawnLog
{
    public readonly List<SpawnRecord> Spawns = new();
}

/// <summary>Put on a zombie template after its <see cref="Enemy"/>: records each clone as it is created.</summary>
public sealed class SpawnProbe : Component
{
    public SpawnLog? Log;

    protected internal override void Awake()
    {
        var em = World.Find(Names.ObjectPath.EnemyManager)?.GetComponent<EnemyManager>();
        Log?.Spawns.Add(new SpawnRecord(World.Clock.Time, World.Clock.FrameCount, Transform.Position, em?.enemies.Count ?? -1, Game.maxEnemyCount));
    }
}

/// <summary>A stand-in player: moves at a constant velocity every frame, on game time.</summary>
public sealed class Walker : Component
{
    public Vector3 Velocity;

    protected internal override void Update() => Transform.Position += Velocity * World.DeltaTime;
}

/// <summary>Kills the oldest living registered zombie at a steady pace, so that spawning goes on.</summary>
public sealed class Reaper : Component
{
    public float Interval = 0.5f;
    private double next;

    protected internal override void Update()
    {
        if (World.Clock.Time < next) return;
        next = World.Clock.Time + Interval;
        var em = World.Find(Names.ObjectPath.EnemyManager)?.GetComponent<EnemyManager>();
        if (em == null) return;
        foreach (var enemy in em.enemies)
        {
            var d = enemy.GetComponent<Damagable>()!;
            if (!d.isAlive || !d.isVulnerable) continue;
            d.ApplyDamage(1_000_000);
            return;
        }
    }
}
