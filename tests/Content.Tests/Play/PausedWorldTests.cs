using System.Numerics;
using Twinblade.Content;
using Twinblade.Content.Play;
using Twinblade.Engine;

namespace Twinblade.Content.Tests.Play;

/// <summary>While the game is hidden (its time scale 0) nothing in the world moves, whatever the crowd wears.</summary>
[Collection(GameStateCollection.Name)]
public sealed class PausedWorldTests
{
    [Theory]
    [InlineData(LookQuality.High)]
    [InlineData(LookQuality.Low)]
    public void Nothing_moves_in_the_frames_the_game_is_hidden(LookQuality quality)
    {
        int stooping = 0;
        for (int seed = 1; seed <= 24; seed++)
        {
            using var run = GameRun.Start(new RunSetup { Seed = seed, Autoplay = true, AutoplayHides = false, Quality = quality });
            // Each object keeps its identity: a body removed must not come back as the next zombie.
            run.World.RecyclesClones = false;
            run.Runner.RunSeconds(9);
            // Nobody plays while the game is hidden.
            run.Runner.Feeders.Remove(run.Autoplay!);
            var looks = new List<ZombieLook>();
            run.World.FindComponents(looks);
            stooping += looks.Count(l => l.Style is { Stoop: not 0f });
            var shown = Snapshot(run.World);

            // The first hidden frame still finishes the last one's work: the bars catch up with the camera, and
            // a body removed leaves room that a spawner fills at once (that zombie poses for the first time in
            // the next frame). What stood in the last frame shown stands still from then on.
            run.Sdk.SetShown(false);
            run.Runner.Step();
            var before = Snapshot(run.World);
            for (int frame = 2; frame <= 5; frame++)
            {
                run.Runner.Step();
                Assert.Equal(0f, run.World.Clock.TimeScale);
                var now = Snapshot(run.World);
                var moved = before.Where(b => shown.ContainsKey(b.Key) && (!now.TryGetValue(b.Key, out var p) || p.Pose != b.Value.Pose)).ToList();
                Assert.True(moved.Count == 0,
                    $"seed {seed}, hidden frame {frame}: {moved.Count} moved, first {moved.FirstOrDefault().Value.Path} from {moved.FirstOrDefault().Value.Pose}");
            }
        }
        // At high quality the crowd wears its looks, most of them stooping; at low none does.
        if (quality == LookQuality.High) Assert.True(stooping > 24, $"{stooping} stooping zombies");
        else Assert.Equal(0, stooping);
    }

    private readonly record struct Pose(Vector3 Position, Quaternion Rotation, Vector3 Scale, bool Active);

    // Every object in the world with its path (for the message) and its local pose.
    private static Dictionary<Transform, (string Path, Pose Pose)> Snapshot(World world)
    {
        var all = new Dictionary<Transform, (string, Pose)>();
        foreach (var root in world.Roots) Add(root.Transform, "", all);
        return all;
    }

    private static void Add(Transform t, string parent, Dictionary<Transform, (string, Pose)> all)
    {
        string path = parent + "/" + t.SceneObject.Name;
        all[t] = (path, new Pose(t.LocalPosition, t.LocalRotation, t.LocalScale, t.SceneObject.ActiveSelf));
        foreach (var child in t.Children) Add(child, path, all);
    }
}
