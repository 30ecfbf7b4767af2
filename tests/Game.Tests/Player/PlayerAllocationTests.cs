/*
 * Measures the managed memory that the player's frame allocates, once while chasing and once while
 * attacking. Chasing must cost nothing, and attacking may allocate in no more frames than there
 * are look windows opened. Both tests use a zombie that cannot move, so the player's situation
 * stays the same while it is measured.
 */
using System.Numerics;
using Twinblade.Engine;

namespace Twinblade.GameTests.PlayerTests;

[Collection(GameStateCollection.Name)]
public sealed class PlayerAllocationTests
{
    /// <summary>
    /// The caller creates the delegate before the first reading, so its own allocation is not
    /// counted.
    /// </summary>
    private static long Allocated(Action step)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        step();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void Chasing_a_target_out_of_range_allocates_nothing_per_frame()
    {
        using var scene = PlayerScene.Create(out var rig, new PlayerRigOptions { Controller = PlayerControllers.Still() });
        var zombie = scene.SpawnZombie(new Vector3(0f, 0f, 8f), new ZombieOptions { HealthBar = false });
        zombie.Agent.Speed = 0f;
        // Lets the player find its target and settle before the measurement.
        scene.Step(30);
        Assert.Same(zombie.Enemy, rig.Player.Target);

        Assert.Equal(0, Allocated(() => scene.Step(120)));
    }

    [Fact]
    public void Attacking_in_range_allocates_only_in_the_frames_that_open_a_look_window()
    {
        using var scene = PlayerScene.Create(out var rig, new PlayerRigOptions { Controller = PlayerControllers.Still() });
        var zombie = scene.SpawnZombie(new Vector3(0f, 0f, 2f), new ZombieOptions { HealthBar = false });
        zombie.Agent.Speed = 0f;
        rig.Animator!.Play(Names.ClipName.Attack1);
        scene.Step(40);

        int allocatingFrames = 0, looks = 0;
        bool was = rig.Player.IsLookingAt;
        for (int i = 0; i < 120; i++)
        {
            if (Allocated(() => scene.Step()) > 0) allocatingFrames++;
            // Counts openings, not open frames: a look is new when IsLookingAt is up now and was
            // down after the previous step.
            if (rig.Player.IsLookingAt && !was) looks++;
            was = rig.Player.IsLookingAt;
        }
        Assert.InRange(looks, 3, 4);
        Assert.True(allocatingFrames <= looks, $"{allocatingFrames} frames allocated for {looks} look windows");
    }
}
