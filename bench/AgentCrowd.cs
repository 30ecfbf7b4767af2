using System.Numerics;
using Twinblade.Engine;

namespace Twinblade.Bench;

/// <summary>
/// A crowd of agents chasing one runner over the live strip, as zombies chase the fighter: the runner paces
/// the second tile and stands still three seconds in every eight, so the crowd gathers round and rests.
/// The navigation rows and the crowd-growth rows measure the same crowd at different sizes.
/// </summary>
internal static class AgentCrowd
{
    /// <summary>A fresh strip with its mesh built, the runner and <paramref name="count"/> chasers; returns its world.</summary>
    public static World Build(int count)
    {
        var strip = new LiveStrip(seed: 2);
        strip.Surface.BuildNavMesh();
        var world = strip.World;
        var runner = world.CreateObject("Runner");
        runner.Transform.Position = new Vector3(-30, 0, -5);
        var runnerAgent = runner.AddComponent<NavMeshAgent>();
        runnerAgent.Speed = 5f;
        runnerAgent.Acceleration = 40f;
        runnerAgent.Radius = 0.4f;
        runnerAgent.StoppingDistance = 1.2f;
        runner.AddComponent<Pacer>().Agent = runnerAgent;

        var rng = new Random(5);
        for (int i = 0; i < count; i++)
        {
            var z = world.CreateObject("Chaser" + i);
            var at = new Vector3(-60f + rng.NextSingle() * 60f, 0, -14f + rng.NextSingle() * 18f);
            strip.Surface.Mesh.SamplePosition(at, 5f, out at);
            z.Transform.Position = at;
            var agent = z.AddComponent<NavMeshAgent>();
            agent.Speed = 1.6f;
            agent.Acceleration = 6f;
            agent.AngularSpeed = 200f;
            agent.Radius = 0.4f;
            agent.StoppingDistance = 0.8f;
            var chaser = z.AddComponent<Chaser>();
            chaser.Agent = agent;
            chaser.Target = runner.Transform;
        }
        return world;
    }

    private sealed class Pacer : Component
    {
        public NavMeshAgent? Agent;
        private float clock;
        protected override void Update()
        {
            clock += World.DeltaTime;
            Agent!.IsStopped = clock % 8f > 5f;
            Agent.Destination = new Vector3(MathF.Sin(clock * 0.4f) * 18f - 39f, 0, -5f + MathF.Cos(clock * 0.7f) * 6f);
        }
    }

    /// <summary>The zombie's chase: the destination set every frame to the runner's position.</summary>
    private sealed class Chaser : Component
    {
        public NavMeshAgent? Agent;
        public Transform? Target;
        protected override void Update() => Agent!.Destination = Target!.Position;
    }
}
