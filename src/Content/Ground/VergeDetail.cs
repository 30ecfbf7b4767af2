using System.Numerics;
using Twinblade.Engine;
using static Twinblade.Content.Parts;

namespace Twinblade.Content;

/// <summary>
/// The near verge, the strip of ground at the bottom of the screen: a worn edge along both sides of
/// the path, kerb stones set along its near side, grass tufts and low stones past it, and a few things
/// that belong to the tile's layout (broken headstone chips by the old graves, twigs and leaf litter
/// under the dead wood, a dropped plank by the camp, more stones in the rock field). All of it is low
/// and flat enough to be walked over, and none of it is tagged, so the navigation surface never sees it.
/// </summary>
public static class VergeDetail
{
    public enum Layout { OldCemetery, DeadWood, AbandonedCamp, RockField }

    // The path runs along local z 2.5 .. 6.7; the walkable strip ends at z 10 and the front verge runs past it.
    private const float PathNear = 6.7f, PathFar = 2.5f;
    private const float HalfLength = GroundTileFactory.Length * 0.5f;

    public static SceneObject Build(SceneObject look, Palette p, Layout layout)
    {
        var verge = look.CreateChild("Verge");
        // Hundreds of parts, all of them walked over: the navigation build need not look under it.
        var unseen = verge.AddComponent<NavMeshModifier>();
        unseen.Area = NavMeshArea.Ignore;
        unseen.HoldsNoMarks = true;
        // A chance of its own per layout, fixed: every tile of a layout dresses its verge the same way.
        var chance = new GameRandom(9100 + (int)layout);

        Mesh(verge, "EdgeNear", PrimitiveShape.Plane, p.PathEdge, new(0, 0.012f, PathNear + 0.1f), new(GroundTileFactory.Length + 0.2f, 1, 0.42f));
        Mesh(verge, "EdgeFar", PrimitiveShape.Plane, p.PathEdge, new(0, 0.012f, PathFar - 0.08f), new(GroundTileFactory.Length + 0.2f, 1, 0.3f));

        // Cart ruts worn into the path, and pebbles kicked about on it.
        foreach (float rut in new[] { 3.8f, 5.5f })
            for (float x = -HalfLength; x < HalfLength - 1f; x += chance.Range(4f, 8f))
            {
                float length = chance.Range(2.5f, 6f);
                Mesh(verge, "Rut", PrimitiveShape.Plane, p.Rut, new(x + length * 0.5f, 0.014f, rut + chance.Range(-0.08f, 0.08f)),
                    new(length, 1, chance.Range(0.18f, 0.3f)), new(0, chance.Range(-2f, 2f), 0));
            }
        int pebbles = layout == Layout.RockField ? 30 : 20;
        for (int i = 0; i < pebbles; i++)
        {
            float size = chance.Range(0.14f, 0.3f);
            Mesh(verge, "Pebble", PrimitiveShape.Box, chance.Value < 0.5f ? p.Rock : p.RockDark,
                new(chance.Range(-HalfLength, HalfLength), size * 0.3f, chance.Range(PathFar + 0.2f, PathNear - 0.2f)),
                new Vector3(1.2f, 0.6f, 1f) * size, new(0, chance.Range(0f, 360f), chance.Range(-15f, 15f)));
        }
        // Grass creeping in from both sides.
        for (int i = 0; i < 8; i++)
        {
            Tuft(verge, p, chance, new(chance.Range(-HalfLength, HalfLength), 0, chance.Range(PathFar - 0.5f, PathFar + 0.15f)));
            Tuft(verge, p, chance, new(chance.Range(-HalfLength, HalfLength), 0, chance.Range(PathNear - 0.15f, PathNear + 0.5f)));
        }

        // Kerb stones, set unevenly along the near side with gaps where they sank or were carried off.
        for (float x = -HalfLength + 0.6f; x < HalfLength - 0.4f; x += 1.7f + chance.Range(0f, 1.1f))
        {
            if (chance.Value < 0.22f) continue;
            var m = chance.Value switch { < 0.45f => p.Rock, < 0.8f => p.RockDark, _ => p.Gravestone };
            Mesh(verge, "Kerb", PrimitiveShape.Box, m, new(x, 0.05f, PathNear + 0.18f + chance.Range(-0.1f, 0.12f)),
                new(chance.Range(0.42f, 0.8f), chance.Range(0.09f, 0.15f), chance.Range(0.28f, 0.42f)), new(0, chance.Range(-22f, 22f), chance.Range(-5f, 5f)));
        }

        int tufts = layout == Layout.RockField ? 9 : 15;
        for (int i = 0; i < tufts; i++)
            Tuft(verge, p, chance, new(chance.Range(-HalfLength, HalfLength), 0, chance.Range(PathNear + 0.6f, 12.5f)));

        int stones = layout == Layout.RockField ? 12 : 5;
        for (int i = 0; i < stones; i++)
        {
            float size = chance.Range(0.22f, layout == Layout.RockField ? 0.6f : 0.42f);
            Mesh(verge, "Stone", PrimitiveShape.Sphere, chance.Value < 0.5f ? p.Rock : p.RockDark,
                new(chance.Range(-HalfLength, HalfLength), size * 0.2f, chance.Range(PathNear + 0.9f, 12f)),
                new Vector3(1.3f, 0.55f, 1f) * size, new(0, chance.Range(0f, 360f), 0));
        }

        switch (layout)
        {
            case Layout.OldCemetery:
                for (int i = 0; i < 4; i++)
                    Mesh(verge, "Chip", PrimitiveShape.Box, p.Gravestone, new(chance.Range(-HalfLength, HalfLength), 0.04f, chance.Range(7.6f, 11f)),
                        new(chance.Range(0.3f, 0.5f), 0.07f, chance.Range(0.2f, 0.32f)), new(chance.Range(-8f, 8f), chance.Range(0f, 360f), chance.Range(-10f, 10f)));
                break;
            case Layout.DeadWood:
                for (int i = 0; i < 5; i++)
                    Mesh(verge, "Twig", PrimitiveShape.Cylinder, p.DeadWood, new(chance.Range(-HalfLength, HalfLength), 0.04f, chance.Range(7.2f, 11.5f)),
                        new(0.06f, chance.Range(0.6f, 1.2f), 0.06f), new(0, chance.Range(0f, 360f), 88));
                for (int i = 0; i < 4; i++)
                    Mesh(verge, "Leaves", PrimitiveShape.Cylinder, p.Leaves, new(chance.Range(-HalfLength, HalfLength), 0.008f, chance.Range(7.2f, 11.5f)),
                        new(chance.Range(0.9f, 1.6f), 0.01f, chance.Range(0.6f, 1.1f)), new(0, chance.Range(0f, 360f), 0));
                break;
            case Layout.AbandonedCamp:
                Mesh(verge, "Plank", PrimitiveShape.Box, p.Crate, new(chance.Range(-18f, 18f), 0.04f, 8.3f), new(1.5f, 0.06f, 0.26f), new(0, chance.Range(-30f, 30f), 3));
                Mesh(verge, "Plank", PrimitiveShape.Box, p.CrateBand, new(chance.Range(-18f, 18f), 0.04f, 9.6f), new(1.1f, 0.06f, 0.22f), new(0, chance.Range(-30f, 30f), -2));
                break;
            case Layout.RockField:
                break;
        }
        return verge;
    }

    // Two or three blades of grass leaning apart.
    private static void Tuft(SceneObject verge, Palette p, GameRandom chance, Vector3 pos)
    {
        var root = verge.CreateChild("Tuft", pos);
        root.Transform.LocalRotation = Transform.Euler(0, chance.Range(0f, 360f), 0);
        float size = chance.Range(0.7f, 1.25f);
        var m = chance.Value < 0.5f ? p.Grass : p.GrassDark;
        Mesh(root, "BladeA", PrimitiveShape.Cone, m, new(0, 0.2f * size, 0), new Vector3(0.22f, 0.42f, 0.22f) * size, new(0, 0, 12));
        Mesh(root, "BladeB", PrimitiveShape.Cone, p.GrassDark, new(0.12f * size, 0.15f * size, 0.05f), new Vector3(0.2f, 0.32f, 0.2f) * size, new(8, 0, -18));
        if (chance.Value < 0.5f)
            Mesh(root, "BladeC", PrimitiveShape.Cone, p.Grass, new(-0.1f * size, 0.13f * size, -0.06f), new Vector3(0.18f, 0.28f, 0.18f) * size, new(-10, 0, -6));
    }
}
