using System.Numerics;
using Twinblade.Engine;

namespace Twinblade.Desktop.Rendering;

/// <summary>
/// Sparks and drops of blood where a blade strikes, puffs of dust where the fighter lands. One fixed
/// pool of particles, reused oldest first when a busy fight fills it; each particle lives on its own
/// timer in game time (a paused game holds them still). Sparks are streaks along their flight, drawn
/// added to the light; blood and dust are drawn see-through.
/// </summary>
internal sealed class HitParticles
{
    public const int Capacity = 640;
    private const int DustCapacity = 48;

    private enum Kind : byte { Spark, Blood, Dust }

    private struct Particle
    {
        public Kind Kind;
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Life;
        public float Size;
    }

    private readonly Particle[] pool = new Particle[Capacity];
    private readonly Particle[] dust = new Particle[DustCapacity];
    private int next, nextDust;
    private GameRandom chance = new(1);

    /// <summary>Live particles (sparks, blood and dust).</summary>
    public int Live { get; private set; }

    /// <summary>A fresh fight: nothing in the air, the particles' own chance seeded from the run's seed.</summary>
    public void Reset(int seed)
    {
        Array.Clear(pool);
        Array.Clear(dust);
        next = nextDust = 0;
        chance = new GameRandom(seed ^ 0x51A55EED);
    }

    /// <summary>A blow lands at <paramref name="point"/>; <paramref name="away"/> points from the striker through the struck body.</summary>
    public void Blow(Vector3 point, Vector3 away)
    {
        away.Y = 0f;
        away = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : Vector3.UnitX;
        for (int i = 0; i < 9; i++)
        {
            var v = Spray(away, 0.9f) * chance.Range(3.5f, 7.5f) + new Vector3(0, chance.Range(0.8f, 3.2f), 0);
            Emit(pool, ref next, Kind.Spark, point, v, chance.Range(0.2f, 0.4f), chance.Range(0.035f, 0.055f));
        }
        for (int i = 0; i < 4; i++)
        {
            var v = Spray(away, 0.7f) * chance.Range(1.2f, 3f) + new Vector3(0, chance.Range(1f, 2.6f), 0);
            Emit(pool, ref next, Kind.Blood, point, v, chance.Range(0.45f, 0.7f), chance.Range(0.035f, 0.06f));
        }
    }

    /// <summary>The fighter comes down at <paramref name="point"/> (on the ground): a ring of dust.</summary>
    public void Landing(Vector3 point, float strength = 1f)
    {
        int puffs = strength > 1f ? 10 : 7;
        float turn = chance.Range(0f, MathF.Tau);
        for (int i = 0; i < puffs; i++)
        {
            float a = turn + i * MathF.Tau / puffs;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var at = new Vector3(point.X, 0.15f, point.Z) + dir * 0.3f;
            Emit(dust, ref nextDust, Kind.Dust, at, dir * chance.Range(1.6f, 2.6f) * strength + new Vector3(0, chance.Range(0.25f, 0.6f), 0),
                chance.Range(0.6f, 0.9f), chance.Range(0.38f, 0.52f) * strength);
        }
    }

    private Vector3 Spray(Vector3 away, float spread)
    {
        float a = chance.Range(-spread, spread) * MathF.PI * 0.5f;
        float c = MathF.Cos(a), s = MathF.Sin(a);
        return new Vector3(away.X * c - away.Z * s, 0, away.X * s + away.Z * c);
    }

    private static void Emit(Particle[] into, ref int index, Kind kind, Vector3 at, Vector3 velocity, float life, float size)
    {
        into[index] = new Particle { Kind = kind, Position = at, Velocity = velocity, Life = life, Size = size };
        index = (index + 1) % into.Length;
    }

    /// <summary>Moves everything on by <paramref name="dt"/> seconds of game time.</summary>
    public void Advance(float dt)
    {
        if (dt <= 0f) return;
        int live = 0;
        for (int i = 0; i < pool.Length; i++)
        {
            ref var p = ref pool[i];
            if (p.Life <= 0f) continue;
            p.Age += dt;
            if (p.Age >= p.Life) { p.Life = 0f; continue; }
            live++;
            p.Velocity.Y -= (p.Kind == Kind.Spark ? 9f : 13f) * dt;
            p.Position += p.Velocity * dt;
            if (p.Position.Y < 0.03f)
            {
                // Sparks skip off the ground; blood stays where it falls.
                p.Position.Y = 0.03f;
                if (p.Kind == Kind.Spark) p.Velocity = new Vector3(p.Velocity.X * 0.5f, -p.Velocity.Y * 0.3f, p.Velocity.Z * 0.5f);
                else p.Velocity = Vector3.Zero;
            }
        }
        float drag = MathF.Exp(-3.2f * dt);
        for (int i = 0; i < dust.Length; i++)
        {
            ref var p = ref dust[i];
            if (p.Life <= 0f) continue;
            p.Age += dt;
            if (p.Age >= p.Life) { p.Life = 0f; continue; }
            live++;
            p.Velocity *= drag;
            p.Position += p.Velocity * dt;
        }
        Live = live;
    }

    /// <summary>Blood and dust, for the see-through pass.</summary>
    public void AddSoft(FlatBatch batch, Vector3 right, Vector3 up)
    {
        for (int i = 0; i < dust.Length; i++)
        {
            ref var p = ref dust[i];
            if (p.Life <= 0f) continue;
            float t = p.Age / p.Life;
            float size = p.Size * (1f + 2.2f * t);
            uint inner = FlatBatch.Pack(0.64f, 0.59f, 0.5f, 0.55f * (1f - t));
            uint outer = FlatBatch.Pack(0.64f, 0.59f, 0.5f, 0f);
            batch.Disc(p.Position, right * size, up * size, 8, inner, outer);
        }
        for (int i = 0; i < pool.Length; i++)
        {
            ref var p = ref pool[i];
            if (p.Life <= 0f || p.Kind != Kind.Blood) continue;
            float t = p.Age / p.Life;
            uint c = FlatBatch.Pack(0.36f, 0.02f, 0.03f, t < 0.7f ? 0.95f : 0.95f * (1f - t) / 0.3f);
            var r = right * p.Size;
            var u = up * p.Size;
            batch.Quad(p.Position - r - u, p.Position + r - u, p.Position + r + u, p.Position - r + u, c, c, c, c);
        }
    }

    /// <summary>Sparks, for the added-light pass: streaks from where they were a moment ago to where they are.</summary>
    public void AddGlow(FlatBatch batch, Vector3 eye)
    {
        for (int i = 0; i < pool.Length; i++)
        {
            ref var p = ref pool[i];
            if (p.Life <= 0f || p.Kind != Kind.Spark) continue;
            float t = p.Age / p.Life;
            var head = p.Position;
            var tail = head - p.Velocity * 0.05f;
            var along = head - tail;
            var side = Vector3.Cross(along, eye - head);
            float len = side.Length();
            if (len < 1e-6f) continue;
            side *= p.Size / len;
            float fade = 1f - t;
            uint hot = FlatBatch.Pack(1f * fade, (0.9f - 0.35f * t) * fade, (0.55f - 0.45f * t) * fade, 1f);
            uint cold = FlatBatch.Pack(0.5f * fade, 0.18f * fade, 0f, 1f);
            batch.Quad(tail - side, head - side, head + side, tail + side, cold, hot, hot, cold);
        }
    }
}
