/*
 * Checks path queries on a built mesh, first with hand-made layouts and then against an
 * independent search. The first class covers the possible outcomes: Complete when the goal is
 * reached, Partial when the path ends at the closest reachable point, and Invalid with no corners
 * when there is no mesh. The second scatters random obstacles, runs a plain Dijkstra over the same
 * cells, and uses its distances to judge CalculatePath. Both confirm with LineWalkable that the
 * legs between corners stay on walkable cells.
 */
using System.Numerics;
using Twinblade.Engine;

namespace Twinblade.Engine.Tests.Navigation;

public class PathQueryTests
{
    private static void AssertWalkablePath(NavMeshData mesh, List<Vector3> corners)
    {
        // Legs are checked between neighbouring corners, so a list of zero or one corner passes
        // without a check. Callers test the status or the end points separately.
        for (int i = 1; i < corners.Count; i++)
            Assert.True(mesh.LineWalkable(corners[i - 1], corners[i]), $"leg {i - 1}->{i} crosses unwalkable cells");
    }

    private static float Length(List<Vector3> corners)
    {
        float d = 0;
        for (int i = 1; i < corners.Count; i++) d += NavFixture.Flat(corners[i - 1], corners[i]);
        return d;
    }

    [Fact]
    public void A_path_goes_around_a_wall_with_few_corners()
    {
        var f = new NavFixture();
        var tile = f.Tile(0f);
        f.Prop(tile, new Vector3(0, 0, -2), new Vector3(1, 2, 16)); // a wall from z = -10 to 6, open at z > 6
        f.Surface.BuildNavMesh();

        var corners = new List<Vector3>();
        var status = f.Mesh.CalculatePath(new Vector3(-10, 0, 0), new Vector3(10, 0, 0), corners);
        Assert.Equal(NavPathStatus.Complete, status);
        Assert.Equal(new Vector3(-10, 0, 0), corners[0]);
        Assert.Equal(new Vector3(10, 0, 0), corners[^1]);
        AssertWalkablePath(f.Mesh, corners);
        // At least three corners means there is a bend. At most five means the route was
        // straightened and not returned cell by cell.
        Assert.InRange(corners.Count, 3, 5);
        Assert.Contains(corners, c => c.Z > 6f);
        // Close to the shortest way round (two straight legs past the wall's end).
        float shortest = 2 * MathF.Sqrt(10 * 10 + 7.2f * 7.2f);
        // The reference is 2 * sqrt(100 + 51.84), about 24.6, so lengths from about 24.1 to 26.1
        // pass. The lower bound catches a path that cuts through the wall.
        Assert.InRange(Length(corners), shortest - 0.5f, shortest + 1.5f);
    }

    [Fact]
    public void A_goal_off_the_mesh_gives_a_partial_path_to_the_closest_point()
    {
        var f = new NavFixture();
        f.Tile(0f);
        f.Surface.BuildNavMesh();
        var corners = new List<Vector3>();
        var status = f.Mesh.CalculatePath(Vector3.Zero, new Vector3(5, 0, 40), corners);
        Assert.Equal(NavPathStatus.Partial, status);
        var end = corners[^1];
        Assert.True(f.Mesh.IsWalkable(end));
        // The goal is 30 beyond the tile's edge in z, so the closest point keeps its x of 5 and
        // lies just inside the edge near z = 10.
        Assert.InRange(end.X, 4.5f, 5.5f);
        Assert.InRange(end.Z, 8.5f, 10f);
    }

    [Fact]
    public void A_goal_cut_off_from_the_start_ends_at_the_closest_reachable_point()
    {
        var f = new NavFixture();
        var tile = f.Tile(0f);
        // A pen of four walls around (10, 0).
        f.Prop(tile, new Vector3(10, 0, 3), new Vector3(7, 2, 1));
        // The four walls overlap at their corners and leave a closed hollow from x = 7.5 to 12.5
        // and z = -2.5 to 2.5.
        f.Prop(tile, new Vector3(10, 0, -3), new Vector3(7, 2, 1));
        f.Prop(tile, new Vector3(13, 0, 0), new Vector3(1, 2, 7));
        f.Prop(tile, new Vector3(7, 0, 0), new Vector3(1, 2, 7));
        f.Surface.BuildNavMesh();
        // The inside must be walkable itself; otherwise the Partial below could come from a goal
        // off the mesh and not from one that is cut off.
        Assert.True(f.Mesh.IsWalkable(new Vector3(10, 0, 0)));

        var corners = new List<Vector3>();
        var status = f.Mesh.CalculatePath(new Vector3(-10, 0, 0), new Vector3(10, 0, 0), corners);
        Assert.Equal(NavPathStatus.Partial, status);
        var end = corners[^1];
        Assert.True(f.Mesh.IsWalkable(end));
        // The outer faces are 3.5 from the centre of the pen, so this range accepts an end near a
        // wall but rejects one inside.
        Assert.InRange(NavFixture.Flat(end, new Vector3(10, 0, 0)), 3f, 5.5f); // just outside the pen
        AssertWalkablePath(f.Mesh, corners);
    }

    [Fact]
    public void A_start_off_the_mesh_begins_at_the_closest_point_of_the_mesh()
    {
        var f = new NavFixture();
        f.Tile(0f);
        f.Surface.BuildNavMesh();
        var corners = new List<Vector3>();
        var status = f.Mesh.CalculatePath(new Vector3(80, 0, 0), new Vector3(0, 0, 0), corners);
        // Only the goal decides the status: a start far off the mesh is moved to the edge near x =
        // 26 and the path still counts as complete.
        Assert.Equal(NavPathStatus.Complete, status);
        Assert.True(f.Mesh.IsWalkable(corners[0]));
        Assert.InRange(corners[0].X, 24f, 26.1f);
    }

    [Fact]
    public void Without_a_built_mesh_there_is_no_path()
    {
        var f = new NavFixture();
        f.Surface.BuildNavMesh(); // nothing marked walkable
        var corners = new List<Vector3>();
        Assert.Equal(NavPathStatus.Invalid, f.Mesh.CalculatePath(Vector3.Zero, Vector3.One, corners));
        Assert.Empty(corners);
    }
}

public class PathSearchAgreementTests
{
    // The best grid path by plain Dijkstra over the eight neighbours, no corner cutting: what the jump
    // search must match (its string-pulled path may only be shorter).
    private static float[] GridDistances(NavMeshData mesh, int start)
    {
        // Cells are numbered row by row, so a step in z changes the index by w. Distances are in
        // cells, and the caller multiplies them by the cell size.
        int w = mesh.Width, n = mesh.Width * mesh.Depth;
        var dist = new float[n];
        Array.Fill(dist, float.PositiveInfinity);
        var queue = new PriorityQueue<int, float>();
        dist[start] = 0;
        queue.Enqueue(start, 0);
        while (queue.TryDequeue(out int c, out float d))
        {
            // The queue cannot lower an entry's priority, so a cell is queued again whenever a
            // shorter way is found. The older, longer entries are dropped here.
            if (d > dist[c]) continue;
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    int next = c + dx + dz * w;
                    if (!mesh.WalkableAt(next)) continue;
                    // A diagonal step needs both cells beside it free. Without this the reference
                    // would slip between obstacles touching at a corner and report connections
                    // that do not count.
                    if (dx != 0 && dz != 0 && (!mesh.WalkableAt(c + dx) || !mesh.WalkableAt(c + dz * w))) continue;
                    float nd = d + (dx != 0 && dz != 0 ? MathF.Sqrt(2) : 1f);
                    if (nd < dist[next]) { dist[next] = nd; queue.Enqueue(next, nd); }
                }
        }
        return dist;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Paths_exist_exactly_when_the_grid_connects_and_are_never_longer_than_the_best_grid_path(int seed)
    {
        var f = new NavFixture();
        var tile = f.Tile(0f);
        var rng = new Random(seed);
        for (int i = 0; i < 45; i++)
        {
            var at = new Vector3(rng.NextSingle() * 50 - 25, 0, rng.NextSingle() * 18 - 9);
            var size = new Vector3(0.3f + rng.NextSingle() * 4f, 1.5f, 0.3f + rng.NextSingle() * 4f);
            f.Prop(tile, at, size, yaw: rng.NextSingle() * 180f);
        }
        f.Surface.BuildNavMesh();
        var mesh = f.Mesh;
        float cs = mesh.CellSize;
        var corners = new List<Vector3>();
        int searched = 0;

        for (int q = 0; q < 60; q++)
        {
            // Draws points until one is walkable. It uses the same generator as the obstacles, so
            // a seed fixes the layout and the queries together.
            Vector3 Walkable()
            {
                while (true)
                {
                    var p = new Vector3(rng.NextSingle() * 50 - 25, 0, rng.NextSingle() * 18 - 9);
                    if (mesh.IsWalkable(p)) return p;
                }
            }
            var a = Walkable();
            var b = Walkable();
            int startCell = mesh.CellAt(a.X, a.Z), goalCell = mesh.CellAt(b.X, b.Z);
            // Infinity here means the goal cannot be reached from the start, which decides which
            // of the two outcomes below is required.
            float best = GridDistances(mesh, startCell)[goalCell];
            var status = mesh.CalculatePath(a, b, corners);
            if (mesh.LastExpanded > 0) searched++;
            for (int i = 1; i < corners.Count; i++) Assert.True(mesh.LineWalkable(corners[i - 1], corners[i]));
            if (float.IsPositiveInfinity(best))
            {
                Assert.Equal(NavPathStatus.Partial, status);
                // A partial path must stay in the start's region; ending closer to the goal but in
                // another region would be an unreachable end.
                Assert.Equal(mesh.RegionAt(startCell), mesh.RegionAt(mesh.CellAt(corners[^1].X, corners[^1].Z)));
                continue;
            }
            Assert.Equal(NavPathStatus.Complete, status);
            Assert.Equal(b, corners[^1]);
            // The path is measured over its true end points. Each may be half a cell diagonal from
            // its cell centre, about 0.707 cells, so both add up to 1.414 and the limit below
            // allows 1.5.
            float length = 0;
            for (int i = 1; i < corners.Count; i++) length += NavFixture.Flat(corners[i - 1], corners[i]);
            // The grid path runs between cell centres; the true ends lie within half a diagonal of them.
            Assert.True(length <= best * cs + cs * 1.5f, $"query {q}: {length} against the grid's {best * cs}");
        }
        // Guards the test itself: if random layouts left nearly every query with a clear line, the
        // comparison would prove little about the search.
        Assert.True(searched > 20, $"only {searched} queries needed a search"); // most are not straight across
    }
}
