/*
 * Times one step of the engine's animation system and one of its tween system, each in a world of
 * its own, and yields the figures as rows. Produce hangs the rigs on one shared controller, warms
 * up, then on each measured frame steps the world before timing a separate animation step. Tweens
 * follows the same pattern for moves, look-ats and a camera shake. Both are iterators, so work
 * runs only as the caller enumerates, and the tween world is built after the animation rows are
 * taken.
 */
using System.Diagnostics;
using System.Numerics;
using Twinblade.Engine;

namespace Twinblade.Bench;

/// <summary>
/// Forty zombie-sized rigs of ten parts each, walking on a looping smooth clip with an event, and now and then
/// cross-fading into a hit reaction and back; plus forty moves and look-ats and a camera shake running at once.
/// </summary>
public sealed class AnimationRows : IRowProducer
{
    /// <summary>
    /// Also the number of movers in Tweens, where a move and a look-at each make 80 tweens. The row
    /// names spell out 40 and 80, so change them together.
    /// </summary>
    private const int Rigs = 40;
    /// <summary>
    /// With 1200 samples the p99 rank is 0.99 * 1199 = 1187.01, which leaves the 12 slowest frames
    /// above it.
    /// </summary>
    private const int Frames = 1200;
    // Enough frames for the hot paths to reach the optimising JIT tier, as they have long done in a real run.
    private const int WarmUpFrames = 4000;
    /// <summary>
    /// Parents must come before their children, because Produce looks each parent up while building
    /// the rig. The clips bind to the same paths.
    /// </summary>
    private static readonly string[] Parts =
        { "Body", "Body/Head", "Body/ArmL", "Body/ArmL/HandL", "Body/ArmR", "Body/ArmR/HandR", "LegL", "LegL/FootL", "LegR", "LegR/FootR" };

    public string Group => "animation";
    public string Title => "animation and tweens";

    private sealed class Counter : Component
    {
        public int Steps;
        /// <summary>
        /// Not called directly: the clip events in Controller carry this name as a string, so
        /// rename both together.
        /// </summary>
        private void Step() => Steps++;
    }

    public IEnumerable<Row> Produce(BenchContext context)
    {
        var world = new World(5);
        var ctl = Controller();
        var animators = new List<Animator>();
        var parts = new List<Transform>();
        for (int i = 0; i < Rigs; i++)
        {
            var root = world.CreateObject("Zombie" + i);
            root.Transform.Position = new Vector3(i * 2f, 0, 0);
            foreach (var path in Parts)
            {
                int slash = path.LastIndexOf('/');
                // "Body/ArmL/HandL" splits into parent "Body/ArmL" and name "HandL"; a path
                // without a slash goes straight under the root. FindPath takes over when Find
                // returns null for the parent path.
                var parent = slash < 0 ? root.Transform : root.Transform.Find(path[..slash]) ?? FindPath(root.Transform, path[..slash]);
                parts.Add(parent.SceneObject.CreateChild(slash < 0 ? path : path[(slash + 1)..], new Vector3(0, 0.5f, 0)).Transform);
            }
            root.AddComponent<Counter>();
            var a = root.AddComponent<Animator>();
            a.Controller = ctl;
            a.Speed = 1f + (i % 5) * 0.1f;
            animators.Add(a);
        }
        var animation = world.Animation;
        for (int f = 0; f < WarmUpFrames; f++)
        {
            // One rig is hit every 20 frames in turn, so a given rig is hit again after 800
            // frames.
            if (f % 20 == 0) animators[(f / 20) % Rigs].SetTrigger("HitD");
            world.Step(1f / 60f);
            animation.Step();
        }

        var samples = new List<double>(Frames);
        // Counts this thread's allocations over the whole loop, the world step included. The
        // sample list is presized so that its growth stays out of the count.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < Frames; f++)
        {
            if (f % 20 == 0) animators[(f / 20) % Rigs].SetTrigger("HitD");
            world.Step(1f / 60f);
            // The renderer reads every part's world matrix, so the pose writes below find clean transforms to mark dirty.
            foreach (var part in parts) _ = part.LocalToWorldMatrix;
            // The system once more on top of the frame, alone, so that nothing else is in the figure.
            long t0 = Stopwatch.GetTimestamp();
            animation.Step();
            samples.Add(BenchContext.ToMs(Stopwatch.GetTimestamp() - t0));
        }
        // Read before any row is made, since Percentile copies the samples into a new array.
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        yield return context.Microseconds("animation_40_rigs_step_median_us", BenchContext.Median(samples) * 1000.0, 100);
        yield return context.Microseconds("animation_40_rigs_step_p99_us", BenchContext.Percentile(samples, 99) * 1000.0);
        // With a budget of 0, a single allocated byte puts the row over.
        yield return BenchContext.Plain("animation_alloc_per_frame_bytes", (double)bytes / Frames, "B", 0);

        foreach (var row in Tweens(context)) yield return row;
    }

    private static Transform FindPath(Transform root, string path)
    {
        var t = root;
        foreach (var part in path.Split('/')) t = t.Find(part)!;
        return t;
    }

    private static AnimatorController Controller()
    {
        var walk = new AnimationClip("ZombieWalk", 1.2f, loop: true) { Interpolation = Interpolation.Smooth };
        var hit = new AnimationClip("HitD", 0.5f) { Interpolation = Interpolation.Smooth };
        for (int p = 0; p < Parts.Length; p++)
        {
            // Swing runs from 10 for the first part to 37 for the tenth. The walk's first and last
            // keys match, so the loop closes without a jump.
            float swing = 10f + 3f * p;
            walk.Rotation(Parts[p], (0f, new(swing, 0, 0)), (0.3f, new(0, swing * 0.5f, 0)), (0.6f, new(-swing, 0, 0)),
                          (0.9f, new(0, -swing * 0.5f, 0)), (1.2f, new(swing, 0, 0)));
            hit.Rotation(Parts[p], (0f, Vector3.Zero), (0.15f, new(-swing * 2f, 0, 5)), (0.5f, Vector3.Zero));
        }
        walk.Position("Body", (0f, new(0, 0.5f, 0)), (0.3f, new(0, 0.55f, 0)), (0.6f, new(0, 0.5f, 0)), (0.9f, new(0, 0.55f, 0)), (1.2f, new(0, 0.5f, 0)));
        walk.AddEvent(0.3f, "Step").AddEvent(0.9f, "Step");
        hit.AddEvent(0.5f, "Step");

        var ctl = new AnimatorController("BenchZombie").AddTrigger("HitD");
        var walkState = ctl.AddState("Walk", walk);
        var hitState = ctl.AddState("HitD", hit);
        walkState.To(hitState).When("HitD").Fade(0.08f);
        hitState.To(walkState).AtExit().Fade(0.12f);
        return ctl;
    }

    private static IEnumerable<Row> Tweens(BenchContext context)
    {
        var world = new World(9);
        var movers = new List<Transform>();
        for (int i = 0; i < Rigs; i++) movers.Add(world.CreateObject("Mover" + i).Transform);
        var cam = world.CreateObject("Rig").CreateChild("Camera", new Vector3(0, 9, -7)).AddComponent<Camera>();
        var tweens = world.Tweens;
        var samples = new List<double>(Frames);
        world.Step(1f / 60f);
        for (int f = -WarmUpFrames; f < Frames; f++)
        {
            // The offset starts a batch on the very first frame, f = -4000, then every 60 frames;
            // the first measured batch falls at f = 20.
            if ((f + WarmUpFrames) % 60 == 0)
            {
                foreach (var m in movers)
                {
                    // The remainder keeps the sign of f: f = -4000 gives (-3, 0, -7) and f = 20
                    // gives (6, 0, 9).
                    Tween.MoveTo(m, new Vector3(f % 7, 0, f % 11), 1f);
                    Tween.LookAtYaw(m, new Vector3(-3, 0, f % 5), 0.5f);
                }
                Tween.ShakePosition(cam, 0.3f, 0.2f, 50, 20f, true);
            }
            world.Step(1f / 60f);
            long t0 = Stopwatch.GetTimestamp();
            tweens.Step();
            if (f >= 0) samples.Add(BenchContext.ToMs(Stopwatch.GetTimestamp() - t0));
        }
        yield return context.Microseconds("tweens_80_and_shake_step_median_us", BenchContext.Median(samples) * 1000.0);
    }
}
