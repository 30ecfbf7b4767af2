using System.Numerics;

namespace Twinblade.Engine;

/// <summary>
/// Moves its object over the navigation mesh towards a destination, on game time. The agent walks the
/// corners of its path, speeding up and braking with <see cref="Acceleration"/> so that it comes to rest
/// within <see cref="StoppingDistance"/> of the end, turns (yaw only) to face where it is going, keeps
/// <see cref="Radius"/> away from other agents and never steps off walkable cells. An agent that finds
/// itself off the mesh (its ground was removed) walks straight to the closest point of the mesh first.
/// Its object's world position and rotation are the agent's own: anything else may move the object while
/// the agent is stopped, and the agent carries on from wherever it was put.
/// </summary>
public sealed class NavMeshAgent : Component
{
    public float Speed = 3.5f;
    public float Acceleration = 8f;
    /// <summary>Degrees per second the agent turns to face its motion.</summary>
    public float AngularSpeed = 360f;
    public float StoppingDistance;
    public float Radius = 0.5f;

    private Vector3 destination;
    private bool isStopped;

    internal readonly List<Vector3> corners = new();
    internal int cornerIndex;
    internal bool hasDestination;
    internal Vector3 pathGoal;
    internal NavMeshData? pathMesh;
    internal int pathVersion = -1;
    internal bool queued;
    internal bool arrived;
    internal bool crowdHeld;
    internal Vector3 steer;
    internal int systemIndex = -1;

    /// <summary>
    /// A stopped agent keeps its destination and does not move; its velocity is zero from the next navigation
    /// step on. Stopping and resuming within one frame (as the player's code does every frame) leaves the
    /// agent running, its velocity and momentum intact.
    /// </summary>
    public bool IsStopped
    {
        get => isStopped;
        set => isStopped = value;
    }

    /// <summary>
    /// Where the agent is going. Setting it every frame is cheap: the path is searched again only when the
    /// destination has moved far enough to matter (or the mesh was rebuilt); small moves shift the path's end.
    /// </summary>
    public Vector3 Destination
    {
        get => destination;
        set { destination = value; hasDestination = true; }
    }

    /// <summary>The agent's velocity over the last frame, in world units per second (zero while stopped).</summary>
    public Vector3 Velocity { get; private set; }

    public bool SetDestination(Vector3 target) { Destination = target; return true; }

    /// <summary>True while the agent waits for its path search (searches are spread over frames).</summary>
    public bool PathPending => queued;

    public bool HasPath => corners.Count > 0;

    /// <summary>The corners of the current path, from its start to its end.</summary>
    public IReadOnlyList<Vector3> Corners => corners;

    /// <summary>Distance along the rest of the path (straight to the destination when there is no path yet).</summary>
    public float RemainingDistance
    {
        get
        {
            var p = Transform.Position;
            if (corners.Count == 0) return hasDestination ? Flat(destination - p).Length() : 0f;
            int i = Math.Min(cornerIndex, corners.Count - 1);
            float d = Flat(corners[i] - p).Length();
            for (int k = i + 1; k < corners.Count; k++) d += Flat(corners[k] - corners[k - 1]).Length();
            return d;
        }
    }

    /// <summary>True once the agent has come within its stopping distance of the end of its path (or is held by a crowd there).</summary>
    public bool HasArrived => arrived;

    /// <summary>True when the agent stands on a walkable cell of a built mesh.</summary>
    public bool IsOnNavMesh
    {
        get
        {
            var mesh = SceneObject.World?.Navigation.MeshAt(Transform.Position);
            return mesh != null && mesh.IsWalkable(Transform.Position);
        }
    }

    /// <summary>Puts the agent at a point at once (moved onto the mesh when close to it) and drops its path.</summary>
    public void Warp(Vector3 position)
    {
        var mesh = SceneObject.World?.Navigation.MeshAt(position);
        if (mesh != null && mesh.SamplePosition(position, 2f, out var onMesh)) position = onMesh;
        Transform.Position = position;
        ResetPath();
    }

    /// <summary>Forgets the path; the next frame searches again if there is a destination.</summary>
    public void ResetPath()
    {
        corners.Clear();
        cornerIndex = 0;
        pathMesh = null;
        arrived = false;
        crowdHeld = false;
    }

    internal void SetVelocity(Vector3 v) => Velocity = v;

    internal static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    protected internal override void OnEnable() => World.Navigation.AddAgent(this);

    protected internal override void OnDisable()
    {
        World.Navigation.RemoveAgent(this);
        Velocity = Vector3.Zero;
        steer = Vector3.Zero;
    }
}
