/*
 * Checks that finding crowd neighbours through a grid gives the same result as comparing every
 * pair of agents. One test runs a whole simulation twice, once in each mode, and demands identical
 * positions and hold flags in each frame. The others drive CrowdGrid directly: Build lays it over
 * the positions, Update moves single entries, and Neighbours lists candidates for one of them.
 * Random numbers come from fixed seeds, so the runs are repeatable.
 */
using System.Numerics;
using Twinblade.Engine;

namespace Twinblade.Engine.Tests.Navigation;

public class CrowdTests
{
    public enum Layout { RingOnOneGoal, StackedOnOnePoint, SpreadWithStragglers }

    /// <summary>
    /// A crowd of agents of mixed sizes chasing one moving goal, some of them stopped now and then.
    /// Returns every agent's position and crowd hold after each frame.
    /// </summary>
    private static List<(Vector3 Position, bool Held)[]> Run(Layout layout, bool everyPair, int frames)
    {
        var f = new NavFixture();
        f.Tile(0f);
        f.Tile(-52f);
        f.Surface.BuildNavMesh();
        f.Navigation.ComparesEveryPair = everyPair;
        // The fixed seed gives both modes the same starting positions; without it the
        // frame-by-frame comparison would mean nothing.
        var rng = new Random(11);
        var agents = new List<NavMeshAgent>();
        for (int i = 0; i < 90; i++)
        {
            var at = layout switch
            {
                Layout.RingOnOneGoal => new Vector3(-8f + rng.NextSingle() * 16f, 0, -6f + rng.NextSingle() * 12f),
                Layout.StackedOnOnePoint => new Vector3(i % 3, 0, 0),
                _ => i % 10 == 0
                    ? new Vector3(-70f + rng.NextSingle() * 90f, 0, -9f + rng.NextSingle() * 18f)
                    : new Vector3(-4f + rng.NextSingle() * 8f, 0, -3f + rng.NextSingle() * 6f),
            };
            agents.Add(f.Agent("A" + i, at, radius: 0.3f + 0.1f * (i % 4), speed: 2f + (i % 5) * 0.5f, stopping: i % 7 == 0 ? 1f : 0.5f));
        }
        var seen = new List<(Vector3, bool)[]>();
        for (int frame = 0; frame < frames; frame++)
        {
            var goal = new Vector3(MathF.Sin(frame * 0.01f) * 10f - 20f, 0, MathF.Cos(frame * 0.013f) * 4f);
            for (int i = 0; i < agents.Count; i++)
            {
                agents[i].Destination = goal;
                // This picks ten agents. Their indices are multiples of 9, so adding i does not
                // change the remainder by 3 and they stop together: in frames 0 to 89, 270 to 359
                // and 540 to 599 of a 600-frame run.
                if (i % 9 == 0) agents[i].IsStopped = (frame / 90 + i) % 3 == 0;
            }
            f.Host.Step();
            seen.Add(agents.Select(a => (a.Transform.Position, a.crowdHeld)).ToArray());
        }
        return seen;
    }

    [Theory]
    [InlineData(Layout.RingOnOneGoal)]
    [InlineData(Layout.StackedOnOnePoint)]
    [InlineData(Layout.SpreadWithStragglers)]
    public void The_crowd_moves_and_rests_exactly_as_when_every_pair_is_compared(Layout layout)
    {
        const int frames = 600;
        var everyPair = Run(layout, everyPair: true, frames);
        var grid = Run(layout, everyPair: false, frames);
        for (int frame = 0; frame < frames; frame++)
            for (int i = 0; i < everyPair[frame].Length; i++)
                Assert.True(everyPair[frame][i] == grid[frame][i], $"agent {i} differs at frame {frame}: {everyPair[frame][i]} / {grid[frame][i]}");
        Assert.Contains(grid[^1], a => a.Held); // the test did reach a crowd at rest
    }

    [Fact]
    public void The_grid_finds_every_pair_within_reach_even_after_agents_move_off_it()
    {
        const int n = 200;
        const float reach = 0.85f;
        var rng = new Random(3);
        var pos = new Vector3[n];
        var meshes = new NavMeshData?[n];
        var mesh = new NavMeshData();
        for (int i = 0; i < n; i++)
        {
            pos[i] = new Vector3(rng.NextSingle() * 12f, 0, rng.NextSingle() * 5f);
            // Every 17th entry has no mesh. Such entries must not turn up as neighbours, and they
            // are skipped when positions are updated.
            meshes[i] = i % 17 == 0 ? null : mesh;
        }
        var grid = new CrowdGrid();
        Assert.True(grid.Build(pos, meshes, n, reach));
        // Moves that leave the box the grid was laid over, on every side.
        for (int i = 0; i < n; i += 3)
        {
            // Shifts of up to 15 either way carry many entries far outside the 12 by 5 area that
            // Build saw.
            pos[i] += new Vector3(rng.NextSingle() * 30f - 15f, 0, rng.NextSingle() * 30f - 15f);
            if (meshes[i] != null) grid.Update(i, pos[i]);
        }
        var found = new int[n];
        for (int i = 0; i < n; i++)
        {
            if (meshes[i] == null) continue;
            // The found array is reused, so only its first count entries belong to this query; the
            // rest are left over from earlier ones.
            int count = grid.Neighbours(grid.CellOf(i), i, found);
            var listed = found.Take(count).ToArray();
            Assert.Equal(listed.Order(), listed);
            for (int j = i + 1; j < n; j++)
            {
                bool near = Vector2.Distance(new(pos[i].X, pos[i].Z), new(pos[j].X, pos[j].Z)) <= reach;
                // The list may hold entries out of reach, but it must not miss one within reach.
                // Only indices above i are checked, which covers each pair once.
                if (meshes[j] != null && near) Assert.Contains(j, listed);
                if (meshes[j] == null) Assert.DoesNotContain(j, listed);
            }
        }
    }

    [Fact]
    public void The_grid_declines_positions_it_cannot_place()
    {
        var mesh = new NavMeshData();
        var grid = new CrowdGrid();
        // One NaN coordinate makes Build return false for the whole set, and so does an infinite
        // reach.
        Assert.False(grid.Build(new[] { Vector3.Zero, new Vector3(float.NaN, 0, 0) }, new NavMeshData?[] { mesh, mesh }, 2, 1f));
        Assert.False(grid.Build(new[] { Vector3.Zero }, new NavMeshData?[] { mesh }, 1, float.PositiveInfinity));
    }
}
