/*
 * Tests the health bar that a zombie creates on the HPLayer in its first frame. In later frames
 * the bar is moved to the screen position of a point 2.3 above the zombie, mapped with the current
 * main camera, and its fill is set from the remaining health. The tests change the zombie, its
 * health or the cameras, step the scene, and read the bar's transform and its two images. Missing
 * pieces, such as the layer or a camera, must not cause a failure.
 */
using System.Numerics;
using Twinblade.Engine;

namespace Twinblade.GameTests.Enemies;

[Collection(GameStateCollection.Name)]
public sealed class EnemyHPTests
{
    /// <summary>
    /// Relies on the order of the bar's children: the background comes first and the fill second.
    /// Swapping them would exchange the two results without an error.
    /// </summary>
    private static (Image background, Image fill) Images(SceneObject bar) =>
        (bar.Transform.GetChild(0).SceneObject.GetComponent<Image>()!, bar.Transform.GetChild(1).SceneObject.GetComponent<Image>()!);

    [Fact]
    public void The_bar_is_made_under_HPLayer_and_follows_the_point_above_its_zombie()
    {
        using var scene = new GameScene();
        var zombie = scene.SpawnZombie(new Vector3(2f, 0f, 4f), new ZombieOptions { MaxHP = 10 });
        scene.Step();
        var bar = zombie.HealthBar!.Bar!;
        Assert.Same(scene.HPLayer!.Transform, bar.Transform.Parent);
        Assert.Equal(scene.Camera!.WorldToScreenPoint(new Vector3(2f, 2.3f, 4f)), bar.Transform.Position);
        Assert.Equal(1f, Images(bar).fill.FillAmount);

        // Moving the zombie does not move the bar by itself; the bar catches up in the next frame.
        zombie.Root.Transform.Position = new Vector3(-3f, 0f, 8f);
        scene.Step();
        Assert.Equal(scene.Camera.WorldToScreenPoint(new Vector3(-3f, 2.3f, 8f)), bar.Transform.Position);
    }

    [Fact]
    public void The_fill_follows_the_health_and_at_zero_the_background_turns_transparent_once()
    {
        using var scene = new GameScene();
        var zombie = scene.SpawnZombie(Vector3.Zero, new ZombieOptions { MaxHP = 10 });
        scene.Step();
        var (background, fill) = Images(zombie.HealthBar!.Bar!);
        // Remembered so that the test can tell an untouched background from the transparent white
        // written at zero health.
        var shade = background.Color;

        // 10 - 7 leaves 3, so the fill is 3 / 10; comparing to five decimals absorbs float error.
        zombie.Damagable.ApplyDamage(7);
        scene.Step();
        Assert.Equal(0.3f, fill.FillAmount, 5);
        Assert.Equal(shade, background.Color);

        // This blow takes the last 3 points and the loss stops there, so the fill is 0 and not
        // negative.
        zombie.Damagable.ApplyDamage(7);
        scene.Step();
        Assert.Equal(0f, fill.FillAmount);
        Assert.Equal(new Color(1f, 1f, 1f, 0f), background.Color);

        background.Color = shade; // nothing writes it again
        // Ten frames end well within the two seconds a dead zombie stays, so the bar is still
        // there to check.
        scene.Step(10);
        Assert.Equal(shade, background.Color);
        Assert.True(zombie.HealthBar.Bar.IsAlive());
    }

    [Fact]
    public void A_zombie_behind_the_camera_still_has_its_bar_moved_to_the_mapped_point()
    {
        using var scene = new GameScene();
        // The 2.3 is taken off the height so that the bar's anchor, not the zombie's feet, lies
        // exactly 6 units behind the camera. The mapped point then has a negative Z.
        var behind = scene.Camera!.Transform.Position - scene.Camera.Transform.Forward * 6f - new Vector3(0f, 2.3f, 0f);
        var zombie = scene.SpawnZombie(behind, new ZombieOptions());
        scene.Step(2);

        var bar = zombie.HealthBar!.Bar!;
        Assert.Equal(scene.Camera.WorldToScreenPoint(behind + new Vector3(0f, 2.3f, 0f)), bar.Transform.Position);
        Assert.True(bar.Transform.Position.Z < 0f);
        Assert.True(bar.ActiveSelf);
    }

    [Fact]
    public void The_bar_is_mapped_with_whichever_camera_is_main_each_frame()
    {
        using var scene = new GameScene();
        var zombie = scene.SpawnZombie(new Vector3(2f, 0f, 4f), new ZombieOptions { MaxHP = 10 });
        scene.Step();
        var bar = zombie.HealthBar!.Bar!;
        var anchor = new Vector3(2f, 2.3f, 4f);
        var otherObject = scene.World.CreateObject("Other Camera");
        otherObject.Transform.Position = new Vector3(6f, 3f, -4f);
        var other = otherObject.AddComponent<Camera>();

        scene.Camera!.IsMain = false;
        other.IsMain = true;
        scene.Step();
        Assert.Equal(other.WorldToScreenPoint(anchor), bar.Transform.Position);
        // Guards the check before it: if both cameras mapped the anchor to the same point, a bar
        // still using the first one would pass.
        Assert.NotEqual(scene.Camera.WorldToScreenPoint(anchor), bar.Transform.Position);

        scene.World.Destroy(other.SceneObject); // gone at the end of this frame: the first camera left takes over
        // The first frame ends with the destruction and the second maps with the remaining camera,
        // although its IsMain is still false.
        scene.Step(2);
        Assert.Equal(scene.Camera.WorldToScreenPoint(anchor), bar.Transform.Position);

        scene.World.Destroy(scene.Camera.SceneObject); // no camera at all: the bar stays put and still fills
        scene.Step();
        // Read after the frame that removes the camera, since the bar can still be placed during
        // it.
        var left = bar.Transform.Position;
        zombie.Damagable.ApplyDamage(5);
        scene.Step();
        Assert.Equal(left, bar.Transform.Position);
        Assert.Equal(0.5f, bar.Transform.GetChild(1).SceneObject.GetComponent<Image>()!.FillAmount, 5);
    }

    [Fact]
    public void Without_HPLayer_no_bar_is_made_and_nothing_fails()
    {
        using var scene = new GameScene(new GameSceneOptions { HPLayer = false });
        var zombie = scene.SpawnZombie(Vector3.Zero, new ZombieOptions { MaxHP = 1 });
        scene.Step(3);
        zombie.Damagable.ApplyDamage(1);
        // 2.5 seconds outlast the two-second delay, so the zombie's death runs to its end without
        // a bar.
        scene.RunSeconds(2.5);

        Assert.Null(zombie.HealthBar!.Bar);
        Assert.False(zombie.Root.IsAlive());
    }
}
