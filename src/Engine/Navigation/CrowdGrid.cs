using System.Numerics;

namespace Twinblade.Engine;

/// <summary>
/// A uniform grid over the agents' ground positions (x, z) for the crowd's neighbour tests. Cells are
/// at least as wide as the farthest two agents can reach each other, so any pair that touches sits in
/// the same or neighbouring cells. Positions outside the grid's box are clamped onto its border cells,
/// which keeps that true. The grid follows agents that move while it is in use (<see cref="Update"/>),
/// and neighbours come out in ascending agent order, so a walk over them visits touching pairs in the
/// order of a walk over every pair. Nothing is allocated once the arrays have grown to the crowd.
/// </summary>
internal sealed class CrowdGrid
{
    // Cells are kept to a few per agent, so that clearing them stays cheap however spread out the crowd is.
    private const int CellsPerAgent = 16;
    private const int MinCells = 256;

    private int[] heads = new int[MinCells];
    private int[] next = new int[64];
    private int[] cellOf = new int[64];
    private int width, height;
    private double minX, minZ, cellSize;

    /// <summary>
    /// Lays the grid over the agents that take part (those with a mesh under them), for pairs that touch
    /// within <paramref name="reach"/>. False when a position or the reach is not a finite number: no grid
    /// can promise anything about those, and the caller compares every pair instead.
    /// </summary>
    public bool Build(Vector3[] pos, NavMeshData?[] meshes, int n, float reach)
    {
        if (!float.IsFinite(reach)) return false;
        double loX = double.MaxValue, loZ = double.MaxValue, hiX = double.MinValue, hiZ = double.MinValue;
        for (int i = 0; i < n; i++)
        {
            if (meshes[i] == null) continue;
            float x = pos[i].X, z = pos[i].Z;
            if (!float.IsFinite(x) || !float.IsFinite(z)) return false;
            if (x < loX) loX = x;
            if (x > hiX) hiX = x;
            if (z < loZ) loZ = z;
            if (z > hiZ) hiZ = z;
        }
        if (loX > hiX) { loX = hiX = loZ = hiZ = 0; }

        // A margin over the reach absorbs the rounding of the cell arithmetic.
        double size = Math.Max(reach * 1.01 + 1e-4, 1e-3);
        long limit = (long)CellsPerAgent * n + MinCells;
        while (Cells(hiX - loX, size) * Cells(hiZ - loZ, size) > limit) size *= 2;
        minX = loX;
        minZ = loZ;
        cellSize = size;
        width = (int)Cells(hiX - loX, size);
        height = (int)Cells(hiZ - loZ, size);

        int cells = width * height;
        if (heads.Length < cells) heads = new int[Math.Max(cells, heads.Length * 2)];
        if (next.Length < n)
        {
            next = new int[Math.Max(n, next.Length * 2)];
            cellOf = new int[next.Length];
        }
        Array.Fill(heads, -1, 0, cells);
        for (int i = 0; i < n; i++)
        {
            cellOf[i] = -1;
            if (meshes[i] != null) Insert(i, CellAt(pos[i]));
        }
        return true;
    }

    private static long Cells(double span, double size) => (long)Math.Floor(span / size) + 1;

    /// <summary>The cell of a point, clamped onto the grid.</summary>
    public int CellAt(Vector3 p)
    {
        int cx = Clamp(Math.Floor((p.X - minX) / cellSize), width);
        int cz = Clamp(Math.Floor((p.Z - minZ) / cellSize), height);
        return cz * width + cx;
    }

    private static int Clamp(double c, int count) => c <= 0 ? 0 : c >= count - 1 ? count - 1 : (int)c;

    /// <summary>The cell agent <paramref name="i"/> is filed under.</summary>
    public int CellOf(int i) => cellOf[i];

    /// <summary>Files agent <paramref name="i"/> under the cell of its new position.</summary>
    public void Update(int i, Vector3 p)
    {
        int cell = CellAt(p);
        if (cell == cellOf[i]) return;
        Remove(i);
        Insert(i, cell);
    }

    /// <summary>
    /// Writes into <paramref name="into"/>, in ascending order, the agents above <paramref name="after"/>
    /// filed in <paramref name="cell"/> or the cells round it; returns how many.
    /// </summary>
    public int Neighbours(int cell, int after, int[] into)
    {
        int cx = cell % width, cz = cell / width;
        int count = 0;
        for (int z = Math.Max(0, cz - 1); z <= Math.Min(height - 1, cz + 1); z++)
        {
            for (int x = Math.Max(0, cx - 1); x <= Math.Min(width - 1, cx + 1); x++)
            {
                for (int k = heads[z * width + x]; k >= 0; k = next[k])
                {
                    if (k <= after) continue;
                    // Insertion into place: the lists are short.
                    int w = count++;
                    while (w > 0 && into[w - 1] > k) { into[w] = into[w - 1]; w--; }
                    into[w] = k;
                }
            }
        }
        return count;
    }

    /// <summary>The agents filed in <paramref name="cell"/> or the cells round it, in no particular order, for a search that stops at the first fit.</summary>
    public Walk Around(int cell) => new(this, cell);

    public ref struct Walk
    {
        private readonly CrowdGrid grid;
        private readonly int x0, x1, z1;
        private int x, z, k;

        internal Walk(CrowdGrid grid, int cell)
        {
            this.grid = grid;
            int cx = cell % grid.width, cz = cell / grid.width;
            x0 = Math.Max(0, cx - 1);
            x1 = Math.Min(grid.width - 1, cx + 1);
            z1 = Math.Min(grid.height - 1, cz + 1);
            x = x0;
            z = Math.Max(0, cz - 1);
            k = grid.heads[z * grid.width + x];
            Current = -1;
        }

        public int Current { get; private set; }

        public bool MoveNext()
        {
            while (k < 0)
            {
                if (++x > x1)
                {
                    x = x0;
                    if (++z > z1) return false;
                }
                k = grid.heads[z * grid.width + x];
            }
            Current = k;
            k = grid.next[k];
            return true;
        }
    }

    private void Insert(int i, int cell)
    {
        cellOf[i] = cell;
        next[i] = heads[cell];
        heads[cell] = i;
    }

    private void Remove(int i)
    {
        int cell = cellOf[i];
        if (cell < 0) return;
        if (heads[cell] == i) heads[cell] = next[i];
        else
        {
            int k = heads[cell];
            while (next[k] != i) k = next[k];
            next[k] = next[i];
        }
        cellOf[i] = -1;
    }
}
