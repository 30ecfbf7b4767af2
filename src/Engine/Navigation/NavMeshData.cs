using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Twinblade.Engine;

/// <summary>How a path query ended.</summary>
public enum NavPathStatus
{
    /// <summary>No mesh, or nothing walkable near the start.</summary>
    Invalid,
    /// <summary>The path ends at the goal.</summary>
    Complete,
    /// <summary>The goal is off the mesh or cannot be reached: the path ends at the reachable point closest to it.</summary>
    Partial,
}

/// <summary>What a build rasterises: a walkable surface or an obstacle, as a world-space volume.</summary>
internal readonly record struct NavSource(WorldShape Shape, bool Walkable);

/// <summary>
/// The navigation mesh: a fine grid of square cells over the walkable ground, each either walkable or
/// not, with the height of the ground. A cell is walkable when an agent standing at its centre (a
/// vertical capsule of the build's radius and height) rests on walkable ground at least the radius away
/// from its edge and touches no obstacle above the climb height. Cells are grouped into connected
/// regions so that an unreachable goal is known at once, without a search.
/// </summary>
public sealed partial class NavMeshData
{
    private byte[] walkable = Array.Empty<byte>();
    private float[] heights = Array.Empty<float>();
    private int[] regions = Array.Empty<int>();
    private int[] kernel = Array.Empty<int>();
    // One build's scratch: which cells have ground and the erosion's rows (a byte a cell each), then,
    // when those are done with, the jump table's masks (a short a cell).
    private short[] scratch = Array.Empty<short>();
    private short[] jumps = Array.Empty<short>();
    private int jumpPlane;
    private readonly GridPathfinder pathfinder;

    public NavMeshData() => pathfinder = new GridPathfinder(this);

    public float CellSize { get; private set; } = 0.5f;
    /// <summary>Cells along x and along z, including a border of unwalkable cells all round.</summary>
    public int Width { get; private set; }
    public int Depth { get; private set; }
    public float OriginX { get; private set; }
    public float OriginZ { get; private set; }
    /// <summary>Goes up by one with every build; agents re-path when it changes.</summary>
    public int Version { get; private set; }
    public int WalkableCellCount { get; private set; }
    public bool IsEmpty => WalkableCellCount == 0;

    /// <summary>Largest number of cells a single search may expand before it settles for the closest one found.</summary>
    public int SearchNodeLimit { get; set; } = 40_000;

    internal int CellCount => Width * Depth;
    internal bool WalkableAt(int cell) => walkable[cell] != 0;
    internal int RegionAt(int cell) => regions[cell];
    internal float HeightAt(int cell) => heights[cell];

    // ---- building ----

    // The build runs once a tile, too seldom for the JIT's tiers to reach its optimised code in a run:
    // its loops are compiled optimised from the start.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Build(List<NavSource> sources, float cellSize, float agentRadius, float agentHeight, float maxClimb)
    {
        Version++;
        CellSize = Math.Max(0.05f, cellSize);
        float minX = float.PositiveInfinity, minZ = float.PositiveInfinity, maxX = float.NegativeInfinity, maxZ = float.NegativeInfinity;
        for (int i = 0; i < sources.Count; i++)
        {
            if (!sources[i].Walkable) continue;
            var b = sources[i].Shape.Bounds;
            minX = MathF.Min(minX, b.Min.X); minZ = MathF.Min(minZ, b.Min.Z);
            maxX = MathF.Max(maxX, b.Max.X); maxZ = MathF.Max(maxZ, b.Max.Z);
        }
        WalkableCellCount = 0;
        if (float.IsPositiveInfinity(minX))
        {
            Width = Depth = 0;
            return;
        }

        // Snapped to whole cells, so that successive builds of a moving strip share their cell lines,
        // and padded by one cell that is never walkable: searches need no bounds checks.
        float cs = CellSize;
        OriginX = MathF.Floor(minX / cs) * cs - cs;
        OriginZ = MathF.Floor(minZ / cs) * cs - cs;
        Width = (int)MathF.Round((MathF.Ceiling(maxX / cs) * cs + cs - OriginX) / cs);
        Depth = (int)MathF.Round((MathF.Ceiling(maxZ / cs) * cs + cs - OriginZ) / cs);
        int n = Width * Depth;
        if (walkable.Length < n)
        {
            walkable = new byte[n];
            heights = new float[n];
            regions = new int[n];
        }
        // A row past the grid's end for the reads of the jump table's last vectors.
        if (scratch.Length < n + Width + 2 * Lanes) scratch = new short[n + Width + 2 * Lanes];
        Ground.Clear();
        Array.Clear(walkable, 0, n);
        Array.Clear(regions, 0, n);

        for (int i = 0; i < sources.Count; i++)
            if (sources[i].Walkable) RasteriseGround(sources[i].Shape);
        Erode(agentRadius);
        for (int i = 0; i < sources.Count; i++)
            if (!sources[i].Walkable) RasteriseObstacle(sources[i].Shape, agentRadius, agentHeight, maxClimb);
        LabelRegions();
        BuildJumpTable();
        pathfinder.Resize(n);
    }

    private void CellRange(in Bounds b, float margin, out int x0, out int z0, out int x1, out int z1)
    {
        float cs = CellSize;
        x0 = Math.Max(0, (int)MathF.Floor((b.Min.X - margin - OriginX) / cs));
        z0 = Math.Max(0, (int)MathF.Floor((b.Min.Z - margin - OriginZ) / cs));
        x1 = Math.Min(Width - 1, (int)MathF.Floor((b.Max.X + margin - OriginX) / cs));
        z1 = Math.Min(Depth - 1, (int)MathF.Floor((b.Max.Z + margin - OriginZ) / cs));
    }

    // The ground's height under each cell centre is where a ray from above first meets the surface.
    // Upright shapes (the usual flat tiles, turned about y at most) are filled row by row instead.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RasteriseGround(in WorldShape shape)
    {
        var b = shape.Bounds;
        CellRange(b, 0f, out int x0, out int z0, out int x1, out int z1);
        if (shape.IsBox && MathF.Abs(shape.AxisY.Y) > 0.9999f)
        {
            FillUpright(shape, z0, z1, x0, x1);
            return;
        }
        float top = b.Max.Y + 1f;
        for (int z = z0; z <= z1; z++)
        {
            float cz = OriginZ + (z + 0.5f) * CellSize;
            if (cz < b.Min.Z || cz > b.Max.Z) continue;
            for (int x = x0; x <= x1; x++)
            {
                float cx = OriginX + (x + 0.5f) * CellSize;
                if (cx < b.Min.X || cx > b.Max.X) continue;
                if (!shape.Raycast(new Ray(new Vector3(cx, top, cz), -Vector3.UnitY), out float t)) continue;
                MarkGround(Ground, z * Width + x, top - t);
            }
        }
    }

    private Span<byte> Ground => MemoryMarshal.AsBytes(scratch.AsSpan()).Slice(0, Width * Depth);

    private void MarkGround(Span<byte> ground, int cell, float h)
    {
        if (ground[cell] == 0 || h > heights[cell]) heights[cell] = h;
        ground[cell] = 1;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FillUpright(in WorldShape shape, int z0, int z1, int x0, int x1)
    {
        float cs = CellSize;
        float h = shape.Center.Y + shape.Half.Y;
        var ground = Ground;
        for (int z = z0; z <= z1; z++)
        {
            float dz = OriginZ + (z + 0.5f) * cs - shape.Center.Z;
            float lo = float.NegativeInfinity, hi = float.PositiveInfinity;
            if (!Interval(shape.AxisX.X, shape.AxisX.Z * dz, shape.Half.X, ref lo, ref hi)) continue;
            if (!Interval(shape.AxisZ.X, shape.AxisZ.Z * dz, shape.Half.Z, ref lo, ref hi)) continue;
            // Cells whose centre lies in [Center.X + lo, Center.X + hi].
            int a = Math.Max(x0, (int)MathF.Ceiling((shape.Center.X + lo - OriginX) / cs - 0.5f));
            int e = Math.Min(x1, (int)MathF.Floor((shape.Center.X + hi - OriginX) / cs - 0.5f));
            int row = z * Width;
            for (int x = a; x <= e; x++) MarkGround(ground, row + x, h);
        }
    }

    // Narrows [lo, hi] to the offsets dx with |ax * dx + rest| <= half.
    private static bool Interval(float ax, float rest, float half, ref float lo, ref float hi)
    {
        if (MathF.Abs(ax) < 1e-6f) return MathF.Abs(rest) <= half;
        float a = (-half - rest) / ax, b = (half - rest) / ax;
        if (a > b) (a, b) = (b, a);
        if (a > lo) lo = a;
        if (b < hi) hi = b;
        return lo <= hi;
    }

    // Keeps agents a radius away from the ground's edges: a cell stays walkable only if every cell that
    // a disc of the radius around its centre reaches has ground.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Erode(float radius)
    {
        float cs = CellSize;
        int k = Math.Max(0, (int)MathF.Ceiling(radius / cs - 0.5f - 1e-4f));
        float r2 = radius * radius;
        int count = 0;
        if (kernel.Length < (2 * k + 1) * (2 * k + 1)) kernel = new int[(2 * k + 1) * (2 * k + 1)];
        for (int dz = -k; dz <= k; dz++)
        {
            float gz = MathF.Max(0f, (Math.Abs(dz) - 0.5f) * cs);
            for (int dx = -k; dx <= k; dx++)
            {
                float gx = MathF.Max(0f, (Math.Abs(dx) - 0.5f) * cs);
                if ((dx != 0 || dz != 0) && gx * gx + gz * gz < r2) kernel[count++] = dz * Width + dx;
            }
        }
        int walkableCount = 0;
        if (k == 1 && count == 8)
        {
            WalkableCellCount = ErodeSquare3();
            return;
        }
        ref byte g0 = ref MemoryMarshal.GetReference(Ground);
        ref int k0 = ref MemoryMarshal.GetArrayDataReference(kernel);
        for (int z = k; z < Depth - k; z++)
        {
            int row = z * Width;
            for (int x = k; x < Width - k; x++)
            {
                int cell = row + x;
                if (Unsafe.Add(ref g0, cell) == 0) continue;
                bool ok = true;
                for (int i = 0; i < count; i++)
                    if (Unsafe.Add(ref g0, cell + Unsafe.Add(ref k0, i)) == 0) { ok = false; break; }
                if (ok) { walkable[cell] = 1; walkableCount++; }
            }
        }
        WalkableCellCount = walkableCount;
    }

    // The usual case (a radius of about one cell): the 3 x 3 square, in a pass along x and one along z.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int ErodeSquare3()
    {
        int w = Width, n = Width * Depth;
        ref byte g = ref MemoryMarshal.GetReference(Ground);
        ref byte t = ref Unsafe.Add(ref g, n);
        ref byte o = ref MemoryMarshal.GetArrayDataReference(walkable);
        if (UsesVectorErosion && Vector128.IsHardwareAccelerated && w >= 18) return ErodeSquare3Vectors(ref g, ref t, ref o);
        for (int c = 1; c < n - 1; c++)
            Unsafe.Add(ref t, c) = (byte)(Unsafe.Add(ref g, c - 1) & Unsafe.Add(ref g, c) & Unsafe.Add(ref g, c + 1));
        int count = 0;
        for (int z = 1; z < Depth - 1; z++)
        {
            int row = z * w;
            for (int x = 1; x < w - 1; x++)
            {
                int c = row + x;
                int v = Unsafe.Add(ref t, c - w) & Unsafe.Add(ref t, c) & Unsafe.Add(ref t, c + w);
                Unsafe.Add(ref o, c) = (byte)v;
                count += v;
            }
        }
        return count;
    }

    /// <summary>Whether the erosion may go sixteen cells at a time (off: cell by cell, to compare the two).</summary>
    internal bool UsesVectorErosion { get; set; } = true;

    // The same, sixteen cells at a time; the last vector of a run is moved back to end with it, doing
    // some cells twice (and counting them once).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int ErodeSquare3Vectors(ref byte g, ref byte t, ref byte o)
    {
        const int lanes = 16;
        int w = Width, n = Width * Depth;
        for (int c = 1; ; c += lanes)
        {
            if (c > n - 1 - lanes) c = n - 1 - lanes;
            var v = Vector128.LoadUnsafe(ref g, (nuint)(c - 1)) & Vector128.LoadUnsafe(ref g, (nuint)c) & Vector128.LoadUnsafe(ref g, (nuint)(c + 1));
            v.StoreUnsafe(ref t, (nuint)c);
            if (c == n - 1 - lanes) break;
        }
        int count = 0;
        for (int z = 1; z < Depth - 1; z++)
        {
            int row = z * w;
            for (int x = 1; ; x += lanes)
            {
                uint fresh = 0xFFFF;
                if (x > w - 1 - lanes)
                {
                    fresh <<= x - (w - 1 - lanes);
                    x = w - 1 - lanes;
                }
                int c = row + x;
                var v = Vector128.LoadUnsafe(ref t, (nuint)(c - w)) & Vector128.LoadUnsafe(ref t, (nuint)c) & Vector128.LoadUnsafe(ref t, (nuint)(c + w));
                v.StoreUnsafe(ref o, (nuint)c);
                count += BitOperations.PopCount(Vector128.ExtractMostSignificantBits(v << 7) & fresh);
                if (x == w - 1 - lanes) break;
            }
        }
        return count;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RasteriseObstacle(in WorldShape shape, float radius, float height, float climb)
    {
        var b = shape.Bounds;
        CellRange(b, radius, out int x0, out int z0, out int x1, out int z1);
        for (int z = z0; z <= z1; z++)
        {
            float cz = OriginZ + (z + 0.5f) * CellSize;
            for (int x = x0; x <= x1; x++)
            {
                int cell = z * Width + x;
                if (walkable[cell] == 0) continue;
                float h = heights[cell];
                if (b.Max.Y <= h + climb || b.Min.Y >= h + height) continue;
                float cx = OriginX + (x + 0.5f) * CellSize;
                float low = h + climb + radius, high = MathF.Max(low, h + height - radius);
                // Most cells are decided by the distance from the middle of the agent's axis: far enough
                // out that no point of the axis comes within the radius, or close enough that the middle does.
                float half = (high - low) * 0.5f;
                float d2 = shape.DistanceSquaredTo(new Vector3(cx, low + half, cz));
                if (d2 > (radius + half) * (radius + half)) continue;
                if (d2 <= radius * radius ||
                    (!(UsesClearanceBound && SurelyClear(shape, cx, low, high, cz, radius)) &&
                     WorldShape.Overlaps(WorldShape.Capsule(new Vector3(cx, low, cz), new Vector3(cx, high, cz), radius), shape)))
                {
                    walkable[cell] = 0;
                    WalkableCellCount--;
                }
            }
        }
    }

    /// <summary>False to decide every cell near an obstacle by the exact search (for tests).</summary>
    internal bool UsesClearanceBound { get; set; } = true;

    // A lower bound of the distance from the agent's axis (x, low..high, z) to the box: along each of the
    // box's axes, how near the axis comes to the box's slab. The cells just outside a prop are most of
    // those the distance from the axis's middle leaves open, and the bound settles them without the
    // search along the axis; with a margin for rounding, it never says clear where the search would
    // find the agent touching.
    private static bool SurelyClear(in WorldShape box, float x, float low, float high, float z, float radius)
    {
        if (!box.IsBox) return false;
        var d = new Vector3(x, low, z) - box.Center;
        float span = high - low;
        float bound = MathF.Max(MathF.Max(
            OutsideSlab(Vector3.Dot(d, box.AxisX), span * box.AxisX.Y, box.Half.X),
            OutsideSlab(Vector3.Dot(d, box.AxisY), span * box.AxisY.Y, box.Half.Y)),
            OutsideSlab(Vector3.Dot(d, box.AxisZ), span * box.AxisZ.Y, box.Half.Z));
        return bound > radius * 1.001f + 1e-4f;
    }

    // How far outside [-half, half] the coordinate a + t * delta stays at its nearest, for t in [0, 1].
    private static float OutsideSlab(float a, float delta, float half)
    {
        float b = a + delta;
        float nearest = (a > 0f && b > 0f) || (a < 0f && b < 0f) ? MathF.Min(MathF.Abs(a), MathF.Abs(b)) : 0f;
        return nearest - half;
    }

    // Connected regions (through the four sides of cells), found on runs of walkable cells along x:
    // runs of neighbouring rows that overlap are joined, then every cell takes its run's region.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void LabelRegions()
    {
        int w = Width;
        int runs = 0;
        int prevFirst = 0, prevCount = 0;
        for (int z = 1; z < Depth - 1; z++)
        {
            int row = z * w;
            int first = runs;
            int x = 1;
            while (x < w - 1)
            {
                if (walkable[row + x] == 0) { x++; continue; }
                int start = x;
                while (walkable[row + x] != 0) x++;
                if (runs == runStart.Length) GrowRuns();
                runStart[runs] = row + start;
                runEnd[runs] = row + x - 1;
                runParent[runs] = runs;
                // Join the runs above that overlap this one.
                for (int p = prevFirst; p < prevFirst + prevCount; p++)
                {
                    int ps = runStart[p] - (row - w), pe = runEnd[p] - (row - w);
                    if (pe < start) continue;
                    if (ps > x - 1) break;
                    Union(p, runs);
                }
                runs++;
            }
            prevFirst = first;
            prevCount = runs - first;
        }
        int label = 0;
        for (int r = 0; r < runs; r++)
        {
            int root = Find(r);
            if (root == r) runLabel[r] = ++label;
        }
        for (int r = 0; r < runs; r++)
        {
            int l = runLabel[Find(r)];
            for (int c = runStart[r]; c <= runEnd[r]; c++) regions[c] = l;
        }
    }

    private int[] runStart = new int[256], runEnd = new int[256], runParent = new int[256], runLabel = new int[256];

    private void GrowRuns()
    {
        int size = runStart.Length * 2;
        Array.Resize(ref runStart, size);
        Array.Resize(ref runEnd, size);
        Array.Resize(ref runParent, size);
        Array.Resize(ref runLabel, size);
    }

    private int Find(int r)
    {
        while (runParent[r] != r)
        {
            runParent[r] = runParent[runParent[r]];
            r = runParent[r];
        }
        return r;
    }

    private void Union(int a, int b)
    {
        a = Find(a); b = Find(b);
        if (a == b) return;
        if (a < b) runParent[b] = a; else runParent[a] = b;
    }

    // ---- jump table ----

    // The eight directions, counter-clockwise from +x: E, NE, N, NW, W, SW, S, SE (N is +z).
    internal static readonly int[] DirX = { 1, 1, 0, -1, -1, -1, 0, 1 };
    internal static readonly int[] DirZ = { 0, 1, 1, 1, 0, -1, -1, -1 };

    /// <summary>
    /// For each walkable cell and direction, how far a search may jump: a positive value is the number
    /// of steps to the next cell where the way may turn (a jump point), zero or a negative value the
    /// number of free steps before the way is blocked (negated). See <see cref="GridPathfinder"/>.
    /// </summary>
    internal int Jump(int cell, int dir) => jumps[dir * jumpPlane + cell];

    internal int DirOffset(int dir) => DirX[dir] + DirZ[dir] * Width;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void BuildJumpTable()
    {
        int n = Width * Depth;
        jumpPlane = n;
        if (jumps.Length < n * 8) jumps = new short[n * 8];
        if (Width > short.MaxValue || Depth > short.MaxValue) throw new InvalidOperationException("Navigation grid too large.");
        if (VectorJumpsFit)
        {
            VectorJumps();
            return;
        }
        // Straight directions first: the diagonals are made of them.
        StraightJumps(0, zDescending: false, xDescending: true);
        StraightJumps(4, zDescending: false, xDescending: false);
        StraightJumps(2, zDescending: true, xDescending: false);
        StraightJumps(6, zDescending: false, xDescending: false);
        DiagonalJumps(1, 0, 2, zDescending: true, xDescending: true);
        DiagonalJumps(3, 4, 2, zDescending: true, xDescending: false);
        DiagonalJumps(5, 4, 6, zDescending: false, xDescending: false);
        DiagonalJumps(7, 0, 6, zDescending: false, xDescending: true);
    }

    // Cells are visited so that the next cell in the direction is always done before this one. Each
    // direction has a plane of its own, walked in order; the border cells are never walkable, so the
    // neighbours of a walkable cell are always inside the grid.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void StraightJumps(int dir, bool zDescending, bool xDescending)
    {
        int w = Width;
        int step = DirOffset(dir);
        // The two sides of the direction, and the cell behind.
        int side1 = DirOffset((dir + 2) & 7), side2 = DirOffset((dir + 6) & 7);
        ref byte open = ref MemoryMarshal.GetArrayDataReference(walkable);
        ref short plane = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(jumps), dir * jumpPlane);
        for (int zi = 1; zi < Depth - 1; zi++)
        {
            int z = zDescending ? Depth - 1 - zi : zi;
            int row = z * w;
            int x = xDescending ? w - 2 : 1, dx = xDescending ? -1 : 1;
            for (int xi = 1; xi < w - 1; xi++, x += dx)
            {
                int c = row + x;
                if (Unsafe.Add(ref open, c) == 0) continue;
                int next = c + step;
                int v;
                if (Unsafe.Add(ref open, next) == 0) v = 0;
                // Arriving at next, it is a jump point when a cell beside it is open while the one beside
                // this cell is not: the way round that corner turns there and nowhere earlier.
                else if ((Unsafe.Add(ref open, next + side1) != 0 && Unsafe.Add(ref open, c + side1) == 0) ||
                         (Unsafe.Add(ref open, next + side2) != 0 && Unsafe.Add(ref open, c + side2) == 0)) v = 1;
                else
                {
                    int nv = Unsafe.Add(ref plane, next);
                    v = nv > 0 ? nv + 1 : nv - 1;
                }
                Unsafe.Add(ref plane, c) = (short)v;
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void DiagonalJumps(int dir, int dirX, int dirZ, bool zDescending, bool xDescending)
    {
        int w = Width;
        int step = DirOffset(dir), sx = DirOffset(dirX), sz = DirOffset(dirZ);
        ref byte open = ref MemoryMarshal.GetArrayDataReference(walkable);
        ref short table = ref MemoryMarshal.GetArrayDataReference(jumps);
        ref short plane = ref Unsafe.Add(ref table, dir * jumpPlane);
        ref short planeX = ref Unsafe.Add(ref table, dirX * jumpPlane);
        ref short planeZ = ref Unsafe.Add(ref table, dirZ * jumpPlane);
        for (int zi = 1; zi < Depth - 1; zi++)
        {
            int z = zDescending ? Depth - 1 - zi : zi;
            int row = z * w;
            int x = xDescending ? w - 2 : 1, dx = xDescending ? -1 : 1;
            for (int xi = 1; xi < w - 1; xi++, x += dx)
            {
                int c = row + x;
                if (Unsafe.Add(ref open, c) == 0) continue;
                int next = c + step;
                int v;
                // No cutting corners: a diagonal step needs both cells beside it open.
                if (Unsafe.Add(ref open, next) == 0 || Unsafe.Add(ref open, c + sx) == 0 || Unsafe.Add(ref open, c + sz) == 0) v = 0;
                else if (Unsafe.Add(ref planeX, next) > 0 || Unsafe.Add(ref planeZ, next) > 0) v = 1;
                else
                {
                    int nv = Unsafe.Add(ref plane, next);
                    v = nv > 0 ? nv + 1 : nv - 1;
                }
                Unsafe.Add(ref plane, c) = (short)v;
            }
        }
    }

    // ---- cells and points ----

    internal int CellX(float x) => (int)MathF.Floor((x - OriginX) / CellSize);
    internal int CellZ(float z) => (int)MathF.Floor((z - OriginZ) / CellSize);

    internal int CellAt(float x, float z)
    {
        int cx = CellX(x), cz = CellZ(z);
        if (cx < 0 || cz < 0 || cx >= Width || cz >= Depth) return -1;
        return cz * Width + cx;
    }

    internal Vector3 CellCenter(int cell)
    {
        int x = cell % Width, z = cell / Width;
        return new Vector3(OriginX + (x + 0.5f) * CellSize, heights[cell], OriginZ + (z + 0.5f) * CellSize);
    }

    /// <summary>The point of a cell closest to (x, z), kept a hair inside the cell, at the cell's ground height.</summary>
    internal Vector3 PointInCell(int cell, float x, float z)
    {
        int cx = cell % Width, cz = cell / Width;
        float inset = CellSize * 0.01f;
        float x0 = OriginX + cx * CellSize, z0 = OriginZ + cz * CellSize;
        return new Vector3(
            Math.Clamp(x, x0 + inset, x0 + CellSize - inset),
            heights[cell],
            Math.Clamp(z, z0 + inset, z0 + CellSize - inset));
    }

    /// <summary>True when the point's cell is walkable (height is not looked at).</summary>
    public bool IsWalkable(Vector3 p)
    {
        int c = CellAt(p.X, p.Z);
        return c >= 0 && walkable[c] != 0;
    }

    /// <summary>The ground height of the point's cell, when it is walkable.</summary>
    public bool TryGetHeight(Vector3 p, out float height)
    {
        int c = CellAt(p.X, p.Z);
        if (c >= 0 && walkable[c] != 0) { height = heights[c]; return true; }
        height = 0f;
        return false;
    }

    /// <summary>The walkable cell closest to (x, z), optionally only in one region; -1 if none lies within the distance.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal int NearestCell(float x, float z, int region, float maxDistance)
    {
        if (WalkableCellCount == 0) return -1;
        int own = CellAt(x, z);
        if (own >= 0 && walkable[own] != 0 && (region == 0 || regions[own] == region)) return own;

        // Rings of cells around the point, or around its projection onto the grid when it lies outside,
        // until no ring can hold a closer cell. For a cell q of the grid and the projection p' of the point
        // p, |p - q|^2 >= |p - p'|^2 + |p' - q|^2 (the grid is convex), which bounds every ring from below.
        float cs = CellSize;
        float px = Math.Clamp(x, OriginX, OriginX + Width * cs - 1e-3f);
        float pz = Math.Clamp(z, OriginZ, OriginZ + Depth * cs - 1e-3f);
        float outside2 = (x - px) * (x - px) + (z - pz) * (z - pz);
        int ox = CellX(px), oz = CellZ(pz);
        int best = -1;
        float bestD2 = maxDistance >= float.MaxValue ? float.PositiveInfinity : maxDistance * maxDistance;
        int maxRing = Math.Max(Width, Depth);
        for (int k = 0; k <= maxRing; k++)
        {
            float bound = Math.Max(0, k - 1) * cs;
            if (outside2 + bound * bound > bestD2) break;
            int zLo = oz - k, zHi = oz + k, xLo = ox - k, xHi = ox + k;
            for (int cz = Math.Max(0, zLo); cz <= Math.Min(Depth - 1, zHi); cz++)
            {
                bool edgeRow = cz == zLo || cz == zHi;
                int step = edgeRow ? 1 : Math.Max(1, xHi - xLo);
                for (int cx = xLo; cx <= xHi; cx += step)
                {
                    if (cx < 0 || cx >= Width) continue;
                    int c = cz * Width + cx;
                    if (walkable[c] == 0 || (region != 0 && regions[c] != region)) continue;
                    float x0 = OriginX + cx * cs, z0 = OriginZ + cz * cs;
                    float dx = x - Math.Clamp(x, x0, x0 + cs), dz = z - Math.Clamp(z, z0, z0 + cs);
                    float d2 = dx * dx + dz * dz;
                    if (d2 < bestD2) { bestD2 = d2; best = c; }
                }
            }
        }
        return best;
    }

    /// <summary>The closest point of the mesh to <paramref name="p"/> within a distance (measured across the ground).</summary>
    public bool SamplePosition(Vector3 p, float maxDistance, out Vector3 onMesh)
    {
        int c = NearestCell(p.X, p.Z, 0, maxDistance);
        if (c < 0) { onMesh = p; return false; }
        onMesh = PointInCell(c, p.X, p.Z);
        return true;
    }

    /// <summary>True when the straight line between the two points (across the ground) stays on walkable cells.</summary>
    public bool LineWalkable(Vector3 a, Vector3 b) => LineWalkable(a.X, a.Z, b.X, b.Z);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal bool LineWalkable(float ax, float az, float bx, float bz)
    {
        float cs = CellSize;
        float x0 = (ax - OriginX) / cs, z0 = (az - OriginZ) / cs, x1 = (bx - OriginX) / cs, z1 = (bz - OriginZ) / cs;
        int cx = (int)MathF.Floor(x0), cz = (int)MathF.Floor(z0);
        int ex = (int)MathF.Floor(x1), ez = (int)MathF.Floor(z1);
        if (!Walk(cx, cz) || !Walk(ex, ez)) return false;
        float dx = x1 - x0, dz = z1 - z0;
        int sx = dx > 0 ? 1 : dx < 0 ? -1 : 0, sz = dz > 0 ? 1 : dz < 0 ? -1 : 0;
        float tDeltaX = sx != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        float tDeltaZ = sz != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        float tMaxX = sx > 0 ? (cx + 1 - x0) * tDeltaX : sx < 0 ? (x0 - cx) * tDeltaX : float.PositiveInfinity;
        float tMaxZ = sz > 0 ? (cz + 1 - z0) * tDeltaZ : sz < 0 ? (z0 - cz) * tDeltaZ : float.PositiveInfinity;
        int steps = Math.Abs(ex - cx) + Math.Abs(ez - cz);
        for (int i = 0; i < steps && (cx != ex || cz != ez); i++)
        {
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-5f)
            {
                // Through a corner: both cells beside it must be free, as for a diagonal step.
                if (!Walk(cx + sx, cz) || !Walk(cx, cz + sz)) return false;
                cx += sx; cz += sz; tMaxX += tDeltaX; tMaxZ += tDeltaZ; i++;
            }
            else if (tMaxX < tMaxZ) { cx += sx; tMaxX += tDeltaX; }
            else { cz += sz; tMaxZ += tDeltaZ; }
            if (!Walk(cx, cz)) return false;
        }
        return true;
    }

    private bool Walk(int cx, int cz) => cx >= 0 && cz >= 0 && cx < Width && cz < Depth && walkable[cz * Width + cx] != 0;

    /// <summary>
    /// The path from <paramref name="from"/> to <paramref name="to"/> as corner points, starting with the
    /// start point (moved onto the mesh when it is off it) and ending at the goal, or at the reachable point
    /// closest to it when the goal is off the mesh or cut off.
    /// </summary>
    public NavPathStatus CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners) => pathfinder.FindPath(from, to, corners);

    internal int LastExpanded => pathfinder.LastExpanded;
}
