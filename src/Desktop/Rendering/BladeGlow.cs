using System.Numerics;
using Twinblade.Engine;

namespace Twinblade.Desktop.Rendering;

/// <summary>
/// A soft cold glow along each of the fighter's blades, turned towards the camera, brighter while the
/// blades are live in a swing. The blades are found by name under the player once per scene.
/// </summary>
internal sealed class BladeGlow
{
    private static readonly string[] BladePaths =
        ["Player/" + Twinblade.Content.FighterRig.HandL + "/SwordL/BladeL", "Player/" + Twinblade.Content.FighterRig.HandR + "/SwordR/BladeR"];
    private readonly Transform?[] blades = new Transform?[2];
    private World? world;
    private int searchedFrame = -1000;

    public void Add(FlatBatch batch, World w, Vector3 eye, bool swinging)
    {
        Find(w);
        float strength = swinging ? 0.75f : 0.3f;
        for (int i = 0; i < blades.Length; i++)
        {
            var blade = blades[i];
            if (!blade.IsAlive() || !blade.SceneObject.ActiveInHierarchy) continue;
            var m = blade.LocalToWorldMatrix;
            var axis = new Vector3(m.M31, m.M32, m.M33);
            float length = axis.Length();
            if (length < 1e-4f) continue;
            axis /= length;
            var centre = m.Translation;
            // From a little inside the guard to a little past the tip.
            var root = centre - axis * (length * 0.5f);
            var tip = centre + axis * (length * 0.5f + 0.12f);
            var side = Vector3.Cross(axis, eye - centre);
            float s = side.Length();
            if (s < 1e-5f) continue;
            side *= 0.13f / s;
            uint core = FlatBatch.Pack(0.35f * strength, 0.7f * strength, 0.95f * strength, 1f);
            uint edge = FlatBatch.Pack(0f, 0f, 0f, 1f);
            batch.Quad(root - side, tip - side * 0.4f, tip, root, edge, edge, core, core);
            batch.Quad(root, tip, tip + side * 0.4f, root + side, core, core, edge, edge);
        }
    }

    private void Find(World w)
    {
        bool lost = !blades[0].IsAlive() || !blades[1].IsAlive();
        if (w != world) { world = w; lost = true; searchedFrame = -1000; }
        if (!lost || w.Clock.FrameCount - searchedFrame < 60) return;
        searchedFrame = w.Clock.FrameCount;
        for (int i = 0; i < blades.Length; i++) blades[i] = w.Find(BladePaths[i])?.Transform;
    }
}
