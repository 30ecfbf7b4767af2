using System.Numerics;

namespace Twinblade.Engine;

// Contract used by the game; the navigation layer fills in the bodies.

/// <summary>Moves its object over the navigation mesh towards a destination, on game time.</summary>
public sealed class NavMeshAgent : Component
{
    public float Speed = 3.5f;
    public float Acceleration = 8f;
    /// <summary>Degrees per second the agent turns to face its motion.</summary>
    public float AngularSpeed = 360f;
    public float StoppingDistance;
    public float Radius = 0.5f;

    /// <summary>A stopped agent keeps its destination and does not move.</summary>
    public bool IsStopped { get; set; }
    public Vector3 Destination { get; set; }
    public Vector3 Velocity { get; private set; }

    public bool SetDestination(Vector3 target) { Destination = target; return true; }
}

/// <summary>Collects the walkable ground and obstacles under its object and builds the navigation mesh.</summary>
public sealed class NavMeshSurface : Component
{
    /// <summary>Full, synchronous rebuild.</summary>
    public void BuildNavMesh() => throw new NotImplementedException();
}
