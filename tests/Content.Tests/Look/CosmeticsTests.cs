/*
 * Plays whole runs at low and high look quality and compares their outcome, then dresses clones of
 * the zombie template in each style and checks the parts that gameplay relies on. Play drives a
 * run frame by frame and boils it down to a Run record, which the first test compares between the
 * two qualities. The second test steps no frames: it works on clones in a freshly started world.
 */
using Twinblade.Content;
using Twinblade.Content.Play;
using Twinblade.Engine;

namespace Twinblade.Content.Tests.Look;

/// <summary>The scene's dressing changes what is drawn and nothing of the run.</summary>
[Collection(GameStateCollection.Name)]
public sealed class CosmeticsTests
{
    /// <summary>
    /// Compared field by field, not as a record: record equality would compare Looks by reference,
    /// and the looks are meant to differ.
    /// </summary>
    private sealed record Run(string Summary, int NextNumber, int WalkableCells, IReadOnlyList<string> Looks);

    private static Run Play(int seed, LookQuality quality, double seconds)
    {
        using var run = GameRun.Start(new RunSetup { Seed = seed, Autoplay = true, SoakChecks = true, HeapSampleSeconds = 0, Quality = quality });
        var looks = new List<string>();
        // Stepping one frame at a time lets the enemies be looked at after each, so a zombie that
        // dies before the end still counts.
        while (run.World.Clock.Time < seconds)
        {
            Assert.True(run.Runner.Step(), run.Failure);
            foreach (var e in run.Refs.EnemyManager.enemies)
            {
                // A zombie with no look component or no style on it counts as "template", the one
                // name the low-quality run may show.
                var style = e.GetComponent<ZombieLook>()?.Style?.Name ?? "template";
                if (!looks.Contains(style)) looks.Add(style);
            }
        }
        // The next number of the run's chance shows whether the dressing drew from it.
        return new Run(run.Summary!.Line(), run.World.Random.Range(0, int.MaxValue), run.Refs.NavSurface.Mesh.WalkableCellCount, looks);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_seed_plays_the_same_run_on_the_same_ground_with_the_looks_on_or_off(int seed)
    {
        var plain = Play(seed, LookQuality.Low, 45);
        var dressed = Play(seed, LookQuality.High, 45);

        Assert.Equal(plain.Summary, dressed.Summary);
        Assert.Equal(plain.NextNumber, dressed.NextNumber);
        // The verge's stones and tufts are scenery, not obstacles.
        Assert.Equal(plain.WalkableCells, dressed.WalkableCells);
        Assert.Equal(["template"], plain.Looks);
        Assert.True(dressed.Looks.Count >= 5, "looks seen: " + string.Join(", ", dressed.Looks));
    }

    [Fact]
    public void Every_look_keeps_the_zombies_collider_agent_and_animated_joints()
    {
        using var run = GameRun.Start(new RunSetup { Seed = 3, Quality = LookQuality.High });
        var world = run.World;
        var refs = run.Refs;
        var template = refs.ZombieTemplate;
        var styles = ZombieStyle.Crowd(refs.Palette);
        Assert.True(styles.Count >= 5);
        // Names must be distinct because Play tells looks apart by name alone.
        Assert.Equal(styles.Count, styles.Select(s => s.Name).Distinct().Count());
        foreach (var style in styles)
        {
            var zombie = world.Clone(template, new System.Numerics.Vector3(0, 0, 0), System.Numerics.Quaternion.Identity);
            zombie.GetComponent<ZombieLook>()!.Dress(style);
            var collider = zombie.GetComponent<CapsuleCollider>()!;
            var expected = template.GetComponent<CapsuleCollider>()!;
            Assert.Equal((expected.Center, expected.Radius, expected.Height), (collider.Center, collider.Radius, collider.Height));
            Assert.Equal(template.GetComponent<NavMeshAgent>()!.Radius, zombie.GetComponent<NavMeshAgent>()!.Radius);
            Assert.Equal(zombie.Transform.LocalScale, template.Transform.LocalScale);
            // The root's scale must equal the template's, but the Body child may vary in height
            // between 0.9 and 1.1.
            Assert.InRange(zombie.Transform.Find("Body")!.LocalScale.Y, 0.9f, 1.1f);
            foreach (var path in new[] { ZombieRig.Spine, ZombieRig.Neck, ZombieRig.ShoulderL, ZombieRig.ShoulderR, ZombieRig.HipL, ZombieRig.HipR })
                Assert.NotNull(Find(zombie.Transform, path));
        }
    }

    private static Transform? Find(Transform root, string path)
    {
        // Goes down one name per level; a missing level leaves null, which passes through the
        // remaining names to the caller's assertion.
        Transform? t = root;
        foreach (var name in path.Split('/')) t = t?.Find(name);
        return t;
    }
}
