using System.Numerics;
using System.Runtime.CompilerServices;

namespace Twinblade.Engine;

/// <summary>
/// Path queries over a <see cref="NavMeshData"/> grid: jump point search (A* over the eight neighbours of
/// a cell, no corner cutting, that skips along straight runs with the mesh's precomputed jump table), then
/// string pulling, so that the corners handed to agents are the few turning points of a straight-line path. Goals off the mesh or in another region are moved first to the closest cell the
/// start can reach; the search therefore always succeeds and never floods the whole mesh in vain.
/// All scratch memory is kept between queries.
/// </summary>
internal sealed class GridPathfinder
{
    private const float Sqrt2 = 1.41421356f;
    private readonly NavMeshData mesh;
    private float[] g = Array.Empty<float>();
    private int[] parent = Array.Empty<int>();
    private int[] seen = Array.Empty<int>();
    private int[] closed = Array.Empty<int>();
    private byte[] from = Array.Empty<byte>();
    private int search;
    private int[] heapNode = Array.Empty<int>();
    private float[] heapKey = Array.Empty<float>();
    private int heapCount;
    private readonly List<int> cells = new();
    private readonly List<Vector3> turns = new();

    public GridPathfinder(NavMeshData mesh) => this.mesh = mesh;

    /// <summary>Cells expanded by the last search (for the benchmark and tests).</summary>
    public int LastExpanded { get; private set; }

    public void Resize(int n)
    {
        if (g.Length >= n) return;
        g = new float[n];
        parent = new int[n];
        seen = new int[n];
        closed = new int[n];
        from = new byte[n];
        heapNode = new int[n * 2 + 16];
        heapKey = new float[n * 2 + 16];
        search = 0;
    }

    public NavPathStatus FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        LastExpanded = 0;
        if (mesh.IsEmpty) return NavPathStatus.Invalid;
        int start = mesh.NearestCell(from.X, from.Z, 0, float.MaxValue);
        if (start < 0) return NavPathStatus.Invalid;
        int region = mesh.RegionAt(start);
        int goal = mesh.NearestCell(to.X, to.Z, region, float.MaxValue);
        int goalOwn = mesh.CellAt(to.X, to.Z);
        var status = goal == goalOwn ? NavPathStatus.Complete : NavPathStatus.Partial;

        var startPoint = mesh.CellAt(from.X, from.Z) == start ? WithHeight(from, start) : mesh.PointInCell(start, from.X, from.Z);
        var endPoint = status == NavPathStatus.Complete ? WithHeight(to, goal) : mesh.PointInCell(goal, to.X, to.Z);
        corners.Add(startPoint);

        // Straight across when nothing is in the way: the common case of a chase in the open.
        if (start == goal || mesh.LineWalkable(startPoint.X, startPoint.Z, endPoint.X, endPoint.Z))
        {
            corners.Add(endPoint);
            return status;
        }

        int reached = Search(start, goal);
        if (reached != goal)
        {
            status = NavPathStatus.Partial;
            endPoint = mesh.CellCenter(reached);
        }
        cells.Clear();
        for (int c = reached; c != start; c = parent[c]) cells.Add(c);
        cells.Add(start);
        cells.Reverse();
        StringPull(startPoint, endPoint, corners);
        return status;
    }

    private Vector3 WithHeight(Vector3 p, int cell) => new(p.X, mesh.HeightAt(cell), p.Z);

    // Jump point search over the mesh's jump table: from each cell taken off the open list only the
    // directions that the way in leaves open are followed (all eight from the start), each straight to
    // its next jump point, or to the goal, or to the goal's row or column, in one step.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int Search(int start, int goal)
    {
        int w = mesh.Width;
        int gx = goal % w, gz = goal / w;
        search++;
        if (search == int.MaxValue)
        {
            Array.Clear(seen);
            Array.Clear(closed);
            search = 1;
        }
        heapCount = 0;
        g[start] = 0f;
        parent[start] = start;
        from[start] = 8;
        seen[start] = search;
        Push(start, Heuristic(start % w, start / w, gx, gz));
        int best = start;
        float bestH = float.PositiveInfinity;
        int limit = mesh.SearchNodeLimit;
        int expanded = 0;
        var dirX = NavMeshData.DirX;
        var dirZ = NavMeshData.DirZ;

        while (heapCount > 0)
        {
            int c = Pop();
            if (closed[c] == search) continue;
            closed[c] = search;
            if (c == goal) { best = c; break; }
            int cx = c % w, cz = c / w;
            float h = Heuristic(cx, cz, gx, gz);
            if (h < bestH) { bestH = h; best = c; }
            if (++expanded >= limit) break;

            int came = from[c];
            int first, count;
            if (came == 8) { first = 0; count = 8; }
            else if ((came & 1) == 0) { first = came + 6; count = 5; }   // straight: the sides and the two forward diagonals
            else { first = came + 7; count = 3; }                        // diagonal: itself and its two straight parts
            int ddx = gx - cx, ddz = gz - cz;
            int adx = Math.Abs(ddx), adz = Math.Abs(ddz);
            int sgx = Math.Sign(ddx), sgz = Math.Sign(ddz);
            float gc = g[c];
            for (int k = 0; k < count; k++)
            {
                int d = (first + k) & 7;
                int jump = mesh.Jump(c, d);
                int dx = dirX[d], dz = dirZ[d];
                int steps = 0;
                bool diagonal = (d & 1) != 0;
                if (!diagonal)
                {
                    int toGoal = dz == 0 ? (ddz == 0 && sgx == dx ? adx : 0) : (ddx == 0 && sgz == dz ? adz : 0);
                    if (toGoal > 0 && toGoal <= Math.Abs(jump)) steps = toGoal;
                    else if (jump > 0) steps = jump;
                }
                else
                {
                    if (sgx == dx && sgz == dz)
                    {
                        int m = Math.Min(adx, adz);
                        if (m <= Math.Abs(jump)) steps = m;
                    }
                    if (steps == 0 && jump > 0) steps = jump;
                }
                if (steps == 0) continue;
                int nx = cx + dx * steps, nz = cz + dz * steps;
                Relax(c, nz * w + nx, gc + (diagonal ? steps * Sqrt2 : steps), d, nx, nz, gx, gz);
            }
        }
        LastExpanded = expanded;
        return best;
    }

    private void Relax(int parentCell, int to, float cost, int dir, int x, int z, int gx, int gz)
    {
        if (seen[to] == search)
        {
            if (cost >= g[to] || closed[to] == search) return;
        }
        seen[to] = search;
        g[to] = cost;
        parent[to] = parentCell;
        from[to] = (byte)dir;
        Push(to, cost + Heuristic(x, z, gx, gz));
    }

    // Octile distance, nudged up a little so that among equal paths the one closer to the goal is tried first.
    private static float Heuristic(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return (hi - lo + lo * Sqrt2) * 1.001f;
    }

    private void Push(int node, float key)
    {
        if (heapCount == heapNode.Length)
        {
            Array.Resize(ref heapNode, heapNode.Length * 2);
            Array.Resize(ref heapKey, heapKey.Length * 2);
        }
        int i = heapCount++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (heapKey[p] <= key) break;
            heapNode[i] = heapNode[p];
            heapKey[i] = heapKey[p];
            i = p;
        }
        heapNode[i] = node;
        heapKey[i] = key;
    }

    private int Pop()
    {
        int top = heapNode[0];
        int count = --heapCount;
        if (count == 0) return top;
        int node = heapNode[count];
        float key = heapKey[count];
        int i = 0;
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= count) break;
            int r = l + 1;
            int m = r < count && heapKey[r] < heapKey[l] ? r : l;
            if (heapKey[m] >= key) break;
            heapNode[i] = heapNode[m];
            heapKey[i] = heapKey[m];
            i = m;
        }
        heapNode[i] = node;
        heapKey[i] = key;
        return top;
    }

    // The jump points are the path's bends; from each corner kept, the next one is the last of the
    // following bends that can still be seen in a straight walkable line.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void StringPull(Vector3 startPoint, Vector3 endPoint, List<Vector3> corners)
    {
        turns.Clear();
        for (int i = 1; i < cells.Count - 1; i++) turns.Add(mesh.CellCenter(cells[i]));
        turns.Add(endPoint);

        var anchor = startPoint;
        int k = 0;
        while (k < turns.Count)
        {
            int far = k;
            while (far + 1 < turns.Count && mesh.LineWalkable(anchor.X, anchor.Z, turns[far + 1].X, turns[far + 1].Z)) far++;
            corners.Add(turns[far]);
            anchor = turns[far];
            k = far + 1;
        }
    }
}
