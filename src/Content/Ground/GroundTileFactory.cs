using System.Numerics;
using Twinblade.Engine;
using static Twinblade.Content.Parts;

namespace Twinblade.Content;

/// <summary>
/// The ground tile template: a 52 by 20 strip of graveyard earth with a trodden path, verges on both
/// sides that nobody walks on, and one of four prop layouts. Local x runs along the strip (the tile is
/// laid every 52 units), local z across it; the generator places the tile at z −5.2.
/// </summary>
public static class GroundTileFactory
{
    public const float Length = 52f;
    public const float Width = 20f;
    public const int LookCount = 4;

    /// <summary>Builds the detached template "Ground"; <paramref name="verge"/> dresses the near verge of each layout.</summary>
    public static SceneObject Build(Palette p, bool verge = true)
    {
        var tile = new SceneObject("Ground");

        // Slightly longer than the spacing so that neighbouring tiles overlap instead of leaving seams.
        var strip = Mesh(tile, "Strip", PrimitiveShape.Plane, p.Ground, Vector3.Zero, new(Length + 0.2f, 1, Width));
        strip.Tag = Names.Tag.walkable;
        Mesh(tile, "Path", PrimitiveShape.Plane, p.Path, new(0, 0.01f, 4.6f), new(Length + 0.2f, 1, 4.2f));
        Mesh(tile, "VergeFront", PrimitiveShape.Plane, p.Verge, new(0, -0.02f, Width * 0.5f + 4.5f), new(Length + 0.2f, 1, 11f));
        Mesh(tile, "VergeBack", PrimitiveShape.Plane, p.Verge, new(0, -0.02f, -Width * 0.5f - 13.5f), new(Length + 0.2f, 1, 29f));

        // Worn patches break up the flat earth; they lie on the strip and change nothing for walking.
        Mesh(tile, "PatchA", PrimitiveShape.Cylinder, p.Verge, new(-14f, 0.005f, -3f), new(9f, 0.01f, 5f), new(0, 20, 0));
        Mesh(tile, "PatchB", PrimitiveShape.Cylinder, p.Grass, new(8f, 0.005f, -7f), new(11f, 0.01f, 4f), new(0, -10, 0));
        Mesh(tile, "PatchC", PrimitiveShape.Cylinder, p.Moss, new(18f, 0.006f, 0f), new(6f, 0.01f, 3.5f), new(0, 35, 0));

        // Scenery every tile shares: low stones along the near edge (nothing tall between the camera and
        // the fight) and hills on the horizon.
        var scenery = tile.CreateChild("Scenery");
        var unseen = scenery.AddComponent<NavMeshModifier>();
        unseen.Area = NavMeshArea.Ignore;
        unseen.HoldsNoMarks = true;
        Props.Rock(scenery, p, new(-19f, 0, Width * 0.5f + 1.2f), 0.45f, 20);
        Props.Rock(scenery, p, new(3f, 0, Width * 0.5f + 1.6f), 0.35f, 140);
        Props.GrassTuft(scenery, p, new(-9f, 0, Width * 0.5f + 0.9f), 0.9f);
        Props.GrassTuft(scenery, p, new(14f, 0, Width * 0.5f + 1.1f), 1.1f);
        Props.Hill(scenery, p, new(-12f, -1.5f, -30f), new(22f, 6f, 8f));
        Props.Hill(scenery, p, new(15f, -1.2f, -32f), new(26f, 7f, 9f));

        var looks = tile.AddComponent<TileLooks>();
        looks.Looks.Add(BuildOldCemetery(tile, p));
        looks.Looks.Add(BuildDeadWood(tile, p));
        looks.Looks.Add(BuildAbandonedCamp(tile, p));
        looks.Looks.Add(BuildRockField(tile, p));
        if (verge)
            for (int i = 0; i < looks.Looks.Count; i++) VergeDetail.Build(looks.Looks[i], p, (VergeDetail.Layout)i);
        foreach (var look in looks.Looks) look.SetActive(false);
        return tile;
    }

    /// <summary>Rows of crooked gravestones behind the strip, a few graves on it.</summary>
    private static SceneObject BuildOldCemetery(SceneObject tile, Palette p)
    {
        var look = tile.CreateChild("OldCemetery");
        for (int i = 0; i < 6; i++)
        {
            float x = -22f + i * 8.3f;
            Props.Gravestone(look, p, new(x, 0, -11.5f - (i % 2) * 1.6f), (i * 23) % 30 - 15, tilt: (i % 3 - 1) * 9f, cross: i % 3 == 1);
        }
        Props.DeadTree(look, p, new(-8f, 0, -15f), 4.2f, 30);
        Props.DeadTree(look, p, new(19f, 0, -17f), 3.6f, 200);
        Props.Lantern(look, p, new(4f, 0, -10.8f));
        // On the strip
        Props.Gravestone(look, p, new(-15f, 0, -3f), 10, tilt: -8f).AsObstacle();
        Props.Gravestone(look, p, new(-13.4f, 0, -3.6f), -12, cross: true).AsObstacle();
        Props.Gravestone(look, p, new(9f, 0, -6.5f), 5, tilt: 12f).AsObstacle();
        Props.Rock(look, p, new(20f, 0, 1.5f), 0.9f, 40).AsObstacle();
        Props.GrassTuft(look, p, new(-4f, 0, 11.5f), 1f);
        Props.GrassTuft(look, p, new(7f, 0, 12f), 0.8f);
        return look;
    }

    /// <summary>A stand of dead trees, one fallen across part of the strip.</summary>
    private static SceneObject BuildDeadWood(SceneObject tile, Palette p)
    {
        var look = tile.CreateChild("DeadWood");
        Props.DeadTree(look, p, new(-20f, 0, -12.5f), 4.6f, 10);
        Props.DeadTree(look, p, new(-11f, 0, -16f), 3.8f, 120);
        Props.DeadTree(look, p, new(-2f, 0, -12f), 5.2f, 250);
        Props.DeadTree(look, p, new(10f, 0, -14.5f), 4.4f, 70);
        Props.DeadTree(look, p, new(21f, 0, -12f), 3.5f, 300);
        Props.Gravestone(look, p, new(5f, 0, -11.2f), -8, tilt: 14f);
        // On the strip: a stump, a fallen trunk and rocks
        Props.DeadTree(look, p, new(-6f, 0, -4.5f), 1.4f, 45).AsObstacle();
        var log = Mesh(look, "FallenLog", PrimitiveShape.Cylinder, p.DeadWood, new(14f, 0.3f, -7f), new(0.6f, 5f, 0.6f), new(0, 20, 90), shadow: true);
        log.AsObstacle();
        Props.Rock(look, p, new(-18f, 0, 0.5f), 1.1f, 70).AsObstacle();
        Props.GrassTuft(look, p, new(-12f, 0, 11.2f), 1.1f);
        Props.GrassTuft(look, p, new(15f, 0, 11.8f), 0.9f);
        return look;
    }

    /// <summary>Crates and a broken fence left on the road, lanterns still burning.</summary>
    private static SceneObject BuildAbandonedCamp(SceneObject tile, Palette p)
    {
        var look = tile.CreateChild("AbandonedCamp");
        Props.Fence(look, p, new(-10f, 0, -11.5f), 16f, 0, gap: 4);
        Props.DeadTree(look, p, new(12f, 0, -14f), 4.8f, 160);
        Props.Lantern(look, p, new(-18f, 0, -10.6f));
        Props.Lantern(look, p, new(6f, 0, -10.6f));
        Props.Gravestone(look, p, new(20f, 0, -12f), 20, tilt: -10f, cross: true);
        // On the strip
        Props.Crates(look, p, new(-16f, 0, -5f), 15, stacked: true).AsObstacle();
        Props.Crates(look, p, new(4f, 0, 1.8f), -25, stacked: false).AsObstacle();
        Props.Fence(look, p, new(15f, 0, -4f), 5f, 70).AsObstacle();
        Props.GrassTuft(look, p, new(0f, 0, 11.4f), 1f);
        return look;
    }

    /// <summary>Boulders breaking through the earth, a single grave among them.</summary>
    private static SceneObject BuildRockField(SceneObject tile, Palette p)
    {
        var look = tile.CreateChild("RockField");
        Props.Rock(look, p, new(-19f, 0, -13f), 2.4f, 10);
        Props.Rock(look, p, new(-4f, 0, -14.5f), 3f, 100);
        Props.Rock(look, p, new(14f, 0, -12.5f), 2.1f, 220);
        Props.DeadTree(look, p, new(5f, 0, -12f), 4f, 80);
        Props.DeadTree(look, p, new(22f, 0, -16f), 3.4f, 320);
        // On the strip
        Props.Rock(look, p, new(-11f, 0, -6f), 1.5f, 30).AsObstacle();
        Props.Rock(look, p, new(2f, 0, -2.5f), 1.0f, 160).AsObstacle();
        Props.Rock(look, p, new(17f, 0, -7.5f), 1.3f, 260).AsObstacle();
        Props.Gravestone(look, p, new(-22f, 0, 2f), 0, tilt: 6f).AsObstacle();
        Props.Rock(look, p, new(-7f, 0, 11.6f), 0.6f, 10);
        Props.GrassTuft(look, p, new(10f, 0, 11.3f), 1.2f);
        return look;
    }
}
