using System.Numerics;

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
public sealed class NavMeshData
{
    private byte[] walkable = Array.Empty<byte>();
    private byte[] ground = Array.Empty<byte>();
    private float[] heights = Array.Empty<float>();
    private int[] regions = Array.Empty<int>();
    private int[] floodQueue = Array.Empty<int>();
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
            ground = new byte[n];
            heights = new float[n];
            regions = new int[n];
            floodQueue = new int[n];
        }
        Array.Clear(ground, 0, n);
        Array.Clear(walkable, 0, n);
        Array.Clear(regions, 0, n);

        for (int i = 0; i < sources.Count; i++)
            if (sources[i].Walkable) RasteriseGround(sources[i].Shape);
        Erode(agentRadius);
        for (int i = 0; i < sources.Count; i++)
            if (!sources[i].Walkable) RasteriseObstacle(sources[i].Shape, agentRadius, agentHeight, maxClimb);
        LabelRegions();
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
    private void RasteriseGround(in WorldShape shape)
    {
        var b = shape.Bounds;
        CellRange(b, 0f, out int x0, out int z0, out int x1, out int z1);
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
                int cell = z * Width + x;
                float h = top - t;
                if (ground[cell] == 0 || h > heights[cell]) heights[cell] = h;
                ground[cell] = 1;
            }
        }
    }

    // Keeps agents a radius away from the ground's edges: a cell stays walkable only if every cell that
    // a disc of the radius around its centre reaches has ground.
    private void Erode(float radius)
    {
        float cs = CellSize;
        int k = Math.Max(0, (int)MathF.Ceiling(radius / cs - 0.5f - 1e-4f));
        float r2 = radius * radius;
        for (int z = 0; z < Depth; z++)
        {
            for (int x = 0; x < Width; x++)
            {
                int cell = z * Width + x;
                if (ground[cell] == 0) continue;
                bool ok = true;
                for (int dz = -k; dz <= k && ok; dz++)
                {
                    float gz = MathF.Max(0f, (MathF.Abs(dz) - 0.5f) * cs);
                    for (int dx = -k; dx <= k; dx++)
                    {
                        float gx = MathF.Max(0f, (MathF.Abs(dx) - 0.5f) * cs);
                        if (gx * gx + gz * gz >= r2 && (dx != 0 || dz != 0)) continue;
                        int nx = x + dx, nz = z + dz;
                        if (nx < 0 || nz < 0 || nx >= Width || nz >= Depth || ground[nz * Width + nx] == 0) { ok = false; break; }
                    }
                }
                if (ok) { walkable[cell] = 1; WalkableCellCount++; }
            }
        }
    }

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
                var agent = WorldShape.Capsule(new Vector3(cx, low, cz), new Vector3(cx, high, cz), radius);
                if (WorldShape.Overlaps(agent, shape))
                {
                    walkable[cell] = 0;
                    WalkableCellCount--;
                }
            }
        }
    }

    private void LabelRegions()
    {
        int n = Width * Depth;
        int label = 0;
        for (int seed = 0; seed < n; seed++)
        {
            if (walkable[seed] == 0 || regions[seed] != 0) continue;
            label++;
            int head = 0, tail = 0;
            floodQueue[tail++] = seed;
            regions[seed] = label;
            while (head < tail)
            {
                int c = floodQueue[head++];
                Visit(c + 1); Visit(c - 1); Visit(c + Width); Visit(c - Width);
            }

            void Visit(int c)
            {
                if (walkable[c] == 0 || regions[c] != 0) return;
                regions[c] = label;
                floodQueue[tail++] = c;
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
    internal int NearestCell(float x, float z, int region, float maxDistance)
    {
        if (WalkableCellCount == 0) return -1;
        int own = CellAt(x, z);
        if (own >= 0 && walkable[own] != 0 && (region == 0 || regions[own] == region)) return own;

        // Rings of cells around the point (or around its projection onto the grid, which is never farther
        // from any cell than the point itself), until no ring can hold a closer cell.
        float cs = CellSize;
        float px = Math.Clamp(x, OriginX, OriginX + Width * cs - 1e-3f);
        float pz = Math.Clamp(z, OriginZ, OriginZ + Depth * cs - 1e-3f);
        int ox = CellX(px), oz = CellZ(pz);
        int best = -1;
        float bestD2 = maxDistance >= float.MaxValue ? float.PositiveInfinity : maxDistance * maxDistance;
        int maxRing = Math.Max(Width, Depth);
        for (int k = 0; k <= maxRing; k++)
        {
            float bound = Math.Max(0, k - 1) * cs;
            if (bound * bound > bestD2) break;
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
}
