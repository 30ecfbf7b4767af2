/*
 * Checks the camera's mapping between world points and screen pixels in both directions, and that
 * the view and projection matrices give the same pixels. MakeCamera builds each mapping test a
 * world of its own, so the screen size set for one case cannot reach another. The two theories
 * share Poses and compare one route through the camera with another, while the facts use numbers
 * that can be worked out by hand. The last test makes its own cameras, to see which one the world
 * picks as main.
 */
using System.Numerics;
using Twinblade.Engine;

namespace Twinblade.Engine.Tests.Rendering;

public class CameraTests
{
    private static Camera MakeCamera(Vector3 position, Vector3 euler, int width = 1280, int height = 720, float fov = 60f)
    {
        var world = new World();
        world.Screen.Width = width;
        world.Screen.Height = height;
        var rig = world.CreateObject("Rig");
        rig.Transform.Position = position;
        rig.Transform.EulerAngles = euler;
        var cam = rig.AddComponent<Camera>();
        cam.FieldOfView = fov;
        return cam;
    }

    /// <summary>
    /// Each point must lie in front of its camera, because the ray test asserts a positive distance
    /// along the ray.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, int, int> Poses => new()
    {
        // camera position, camera euler (pitch, yaw, roll), world point, screen width, height
        { Vector3.Zero, Vector3.Zero, new Vector3(0, 0, 10), 1280, 720 },
        { new Vector3(0, 12, -9), new Vector3(50, 0, 0), new Vector3(3, 0, 2), 1280, 720 },
        { new Vector3(4, 7, -3), new Vector3(35, -40, 0), new Vector3(-2, 0.5f, 6), 1920, 1080 },
        { new Vector3(-5, 2, 1), new Vector3(10, 120, 15), new Vector3(2, 1, -3), 1081, 607 },
        { new Vector3(0, 10, 0), new Vector3(89, 0, 0), new Vector3(1, 0, 1), 720, 1280 },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void A_point_maps_to_a_pixel_whose_ray_passes_through_it(Vector3 position, Vector3 euler, Vector3 point, int w, int h)
    {
        var cam = MakeCamera(position, euler, w, h);

        var screen = cam.WorldToScreenPoint(point);
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));

        // The dot product gives the distance along the ray only for a direction of length one. The
        // tolerance grows with that distance: a point 10 units along may miss the ray by 0.01.
        float along = Vector3.Dot(point - ray.Origin, ray.Direction);
        Assert.True(along > 0);
        Assert.True(Vector3.Distance(ray.GetPoint(along), point) < 1e-3f * along);
        // z is the distance along the camera's forward axis.
        Assert.Equal(Vector3.Dot(point - position, cam.Transform.Forward), screen.Z, 3);
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void The_view_and_projection_matrices_agree_with_world_to_screen(Vector3 position, Vector3 euler, Vector3 point, int w, int h)
    {
        var cam = MakeCamera(position, euler, w, h);

        // System.Numerics multiplies row vectors from the left, so the view comes first in the
        // product and the projection second. Dividing by W gives -1 to 1 across the picture, which
        // the next line stretches to pixels: 0 lands on 640 at a width of 1280. Y is not flipped,
        // since pixel rows count up from the bottom.
        var clip = Vector4.Transform(new Vector4(point, 1f), cam.ViewMatrix * cam.ProjectionMatrix);
        var fromMatrices = new Vector2((clip.X / clip.W + 1f) * 0.5f * w, (clip.Y / clip.W + 1f) * 0.5f * h);
        var screen = cam.WorldToScreenPoint(point);

        Assert.True(Vector2.Distance(fromMatrices, new Vector2(screen.X, screen.Y)) < 0.01f);
        // The projection leaves the depth along the forward axis in W, so it must equal the z that
        // WorldToScreenPoint returns.
        Assert.Equal(screen.Z, clip.W, 3);
    }

    [Fact]
    public void The_picture_has_plus_x_on_the_right_and_up_on_top_with_pixels_from_the_bottom_left()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero, 1280, 720, fov: 90f);

        Assert.Equal(new Vector3(640, 360, 10), cam.WorldToScreenPoint(new Vector3(0, 0, 10)));
        // 45 degrees up at a 90 degree vertical field of view is the top edge.
        Assert.Equal(new Vector3(640, 720, 10), cam.WorldToScreenPoint(new Vector3(0, 10, 10)));
        Assert.True(cam.WorldToScreenPoint(new Vector3(1, 0, 10)).X > 640);
        var corner = cam.ScreenPointToRay(Vector2.Zero).Direction;
        Assert.True(corner.X < 0 && corner.Y < 0 && corner.Z > 0);
    }

    [Fact]
    public void A_changed_field_of_view_changes_the_mapping_at_once()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero, 1280, 720, fov: 90f);
        var up45 = new Vector3(0, 10, 10);

        Assert.Equal(720f, cam.WorldToScreenPoint(up45).Y, 2);
        // tan 30 degrees: the same point is above the picture at 60 degrees, by 1 / tan 30 of the half height.
        cam.FieldOfView = 60f;
        // The point has y / z = 1, so its offset from the centre is 360 * 1.732, about 624 pixels,
        // which puts it near 984 on a screen 720 high. The result is not clamped to the screen.
        Assert.Equal(360f + 360f * MathF.Sqrt(3f), cam.WorldToScreenPoint(up45).Y, 1);
        Assert.Equal(1f / MathF.Tan(MathF.PI / 6f), cam.ProjectionMatrix.M22, 5);
        // Going back to 90 degrees must bring back the first result, so a projection kept from
        // before either change would fail here.
        cam.FieldOfView = 90f;
        Assert.Equal(720f, cam.WorldToScreenPoint(up45).Y, 2);
    }

    [Fact]
    public void The_main_camera_is_the_one_marked_main_while_it_is_active()
    {
        var world = new World();
        var first = world.CreateObject("A").AddComponent<Camera>();
        var main = world.CreateObject("B").AddComponent<Camera>();
        // The marked camera is the second one created, so picking the first in creation order
        // would fail. Once its object is inactive the mark no longer counts, and the unmarked
        // camera is returned.
        main.IsMain = true;
        Assert.Same(main, world.MainCamera());

        main.SceneObject.SetActive(false);
        Assert.Same(first, world.MainCamera());
    }
}
