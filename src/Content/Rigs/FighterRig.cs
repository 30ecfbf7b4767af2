using System.Numerics;
using Twinblade.Engine;
using static Twinblade.Content.Parts;

namespace Twinblade.Content;

/// <summary>
/// The fighter: a lean swordsman in a red tunic with a white scarf and two long, bright blades.
/// Everything hangs from joints under "Body" so that the clips only turn joints; the paths of the
/// joints below are what the clips animate.
/// </summary>
public sealed class FighterRig
{
    public const string Hips = "Body/Hips";
    public const string Spine = Hips + "/Spine";
    public const string Neck = Spine + "/Neck";
    public const string ShoulderL = Spine + "/ShoulderL";
    public const string ShoulderR = Spine + "/ShoulderR";
    public const string ElbowL = ShoulderL + "/ElbowL";
    public const string ElbowR = ShoulderR + "/ElbowR";
    public const string HandL = ElbowL + "/HandL";
    public const string HandR = ElbowR + "/HandR";
    public const string HipL = Hips + "/HipL";
    public const string HipR = Hips + "/HipR";
    public const string KneeL = HipL + "/KneeL";
    public const string KneeR = HipR + "/KneeR";

    /// <summary>Height of the hip joint above the ground in the rest pose.</summary>
    public const float HipHeight = 0.95f;

    /// <summary>Length of a blade from the guard to the tip.</summary>
    public const float BladeLength = 1.25f;

    private FighterRig() { }

    public SceneObject Body { get; private set; } = null!;
    public SceneObject TunicMesh { get; private set; } = null!;
    public SceneObject BladeL { get; private set; } = null!;
    public SceneObject BladeR { get; private set; } = null!;
    /// <summary>Objects on the hands that carry the weapon volumes (a collider and an AttackTrigger each).</summary>
    public SceneObject WeaponL { get; private set; } = null!;
    public SceneObject WeaponR { get; private set; } = null!;

    /// <summary>Builds the rig under <paramref name="root"/> (the player's object, which stands on the ground).</summary>
    public static FighterRig Build(SceneObject root, Palette p)
    {
        var rig = new FighterRig();
        var body = root.CreateChild("Body");
        rig.Body = body;

        var hips = Joint(body, "Hips", new Vector3(0, HipHeight, 0));
        Mesh(hips, "Pelvis", PrimitiveShape.Box, p.FighterPants, new(0, 0, 0), new(0.40f, 0.22f, 0.25f), shadow: true);
        Mesh(hips, "Belt", PrimitiveShape.Box, p.FighterTrim, new(0, 0.1f, 0), new(0.44f, 0.07f, 0.29f));
        // The tunic's skirt flares over the hips.
        Mesh(hips, "Skirt", PrimitiveShape.Cone, p.FighterTunic, new(0, -0.02f, 0), new(0.56f, 0.3f, 0.4f));

        var spine = Joint(hips, "Spine", new Vector3(0, 0.1f, 0));
        rig.TunicMesh = Mesh(spine, "Torso", PrimitiveShape.Box, p.FighterTunic, new(0, 0.29f, 0), new(0.46f, 0.52f, 0.27f));
        Mesh(spine, "Sash", PrimitiveShape.Box, p.FighterTrim, new(0, 0.3f, 0.005f), new(0.08f, 0.56f, 0.285f), new(0, 0, 28));
        Mesh(spine, "Scarf", PrimitiveShape.Box, p.FighterScarf, new(0, 0.56f, -0.01f), new(0.3f, 0.09f, 0.31f));
        Mesh(spine, "ScarfTail", PrimitiveShape.Box, p.FighterScarf, new(0.08f, 0.42f, -0.17f), new(0.1f, 0.3f, 0.04f), new(-18, 0, 10));

        var neck = Joint(spine, "Neck", new Vector3(0, 0.6f, 0));
        Mesh(neck, "Head", PrimitiveShape.Sphere, p.FighterSkin, new(0, 0.17f, 0.01f), new(0.3f, 0.33f, 0.3f));
        Mesh(neck, "Hair", PrimitiveShape.Sphere, p.FighterHair, new(0, 0.25f, -0.035f), new(0.33f, 0.24f, 0.32f));
        Mesh(neck, "Headband", PrimitiveShape.Box, p.FighterTunic, new(0, 0.24f, 0.0f), new(0.32f, 0.05f, 0.32f));
        Mesh(neck, "Ponytail", PrimitiveShape.Capsule, p.FighterHair, new(0, 0.2f, -0.2f), new(0.09f, 0.3f, 0.09f), new(-35, 0, 0));

        BuildArm(rig, spine, p, left: true);
        BuildArm(rig, spine, p, left: false);
        BuildLeg(hips, p, left: true);
        BuildLeg(hips, p, left: false);
        return rig;
    }

    private static void BuildArm(FighterRig rig, SceneObject spine, Palette p, bool left)
    {
        string s = left ? "L" : "R";
        float side = left ? -1f : 1f;
        var shoulder = Joint(spine, "Shoulder" + s, new Vector3(0.3f * side, 0.5f, 0));
        Mesh(shoulder, "Pauldron" + s, PrimitiveShape.Sphere, p.FighterTrim, new(0.02f * side, 0.01f, 0), new(0.2f, 0.17f, 0.2f));
        Mesh(shoulder, "UpperArm" + s, PrimitiveShape.Capsule, p.FighterTunic, new(0, -0.16f, 0), new(0.13f, 0.36f, 0.13f));
        var elbow = Joint(shoulder, "Elbow" + s, new Vector3(0, -0.32f, 0));
        Mesh(elbow, "Forearm" + s, PrimitiveShape.Capsule, p.FighterSkin, new(0, -0.14f, 0), new(0.11f, 0.32f, 0.11f));
        var hand = Joint(elbow, "Hand" + s, new Vector3(0, -0.3f, 0));
        Mesh(hand, "Fist" + s, PrimitiveShape.Sphere, p.FighterSkin, Vector3.Zero, new(0.12f, 0.12f, 0.12f));

        // The sword is held point forward; the hilt sits in the fist, the blade runs out along +z.
        var sword = Joint(hand, "Sword" + s, Vector3.Zero);
        Mesh(sword, "Hilt" + s, PrimitiveShape.Cylinder, p.Hilt, new(0, 0, -0.02f), new(0.05f, 0.2f, 0.05f), new(90, 0, 0));
        Mesh(sword, "Guard" + s, PrimitiveShape.Box, p.FighterTrim, new(0, 0, 0.1f), new(0.05f, 0.22f, 0.05f));
        var blade = Mesh(sword, "Blade" + s, PrimitiveShape.Box, p.Blade,
            new(0, 0, 0.12f + BladeLength * 0.5f), new(0.035f, 0.09f, BladeLength));
        Mesh(sword, "Tip" + s, PrimitiveShape.Cone, p.Blade,
            new(0, 0, 0.12f + BladeLength + 0.06f), new(0.035f, 0.12f, 0.09f), new(90, 0, 0));

        // The weapon volume is wider than the steel: a swing sweeps it through a zombie standing
        // anywhere inside the attack range, not only where the thin blade passes.
        var weapon = sword.CreateChild("Weapon" + s, new Vector3(0, 0, 0.12f + BladeLength * 0.5f));
        if (left) { rig.BladeL = blade; rig.WeaponL = weapon; }
        else { rig.BladeR = blade; rig.WeaponR = weapon; }
    }

    private static void BuildLeg(SceneObject hips, Palette p, bool left)
    {
        string s = left ? "L" : "R";
        float side = left ? -1f : 1f;
        var hip = Joint(hips, "Hip" + s, new Vector3(0.11f * side, -0.08f, 0));
        Mesh(hip, "Thigh" + s, PrimitiveShape.Capsule, p.FighterPants, new(0, -0.21f, 0), new(0.16f, 0.46f, 0.16f));
        var knee = Joint(hip, "Knee" + s, new Vector3(0, -0.42f, 0));
        Mesh(knee, "Shin" + s, PrimitiveShape.Capsule, p.FighterPants, new(0, -0.19f, 0), new(0.14f, 0.42f, 0.14f));
        Mesh(knee, "Boot" + s, PrimitiveShape.Box, p.FighterBoots, new(0, -0.39f, 0.04f), new(0.15f, 0.13f, 0.26f));
    }
}
