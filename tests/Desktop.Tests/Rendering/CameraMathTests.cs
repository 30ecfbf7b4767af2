/*
 * Holds the renderer's matrices to the engine's conventions: +x right, +y up, +z ahead. Each test
 * builds a combined matrix with ViewProjection, puts world points through CameraMath.ToNdc, and
 * checks their side, depth, pixel position or winding. Without this agreement the picture and the
 * engine's screen points would drift apart.
 */
using System.Numerics;
using Twinblade.Desktop.Rendering;
using Twinblade.Engine;

namespace Twinblade.Desktop.Tests.Rendering;

public class CameraMathTests
{
    /// <summary>
    /// The camera's axes are the unit axes turned by its rotation. System.Numerics treats vectors
    /// as rows, so the view must stand before the projection in the product.
    /// </summary>
    private static Matrix4x4 ViewProjection(Vector3 eye, Quaternion rotation, float fov = 60, float aspect = 16f / 9f)
    {
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        return CameraMath.View(eye, right, up, forward) * CameraMath.Projection(fov, aspect, 0.3f, 100f);
    }

    [Fact]
    public void Looking_along_plus_z_plus_x_is_on_the_right_and_up_is_up()
    {
        var vp = ViewProjection(Vector3.Zero, Quaternion.Identity);
        Assert.True(CameraMath.ToNdc(new Vector3(2, 0, 10), vp).X > 0.1f);
        Assert.True(CameraMath.ToNdc(new Vector3(-2, 0, 10), vp).X < -0.1f);
        Assert.True(CameraMath.ToNdc(new Vector3(0, 2, 10), vp).Y > 0.1f);
        var ahead = CameraMath.ToNdc(new Vector3(0, 0, 10), vp);
        // GL keeps depths from -1 to 1, so a point between the near plane at 0.3 and the far one
        // at 100 must land inside.
        Assert.InRange(ahead.Z, -1f, 1f);
        Assert.True(CameraMath.ToNdc(new Vector3(0, 0, 50), vp).Z > ahead.Z, "farther must be deeper");
    }

    [Fact]
    public void The_projection_agrees_with_the_engine_camera_on_screen_points()
    {
        var world = new World();
        world.Screen.Width = 1280;
        world.Screen.Height = 720;
        var o = world.CreateObject("Camera");
        o.Transform.Position = new Vector3(3, 9, -13);
        o.Transform.Rotation = Transform.Euler(32, 20, 0);
        var cam = o.AddComponent<Camera>();
        cam.FieldOfView = 50;
        var vp = ViewProjection(o.Transform.Position, o.Transform.Rotation, 50, 1280f / 720f);
        foreach (var p in new[] { new Vector3(0, 0, 0), new Vector3(5, 1, 4), new Vector3(-7, 2, 10) })
        {
            var ndc = CameraMath.ToNdc(p, vp);
            var screen = cam.WorldToScreenPoint(p);
            // NDC runs from -1 to 1, so x = 0 lands on (0 + 1) * 0.5 * 1280 = 640. Both sides
            // measure y upwards, so nothing is flipped, and they must agree to one decimal of a
            // pixel.
            Assert.Equal(screen.X, (ndc.X + 1) * 0.5f * 1280, 1);
            Assert.Equal(screen.Y, (ndc.Y + 1) * 0.5f * 720, 1);
        }
    }

    [Fact]
    public void A_face_turned_to_the_camera_winds_clockwise_on_screen()
    {
        // Which is why the renderer culls GL's counter-clockwise "front" faces.
        var vp = ViewProjection(Vector3.Zero, Quaternion.Identity);
        var box = PrimitiveMeshes.Build(PrimitiveShape.Box);
        var model = Matrix4x4.CreateTranslation(0, 0, 5);
        int facing = 0;
        for (int i = 0; i < box.Indices.Count; i += 3)
        {
            int a = box.Indices[i];
            if (box.Normals[a] != -Vector3.UnitZ) continue; // the face towards a camera at the origin
            var p0 = CameraMath.ToNdc(Vector3.Transform(box.Positions[a], model), vp);
            var p1 = CameraMath.ToNdc(Vector3.Transform(box.Positions[box.Indices[i + 1]], model), vp);
            var p2 = CameraMath.ToNdc(Vector3.Transform(box.Positions[box.Indices[i + 2]], model), vp);
            // This is twice the triangle's area, negative when it winds clockwise with y up:
            // (0,0), (0,1), (1,0) gives 0 * 0 - 1 * 1 = -1.
            float signedArea = (p1.X - p0.X) * (p2.Y - p0.Y) - (p2.X - p0.X) * (p1.Y - p0.Y);
            Assert.True(signedArea < 0, "expected clockwise");
            facing++;
        }
        // A box face is two triangles; the count also catches a loop that skipped them all and so
        // checked nothing.
        Assert.Equal(2, facing);
    }
}
