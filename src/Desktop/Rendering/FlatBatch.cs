using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Twinblade.Desktop.Rendering;

/// <summary>A vertex of the scene's dressing: a world position and a straight colour (RGBA8), 16 bytes.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct FlatVertex
{
    public Vector3 Position;
    public uint Color;

    public static readonly int Size = Marshal.SizeOf<FlatVertex>();
}

/// <summary>
/// Triangles built on the CPU each frame and drawn in one call: the sky's layers, the hit particles,
/// the marks on the ground, the blades' glow. The vertex array is made once at its full size, so a
/// frame that fills it allocates nothing; what does not fit is dropped.
/// </summary>
internal sealed unsafe class FlatBatch : IDisposable
{
    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;
    private readonly FlatVertex[] vertices;
    private readonly uint vao, vbo;

    public FlatBatch(int capacity)
    {
        vertices = new FlatVertex[capacity];
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        vbo = Rlgl.LoadVertexBuffer(null, capacity * FlatVertex.Size, true);
        Rlgl.SetVertexAttribute(FlatShader.PositionLocation, 3, GlFloat, false, FlatVertex.Size, 0);
        Rlgl.EnableVertexAttribute(FlatShader.PositionLocation);
        Rlgl.SetVertexAttribute(FlatShader.ColorLocation, 4, GlUnsignedByte, true, FlatVertex.Size, 12);
        Rlgl.EnableVertexAttribute(FlatShader.ColorLocation);
        Rlgl.DisableVertexArray();
    }

    public int Count { get; private set; }
    public int Capacity => vertices.Length;

    public void Clear() => Count = 0;

    public void Triangle(Vector3 a, Vector3 b, Vector3 c, uint ca, uint cb, uint cc)
    {
        if (Count + 3 > vertices.Length) return;
        vertices[Count++] = new FlatVertex { Position = a, Color = ca };
        vertices[Count++] = new FlatVertex { Position = b, Color = cb };
        vertices[Count++] = new FlatVertex { Position = c, Color = cc };
    }

    /// <summary>The quad a-b-c-d (in order round its edge) as two triangles.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, uint ca, uint cb, uint cc, uint cd)
    {
        if (Count + 6 > vertices.Length) return;
        Triangle(a, b, c, ca, cb, cc);
        Triangle(a, c, d, ca, cc, cd);
    }

    /// <summary>A flat disc round <paramref name="centre"/> in the plane of the two axes: <paramref name="inner"/> at the centre, <paramref name="outer"/> at the edge.</summary>
    public void Disc(Vector3 centre, Vector3 axisA, Vector3 axisB, int segments, uint inner, uint outer)
    {
        if (Count + 3 * segments > vertices.Length) return;
        var last = centre + axisA;
        for (int i = 1; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var next = centre + axisA * MathF.Cos(a) + axisB * MathF.Sin(a);
            Triangle(centre, last, next, inner, outer, outer);
            last = next;
        }
    }

    /// <summary>Uploads what was added and draws it; the flat shader must be bound. Returns the draw calls made.</summary>
    public int Draw()
    {
        if (Count == 0) return 0;
        Rlgl.EnableVertexArray(vao);
        fixed (FlatVertex* v = vertices) Rlgl.UpdateVertexBuffer(vbo, v, Count * FlatVertex.Size, 0);
        Rlgl.DrawVertexArray(0, Count);
        Rlgl.DisableVertexArray();
        return 1;
    }

    public static uint Pack(Vector4 c) => Pack(c.X, c.Y, c.Z, c.W);

    public static uint Pack(float r, float g, float b, float a) =>
        Byte(r) | (Byte(g) << 8) | (Byte(b) << 16) | (Byte(a) << 24);

    private static uint Byte(float v) => (uint)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    public void Dispose()
    {
        Rlgl.UnloadVertexBuffer(vbo);
        Rlgl.UnloadVertexArray(vao);
    }
}
