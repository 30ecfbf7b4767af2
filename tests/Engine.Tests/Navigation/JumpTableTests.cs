using System.Numerics;
using Twinblade.Engine;

namespace Twinblade.Engine.Tests.Navigation;

public class JumpTableTests
{
    // The table's meaning, walked step by step: from a walkable cell in a direction, a positive value is
    // the number of steps to the next cell where the way may turn, otherwise minus the free steps before
    // the way is blocked. A straight way turns where a cell beside the next one is open while the one
    // beside the cell before it is not; a diagonal way turns where either of its straight parts has a
    // turn ahead, and is blocked where it would cut a corner.
    private static int[,] Expected(NavMeshData mesh)
    {
        int n = mesh.Width * mesh.Depth;
        var table = new int[8, n];
        bool Open(int c) => mesh.WalkableAt(c);
        for (int d = 0; d < 8; d += 2)
        {
            int step = mesh.DirOffset(d), s1 = mesh.DirOffset((d + 2) & 7), s2 = mesh.DirOffset((d + 6) & 7);
            for (int c = 0; c < n; c++)
            {
                if (!Open(c)) continue;
                for (int cur = c, k = 0; ; cur += step, k++)
                {
                    int next = cur + step;
                    if (!Open(next)) { table[d, c] = -k; break; }
                    if ((Open(next + s1) && !Open(cur + s1)) || (Open(next + s2) && !Open(cur + s2))) { table[d, c] = k + 1; break; }
                }
            }
        }
        for (int d = 1; d < 8; d += 2)
        {
            int dx = d is 1 or 7 ? 0 : 4, dz = d is 1 or 3 ? 2 : 6;
            int step = mesh.DirOffset(d), sx = mesh.DirOffset(dx), sz = mesh.DirOffset(dz);
            for (int c = 0; c < n; c++)
            {
                if (!Open(c)) continue;
                for (int cur = c, k = 0; ; cur += step, k++)
                {
                    int next = cur + step;
                    if (!Open(next) || !Open(cur + sx) || !Open(cur + sz)) { table[d, c] = -k; break; }
                    if (table[dx, next] > 0 || table[dz, next] > 0) { table[d, c] = k + 1; break; }
                }
            }
        }
        return table;
    }

    // Ground crowded with props of every size and angle, on one tile or two laid edge to edge (rows
    // whose length is no whole number of vectors), or on a strip too narrow for them.
    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(2, 1, false)]
    [InlineData(3, 2, true)]
    [InlineData(4, 2, false)]
    [InlineData(5, 0, true)]
    [InlineData(6, 0, false)]
    public void Every_walkable_cell_holds_the_jumps_its_ground_gives(int seed, int tiles, bool vectors)
    {
        var f = new NavFixture();
        f.Mesh.UsesVectorJumps = vectors;
        var rng = new Random(seed);
        if (tiles == 0)
        {
            // Four cells across with the border: the table is built cell by cell whatever is asked.
            var lane = f.Generator.CreateChild("Lane");
            lane.Tag = "Walkable";
            lane.Transform.LocalScale = new Vector3(3f, 1, 40f);
            lane.AddComponent<MeshRenderer>().Shape = PrimitiveShape.Plane;
            f.Prop(lane, new Vector3(0, 0, 5), new Vector3(0.2f, 1.5f, 0.2f));
        }
        for (int t = 0; t < tiles; t++)
        {
            var tile = f.Tile(t * -NavFixture.TileLength);
            for (int i = 0; i < 60; i++)
            {
                var at = new Vector3(t * -NavFixture.TileLength + rng.NextSingle() * 50 - 25, 0, rng.NextSingle() * 18 - 9);
                var size = new Vector3(0.2f + rng.NextSingle() * 3f, 1.5f, 0.2f + rng.NextSingle() * 3f);
                f.Prop(tile, at, size, yaw: rng.NextSingle() * 180f);
            }
        }
        // Built twice over other ground first, so that cells not walkable now hold an older build's values.
        var before = f.Tile(-300f);
        f.Surface.BuildNavMesh();
        f.World.Destroy(before);
        f.Host.Step();
        f.Surface.BuildNavMesh();

        var mesh = f.Mesh;
        var expected = Expected(mesh);
        int walkable = 0, turns = 0;
        for (int c = 0; c < mesh.Width * mesh.Depth; c++)
        {
            if (!mesh.WalkableAt(c)) continue;
            walkable++;
            for (int d = 0; d < 8; d++)
            {
                Assert.True(expected[d, c] == mesh.Jump(c, d), $"cell ({c % mesh.Width}, {c / mesh.Width}) direction {d}: {mesh.Jump(c, d)}, expected {expected[d, c]}");
                if (expected[d, c] > 0) turns++;
            }
        }
        Assert.True(walkable > 40 && (tiles == 0 || turns > 0), $"{walkable} walkable cells, {turns} turns");
    }
}
