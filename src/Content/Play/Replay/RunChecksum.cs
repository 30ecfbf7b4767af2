using System.Numerics;

namespace Twinblade.Content.Play.Replay;

/// <summary>
/// A checksum of what a run has come to: the clock, the progress record, the fighter's place and facing,
/// and every zombie's place and life. Two runs that agree on it have played the same, as far as anyone can
/// see; the first second at which they disagree is where a replay went another way.
/// </summary>
public static class RunChecksum
{
    public static uint Of(SceneRefs refs)
    {
        var h = new Fnv();
        var clock = refs.World.Clock;
        h.Add(clock.FrameCount);
        h.Add(BitConverter.DoubleToUInt64Bits(clock.Time));
        h.Add(BitConverter.SingleToUInt32Bits(clock.TimeScale));
        var vm = refs.ViewModel;
        h.Add(vm.coin);
        h.Add(vm.exp);
        h.Add(vm.level);
        var player = refs.Player.Transform;
        h.Add(player.Position);
        var r = player.Rotation;
        h.Add(new Vector3(r.X, r.Y, r.Z));
        h.Add(BitConverter.SingleToUInt32Bits(r.W));
        var enemies = refs.EnemyManager.enemies;
        h.Add(enemies.Count);
        for (int i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            h.Add(e.Transform.Position);
            h.Add(e.IsAlive ? 1 : 0);
        }
        return h.Value;
    }

    // FNV-1a: the same value in every process (unlike HashCode, which is seeded per process).
    private struct Fnv()
    {
        public uint Value { get; private set; } = 2166136261;

        public void Add(int v) => Add((uint)v);

        public void Add(ulong v)
        {
            Add((uint)v);
            Add((uint)(v >> 32));
        }

        public void Add(Vector3 v)
        {
            Add(BitConverter.SingleToUInt32Bits(v.X));
            Add(BitConverter.SingleToUInt32Bits(v.Y));
            Add(BitConverter.SingleToUInt32Bits(v.Z));
        }

        public void Add(uint v)
        {
            uint h = Value;
            for (int i = 0; i < 4; i++)
            {
                h = (h ^ (v & 0xFF)) * 16777619;
                v >>= 8;
            }
            Value = h;
        }
    }
}
