using System.Numerics;
using Twinblade.Engine;

namespace Twinblade.Content.Play.Replay;

/// <summary>
/// A checksum of what a run has come to, as far as a player can see it: the clock, the progress record, the
/// fighter (place, facing, clip, skill and phase, target), every zombie (place, life, health), the effects
/// alive (which, where), the power layout (out or not, where it has slid, each offer's level and cost) and
/// the floating numbers (figure, place, fade). Two runs that agree on it have played the same; the first
/// second at which they disagree is where a replay went another way.
/// </summary>
/// <remarks>
/// Only the run's own state goes in, never the dressing: a run at either scene detail, with clones reused or
/// not, sums to the same.
/// </remarks>
public static class RunChecksum
{
    public static uint Of(SceneRefs refs)
    {
        var h = new Fnv();
        var clock = refs.World.Clock;
        h.Add(clock.FrameCount);
        h.Add(BitConverter.DoubleToUInt64Bits(clock.Time));
        h.Add(clock.TimeScale);

        var vm = refs.ViewModel;
        h.Add(vm.coin);
        h.Add(vm.exp);
        h.Add(vm.level);
        h.Add(vm.playerAttack);
        h.Add(vm.playerSpeed);
        h.Add(vm.playerHealth);

        var enemies = refs.EnemyManager.enemies;
        var fighter = refs.PlayerComponent;
        h.Add(refs.Player.Transform.Position);
        h.Add(refs.Player.Transform.Rotation);
        h.Add(fighter.CurrentAnimation);
        h.Add(fighter.skillPhase);
        h.Add(fighter.SkillPhaseNow);
        h.Add(refs.PlayerAnimation.skillNum);
        h.Add(fighter.Target is { } target ? enemies.IndexOf(target) : -1);

        h.Add(enemies.Count);
        for (int i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            h.Add(e.Transform.Position);
            h.Add(e.IsAlive ? 1 : 0);
            h.Add(e.GetComponent<Damagable>() is { } d ? d.HP : -1);
        }

        AddLiveChildren(ref h, refs.EffectsInScene.Transform, texts: false);

        var hud = refs.Hud;
        h.Add(hud.MainUI.IsPowerLayoutShowed ? 1 : 0);
        h.Add(hud.PowerLayout.Transform.Position);
        h.Add(hud.AttackPanel.PowerLevel);
        h.Add(hud.AttackPanel.PowerCost);
        h.Add(hud.SpeedPanel.PowerLevel);
        h.Add(hud.SpeedPanel.PowerCost);

        AddLiveChildren(ref h, hud.PoppingTexts.Transform, texts: true);
        return h.Value;
    }

    // Each live child by its name (an effect's name says which skill's set it came from) and place; a floating
    // number by its figure and its fade too.
    private static void AddLiveChildren(ref Fnv h, Transform parent, bool texts)
    {
        h.Add(SceneCounts.LiveChildren(parent));
        var children = parent.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.IsAlive()) continue;
            h.Add(child.SceneObject.Name);
            h.Add(child.SceneObject.ActiveSelf ? 1 : 0);
            h.Add(child.Position);
            if (texts && child.SceneObject.GetComponent<PoppingText>() is { tmp: { } label })
            {
                h.Add(label.Text);
                h.Add(label.Color.A);
            }
        }
    }

    // FNV-1a: the same value in every process (unlike HashCode, which is seeded per process).
    private struct Fnv()
    {
        public uint Value { get; private set; } = 2166136261;

        public void Add(int v) => Add((uint)v);

        public void Add(float v) => Add(BitConverter.SingleToUInt32Bits(v));

        public void Add(ulong v)
        {
            Add((uint)v);
            Add((uint)(v >> 32));
        }

        public void Add(Vector3 v)
        {
            Add(v.X);
            Add(v.Y);
            Add(v.Z);
        }

        public void Add(Quaternion q)
        {
            Add(q.X);
            Add(q.Y);
            Add(q.Z);
            Add(q.W);
        }

        // The length first, so that "ab" + "c" and "a" + "bc" differ; null apart from "".
        public void Add(string? s)
        {
            if (s == null)
            {
                Add(-1);
                return;
            }
            Add(s.Length);
            for (int i = 0; i < s.Length; i++) Add((uint)s[i]);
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
