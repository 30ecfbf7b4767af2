/*
 * Builds small scenery pieces from primitive meshes, for the ground tiles to place. A builder
 * first calls Root for a named, turned child of the given parent, then hangs its meshes under it
 * in local coordinates and returns that root. Positions are at ground level, so meshes are raised
 * by their own offsets. Props are plain scenery until the caller chains AsObstacle onto the
 * returned root.
 */
using System.Numerics;
using Twinblade.Engine;
using static Twinblade.Content.Parts;

namespace Twinblade.Content;

/// <summary>
/// The graveyard's furniture, each a few primitives under one root: rocks, dead trees, gravestones,
/// crates, fences and lanterns. The root of a prop that stands on the strip is tagged "Unwalkable"
/// and listed as an obstacle so the navigation surface cuts it out of the walkable ground.
/// </summary>
public static class Props
{
    /// <summary>
    /// Offsets and scales are all multiplied by size, so the proportions hold: size 2 puts the
    /// stone's centre at 0.6 and scales it 2.6 by 1.6 by 2.1.
    /// </summary>
    public static SceneObject Rock(SceneObject parent, Palette p, Vector3 pos, float size, float yaw)
    {
        var root = Root(parent, "Rock", pos, yaw);
        Mesh(root, "Stone", PrimitiveShape.Sphere, p.Rock, new(0, 0.3f * size, 0), new Vector3(1.3f, 0.8f, 1.05f) * size, new(0, 0, 8), shadow: true);
        Mesh(root, "Chip", PrimitiveShape.Sphere, p.RockDark, new(0.55f * size, 0.16f * size, 0.35f * size), new Vector3(0.6f, 0.45f, 0.55f) * size, new(0, 30, -12));
        return root;
    }

    /// <summary>
    /// Only lengths and heights follow the height argument; thickness and sideways offsets are
    /// fixed. A height of 1.4 therefore gives a squat stump with the same 0.38 trunk as a tree of
    /// 5.2.
    /// </summary>
    public static SceneObject DeadTree(SceneObject parent, Palette p, Vector3 pos, float height, float yaw)
    {
        var root = Root(parent, "DeadTree", pos, yaw);
        Mesh(root, "Trunk", PrimitiveShape.Cylinder, p.DeadWood, new(0, height * 0.5f, 0), new(0.38f, height, 0.38f), new(0, 0, 4), shadow: true);
        Mesh(root, "BranchA", PrimitiveShape.Cylinder, p.DeadWood, new(0.45f, height * 0.72f, 0), new(0.15f, height * 0.42f, 0.15f), new(0, 0, -48));
        Mesh(root, "BranchB", PrimitiveShape.Cylinder, p.DeadWood, new(-0.35f, height * 0.86f, 0.1f), new(0.12f, height * 0.34f, 0.12f), new(10, 0, 40));
        Mesh(root, "Twig", PrimitiveShape.Cylinder, p.DeadWood, new(0.05f, height * 1.02f, -0.2f), new(0.08f, height * 0.22f, 0.08f), new(-30, 0, 8));
        return root;
    }

    public static SceneObject Gravestone(SceneObject parent, Palette p, Vector3 pos, float yaw, float tilt = 0f, bool cross = false)
    {
        var root = Root(parent, "Gravestone", pos, yaw);
        // The tilt sits on a joint at ground level, apart from the root's yaw, so the stone leans
        // about its foot while the mound, a child of the root, stays flat. A tilt of 14 also rolls
        // the stone by 7.
        var stone = Joint(root, "Stone", Vector3.Zero, new Vector3(tilt, 0, tilt * 0.5f));
        if (cross)
        {
            Mesh(stone, "Post", PrimitiveShape.Box, p.Gravestone, new(0, 0.6f, 0), new(0.18f, 1.2f, 0.16f), shadow: true);
            Mesh(stone, "Arm", PrimitiveShape.Box, p.Gravestone, new(0, 0.85f, 0), new(0.6f, 0.16f, 0.16f));
        }
        else
        {
            Mesh(stone, "Slab", PrimitiveShape.Box, p.Gravestone, new(0, 0.45f, 0), new(0.7f, 0.9f, 0.18f), shadow: true);
            Mesh(stone, "Top", PrimitiveShape.Cylinder, p.Gravestone, new(0, 0.9f, 0), new(0.7f, 0.18f, 0.7f), new(90, 0, 0));
        }
        Mesh(root, "Mound", PrimitiveShape.Sphere, p.Moss, new(0, 0.02f, 0.7f), new(0.9f, 0.25f, 1.5f));
        return root;
    }

    public static SceneObject Crates(SceneObject parent, Palette p, Vector3 pos, float yaw, bool stacked)
    {
        var root = Root(parent, "Crates", pos, yaw);
        Mesh(root, "Crate", PrimitiveShape.Box, p.Crate, new(0, 0.5f, 0), new(1f, 1f, 1f), shadow: true);
        Mesh(root, "Band", PrimitiveShape.Box, p.CrateBand, new(0, 0.5f, 0), new(1.04f, 0.16f, 1.04f));
        // The extra crates are smaller, 0.7 on a side: one rests on the first crate's top at
        // height 1 (centre 1.35), the other stands on the ground beside it (centre 0.35).
        if (stacked)
        {
            Mesh(root, "CrateTop", PrimitiveShape.Box, p.Crate, new(0.1f, 1.35f, -0.05f), new(0.7f, 0.7f, 0.7f), new(0, 22, 0));
            Mesh(root, "CrateSide", PrimitiveShape.Box, p.Crate, new(0.95f, 0.35f, 0.2f), new(0.7f, 0.7f, 0.7f), new(0, -15, 0));
        }
        return root;
    }

    /// <summary>A run of fence along local x, broken where <paramref name="gap"/> says.</summary>
    public static SceneObject Fence(SceneObject parent, Palette p, Vector3 pos, float length, float yaw, int gap = -1)
    {
        var root = Root(parent, "Fence", pos, yaw);
        // About one post per 2.5 units, plus the closing one: length 16 gives 6 + 1 = 7 posts
        // spaced 2.67 apart, length 5 gives 3 spaced 2.5. The minimum of two keeps the division
        // below from dividing by zero on short fences.
        int posts = Math.Max(2, (int)(length / 2.5f) + 1);
        float step = length / (posts - 1);
        for (int i = 0; i < posts; i++)
        {
            // Leaves out one post by index and keeps the spacing of the others; the rails are
            // unaffected. The default of -1 matches no index, so no post is dropped.
            if (i == gap) continue;
            // Cycles through -6, 0 and 6 degrees, so neighbouring posts lean differently without
            // any random numbers.
            float lean = (i % 3 - 1) * 6f;
            Mesh(root, "Post" + i, PrimitiveShape.Box, p.Fence, new(-length * 0.5f + i * step, 0.55f, 0), new(0.16f, 1.1f, 0.16f), new(0, 0, lean));
        }
        Mesh(root, "RailHigh", PrimitiveShape.Box, p.Fence, new(0, 0.85f, 0.05f), new(length, 0.1f, 0.06f), new(0, 0, 1.5f));
        Mesh(root, "RailLow", PrimitiveShape.Box, p.Fence, new(0, 0.4f, 0.05f), new(length * 0.8f, 0.1f, 0.06f), new(0, 0, -2f));
        return root;
    }

    public static SceneObject Lantern(SceneObject parent, Palette p, Vector3 pos)
    {
        var root = Root(parent, "Lantern", pos, 0);
        Mesh(root, "Pole", PrimitiveShape.Cylinder, p.DeadWood, new(0, 1.1f, 0), new(0.12f, 2.2f, 0.12f));
        Mesh(root, "Light", PrimitiveShape.Box, p.Lantern, new(0, 2.25f, 0), new(0.28f, 0.34f, 0.28f));
        return root;
    }

    public static SceneObject GrassTuft(SceneObject parent, Palette p, Vector3 pos, float size)
    {
        // The yaw is derived from x, so tufts differ yet come out the same on every build: x 10
        // gives 370 degrees, which is a turn of 10.
        var root = Root(parent, "Grass", pos, pos.X * 37f);
        Mesh(root, "Tuft", PrimitiveShape.Cone, p.Grass, new(0, 0.18f * size, 0), new Vector3(0.7f, 0.36f, 0.7f) * size);
        return root;
    }

    /// <summary>A low, far hill of the backdrop.</summary>
    public static SceneObject Hill(SceneObject parent, Palette p, Vector3 pos, Vector3 size)
    {
        var root = Root(parent, "Hill", pos, 0);
        Mesh(root, "Mound", PrimitiveShape.Sphere, p.Verge, new(0, 0, 0), size);
        return root;
    }

    /// <summary>Marks a prop as standing on the strip: the navigation surface keeps walkers out of it.</summary>
    public static SceneObject AsObstacle(this SceneObject prop)
    {
        // Tags just the object it is called on, so call it on the root a builder returns.
        // Returning the prop lets the call be chained.
        prop.Tag = Names.Tag.unwalkable;
        return prop;
    }

    private static SceneObject Root(SceneObject parent, string name, Vector3 pos, float yaw)
    {
        // The yaw goes on the root alone, so child meshes can be laid out as if the prop faced
        // straight ahead.
        var root = parent.CreateChild(name, pos);
        root.Transform.LocalRotation = Transform.Euler(0, yaw, 0);
        return root;
    }
}
