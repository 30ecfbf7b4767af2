using System.Numerics;
using Twinblade.Engine;

namespace Twinblade.Engine.Tests.Navigation;

public class NavMeshBuildTests
{
    [Fact]
    public void Walkable_ground_is_collected_under_the_surface_and_kept_a_radius_from_its_edges()
    {
        var f = new NavFixture();
        f.Tile(0f, 0f);
        var scenery = f.Generator.CreateChild("Hill", new Vector3(0, 0, -30)); // not marked: left out
        scenery.Transform.LocalScale = new Vector3(20, 1, 20);
        scenery.AddComponent<MeshRenderer>().Shape = PrimitiveShape.Plane;
        f.Surface.BuildNavMesh();

        Assert.True(f.Mesh.IsWalkable(new Vector3(0, 0, 0)));
        Assert.True(f.Mesh.IsWalkable(new Vector3(24, 0, 8.5f)));
        Assert.False(f.Mesh.IsWalkable(new Vector3(0, 0, 9.9f)));   // within the radius of the edge
        Assert.False(f.Mesh.IsWalkable(new Vector3(0, 0, 12f)));    // the verge is not marked
        Assert.False(f.Mesh.IsWalkable(new Vector3(0, 0, -30f)));   // nor is the hill
        // The query point is 5 above the ground, yet the height returned is that of the ground, so
        // the y passed in is not simply echoed.
        Assert.True(f.Mesh.TryGetHeight(new Vector3(3, 5, 3), out float h));
        Assert.Equal(0f, h, 4);
    }

    [Fact]
    public void The_mesh_has_holes_where_obstacles_stand()
    {
        var f = new NavFixture();
        var tile = f.Tile(0f);
        f.Prop(tile, new Vector3(5, 0, 0), new Vector3(2, 1, 2));
        // Turned by 90 degrees, the 6 long fence covers z = 0 to 6 at x = -10. The probes below
        // tell the turn apart: z = 5.5 is blocked only if it was applied, and x = -11.5 is free
        // only if it was.
        f.Prop(tile, new Vector3(-10, 0, 3), new Vector3(6, 1, 0.4f), yaw: 90f); // a fence across z
        var marked = tile.CreateChild("Crate", new Vector3(15, 0, -4));
        // The crate has no renderer and no tag, so the modifier's box alone must make the hole.
        var modifier = marked.AddComponent<NavMeshModifier>();
        modifier.Area = NavMeshArea.Obstacle;
        modifier.UseBox = true;
        modifier.Center = new Vector3(0, 0.5f, 0);
        f.Surface.BuildNavMesh();

        Assert.False(f.Mesh.IsWalkable(new Vector3(5, 0, 0)));
        // The box ends at x = 6. With 6.3 blocked and 7 free, the clearance lies between 0.3 and
        // 1.
        Assert.False(f.Mesh.IsWalkable(new Vector3(6.3f, 0, 0)));   // inside the clearance around it
        Assert.True(f.Mesh.IsWalkable(new Vector3(7f, 0, 0)));
        Assert.False(f.Mesh.IsWalkable(new Vector3(-10, 0, 5.5f))); // the turned fence runs along z
        Assert.True(f.Mesh.IsWalkable(new Vector3(-11.5f, 0, 3)));
        Assert.False(f.Mesh.IsWalkable(new Vector3(15, 0, -4)));
        Assert.True(f.Mesh.IsWalkable(new Vector3(15, 0, -6)));
    }

    [Theory]
    [InlineData(false, false)] // ignored, but a marked part under it still counts
    [InlineData(true, true)]   // declared to hold no marks: the walk does not look under it
    public void An_ignored_object_that_holds_no_marks_is_not_walked_into(bool holdsNoMarks, bool walkableUnderCrate)
    {
        var f = new NavFixture();
        var tile = f.Tile(0f);
        var dressing = tile.CreateChild("Dressing");
        var modifier = dressing.AddComponent<NavMeshModifier>();
        modifier.Area = NavMeshArea.Ignore;
        modifier.HoldsNoMarks = holdsNoMarks;
        f.Prop(dressing, new Vector3(5, 0, 0), new Vector3(2, 1, 2));
        f.Surface.BuildNavMesh();

        Assert.Equal(walkableUnderCrate, f.Mesh.IsWalkable(new Vector3(5, 0, 0)));
        Assert.True(f.Mesh.IsWalkable(new Vector3(-5, 0, 0)));
    }

    [Theory]
    [InlineData(0f, 0.2f, true)]     // a mound under the climb height is walked over
    [InlineData(0f, 1.0f, false)]    // a crate blocks
    [InlineData(2.5f, 3.0f, true)]   // a branch above the agents' heads does not
    [InlineData(1.5f, 3.0f, false)]  // one at head height does
    public void Obstacles_block_only_between_the_climb_height_and_the_agents_height(float bottom, float top, bool walkable)
    {
        var f = new NavFixture();
        var tile = f.Tile(0f);
        // Placing the centre halfway and scaling a unit box to the difference makes it span
        // exactly bottom to top: 2.5 and 3.0 give a centre of 2.75 and a height of 0.5.
        var o = tile.CreateChild("Thing", new Vector3(0, (bottom + top) * 0.5f, 0));
        o.Tag = "Unwalkable";
        o.Transform.LocalScale = new Vector3(1, top - bottom, 1);
        o.AddComponent<MeshRenderer>().Shape = PrimitiveShape.Box;
        f.Surface.BuildNavMesh();
        Assert.Equal(walkable, f.Mesh.IsWalkable(Vector3.Zero));
    }

    [Fact]
    public void A_fallen_log_blocks_along_its_length()
    {
        var f = new NavFixture();
        var tile = f.Tile(0f);
        // A cylinder of length 6 lying along x: rolled 90 degrees.
        var log = tile.CreateChild("Log", new Vector3(0, 0.3f, 0));
        log.Tag = "Unwalkable";
        // After the roll the length of 6 covers x = -3 to 3, so both points at 2.5 are blocked and
        // 4.5 is past the end. An upright cylinder 0.6 wide would leave 2.5 free.
        log.Transform.LocalScale = new Vector3(0.6f, 6f, 0.6f);
        log.Transform.LocalRotation = Transform.Euler(0, 0, 90);
        log.AddComponent<MeshRenderer>().Shape = PrimitiveShape.Cylinder;
        f.Surface.BuildNavMesh();
        Assert.False(f.Mesh.IsWalkable(new Vector3(2.5f, 0, 0)));
        Assert.False(f.Mesh.IsWalkable(new Vector3(-2.5f, 0, 0)));
        Assert.True(f.Mesh.IsWalkable(new Vector3(0, 0, 1.5f)));
        Assert.True(f.Mesh.IsWalkable(new Vector3(4.5f, 0, 0)));
    }

    [Fact]
    public void Inactive_objects_and_objects_being_destroyed_are_left_out()
    {
        var f = new NavFixture();
        var kept = f.Tile(0f);
        var leaving = f.Tile(52f);
        var hidden = f.Tile(-52f);
        hidden.SetActive(false);
        // This step comes before Destroy on purpose: stepping after it would really remove the
        // tile, and the build would no longer have a dying object to skip.
        f.Host.Step();

        leaving.Destroy();                // takes effect at the end of the frame, but the build already skips it
        f.Surface.BuildNavMesh();
        Assert.True(f.Mesh.IsWalkable(new Vector3(0, 0, 0)));
        Assert.False(f.Mesh.IsWalkable(new Vector3(52, 0, 0)));
        Assert.False(f.Mesh.IsWalkable(new Vector3(-52, 0, 0)));
        Assert.True(kept.IsAlive());
    }

    [Fact]
    public void Tiles_laid_edge_to_edge_make_one_connected_strip()
    {
        var f = new NavFixture();
        // The centres are 13, -39, -91 and -143, so tiles 52 long form a strip from x = 39 to
        // -169. The path below crosses all three seams.
        for (int i = 0; i < 4; i++) f.Tile(13f - 52f * i, -5.2f);
        f.Surface.BuildNavMesh();
        var corners = new List<Vector3>();
        var status = f.Mesh.CalculatePath(new Vector3(35, 0, -5), new Vector3(-165, 0, -5), corners);
        Assert.Equal(NavPathStatus.Complete, status);
        // The two corners are the start and the end. A gap or narrowing at a seam would add a bend
        // or make the path partial.
        Assert.Equal(2, corners.Count); // nothing in the way: straight across
    }

    [Fact]
    public void A_rebuild_replaces_the_mesh_and_raises_its_version()
    {
        var f = new NavFixture();
        var first = f.Tile(0f);
        f.Surface.BuildNavMesh();
        // The number is copied before the rebuild, since f.Mesh is read again afterwards and must
        // then show a higher one.
        int version = f.Mesh.Version;
        f.Host.Step();
        first.Destroy();
        f.Tile(-52f);
        f.Surface.BuildNavMesh();
        Assert.True(f.Mesh.Version > version);
        Assert.False(f.Mesh.IsWalkable(Vector3.Zero));
        Assert.True(f.Mesh.IsWalkable(new Vector3(-52, 0, 0)));
    }

    // On a wide ground the walkable cells are eroded sixteen at a time: the same cells as one at a time, on a
    // ground of patches of every size and turn, full of edges, some a cell apart.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_patchy_ground_erodes_to_the_same_cells_sixteen_at_a_time_as_one_by_one(int seed)
    {
        NavMeshData Build(bool vectors)
        {
            var f = new NavFixture();
            f.Mesh.UsesVectorErosion = vectors;
            var rng = new Random(seed);
            var patches = f.Generator.CreateChild("Patches");
            for (int i = 0; i < 200; i++)
            {
                var p = patches.CreateChild("Patch", new Vector3(rng.NextSingle() * 40 - 20, 0, rng.NextSingle() * 16 - 8));
                p.Tag = "Walkable";
                p.Transform.LocalScale = new Vector3(0.3f + rng.NextSingle() * 3f, 1, 0.3f + rng.NextSingle() * 3f);
                p.Transform.LocalRotation = Transform.Euler(0, i % 4 * 30f, 0);
                p.AddComponent<MeshRenderer>().Shape = PrimitiveShape.Plane;
            }
            f.Surface.BuildNavMesh();
            return f.Mesh;
        }
        var one = Build(vectors: false);
        var sixteen = Build(vectors: true);
        Assert.InRange(one.Width, 18, int.MaxValue); // wide enough for the vectors
        Assert.True(one.WalkableCellCount > 0, "nothing walkable is left");
        Assert.Equal((one.Width, one.Depth, one.WalkableCellCount), (sixteen.Width, sixteen.Depth, sixteen.WalkableCellCount));
        for (int c = 0; c < one.Width * one.Depth; c++)
            Assert.True(one.WalkableAt(c) == sixteen.WalkableAt(c), $"cell ({c % one.Width}, {c / one.Width})");
    }

    // Cells close to an obstacle are settled by a cheap bound where it is sure, by the search along the
    // agent's axis otherwise: the mesh must be the one the search alone gives, for boxes turned every
    // way, low, high and floating, on ground at two heights.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Obstacles_leave_the_same_cells_whichever_way_a_cell_is_settled(int seed)
    {
        NavMeshData Build(bool bound)
        {
            var f = new NavFixture();
            f.Mesh.UsesClearanceBound = bound;
            var rng = new Random(seed);
            var tile = f.Tile(0f);
            var step = f.Tile(-52f);
            step.Transform.Position += new Vector3(0, 0.4f, 0);
            for (int i = 0; i < 120; i++)
            {
                var at = new Vector3(rng.NextSingle() * 100 - 75, rng.NextSingle() * 2f - 0.3f, rng.NextSingle() * 18 - 9);
                var o = tile.CreateChild("Thing", at);
                o.Tag = "Unwalkable";
                o.Transform.LocalScale = new Vector3(0.1f + rng.NextSingle() * 3f, 0.1f + rng.NextSingle() * 2f, 0.1f + rng.NextSingle() * 3f);
                o.Transform.LocalRotation = Transform.Euler(rng.NextSingle() * 360f * (i % 3 == 0 ? 1 : 0), rng.NextSingle() * 360f, rng.NextSingle() * 90f * (i % 2));
                o.AddComponent<MeshRenderer>().Shape = PrimitiveShape.Box;
            }
            f.Surface.BuildNavMesh();
            return f.Mesh;
        }
        var exact = Build(bound: false);
        var quick = Build(bound: true);
        Assert.Equal((exact.Width, exact.Depth, exact.WalkableCellCount), (quick.Width, quick.Depth, quick.WalkableCellCount));
        for (int c = 0; c < exact.Width * exact.Depth; c++)
            Assert.True(exact.WalkableAt(c) == quick.WalkableAt(c), $"cell ({c % exact.Width}, {c / exact.Width})");
    }
}
