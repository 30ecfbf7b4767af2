using System.Numerics;
using Twinblade.Engine;

namespace Twinblade.Desktop.Rendering;

/// <summary>
/// Indexed triangles of one primitive: positions, normals and a per-vertex shade (1 everywhere but the
/// soft rim of the shadow disc). Triangles wind counter-clockwise seen from outside, that is
/// (b - a) × (c - a) points out of the surface.
/// </summary>
internal sealed class MeshData
{
    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<float> Shades = new();
    public readonly List<ushort> Indices = new();

    /// <summary>
    /// Capsules only: each vertex's direction from its end's centre and which end it belongs to (+1 top,
    /// -1 bottom). The renderer places capsule vertices from these per part, so that the ends stay round
    /// under any scale; <see cref="Positions"/> holds the shape at scale 1.
    /// </summary>
    public readonly List<Vector3> Directions = new();
    public readonly List<float> Ends = new();

    public bool IsCapsule => Ends.Count > 0;

    public int VertexCount => Positions.Count;

    public ushort Add(Vector3 position, Vector3 normal, float shade = 1f)
    {
        if (Positions.Count >= ushort.MaxValue) throw new InvalidOperationException("Mesh too large for 16-bit indices.");
        Positions.Add(position);
        Normals.Add(normal);
        Shades.Add(shade);
        return (ushort)(Positions.Count - 1);
    }

    /// <summary>Adds a triangle and flips it if needed so that it faces <paramref name="outward"/>.</summary>
    public void Triangle(ushort a, ushort b, ushort c, Vector3 outward)
    {
        var n = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
        if (Vector3.Dot(n, outward) < 0) (b, c) = (c, b);
        Indices.Add(a);
        Indices.Add(b);
        Indices.Add(c);
    }
}

/// <summary>
/// The low-poly meshes of the primitive shapes. Every shape fits the unit cube around the origin:
/// Box 1×1×1; Sphere of diameter 1; Capsule along y, 1 high and 1 across, whose ends stay round under
/// any scale (scaled to (0.2, 0.9, 0.2) it is a limb 0.2 across and 0.9 long, at scale 1 a ball);
/// Cylinder along y, 1 high and 1 across; Plane 1×1 in xz facing +y; Cone along y with a base of
/// diameter 1 at y = -0.5 and its tip at y = +0.5; Ring a flat band in xz between diameters 0.8 and 1,
/// seen from both sides. Software GL pays for every vertex, so the round shapes stay coarse.
/// </summary>
internal static class PrimitiveMeshes
{
    /// <summary>Levels of detail of the round shapes; level 0 is for parts that are large on screen.</summary>
    public const int LevelCount = 3;

    private static readonly int[] Segments = [12, 8, 6];

    /// <summary>Whether the shape has coarser levels (flat and boxy shapes have only one).</summary>
    public static bool HasLevels(PrimitiveShape shape) =>
        shape is PrimitiveShape.Sphere or PrimitiveShape.Capsule or PrimitiveShape.Cylinder or PrimitiveShape.Cone or PrimitiveShape.Ring;

    public static MeshData Build(PrimitiveShape shape, int level = 0)
    {
        int seg = Segments[Math.Clamp(level, 0, LevelCount - 1)];
        return shape switch
        {
            PrimitiveShape.Box => Box(),
            PrimitiveShape.Sphere => Sphere(0.5f, seg, seg / 2 + 1),
            PrimitiveShape.Capsule => Capsule(seg, Math.Max(2, seg / 4)),
            PrimitiveShape.Cylinder => Cylinder(seg),
            PrimitiveShape.Plane => Plane(),
            PrimitiveShape.Cone => Cone(seg),
            PrimitiveShape.Ring => Ring(0.4f, 0.5f, seg * 2),
            _ => throw new ArgumentOutOfRangeException(nameof(shape), shape, null),
        };
    }

    /// <summary>The blob shadow: a flat disc of diameter 1 facing +y, dark in the middle and fading to its rim.</summary>
    public static MeshData ShadowDisc()
    {
        var m = new MeshData();
        var up = Vector3.UnitY;
        ushort centre = m.Add(Vector3.Zero, up, 1f);
        const int n = 16;
        var inner = new ushort[n];
        var outer = new ushort[n];
        for (int i = 0; i < n; i++)
        {
            float a = i * MathF.Tau / n;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            inner[i] = m.Add(dir * 0.3f, up, 0.85f);
            outer[i] = m.Add(dir * 0.5f, up, 0f);
        }
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            m.Triangle(centre, inner[i], inner[j], up);
            m.Triangle(inner[i], outer[i], outer[j], up);
            m.Triangle(inner[i], outer[j], inner[j], up);
        }
        return m;
    }

    private static MeshData Box()
    {
        var m = new MeshData();
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // Two axes spanning the face.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = n * 0.5f;
            ushort a = m.Add(c - u * 0.5f - v * 0.5f, n);
            ushort b = m.Add(c + u * 0.5f - v * 0.5f, n);
            ushort d = m.Add(c + u * 0.5f + v * 0.5f, n);
            ushort e = m.Add(c - u * 0.5f + v * 0.5f, n);
            m.Triangle(a, b, d, n);
            m.Triangle(a, d, e, n);
        }
        return m;
    }

    private static MeshData Sphere(float radius, int segments, int rings)
    {
        var m = new MeshData();
        var grid = new ushort[rings + 1, segments + 1];
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings; // 0 at the top
            for (int s = 0; s <= segments; s++)
            {
                float theta = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                grid[r, s] = m.Add(n * radius, n);
            }
        }
        Stitch(m, grid, rings, segments, Vector3.Zero);
        return m;
    }

    /// <summary>The place of a capsule vertex for a part whose axes are scaled by <paramref name="scale"/>, and its normal before scaling.</summary>
    public static void PlaceCapsuleVertex(Vector3 direction, float end, Vector3 scale, out Vector3 position, out Vector3 normal)
    {
        // World radius: half the thinner side; in local units along y that is r / sy, at most a half (a ball).
        float r = 0.5f * MathF.Min(scale.X, scale.Z);
        float ry = scale.Y > 1e-6f ? MathF.Min(r / scale.Y, 0.5f) : 0.5f;
        float half = 0.5f - ry;
        position = new Vector3(direction.X * 0.5f, end * half + direction.Y * ry, direction.Z * 0.5f);
        // The ends are ellipsoids in local units; their gradient is the local normal.
        normal = new Vector3(direction.X * 2f, direction.Y / MathF.Max(ry, 1e-6f), direction.Z * 2f);
    }

    private static MeshData Capsule(int segments, int capRings)
    {
        // The topology comes from a capsule with a real middle band (0.5 across, 1 high) so that every
        // triangle has an area to be oriented by; the stored positions are then the ones at scale 1.
        var m = new MeshData();
        const float radius = 0.25f, height = 1f;
        float half = height * 0.5f - radius;
        int rows = capRings * 2 + 2; // top cap rows, the two equator rows, bottom cap rows
        var grid = new ushort[rows, segments + 1];
        int row = 0;
        for (int cap = 0; cap < 2; cap++)
        {
            for (int r = 0; r <= capRings; r++)
            {
                // Top cap runs from the pole to the equator, bottom cap from the equator to the pole.
                float phi = cap == 0 ? MathF.PI * 0.5f * r / capRings : MathF.PI * 0.5f * (1f + (float)r / capRings);
                float y = cap == 0 ? half : -half;
                for (int s = 0; s <= segments; s++)
                {
                    float theta = MathF.Tau * s / segments;
                    var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                    grid[row, s] = m.Add(n * radius + new Vector3(0, y, 0), n);
                    m.Directions.Add(n);
                    m.Ends.Add(cap == 0 ? 1f : -1f);
                }
                row++;
            }
        }
        // Outward is judged from the nearest point of the axis, which works for both caps and the side.
        for (int r = 0; r < rows - 1; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                ushort a = grid[r, s], b = grid[r, s + 1], c = grid[r + 1, s + 1], d = grid[r + 1, s];
                var centre = (m.Positions[a] + m.Positions[c]) * 0.5f;
                var axis = new Vector3(0, Math.Clamp(centre.Y, -half, half), 0);
                var outward = centre - axis;
                if (IsDegenerate(m, a, b, c) == false) m.Triangle(a, b, c, outward);
                if (IsDegenerate(m, a, c, d) == false) m.Triangle(a, c, d, outward);
            }
        }
        for (int i = 0; i < m.VertexCount; i++)
        {
            PlaceCapsuleVertex(m.Directions[i], m.Ends[i], Vector3.One, out var p, out var n);
            m.Positions[i] = p;
            m.Normals[i] = Vector3.Normalize(n);
        }
        return m;
    }

    private static MeshData Cylinder(int segments)
    {
        var m = new MeshData();
        var top = new ushort[segments];
        var bottom = new ushort[segments];
        for (int s = 0; s < segments; s++)
        {
            float theta = MathF.Tau * s / segments;
            var n = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
            top[s] = m.Add(n * 0.5f + new Vector3(0, 0.5f, 0), n);
            bottom[s] = m.Add(n * 0.5f - new Vector3(0, 0.5f, 0), n);
        }
        for (int s = 0; s < segments; s++)
        {
            int t = (s + 1) % segments;
            var outward = m.Normals[top[s]] + m.Normals[top[t]];
            m.Triangle(top[s], top[t], bottom[t], outward);
            m.Triangle(top[s], bottom[t], bottom[s], outward);
        }
        Cap(m, segments, 0.5f, Vector3.UnitY);
        Cap(m, segments, -0.5f, -Vector3.UnitY);
        return m;
    }

    private static MeshData Cone(int segments)
    {
        var m = new MeshData();
        // Side normals lean up by the slope: rise 0.5 over run 1, so the normal is (2, 1)/√5 in (r, y).
        float nr = 2f / MathF.Sqrt(5f), ny = 1f / MathF.Sqrt(5f);
        for (int s = 0; s < segments; s++)
        {
            float t0 = MathF.Tau * s / segments, t1 = MathF.Tau * (s + 1) / segments, tm = (t0 + t1) * 0.5f;
            var d0 = new Vector3(MathF.Cos(t0), 0, MathF.Sin(t0));
            var d1 = new Vector3(MathF.Cos(t1), 0, MathF.Sin(t1));
            var dm = new Vector3(MathF.Cos(tm), 0, MathF.Sin(tm));
            ushort a = m.Add(d0 * 0.5f - new Vector3(0, 0.5f, 0), d0 * nr + new Vector3(0, ny, 0));
            ushort b = m.Add(d1 * 0.5f - new Vector3(0, 0.5f, 0), d1 * nr + new Vector3(0, ny, 0));
            ushort tip = m.Add(new Vector3(0, 0.5f, 0), dm * nr + new Vector3(0, ny, 0));
            m.Triangle(a, b, tip, dm);
        }
        Cap(m, segments, -0.5f, -Vector3.UnitY);
        return m;
    }

    private static MeshData Plane()
    {
        var m = new MeshData();
        var up = Vector3.UnitY;
        ushort a = m.Add(new Vector3(-0.5f, 0, -0.5f), up);
        ushort b = m.Add(new Vector3(0.5f, 0, -0.5f), up);
        ushort c = m.Add(new Vector3(0.5f, 0, 0.5f), up);
        ushort d = m.Add(new Vector3(-0.5f, 0, 0.5f), up);
        m.Triangle(a, b, c, up);
        m.Triangle(a, c, d, up);
        return m;
    }

    private static MeshData Ring(float inner, float outer, int segments)
    {
        var m = new MeshData();
        for (int side = 0; side < 2; side++)
        {
            var n = side == 0 ? Vector3.UnitY : -Vector3.UnitY;
            var i0 = new ushort[segments];
            var o0 = new ushort[segments];
            for (int s = 0; s < segments; s++)
            {
                float theta = MathF.Tau * s / segments;
                var d = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
                i0[s] = m.Add(d * inner, n);
                o0[s] = m.Add(d * outer, n);
            }
            for (int s = 0; s < segments; s++)
            {
                int t = (s + 1) % segments;
                m.Triangle(i0[s], o0[s], o0[t], n);
                m.Triangle(i0[s], o0[t], i0[t], n);
            }
        }
        return m;
    }

    private static void Cap(MeshData m, int segments, float y, Vector3 n)
    {
        ushort centre = m.Add(new Vector3(0, y, 0), n);
        var rim = new ushort[segments];
        for (int s = 0; s < segments; s++)
        {
            float theta = MathF.Tau * s / segments;
            rim[s] = m.Add(new Vector3(MathF.Cos(theta) * 0.5f, y, MathF.Sin(theta) * 0.5f), n);
        }
        for (int s = 0; s < segments; s++) m.Triangle(centre, rim[s], rim[(s + 1) % segments], n);
    }

    private static void Stitch(MeshData m, ushort[,] grid, int rows, int segments, Vector3 centre)
    {
        for (int r = 0; r < rows; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                ushort a = grid[r, s], b = grid[r, s + 1], c = grid[r + 1, s + 1], d = grid[r + 1, s];
                var outward = (m.Positions[a] + m.Positions[c]) * 0.5f - centre;
                if (!IsDegenerate(m, a, b, c)) m.Triangle(a, b, c, outward);
                if (!IsDegenerate(m, a, c, d)) m.Triangle(a, c, d, outward);
            }
        }
    }

    private static bool IsDegenerate(MeshData m, ushort a, ushort b, ushort c) =>
        Vector3.Cross(m.Positions[b] - m.Positions[a], m.Positions[c] - m.Positions[a]).LengthSquared() < 1e-10f;
}
