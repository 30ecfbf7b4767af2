using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Twinblade.Desktop.Rendering;

/// <summary>
/// One drawn part as the renderer collects it: its model matrix (System.Numerics, row vectors), its
/// colour and its emission (w = 1 for unlit surfaces).
/// </summary>
internal struct InstanceData
{
    public Matrix4x4 Model;
    public Vector4 Color;
    public Vector4 Emission;
}

/// <summary>A vertex of a batch, already in world space: 32 bytes.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct BatchVertex
{
    public Vector3 Position;
    public Vector3 Normal;
    public uint Color;    // RGBA8
    public uint Emission; // RGB8, A = 255 for unlit

    public static readonly int Size = Marshal.SizeOf<BatchVertex>();
}

/// <summary>
/// All parts of one shape drawn in one call. Software GL runs its whole vertex pipeline once per draw
/// and once per instance, so instancing saves little there; instead the parts' vertices are moved to
/// world space on the CPU into one dynamic buffer per frame, and a static index buffer holds the shape's
/// indices repeated for as many copies as fit 16-bit indices. More copies than that take further chunks.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    public const uint PositionLocation = 0;
    public const uint NormalLocation = 2;
    public const uint ColorLocation = 3;
    public const uint EmissionLocation = 5;
    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;

    private readonly Vector3[] positions;
    private readonly Vector3[] normals;
    private readonly float[] shades;
    private readonly ushort[] indices;
    private readonly Vector3[]? directions;
    private readonly float[]? ends;
    private readonly int copiesPerChunk;
    private readonly List<Chunk> chunks = new();
    // One chunk's vertices at most, shared by all meshes (drawing is single-threaded): made once, never grown.
    private static readonly BatchVertex[] scratch = new BatchVertex[ushort.MaxValue + 1];
    private uint indexBuffer;
    private int indexCopies;

    private sealed class Chunk
    {
        public uint Vao, Vbo;
        public int CopyCapacity;
    }

    public GpuMesh(MeshData data)
    {
        positions = data.Positions.ToArray();
        normals = data.Normals.ToArray();
        shades = data.Shades.ToArray();
        indices = data.Indices.ToArray();
        if (data.IsCapsule)
        {
            directions = data.Directions.ToArray();
            ends = data.Ends.ToArray();
        }
        // Capsules place their vertices per part (their ends stay round), always inside the scaled unit cube.
        (Lowest, Highest) = data.IsCapsule ? (new Vector3(-0.5f), new Vector3(0.5f)) : Bounds(positions);
        copiesPerChunk = Math.Max(1, (ushort.MaxValue + 1) / positions.Length);
        // The first chunk now, so that the first crowd of a shape costs nothing in play.
        GetChunk(0, 1);
    }

    /// <summary>The corners of the box around the shape's vertices, before a part's transform.</summary>
    public Vector3 Lowest { get; }
    public Vector3 Highest { get; }

    /// <summary>The lowest world height any vertex of the shape reaches under a part's transform.</summary>
    public float LowestY(in Matrix4x4 m) =>
        m.M42 + MathF.Min(m.M12 * Lowest.X, m.M12 * Highest.X) + MathF.Min(m.M22 * Lowest.Y, m.M22 * Highest.Y)
        + MathF.Min(m.M32 * Lowest.Z, m.M32 * Highest.Z);

    private static (Vector3, Vector3) Bounds(Vector3[] points)
    {
        Vector3 lo = new(float.MaxValue), hi = new(float.MinValue);
        foreach (var p in points)
        {
            lo = Vector3.Min(lo, p);
            hi = Vector3.Max(hi, p);
        }
        return (lo, hi);
    }

    public int VertexCount => positions.Length;
    public int IndexCount => indices.Length;

    /// <summary>Draws all instances; returns the number of draw calls it took.</summary>
    public int Draw(InstanceData[] instances, int count)
    {
        int calls = 0;
        for (int first = 0, chunkIndex = 0; first < count; first += copiesPerChunk, chunkIndex++)
        {
            int n = Math.Min(copiesPerChunk, count - first);
            var chunk = GetChunk(chunkIndex, n);
            Fill(instances, first, n);
            Rlgl.EnableVertexArray(chunk.Vao);
            fixed (BatchVertex* v = scratch) Rlgl.UpdateVertexBuffer(chunk.Vbo, v, n * positions.Length * BatchVertex.Size, 0);
            Rlgl.DrawVertexArrayElements(0, n * indices.Length, null);
            Rlgl.DisableVertexArray();
            calls++;
        }
        return calls;
    }

    private void Fill(InstanceData[] instances, int first, int n)
    {
        int vpc = positions.Length;
        int o = 0;
        for (int k = 0; k < n; k++)
        {
            ref var inst = ref instances[first + k];
            var m = inst.Model;
            // Normals go through the inverse transpose, which for rotation × scale is the matrix over the squared scales.
            var invScale2 = new Vector3(
                1f / MathF.Max(m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13, 1e-12f),
                1f / MathF.Max(m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23, 1e-12f),
                1f / MathF.Max(m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33, 1e-12f));
            var c = inst.Color;
            uint emission = Pack(inst.Emission.X, inst.Emission.Y, inst.Emission.Z, inst.Emission.W);
            uint solid = Pack(c.X, c.Y, c.Z, c.W);
            if (directions != null)
            {
                // A capsule keeps round ends: its vertices are placed for this part's scale first.
                var scale = new Vector3(MathF.Sqrt(1f / invScale2.X), MathF.Sqrt(1f / invScale2.Y), MathF.Sqrt(1f / invScale2.Z));
                for (int i = 0; i < vpc; i++)
                {
                    ref var v = ref scratch[o++];
                    PrimitiveMeshes.PlaceCapsuleVertex(directions[i], ends![i], scale, out var lp, out var ln);
                    v.Position = Vector3.Transform(lp, m);
                    v.Normal = Vector3.TransformNormal(ln * invScale2, m);
                    v.Color = solid;
                    v.Emission = emission;
                }
                continue;
            }
            for (int i = 0; i < vpc; i++)
            {
                ref var v = ref scratch[o++];
                v.Position = Vector3.Transform(positions[i], m);
                v.Normal = Vector3.TransformNormal(normals[i] * invScale2, m);
                v.Color = shades[i] == 1f ? solid : Pack(c.X, c.Y, c.Z, c.W * shades[i]);
                v.Emission = emission;
            }
        }
    }

    private static uint Pack(float r, float g, float b, float a) =>
        Byte(r) | (Byte(g) << 8) | (Byte(b) << 16) | (Byte(a) << 24);

    private static uint Byte(float v) => (uint)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    private Chunk GetChunk(int index, int copies)
    {
        while (chunks.Count <= index) chunks.Add(new Chunk());
        var chunk = chunks[index];
        if (chunk.CopyCapacity >= copies) return chunk;

        // Room for a crowd from the start, then by doubling, never past what 16-bit indices reach.
        int capacity = Math.Min(copiesPerChunk, Math.Max(copies, Math.Max(128, chunk.CopyCapacity * 2)));
        EnsureIndices(capacity);
        if (chunk.Vao != 0)
        {
            Rlgl.UnloadVertexBuffer(chunk.Vbo);
            Rlgl.UnloadVertexArray(chunk.Vao);
        }
        chunk.Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(chunk.Vao);
        chunk.Vbo = Rlgl.LoadVertexBuffer(null, capacity * positions.Length * BatchVertex.Size, true);
        int stride = BatchVertex.Size;
        Rlgl.SetVertexAttribute(PositionLocation, 3, GlFloat, false, stride, 0);
        Rlgl.EnableVertexAttribute(PositionLocation);
        Rlgl.SetVertexAttribute(NormalLocation, 3, GlFloat, false, stride, 12);
        Rlgl.EnableVertexAttribute(NormalLocation);
        Rlgl.SetVertexAttribute(ColorLocation, 4, GlUnsignedByte, true, stride, 24);
        Rlgl.EnableVertexAttribute(ColorLocation);
        Rlgl.SetVertexAttribute(EmissionLocation, 4, GlUnsignedByte, true, stride, 28);
        Rlgl.EnableVertexAttribute(EmissionLocation);
        Rlgl.EnableVertexBufferElement(indexBuffer);
        Rlgl.DisableVertexArray();
        chunk.CopyCapacity = capacity;
        return chunk;
    }

    // One index buffer, shared by the chunks: the shape's indices for copy k point at vertices k·V ...
    private void EnsureIndices(int copies)
    {
        if (indexCopies >= copies) return;
        int vpc = positions.Length;
        var all = new ushort[copies * indices.Length];
        for (int k = 0, o = 0; k < copies; k++)
            for (int i = 0; i < indices.Length; i++) all[o++] = (ushort)(indices[i] + k * vpc);
        uint old = indexBuffer;
        // Created outside any vertex array so that binding it changes none of them.
        Rlgl.DisableVertexArray();
        fixed (ushort* p = all) indexBuffer = Rlgl.LoadVertexBufferElement(p, all.Length * sizeof(ushort), false);
        indexCopies = copies;
        if (old != 0)
        {
            // Earlier chunks still point at the old buffer: point them at the new one.
            foreach (var c in chunks)
            {
                if (c.Vao == 0) continue;
                Rlgl.EnableVertexArray(c.Vao);
                Rlgl.EnableVertexBufferElement(indexBuffer);
                Rlgl.DisableVertexArray();
            }
            Rlgl.UnloadVertexBuffer(old);
        }
    }

    public void Dispose()
    {
        foreach (var c in chunks)
        {
            if (c.Vao == 0) continue;
            Rlgl.UnloadVertexBuffer(c.Vbo);
            Rlgl.UnloadVertexArray(c.Vao);
        }
        chunks.Clear();
        if (indexBuffer != 0) Rlgl.UnloadVertexBuffer(indexBuffer);
        indexBuffer = 0;
    }
}
