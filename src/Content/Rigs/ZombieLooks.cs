using System.Numerics;
using Twinblade.Engine;

namespace Twinblade.Content;

/// <summary>
/// One way a zombie can look: its skin, what is left of its clothes, its height, how far it stoops,
/// the shape of its Head and whether it still has both arms. Only the drawn parts change; the collider,
/// the agent and the joints the clips turn stay as the template has them.
/// </summary>
public sealed record ZombieStyle(
    string Name,
    Material Skin,
    Material SkinDark,
    Material Shirt,
    Material Rag,
    Material Pants,
    float Height,
    float Stoop,
    bool RoundHead,
    ZombieStyle.Arm MissingArm)
{
    public enum Arm { None, Left, Right }

    /// <summary>The crowd's looks; the first is the template's own.</summary>
    public static IReadOnlyList<ZombieStyle> Crowd(Palette p) =>
    [
        new("Shambler", p.ZombieSkin, p.ZombieSkinDark, p.ZombieShirt, p.ZombieRag, p.ZombiePants, 1f, 0f, false, Arm.None),
        new("Gravedigger", Body("PaleSkin", 0xA9B4A8), Body("PaleSkinDark", 0x7E8A80), Body("DirtyLinen", 0xC9C3AE),
            Body("LinenRag", 0x8A7F6A), Body("BlackTrousers", 0x2E2E34), 1.07f, -16f, true, Arm.None),
        new("Farmhand", Body("SallowSkin", 0x8C9A56), Body("SallowSkinDark", 0x6A763A), Body("RedFlannel", 0x9C3B2E),
            Body("FlannelRag", 0x5C2A22), Body("Denim", 0x51658A), 0.95f, 6f, false, Arm.Left),
        new("Drowned", Body("DrownedSkin", 0x7FA39A), Body("DrownedSkinDark", 0x577B74), Body("SeaCoat", 0x2F4A5A),
            Body("Weed", 0x3F5A2E), Body("Oilskin", 0x4A4634), 1.09f, -8f, true, Arm.None),
        new("Ghoul", Body("GhoulSkin", 0x9A8C8E), Body("GhoulSkinDark", 0x74686A), Body("Mourning", 0x4B3558),
            Body("Crepe", 0x2F2238), Body("GhoulTrousers", 0x2A2630), 0.91f, 14f, true, Arm.Right),
        new("Soldier", Body("SoldierSkin", 0x8E9C6E), Body("SoldierSkinDark", 0x6A7650), Body("OliveTunic", 0x5E6440),
            Body("Webbing", 0x44482E), Body("Puttees", 0x6B6248), 1.04f, -6f, false, Arm.None),
    ];

    // Every part can take the whole-body hit flash: its emission starts black.
    private static Material Body(string name, uint rgb)
    {
        var m = new Material(name, Color.FromHex(rgb)) { RimLit = true };
        m.SetColor(Names.MaterialName.EmissionColor, Color.Black);
        return m;
    }
}

/// <summary>
/// Dresses a spawned zombie in one of the crowd's looks, chosen from the cosmetic chance (never the
/// run's), so forty zombies on screen are not forty copies. At low quality every zombie keeps the
/// template's look. The stoop is laid over the clips' Spine after they pose it.
/// </summary>
public sealed class ZombieLook : Component
{
    public List<ZombieStyle> Styles = new();

    public SceneObject? Body;
    public SceneObject? Corpse;
    public Transform? Spine;
    public MeshRenderer? Torso, Shirt, Rag, Head, ArmL, ArmR, LegL, LegR, Pelvis;
    public MeshRenderer? CorpseLegs, CorpseTorso, CorpseHead, CorpseArmL, CorpseArmR;

    /// <summary>The look this zombie wears; null before it is dressed or at low quality.</summary>
    public ZombieStyle? Style { get; private set; }

    private Quaternion stoop = Quaternion.Identity;
    private Quaternion written;
    private bool stooping;

    /// <summary>Puts the component on a zombie built by <see cref="ZombieRig"/>, wired to its parts.</summary>
    public static ZombieLook AddTo(SceneObject zombie, ZombieRig rig, IEnumerable<ZombieStyle> styles)
    {
        var look = zombie.AddComponent<ZombieLook>();
        look.Styles.AddRange(styles);
        look.Body = rig.Body;
        look.Corpse = rig.Corpse;
        var b = rig.Body.Transform;
        look.Spine = Path(b, "Hips", "Spine");
        look.Pelvis = Part(b, "Hips", "Pelvis");
        look.Torso = Part(b, "Hips", "Spine", "Torso");
        look.Shirt = Part(b, "Hips", "Spine", "Shirt");
        look.Rag = Part(b, "Hips", "Spine", "Rag");
        look.Head = Part(b, "Hips", "Spine", "Neck", "Head");
        look.ArmL = Part(b, "Hips", "Spine", "ShoulderL", "ArmL");
        look.ArmR = Part(b, "Hips", "Spine", "ShoulderR", "ArmR");
        look.LegL = Part(b, "Hips", "HipL", "LegL");
        look.LegR = Part(b, "Hips", "HipR", "LegR");
        var c = rig.Corpse.Transform;
        look.CorpseLegs = Part(c, "Fall", "Legs");
        look.CorpseTorso = Part(c, "Fall", "Torso");
        look.CorpseHead = Part(c, "Fall", "Head");
        look.CorpseArmL = Part(c, "Fall", "ArmL");
        look.CorpseArmR = Part(c, "Fall", "ArmR");
        return look;
    }

    private static Transform? Path(Transform from, params string[] names)
    {
        Transform? t = from;
        foreach (var n in names) t = t?.Find(n);
        return t;
    }

    private static MeshRenderer? Part(Transform from, params string[] names) => Path(from, names)?.SceneObject.GetComponent<MeshRenderer>();

    protected override void Awake()
    {
        var cosmetics = Cosmetics.Of(World);
        if (!cosmetics.Rich || Styles.Count == 0) return;
        Dress(Styles[cosmetics.Chance.Range(0, Styles.Count)]);
    }

    /// <summary>Puts on <paramref name="style"/>: colours, head, arms, height and stoop.</summary>
    public void Dress(ZombieStyle style)
    {
        Style = style;
        Set(Torso, style.Skin);
        Set(Head, style.Skin);
        Set(Shirt, style.Shirt);
        Set(Rag, style.Rag);
        Set(ArmL, style.SkinDark);
        Set(ArmR, style.Skin);
        Set(LegL, style.Pants);
        Set(LegR, style.Pants);
        Set(Pelvis, style.Pants);
        Set(CorpseLegs, style.Pants);
        Set(CorpseTorso, style.Shirt);
        Set(CorpseHead, style.SkinDark);
        Set(CorpseArmL, style.SkinDark);
        Set(CorpseArmR, style.Skin);

        if (style.RoundHead)
        {
            if (Head != null) { Head.Shape = PrimitiveShape.Sphere; Head.Transform.LocalScale = new Vector3(0.33f, 0.36f, 0.33f); }
            if (CorpseHead != null) { CorpseHead.Shape = PrimitiveShape.Sphere; CorpseHead.Transform.LocalScale = new Vector3(0.32f, 0.34f, 0.32f); }
        }
        // What is left of a lost arm: a stump in the sleeve, on the joint the clips still swing.
        var lost = style.MissingArm switch { ZombieStyle.Arm.Left => ArmL, ZombieStyle.Arm.Right => ArmR, _ => null };
        if (lost != null)
        {
            lost.SharedMaterial = style.Shirt;
            lost.Transform.LocalPosition = new Vector3(0f, -0.07f, 0f);
            lost.Transform.LocalScale = new Vector3(0.15f, 0.2f, 0.15f);
            var corpseArm = style.MissingArm == ZombieStyle.Arm.Left ? CorpseArmL : CorpseArmR;
            if (corpseArm != null) corpseArm.Enabled = false;
        }

        var scale = new Vector3(style.Height);
        if (Body != null) Body.Transform.LocalScale = scale;
        if (Corpse != null) Corpse.Transform.LocalScale = scale;
        stooping = style.Stoop != 0f && Spine != null;
        stoop = RunMath.FromAxisAngle(Vector3.UnitX, style.Stoop * MathF.PI / 180f);
    }

    // After the clips have posed the spine this frame: the stoop rides on whatever they wrote.
    // A spine the clips did not pose this frame (time stands still) still wears last frame's stoop.
    protected override void LateUpdate()
    {
        if (!stooping) return;
        var posed = Spine!.LocalRotation;
        if (posed == written) return;
        Spine.LocalRotation = RunMath.Multiply(posed, stoop);
        // As the spine keeps it (the setter normalises): compared with what was asked for, a spine left alone
        // would look freshly posed and stoop once more every frame.
        written = Spine.LocalRotation;
    }

    private static void Set(MeshRenderer? r, Material m)
    {
        if (r != null) r.SharedMaterial = m;
    }
}
