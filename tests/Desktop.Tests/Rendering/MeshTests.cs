/*
 * Checks the primitive meshes that the renderer draws: their size and winding at each detail
 * level, the volume they enclose, how capsule vertices are placed under an uneven scale, and how
 * many vertices they cost. Each test builds its own mesh with PrimitiveMeshes.Build and then walks
 * either the index list, three entries to a triangle, or the vertex lists. Nothing is shared
 * between tests, so they can run in any order.
 */
using System.Numerics;
using Twinblade.Desktop.Rendering;
using Twinblade.Engine;

namespace Twinblade.Desktop.Tests.Rendering;

public class MeshTests
{
    public static TheoryData<PrimitiveShape, int> Shapes()
    {
        var data = new TheoryData<PrimitiveShape, int>();
        // Level 0 is added for each shape, and the coarser levels only where HasLevels says they
        // exist, so a shape without levels gives one row instead of LevelCount rows.
        foreach (var s in Enum.GetValues<PrimitiveShape>())
            for (int l = 0; l < PrimitiveMeshes.LevelCount; l++)
                if (l == 0 || PrimitiveMeshes.HasLevels(s)) data.Add(s, l);
        return data;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_shape_fits_the_unit_cube_and_faces_outwards(PrimitiveShape shape, int level)
    {
        var m = PrimitiveMeshes.Build(shape, level);
        Assert.True(m.Indices.Count % 3 == 0 && m.Indices.Count > 0);
        // The bounds start inverted, so the first position replaces both of them.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in m.Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        // Bounds centred on the origin mirror each other: min (-0.5, -0.5, -0.5) against max (0.5,
        // 0.5, 0.5) gives distance 0.
        Assert.True(Vector3.Distance(min, -max) < 1e-4f, $"not centred: {min} {max}");
        Assert.True(max.X <= 0.5001f && max.Y <= 0.5001f && max.Z <= 0.5001f, $"bigger than the unit cube: {max}");
        // Only the longest axis has to reach 0.5, so a shape that is flat along another axis still
        // passes.
        Assert.True(MathF.Max(max.X, MathF.Max(max.Y, max.Z)) > 0.4999f, $"smaller than unit size: {max}");

        for (int i = 0; i < m.Indices.Count; i += 3)
        {
            Vector3 a = m.Positions[m.Indices[i]], b = m.Positions[m.Indices[i + 1]], c = m.Positions[m.Indices[i + 2]];
            // The cross product points to the side the triangle faces by its winding, and its
            // length is twice the area. A sliver of almost no area has no usable direction and is
            // skipped.
            var face = Vector3.Cross(b - a, c - a);
            if (face.LengthSquared() < 1e-12f) continue; // a capsule's middle band has no height at scale 1
            var normals = m.Normals[m.Indices[i]] + m.Normals[m.Indices[i + 1]] + m.Normals[m.Indices[i + 2]];
            Assert.True(Vector3.Dot(face, normals) > 0, $"triangle {i / 3} winds against its normals");
        }
        foreach (var n in m.Normals) Assert.InRange(n.Length(), 0.999f, 1.001f);
    }

    [Theory]
    [InlineData(PrimitiveShape.Box)]
    [InlineData(PrimitiveShape.Sphere)]
    [InlineData(PrimitiveShape.Capsule)]
    [InlineData(PrimitiveShape.Cylinder)]
    [InlineData(PrimitiveShape.Cone)]
    public void Closed_shapes_enclose_a_positive_volume(PrimitiveShape shape)
    {
        // The signed volume of a closed, outward-wound mesh is its volume; a flipped or open one is off.
        var m = PrimitiveMeshes.Build(shape);
        // Each triangle forms a tetrahedron with the origin, of signed volume a·(b×c)/6. For the
        // box, each face has area 1 at distance 0.5 and adds 1/6, so six faces make 1.
        double volume = 0;
        for (int i = 0; i < m.Indices.Count; i += 3)
        {
            Vector3 a = m.Positions[m.Indices[i]], b = m.Positions[m.Indices[i + 1]], c = m.Positions[m.Indices[i + 2]];
            volume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
        }
        // The round shapes have radius 0.5 and height 1: about 0.524 for the ball, 0.785 for the
        // cylinder and a third of that for the cone.
        double expected = shape switch
        {
            PrimitiveShape.Box => 1.0,
            PrimitiveShape.Sphere => Math.PI / 6,
            PrimitiveShape.Capsule => Math.PI / 6, // at scale 1 a capsule is a ball
            PrimitiveShape.Cylinder => Math.PI * 0.25,
            _ => Math.PI * 0.25 / 3,
        };
        // Flat facets cut inside a curved surface, so a mesh may fall short by 15 percent but may
        // exceed the exact volume only by rounding.
        Assert.InRange(volume, expected * 0.85, expected * 1.001);
    }

    [Theory]
    [InlineData(0.2f, 0.9f, 0.2f)]
    [InlineData(1f, 3f, 1f)]
    [InlineData(0.5f, 0.3f, 0.5f)]
    public void A_scaled_capsule_fills_its_box_and_keeps_round_ends(float sx, float sy, float sz)
    {
        var m = PrimitiveMeshes.Build(PrimitiveShape.Capsule);
        var scale = new Vector3(sx, sy, sz);
        float top = float.MinValue, bottom = float.MaxValue, side = 0;
        // For scale (0.2, 0.9, 0.2) the radius is 0.1, which puts the end centres 0.45 - 0.1 =
        // 0.35 from the middle.
        float radius = 0.5f * MathF.Min(sx, sz);
        for (int i = 0; i < m.VertexCount; i++)
        {
            PrimitiveMeshes.PlaceCapsuleVertex(m.Directions[i], m.Ends[i], scale, out var p, out _);
            // PlaceCapsuleVertex gives a position that is still to be scaled, so the scale is
            // applied here to get the final one.
            var world = p * scale;
            top = MathF.Max(top, world.Y);
            bottom = MathF.Min(bottom, world.Y);
            side = MathF.Max(side, MathF.Abs(world.X));
            // Every vertex of an end lies on a ball of the capsule's radius around that end's centre.
            float endCentre = m.Ends[i] * MathF.Max(0f, sy * 0.5f - radius);
            // At height 0.3 and width 0.5 two round ends do not fit, so that row is held only to
            // the extents checked after the loop.
            if (sy >= 2 * radius)
                Assert.Equal(radius, (world - new Vector3(0, endCentre, 0)).Length(), 3);
        }
        Assert.Equal(sy * 0.5f, top, 3);
        Assert.Equal(-sy * 0.5f, bottom, 3);
        Assert.Equal(sx * 0.5f, side, 3);
    }

    [Fact]
    public void Round_shapes_get_cheaper_with_each_level()
    {
        foreach (var s in Enum.GetValues<PrimitiveShape>())
        {
            if (!PrimitiveMeshes.HasLevels(s)) continue;
            int fine = PrimitiveMeshes.Build(s, 0).VertexCount, coarse = PrimitiveMeshes.Build(s, 2).VertexCount;
            Assert.True(coarse < fine, $"{s}: {coarse} !< {fine}");
            Assert.True(fine <= 120, $"{s} has {fine} vertices at its finest; software GL pays for each");
        }
    }
}
