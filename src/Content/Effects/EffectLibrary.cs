using System.Numerics;
using Twinblade.Engine;

namespace Twinblade.Content;

/// <summary>
/// The twelve effects: four blade slashes for the attacks (steel-cyan), four phases of the left skill
/// (gold fire: burst, spinning blades, sun orb, inferno) and four of the right skill (violet lightning:
/// bolts, gyre, storm dome, star break). Each is a small tree of glowing primitives whose parts carry
/// an <see cref="EffectMotion"/>. The templates sit as inactive children of the player, so a clone
/// starts at the player's pose of the moment: attack slashes on its left, where it keeps its target.
/// </summary>
public sealed class EffectLibrary
{
    public SceneObject Attack1Effect1 { get; private set; } = null!;
    public SceneObject Attack1Effect2 { get; private set; } = null!;
    public SceneObject Attack2Effect1 { get; private set; } = null!;
    public SceneObject Attack2Effect2 { get; private set; } = null!;
    public SceneObject[] Skill1 { get; } = new SceneObject[4];
    public SceneObject[] Skill2 { get; } = new SceneObject[4];

    /// <summary>All twelve in effect-number order (attacks 0–3, skill 1 phases, skill 2 phases).</summary>
    public IEnumerable<SceneObject> All
    {
        get
        {
            yield return Attack1Effect1; yield return Attack1Effect2;
            yield return Attack2Effect1; yield return Attack2Effect2;
            foreach (var e in Skill1) yield return e;
            foreach (var e in Skill2) yield return e;
        }
    }

    /// <summary>Builds the templates under <paramref name="player"/>, inactive.</summary>
    public static EffectLibrary Build(SceneObject player, Palette p)
    {
        var lib = new EffectLibrary();
        var holder = player.CreateChild("EffectTemplates");
        // Built while the holder is off, so that nothing of a template wakes up and changes it.
        holder.SetActive(false);
        lib.Attack1Effect1 = SlashArc(holder, "Slash1", p.SlashCyan, p.SlashWhite, roll: -12f, turn: -260f);
        lib.Attack1Effect2 = SlashArc(holder, "Slash2", p.SlashTeal, p.SlashWhite, roll: 48f, turn: -320f);
        lib.Attack2Effect1 = Thrust(holder, p);
        lib.Attack2Effect2 = Whirl(holder, p);
        lib.Skill1[0] = FlameBurst(holder, p);
        lib.Skill1[1] = FireBlades(holder, p);
        lib.Skill1[2] = SunOrb(holder, p);
        lib.Skill1[3] = Inferno(holder, p);
        lib.Skill2[0] = LightningFall(holder, p);
        lib.Skill2[1] = Gyre(holder, p);
        lib.Skill2[2] = StormDome(holder, p);
        lib.Skill2[3] = StarBreak(holder, p);

        // Phases 1 and 3 leap 4.84 units to the fighter's left soon after they begin (their clips call the
        // jump at 0.28 s and 0.04 s): their effects wait where the fighter lands and go off as it arrives.
        AtLanding(lib.Skill1[0], 0.32f);
        AtLanding(lib.Skill2[0], 0.32f);
        AtLanding(lib.Skill1[2], 0.1f);
        AtLanding(lib.Skill2[2], 0.1f);
        // The skills' light lingers longer than a slash's.
        foreach (var e in lib.Skill1.Concat(lib.Skill2)) Linger(e, 1.5f);
        foreach (var e in lib.All) e.SetActive(false);
        holder.SetActive(true);
        return lib;
    }

    // ---- attacks -------------------------------------------------------------------------------

    /// <summary>A crescent of light sweeping round the fighter's left side, a thin bright edge inside it, sparks flying off.</summary>
    private static SceneObject SlashArc(SceneObject holder, string name, Color outer, Color inner, float roll, float turn)
    {
        var root = Root(holder, name, new(-0.3f, 1.2f, 0.1f), new(0, 0, roll));
        // The crescent is laid over the left half (yaw -150 to -30 from the fighter's forward) and turns on
        // in the direction of the cut, so it reads as the trail of the blade.
        var sweep = root.CreateChild("Sweep");
        Motion(sweep, scaleFrom: new(0.7f, 1, 0.7f), scaleTo: new(1.1f, 1, 1.1f), grow: 0.25f, fadeOut: 3f, spin: new(0, turn, 0));
        Arc(sweep, "Trail", outer, 2.1f, 10f, -140f, 9, 0.42f, 0.05f, fadeOut: 0.5f);
        Arc(sweep, "Edge", inner, 2.25f, 0f, -130f, 7, 0.12f, 0.04f, fadeOut: 0.32f);
        for (int i = 0; i < 3; i++)
        {
            float z = (i - 1) * 1.4f;
            Motion(Part(root, "Spark" + i, PrimitiveShape.Box, inner, new(-1.6f, 0, z * 0.3f), new(0.22f, 0.06f, 0.06f)),
                scaleFrom: Vector3.One, scaleTo: new(0.3f), grow: 0.5f, fadeOut: 0.55f,
                velocity: new(-4.5f, 1.2f + i * 0.6f, z), drag: 4f, delay: 0.03f * i);
        }
        return root;
    }

    /// <summary>
    /// A flat arc of glowing segments round the parent's origin in its xz plane, thickest in the middle
    /// like a crescent. Angles are yaws from the parent's forward (+z), negative to its left.
    /// </summary>
    private static void Arc(SceneObject parent, string name, Color color, float radius, float fromYaw, float toYaw, int segments,
        float thickness, float height, float fadeOut)
    {
        float step = (toYaw - fromYaw) / segments;
        float chord = 2f * radius * RunMath.Sin(MathF.Abs(step) * MathF.PI / 360f) * 1.15f;
        for (int i = 0; i < segments; i++)
        {
            float yaw = fromYaw + step * (i + 0.5f);
            float u = (i + 0.5f) / segments;
            float width = thickness * (0.35f + 0.65f * RunMath.Sin(u * MathF.PI));
            var at = RunMath.Rotate(new Vector3(0, 0, radius), Transform.Euler(0, yaw, 0));
            // Each segment lies tangent to the circle: its long side (x) across the radius direction.
            Motion(Part(parent, name + i, PrimitiveShape.Box, color, at, new(chord, height, width), new(0, yaw, 0)),
                scaleFrom: new(1f, 1f, 0.3f), scaleTo: Vector3.One, grow: 0.12f, fadeOut: fadeOut, delay: 0.012f * i);
        }
    }

    /// <summary>A spear of ice-blue light driven out to the left, a shock ring round its point.</summary>
    private static SceneObject Thrust(SceneObject holder, Palette p)
    {
        var root = Root(holder, "Thrust", new(-0.8f, 1.1f, 0), Vector3.Zero);
        Motion(Part(root, "Spear", PrimitiveShape.Cone, p.SlashIce, new(-0.6f, 0, 0), new(0.45f, 2.6f, 0.45f), new(0, 0, 90)),
            scaleFrom: new(0.3f, 0.15f, 0.3f), scaleTo: Vector3.One, grow: 0.12f, fadeOut: 0.45f, velocity: new(-3.5f, 0, 0), drag: 5f);
        Motion(Part(root, "Shock", PrimitiveShape.Ring, p.SlashWhite, new(-1.6f, 0, 0), new(1.6f, 0.05f, 1.6f), new(0, 0, 90)),
            scaleFrom: new(0.2f, 1, 0.2f), scaleTo: new(1.3f, 1, 1.3f), grow: 0.3f, fadeOut: 0.5f, velocity: new(-2f, 0, 0), drag: 3f, delay: 0.05f);
        Motion(Part(root, "Trail", PrimitiveShape.Box, p.SlashCyan, new(0.2f, 0, 0), new(2.2f, 0.05f, 0.05f)),
            scaleFrom: new(0.2f, 1, 1), scaleTo: new(1.4f, 1, 1), grow: 0.15f, fadeOut: 0.35f);
        return root;
    }

    /// <summary>A spinning cross of blade light round the fighter and a ring running out over the ground.</summary>
    private static SceneObject Whirl(SceneObject holder, Palette p)
    {
        var root = Root(holder, "Whirl", new(-0.4f, 1.0f, 0), Vector3.Zero);
        var cross = root.CreateChild("Cross");
        Motion(cross, scaleFrom: new(0.6f), scaleTo: new(1.2f), grow: 0.25f, fadeOut: 3f, spin: new(0, 1100f, 0));
        Motion(Part(cross, "BeamA", PrimitiveShape.Box, p.SlashWhite, Vector3.Zero, new(3.2f, 0.05f, 0.16f)), scaleFrom: Vector3.One, fadeOut: 0.5f);
        Motion(Part(cross, "BeamB", PrimitiveShape.Box, p.SlashCyan, Vector3.Zero, new(0.16f, 0.05f, 3.2f)), scaleFrom: Vector3.One, fadeOut: 0.55f);
        Motion(Part(root, "GroundRing", PrimitiveShape.Ring, p.SlashCyan, new(0, -0.95f, 0), new(2f, 0.03f, 2f)),
            scaleFrom: new(0.4f, 1, 0.4f), scaleTo: new(2.2f, 1, 2.2f), grow: 0.5f, fadeOut: 0.7f);
        return root;
    }

    // ---- skill 1: gold fire --------------------------------------------------------------------

    private static SceneObject FlameBurst(SceneObject holder, Palette p)
    {
        var root = Root(holder, "FlameBurst", new(0, 0.05f, 0), Vector3.Zero);
        Motion(Part(root, "Wave", PrimitiveShape.Ring, p.FireOrange, Vector3.Zero, new(7f, 0.05f, 7f)),
            scaleFrom: new(0.15f, 1, 0.15f), scaleTo: Vector3.One, grow: 0.55f, fadeOut: 1.0f);
        Motion(Part(root, "Pillar", PrimitiveShape.Cylinder, p.FireGold, new(0, 1.6f, 0), new(1.4f, 3.2f, 1.4f)),
            scaleFrom: new(0.4f, 0.05f, 0.4f), scaleTo: new(1f, 1f, 1f), grow: 0.25f, fadeOut: 0.9f);
        Motion(Part(root, "Heart", PrimitiveShape.Cylinder, p.FireWhite, new(0, 1.6f, 0), new(0.6f, 3.4f, 0.6f)),
            scaleFrom: new(1f, 0.05f, 1f), scaleTo: Vector3.One, grow: 0.2f, fadeOut: 0.6f);
        Embers(root, p.FireGold, 5, 1.2f, 3.5f);
        return root;
    }

    private static SceneObject FireBlades(SceneObject holder, Palette p)
    {
        var root = Root(holder, "FireBlades", new(0, 1.0f, 0), Vector3.Zero);
        var wheel = root.CreateChild("Wheel");
        Motion(wheel, scaleFrom: new(0.5f), scaleTo: new(1.3f), grow: 0.6f, fadeOut: 3f, spin: new(0, 620f, 0));
        for (int i = 0; i < 3; i++)
        {
            Motion(Part(wheel, "Blade" + i, PrimitiveShape.Box, i == 1 ? p.FireGold : p.FireRed, Vector3.Zero,
                    new(4.2f, 0.08f, 0.34f), new(0, i * 60f, 0)),
                scaleFrom: Vector3.One, fadeOut: 0.95f, delay: 0.04f * i);
        }
        Motion(Part(root, "Halo", PrimitiveShape.Ring, p.FireOrange, Vector3.Zero, new(4.6f, 0.06f, 4.6f)),
            scaleFrom: new(0.5f, 1, 0.5f), scaleTo: new(1.2f, 1, 1.2f), grow: 0.5f, fadeOut: 1.1f, spin: new(0, -300f, 0));
        return root;
    }

    private static SceneObject SunOrb(SceneObject holder, Palette p)
    {
        var root = Root(holder, "SunOrb", new(-1.2f, 1.2f, 0), Vector3.Zero);
        Motion(Part(root, "Core", PrimitiveShape.Sphere, p.FireWhite, Vector3.Zero, new(3.2f)),
            scaleFrom: new(0.1f), scaleTo: Vector3.One, grow: 0.25f, fadeOut: 0.7f);
        Motion(Part(root, "Shell", PrimitiveShape.Sphere, p.FireOrange, Vector3.Zero, new(5.5f)),
            scaleFrom: new(0.15f), scaleTo: Vector3.One, grow: 0.45f, fadeOut: 1.0f, delay: 0.05f);
        Motion(Part(root, "Ground", PrimitiveShape.Ring, p.FireGold, new(0, -1.15f, 0), new(6f, 0.04f, 6f)),
            scaleFrom: new(0.2f, 1, 0.2f), scaleTo: new(1.3f, 1, 1.3f), grow: 0.6f, fadeOut: 1.2f);
        return root;
    }

    private static SceneObject Inferno(SceneObject holder, Palette p)
    {
        var root = Root(holder, "Inferno", new(0, 0.05f, 0), Vector3.Zero);
        Motion(Part(root, "Flame", PrimitiveShape.Cone, p.FireOrange, new(0, 3f, 0), new(3.6f, 6f, 3.6f)),
            scaleFrom: new(0.25f, 0.05f, 0.25f), scaleTo: Vector3.One, grow: 0.35f, fadeOut: 1.3f, spin: new(0, 90f, 0));
        Motion(Part(root, "Inner", PrimitiveShape.Cone, p.FireWhite, new(0, 2.2f, 0), new(1.6f, 4.4f, 1.6f)),
            scaleFrom: new(0.3f, 0.05f, 0.3f), scaleTo: Vector3.One, grow: 0.3f, fadeOut: 0.9f, spin: new(0, -140f, 0));
        Motion(Part(root, "WaveA", PrimitiveShape.Ring, p.FireRed, Vector3.Zero, new(9f, 0.05f, 9f)),
            scaleFrom: new(0.1f, 1, 0.1f), scaleTo: Vector3.One, grow: 0.5f, fadeOut: 1.2f);
        Motion(Part(root, "WaveB", PrimitiveShape.Ring, p.FireGold, Vector3.Zero, new(12f, 0.05f, 12f)),
            scaleFrom: new(0.1f, 1, 0.1f), scaleTo: Vector3.One, grow: 0.7f, fadeOut: 1.5f, delay: 0.18f);
        Embers(root, p.FireOrange, 8, 2f, 5f);
        return root;
    }

    // ---- skill 2: violet lightning -------------------------------------------------------------

    private static SceneObject LightningFall(SceneObject holder, Palette p)
    {
        var root = Root(holder, "LightningFall", new(-1.4f, 0.05f, 0), Vector3.Zero);
        var spots = new[] { new Vector3(-0.8f, 0, 0), new Vector3(0.6f, 0, 1.6f), new Vector3(0.3f, 0, -1.7f) };
        for (int i = 0; i < spots.Length; i++)
        {
            var s = spots[i];
            Motion(Part(root, "Bolt" + i, PrimitiveShape.Box, i == 0 ? p.PaleViolet : p.Electric, s + new Vector3(0, 4f, 0),
                    new(0.14f, 8f, 0.14f), new(0, 0, (i - 1) * 4f)),
                scaleFrom: new(3f, 1f, 3f), scaleTo: Vector3.One, grow: 0.2f, fadeOut: 0.75f, flicker: 16f, delay: 0.07f * i);
            Motion(Part(root, "Strike" + i, PrimitiveShape.Sphere, p.Violet, s + new Vector3(0, 0.2f, 0), new(1.6f, 0.6f, 1.6f)),
                scaleFrom: new(0.2f), scaleTo: Vector3.One, grow: 0.2f, fadeOut: 0.6f, delay: 0.07f * i);
        }
        Motion(Part(root, "Wave", PrimitiveShape.Ring, p.Violet, Vector3.Zero, new(6f, 0.04f, 6f)),
            scaleFrom: new(0.2f, 1, 0.2f), scaleTo: Vector3.One, grow: 0.5f, fadeOut: 1f);
        return root;
    }

    private static SceneObject Gyre(SceneObject holder, Palette p)
    {
        var root = Root(holder, "Gyre", new(0, 1.1f, 0), Vector3.Zero);
        var a = root.CreateChild("AxisA");
        a.Transform.LocalRotation = Transform.Euler(70, 0, 0);
        Motion(a, scaleFrom: Vector3.One, fadeOut: 3f, spin: new(0, 700f, 0));
        Motion(Part(a, "RingA", PrimitiveShape.Ring, p.Violet, Vector3.Zero, new(3.4f, 0.07f, 3.4f)),
            scaleFrom: new(0.5f, 1, 0.5f), scaleTo: new(1.3f, 1, 1.3f), grow: 0.6f, fadeOut: 1.1f, flicker: 9f);
        var b = root.CreateChild("AxisB");
        b.Transform.LocalRotation = Transform.Euler(0, 0, 70);
        Motion(b, scaleFrom: Vector3.One, fadeOut: 3f, spin: new(0, -820f, 0));
        Motion(Part(b, "RingB", PrimitiveShape.Ring, p.Magenta, Vector3.Zero, new(3f, 0.07f, 3f)),
            scaleFrom: new(0.5f, 1, 0.5f), scaleTo: new(1.3f, 1, 1.3f), grow: 0.6f, fadeOut: 1.1f, flicker: 11f);
        Motion(Part(root, "Spark", PrimitiveShape.Sphere, p.PaleViolet, Vector3.Zero, new(0.9f)),
            scaleFrom: new(0.3f), scaleTo: new(1.4f), grow: 0.4f, fadeOut: 0.8f, flicker: 20f);
        return root;
    }

    private static SceneObject StormDome(SceneObject holder, Palette p)
    {
        var root = Root(holder, "StormDome", new(-0.8f, 0.05f, 0), Vector3.Zero);
        Motion(Part(root, "Dome", PrimitiveShape.Sphere, p.Electric, Vector3.Zero, new(8f, 5f, 8f)),
            scaleFrom: new(0.1f), scaleTo: Vector3.One, grow: 0.5f, fadeOut: 1.3f, flicker: 7f);
        Motion(Part(root, "Inner", PrimitiveShape.Sphere, p.PaleViolet, Vector3.Zero, new(3.5f, 2.4f, 3.5f)),
            scaleFrom: new(0.2f), scaleTo: Vector3.One, grow: 0.3f, fadeOut: 0.8f, flicker: 13f);
        Motion(Part(root, "Rim", PrimitiveShape.Ring, p.Violet, Vector3.Zero, new(8.4f, 0.05f, 8.4f)),
            scaleFrom: new(0.1f, 1, 0.1f), scaleTo: Vector3.One, grow: 0.5f, fadeOut: 1.4f);
        return root;
    }

    private static SceneObject StarBreak(SceneObject holder, Palette p)
    {
        var root = Root(holder, "StarBreak", new(0, 1.0f, 0), Vector3.Zero);
        for (int i = 0; i < 8; i++)
        {
            float yaw = i * 45f;
            var dir = RunMath.Rotate(Vector3.UnitX, Transform.Euler(0, yaw, 0));
            // Each ray is laid along its own direction and shoots out along it.
            Motion(Part(root, "Ray" + i, PrimitiveShape.Box, i % 2 == 0 ? p.Magenta : p.PaleViolet, dir * 0.6f,
                    new(1.8f, 0.1f, 0.1f), new(0, yaw, 0)),
                scaleFrom: new(0.3f, 1, 1), scaleTo: Vector3.One, grow: 0.2f, fadeOut: 0.9f, velocity: dir * 11f, drag: 2.8f);
        }
        Motion(Part(root, "Column", PrimitiveShape.Cylinder, p.PaleViolet, new(0, 2.5f, 0), new(0.8f, 7f, 0.8f)),
            scaleFrom: new(2f, 0.1f, 2f), scaleTo: Vector3.One, grow: 0.25f, fadeOut: 1.0f, flicker: 12f);
        Motion(Part(root, "Wave", PrimitiveShape.Ring, p.Violet, new(0, -0.95f, 0), new(12f, 0.05f, 12f)),
            scaleFrom: new(0.1f, 1, 0.1f), scaleTo: Vector3.One, grow: 0.7f, fadeOut: 1.5f, delay: 0.1f);
        return root;
    }

    // ---- helpers -------------------------------------------------------------------------------

    /// <summary>The sideways distance of the skill jump (the sum of the player's six jump steps).</summary>
    public const float LeapDistance = 4.84f;

    private static void AtLanding(SceneObject effect, float delay)
    {
        effect.Transform.LocalPosition += new Vector3(-LeapDistance, 0f, 0f);
        foreach (var m in effect.GetComponentsInChildren<EffectMotion>(includeInactive: true)) m.Delay += delay;
    }

    /// <summary>Stretches the fades of an effect's visible parts, always ending before its three seconds are up.</summary>
    private static void Linger(SceneObject effect, float factor)
    {
        foreach (var m in effect.GetComponentsInChildren<EffectMotion>(includeInactive: true))
        {
            if (m.GetComponent<MeshRenderer>() == null) continue;
            m.FadeOut = MathF.Min(m.FadeOut * factor, 2.7f - m.Delay);
        }
    }

    /// <summary>Sparks of a fire rising and spreading from the centre.</summary>
    private static void Embers(SceneObject root, Color color, int count, float spread, float rise)
    {
        for (int i = 0; i < count; i++)
        {
            float a = i * (360f / count) * MathF.PI / 180f;
            var outwards = new Vector3(RunMath.Cos(a), 0, RunMath.Sin(a)) * spread;
            Motion(Part(root, "Ember" + i, PrimitiveShape.Box, color, new(0, 0.4f, 0), new(0.14f)),
                scaleFrom: Vector3.One, scaleTo: new(0.3f), grow: 1.2f, fadeOut: 1.2f,
                velocity: outwards + new Vector3(0, rise * (0.7f + 0.1f * (i % 4)), 0), drag: 1.2f, spin: new(200, 300, 0), delay: 0.03f * i);
        }
    }

    private static SceneObject Root(SceneObject holder, string name, Vector3 pos, Vector3 euler)
    {
        var root = holder.CreateChild(name, pos);
        root.Transform.LocalRotation = Transform.Euler(euler);
        root.AddComponent<EffectPlayer>();
        return root;
    }

    private static SceneObject Part(SceneObject parent, string name, PrimitiveShape shape, Color color, Vector3 pos, Vector3 size, Vector3? euler = null) =>
        Parts.Mesh(parent, name, shape, Palette.Effect(name, color), pos, size, euler);

    private static SceneObject Motion(SceneObject o, Vector3? scaleFrom = null, Vector3? scaleTo = null, float grow = 0.3f,
        float fadeOut = 0.8f, Vector3? spin = null, Vector3? velocity = null, float drag = 0f, float flicker = 0f, float delay = 0f)
    {
        var m = o.AddComponent<EffectMotion>();
        m.ScaleFrom = scaleFrom ?? new Vector3(0.4f);
        m.ScaleTo = scaleTo ?? Vector3.One;
        m.GrowTime = grow;
        m.FadeOut = fadeOut;
        m.Spin = spin ?? Vector3.Zero;
        m.Velocity = velocity ?? Vector3.Zero;
        m.Drag = drag;
        m.Flicker = flicker;
        m.Delay = delay;
        return o;
    }
}
