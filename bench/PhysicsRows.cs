/*
 * Times the physics step alone on two scenes and returns a duration row and an allocation row for
 * each. Crowd and Stress each build a world and return it with a move action that holds the
 * scene's clock. Measure calls move before every step, in the warm-up and then in the measured
 * loop, so the motion carries on from one into the other.
 */
using System.Diagnostics;
using System.Numerics;
using Twinblade.Engine;

namespace Twinblade.Bench;

/// <summary>
/// The physics step on its own: two blade volumes sweeping through a crowd of 40 zombie capsules, and
/// a stress scene of 200 mixed colliders (a quarter of them triggers) drifting about.
/// </summary>
public sealed class PhysicsRows : IRowProducer
{
    public string Group => "physics";
    public string Title => "physics";

    public IEnumerable<Row> Produce(BenchContext context)
    {
        var rows = new List<Row>();
        Measure(context, rows, "physics_blades_40_step_us", Crowd());
        Measure(context, rows, "physics_200_step_us", Stress());
        return rows;
    }

    private static void Measure(BenchContext context, List<Row> rows, string name, (World world, Action move) scene)
    {
        var (world, move) = scene;
        var physics = world.Physics;
        BenchContext.WarmUp(() => { move(); physics.Step(); }, minFrames: 300, minMs: 1000);
        var times = new List<double>();
        var allocs = new List<double>();
        for (int i = 0; i < 2000; i++)
        {
            // Moving the objects comes before both readings, so setting transforms counts neither
            // as time nor as allocation.
            move();
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            physics.Step();
            long t1 = Stopwatch.GetTimestamp();
            allocs.Add(GC.GetAllocatedBytesForCurrentThread() - a0);
            times.Add(BenchContext.ToMs(t1 - t0) * 1000.0);
        }
        rows.Add(context.Microseconds(name, BenchContext.Median(times)));
        // Turns physics_blades_40_step_us into physics_blades_40_alloc_per_frame_bytes. A name
        // without _step_us would stay unchanged and give two rows the same name.
        rows.Add(BenchContext.Plain(name.Replace("_step_us", "_alloc_per_frame_bytes"), BenchContext.Median(allocs), "B", 0));
    }

    /// <summary>
    /// Does nothing but increment, so the handler's own work adds next to nothing to a step.
    /// </summary>
    private sealed class Counter : Component, ITriggerContactHandler
    {
        public int Contacts;
        public void OnTriggerContact(Collider other) => Contacts++;
    }

    private static (World, Action) Crowd()
    {
        var world = new World(1);
        var rng = new Random(1);
        for (int i = 0; i < 40; i++)
        {
            var z = world.CreateObject("Zombie");
            z.Transform.Position = new Vector3(rng.NextSingle() * 8 - 4, 0, rng.NextSingle() * 8 - 4);
            var c = z.AddComponent<CapsuleCollider>();
            c.Center = new Vector3(0, 0.9f, 0);
            c.Radius = 0.42f;
            c.Height = 1.8f;
        }
        var player = world.CreateObject("Player");
        var body = player.AddComponent<CapsuleCollider>();
        body.Center = new Vector3(0, 0.95f, 0);
        var blades = new List<SceneObject>();
        for (int i = 0; i < 2; i++)
        {
            var hand = player.CreateChild("Hand" + i, new Vector3(i == 0 ? -0.4f : 0.4f, 1.2f, 0));
            var blade = hand.CreateChild("Blade", new Vector3(0, 0, 0.6f));
            var box = blade.AddComponent<BoxCollider>();
            box.Size = new Vector3(0.08f, 0.08f, 1.1f);
            box.IsTrigger = true;
            blade.AddComponent<Counter>();
            // The hand is kept, not the blade: turning it swings the box, centred 0.6 ahead and
            // 1.1 long, so it reaches from 0.05 to 1.15 from the hand.
            blades.Add(hand);
        }
        float t = 0;
        return (world, () =>
        {
            t += 1f / 60f;
            // Both coordinates stay within 3 of the origin, inside the square of ±4 where the
            // zombies are placed.
            player.Transform.Position = new Vector3(MathF.Sin(t * 0.5f) * 3f, 0, MathF.Cos(t * 0.3f) * 3f);
            blades[0].Transform.LocalRotation = Transform.Euler(0, t * 600f, 0);
            blades[1].Transform.LocalRotation = Transform.Euler(0, -t * 500f, 20);
        });
    }

    private static (World, Action) Stress()
    {
        var world = new World(2);
        var rng = new Random(2);
        var objects = new List<SceneObject>();
        for (int i = 0; i < 200; i++)
        {
            var o = world.CreateObject("C" + i);
            o.Transform.Position = new Vector3(rng.NextSingle() * 60f, 0, rng.NextSingle() * 20f);
            Collider c = (i % 3) switch
            {
                0 => o.AddComponent<BoxCollider>(),
                1 => o.AddComponent<SphereCollider>(),
                _ => o.AddComponent<CapsuleCollider>(),
            };
            // Gives 50 triggers. As 3 and 4 share no factor, they fall on all three shapes: 0 is a
            // box, 4 a sphere, 8 a capsule.
            c.IsTrigger = i % 4 == 0;
            if (c.IsTrigger) o.AddComponent<Counter>();
            objects.Add(o);
        }
        float t = 0;
        return (world, () =>
        {
            t += 1f / 60f;
            for (int i = 0; i < objects.Count; i++)
            {
                // The shifts add up but change sign with the sine, so an object swings instead of
                // wandering off: on x, 0.05 a frame at 60 frames per unit of t spans about 6. The
                // index sets the phase.
                var p = objects[i].Transform.Position;
                objects[i].Transform.Position = p + new Vector3(MathF.Sin(t + i) * 0.05f, 0, MathF.Cos(t * 1.3f + i) * 0.05f);
            }
        });
    }
}
