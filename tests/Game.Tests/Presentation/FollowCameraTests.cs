/*
 * Checks how the camera rig moves towards its target and takes its rotation. The constructor ties
 * a FollowCamera to a target at the origin; tests then move the target, step, and compare
 * positions. In each frame the rig covers the fraction normalFollowSpeed of the way to the target
 * plus deltaVector3, whereas the rotation is taken only in the first frame.
 */
using System.Numerics;
using Twinblade;
using Twinblade.Engine;

namespace Twinblade.GameTests.Presentation;

[Collection(GameStateCollection.Name)]
public sealed class FollowCameraTests
{
    private readonly TestRun run = new();
    private readonly FollowCamera follow;
    private readonly Transform target;

    public FollowCameraTests()
    {
        target = run.World.CreateObject(Names.ObjectName.Player).Transform;
        follow = run.Add<FollowCamera>("CameraRig");
        follow.target = target;
    }

    [Fact]
    public void The_default_fraction_closes_3_then_5_1_units_of_a_10_unit_jump()
    {
        run.Step();
        target.Position = new Vector3(10f, 0f, 0f);
        run.Step();
        Assert.Equal(3f, follow.Transform.Position.X, 4);
        run.Step();
        // After 3 units 7 remain, and 0.3 of those is 2.1, which gives 5.1.
        Assert.Equal(5.1f, follow.Transform.Position.X, 4);
    }

    [Fact]
    public void A_fraction_of_one_sits_on_the_target_plus_the_offset()
    {
        follow.normalFollowSpeed = 1f;
        follow.deltaVector3 = new Vector3(0f, 8f, -6f);
        target.Position = new Vector3(3f, 0f, 40f);
        run.Step();
        Assert.Equal(new Vector3(3f, 8f, 34f), follow.Transform.Position);
        target.Position = new Vector3(-2f, 1f, 41f);
        run.Step();
        Assert.Equal(new Vector3(-2f, 9f, 35f), follow.Transform.Position);
    }

    [Theory]
    [InlineData(1.7f, 10f)]
    [InlineData(-0.5f, 0f)]
    public void The_fraction_is_clamped_to_between_0_and_1(float fraction, float x)
    {
        follow.normalFollowSpeed = fraction;
        target.Position = new Vector3(10f, 0f, 0f);
        // Without the clamp 1.7 would overshoot to 17 and then swing back to 5.1, and -0.5 would
        // move away from the target.
        run.Step(2);
        Assert.Equal(x, follow.Transform.Position.X, 5);
    }

    [Fact]
    public void The_rotation_is_set_once_on_the_first_frame()
    {
        follow.cameraRotation = new Vector3(30f, 45f, 0f);
        run.Step();
        var set = follow.Transform.Rotation;
        // A dot product near 1 means the same orientation, with room for rounding.
        Assert.True(Quaternion.Dot(Transform.Euler(30f, 45f, 0f), set) > 0.99999f);
        follow.cameraRotation = new Vector3(60f, 0f, 0f);
        run.Step(2);
        Assert.Equal(set, follow.Transform.Rotation);
    }
}
