using System.Numerics;
using Twinblade.Engine;
using static Twinblade.Content.Parts;

namespace Twinblade.Content;

/// <summary>
/// A zombie: hunched forward, arms reaching out, greenish skin under a torn brown shirt, red eyes.
/// "Body" is the living body (the enemy's <c>normalBody</c>); "Corpse" is the death model lying on the
/// ground (its <c>dieModel</c>), built apart and hidden until the zombie dies. Kept to few parts: forty
/// of them can be on screen at once.
/// </summary>
public sealed class ZombieRig
{
    public const string Hips = "Body/Hips";
    public const string Spine = Hips + "/Spine";
    public const string Neck = Spine + "/Neck";
    public const string ShoulderL = Spine + "/ShoulderL";
    public const string ShoulderR = Spine + "/ShoulderR";
    public const string HipL = Hips + "/HipL";
    public const string HipR = Hips + "/HipR";
    /// <summary>Joint of the death model that the fall clip turns (relative to the corpse object).</summary>
    public const string CorpseFall = "Fall";

    public const float HipHeight = 0.9f;
    /// <summary>The forward lean of the spine in the rest pose, degrees.</summary>
    public const float Hunch = 24f;
    /// <summary>The arms reach forward from the shoulders by this pitch, degrees (negative lifts them forward).</summary>
    public const float ArmsForward = -78f;

    private ZombieRig() { }

    public SceneObject Body { get; private set; } = null!;
    public SceneObject Corpse { get; private set; } = null!;
    /// <summary>The renderer that flashes when the zombie is struck (the skin of the torso and head).</summary>
    public MeshRenderer FlashRenderer { get; private set; } = null!;

    public static ZombieRig Build(SceneObject root, Palette p)
    {
        var rig = new ZombieRig();
        var body = root.CreateChild("Body");
        rig.Body = body;

        var hips = Joint(body, "Hips", new Vector3(0, HipHeight, 0));
        Mesh(hips, "Pelvis", PrimitiveShape.Box, p.ZombiePants, Vector3.Zero, new(0.4f, 0.24f, 0.26f), shadow: true);

        var spine = Joint(hips, "Spine", new Vector3(0, 0.1f, 0), new Vector3(Hunch, 0, 0));
        var torso = Mesh(spine, "Torso", PrimitiveShape.Box, p.ZombieSkin, new(0, 0.3f, 0), new(0.46f, 0.58f, 0.28f));
        rig.FlashRenderer = torso.Renderer();
        // What is left of the shirt hangs off one shoulder; the skin shows on the other side and the belly.
        Mesh(spine, "Shirt", PrimitiveShape.Box, p.ZombieShirt, new(0.09f, 0.42f, 0), new(0.34f, 0.34f, 0.31f), new(0, 0, -14));
        Mesh(spine, "Rag", PrimitiveShape.Box, p.ZombieRag, new(-0.1f, 0.17f, 0.16f), new(0.17f, 0.24f, 0.03f), new(8, 0, 14));

        var neck = Joint(spine, "Neck", new Vector3(0, 0.6f, 0.03f), new Vector3(12, 0, 8));
        Mesh(neck, "Head", PrimitiveShape.Box, p.ZombieSkin, new(0, 0.16f, 0.05f), new(0.3f, 0.32f, 0.3f), new(0, 6, 0));
        Mesh(neck, "Eyes", PrimitiveShape.Box, p.ZombieEye, new(0, 0.2f, 0.2f), new(0.22f, 0.05f, 0.02f), new(0, 6, 0));

        foreach (bool left in new[] { true, false })
        {
            string s = left ? "L" : "R";
            float side = left ? -1f : 1f;
            // Arms reach forward, a little uneven so that a crowd does not march in step.
            var shoulder = Joint(spine, "Shoulder" + s, new Vector3(0.29f * side, 0.5f, 0),
                new Vector3(ArmsForward + (left ? -6f : 4f), 0, 6f * side));
            Mesh(shoulder, "Arm" + s, PrimitiveShape.Capsule, left ? p.ZombieSkinDark : p.ZombieSkin,
                new(0, -0.3f, 0), new(0.12f, 0.64f, 0.12f));
            var hip = Joint(hips, "Hip" + s, new Vector3(0.12f * side, -0.1f, 0));
            Mesh(hip, "Leg" + s, PrimitiveShape.Capsule, p.ZombiePants, new(0, -0.39f, 0), new(0.16f, 0.86f, 0.16f));
        }

        rig.Corpse = BuildCorpse(root, p);
        return rig;
    }

    /// <summary>
    /// The body lying face down, built around the "Fall" joint at the feet so the fall clip can tip it
    /// over from standing, then let it sink into the ground.
    /// </summary>
    private static SceneObject BuildCorpse(SceneObject root, Palette p)
    {
        var corpse = root.CreateChild("Corpse");
        Mesh(corpse, "Blood", PrimitiveShape.Cylinder, p.Blood, new(0, 0.01f, 0.95f), new(0.8f, 0.02f, 0.65f));
        var fall = Joint(corpse, "Fall", Vector3.Zero);
        // Laid out standing (as the body was), the clip tips it forward by 90 degrees.
        Mesh(fall, "Legs", PrimitiveShape.Box, p.ZombiePants, new(0, 0.45f, 0), new(0.38f, 0.9f, 0.24f), shadow: true);
        Mesh(fall, "Torso", PrimitiveShape.Box, p.ZombieShirt, new(0, 1.2f, 0), new(0.48f, 0.62f, 0.3f));
        Mesh(fall, "Head", PrimitiveShape.Box, p.ZombieSkinDark, new(0.05f, 1.68f, 0), new(0.3f, 0.3f, 0.3f), new(0, 0, 20));
        Mesh(fall, "ArmL", PrimitiveShape.Capsule, p.ZombieSkinDark, new(-0.42f, 1.55f, 0.05f), new(0.12f, 0.62f, 0.12f), new(0, 0, 30));
        Mesh(fall, "ArmR", PrimitiveShape.Capsule, p.ZombieSkin, new(0.36f, 1.2f, 0.08f), new(0.12f, 0.62f, 0.12f), new(0, 0, -12));
        corpse.SetActive(false);
        return corpse;
    }
}
