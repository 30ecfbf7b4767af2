using System.Numerics;

namespace Twinblade.Engine;

/// <summary>
/// Moves the navigation agents once per frame (navigation stage) on game time: a frame of zero game
/// time (time scale 0) moves nothing. Each frame: who needs a new path is queued and a few searches run
/// (the rest wait a frame or two, following their old path meanwhile); every agent steers along its
/// corners; agents that overlap are pushed apart (stopped agents stand firm); nobody steps off walkable
/// cells. Agents pressing towards a common goal come to rest in a ring around it: an agent that touches
/// one already at rest nearer the goal rests too.
/// </summary>
public sealed class NavigationSystem : WorldSystem
{
    private readonly List<NavMeshSurface> surfaces = new();
    private readonly List<NavMeshAgent> agents = new();
    private readonly List<NavMeshAgent> pathQueue = new();
    private Vector3[] from = new Vector3[64];
    private Vector3[] pos = new Vector3[64];
    private Vector3[] moved = new Vector3[64];
    private Vector3[] facing = new Vector3[64];
    private NavMeshData?[] meshes = new NavMeshData?[64];
    private bool[] movable = new bool[64];
    private bool[] held = new bool[64];
    private int frame;
    // Agents touch within their radii; at rest within a little more.
    private const float RestSlack = 0.05f;
    private readonly CrowdGrid grid = new();
    private int[] neighbours = new int[64];
    private bool restGrid;

    internal NavigationSystem(World world) : base(world) { }

    /// <summary>Path searches run per frame at most; agents beyond it wait for the next frame.</summary>
    public int MaxPathSearchesPerFrame = 8;
    /// <summary>The destination must move by at least this much before a new search...</summary>
    public float MinRepathDistance = 0.5f;
    /// <summary>...and by this fraction of the agent's distance to it (far agents need less precision).</summary>
    public float RepathFraction = 0.15f;

    public IReadOnlyList<NavMeshAgent> Agents => agents;

    /// <summary>Looks at every pair of agents instead of the neighbours in the grid (the same result, for tests and the benchmark).</summary>
    internal bool ComparesEveryPair { get; set; }

    /// <summary>Path searches run since the system began (for tests and the benchmark).</summary>
    public long PathSearches { get; private set; }

    /// <summary>Navigation surfaces rebuilt in this world since it began (for the performance overlay).</summary>
    public long Rebuilds { get; internal set; }
    public IReadOnlyList<NavMeshSurface> Surfaces => surfaces;

    internal void AddSurface(NavMeshSurface s) { if (!surfaces.Contains(s)) surfaces.Add(s); }
    internal void RemoveSurface(NavMeshSurface s) => surfaces.Remove(s);

    internal void AddAgent(NavMeshAgent a)
    {
        if (a.systemIndex >= 0) return;
        a.systemIndex = agents.Count;
        agents.Add(a);
    }

    internal void RemoveAgent(NavMeshAgent a)
    {
        int i = a.systemIndex;
        if (i < 0 || i >= agents.Count || agents[i] != a) return;
        int last = agents.Count - 1;
        if (i != last) { agents[i] = agents[last]; agents[i].systemIndex = i; }
        agents.RemoveAt(last);
        a.systemIndex = -1;
        if (a.queued) { pathQueue.Remove(a); a.queued = false; }
    }

    /// <summary>The built mesh under a point: the first surface whose grid covers it, else the first built one.</summary>
    public NavMeshData? MeshAt(Vector3 p)
    {
        NavMeshData? fallback = null;
        for (int i = 0; i < surfaces.Count; i++)
        {
            var m = surfaces[i].Mesh;
            if (m.IsEmpty) continue;
            if (m.CellAt(p.X, p.Z) >= 0) return m;
            fallback ??= m;
        }
        return fallback;
    }

    public override void Step()
    {
        float dt = World.DeltaTime;
        int n = agents.Count;
        if (dt <= 0f || n == 0) return;
        frame++;
        EnsureCapacity(n);

        for (int i = 0; i < n; i++)
        {
            var a = agents[i];
            var p = a.Transform.Position;
            from[i] = pos[i] = moved[i] = p;
            facing[i] = Vector3.Zero;
            held[i] = false;
            var mesh = MeshAt(p);
            meshes[i] = mesh;
            movable[i] = mesh != null && !a.IsStopped;
            if (mesh == null || a.IsStopped)
            {
                a.SetVelocity(Vector3.Zero);
                a.steer = Vector3.Zero;
                a.arrived = false;
                a.crowdHeld = false;
                continue;
            }
            if (!a.hasDestination) continue;
            if (NeedsPath(a, mesh, p, i)) Enqueue(a);
            else FollowDestination(a, mesh);
        }

        for (int budget = MaxPathSearchesPerFrame; budget > 0 && pathQueue.Count > 0; budget--)
        {
            var a = pathQueue[0];
            pathQueue.RemoveAt(0);
            a.queued = false;
            if (a.systemIndex < 0) continue;
            Plan(a, meshes[a.systemIndex]);
            PathSearches++;
        }

        for (int i = 0; i < n; i++)
            if (movable[i]) Move(i, dt);

        // The grid follows every push, so after the separation it still files each agent where it is now.
        restGrid = Separate(n);

        for (int i = 0; i < n; i++)
        {
            if (!movable[i]) continue;
            var a = agents[i];
            var mesh = meshes[i]!;
            var p = mesh.IsWalkable(moved[i]) ? Constrain(mesh, moved[i], pos[i]) : pos[i];
            if (mesh.TryGetHeight(p, out float h)) p.Y = h;
            if (p != from[i]) a.Transform.Position = p;
            a.SetVelocity(NavMeshAgent.Flat(p - from[i]) / dt);
            Turn(a, facing[i], dt);
            FindRest(i, n, p);
        }
        for (int i = 0; i < n; i++)
            if (movable[i]) agents[i].crowdHeld = held[i];
    }

    private void EnsureCapacity(int n)
    {
        if (from.Length >= n) return;
        int size = Math.Max(n, from.Length * 2);
        Array.Resize(ref from, size);
        Array.Resize(ref pos, size);
        Array.Resize(ref moved, size);
        Array.Resize(ref facing, size);
        Array.Resize(ref meshes, size);
        Array.Resize(ref movable, size);
        Array.Resize(ref held, size);
        Array.Resize(ref neighbours, size);
    }

    private bool NeedsPath(NavMeshAgent a, NavMeshData mesh, Vector3 p, int i)
    {
        if (a.queued) return false;
        if (a.pathMesh != mesh || a.pathVersion != mesh.Version || a.corners.Count == 0) return true;
        float drift = NavMeshAgent.Flat(a.Destination - a.pathGoal).Length();
        float tolerance = MathF.Max(MinRepathDistance, RepathFraction * NavMeshAgent.Flat(a.Destination - p).Length());
        if (drift > tolerance) return true;
        // Now and then: pushed off its line (by the crowd or by a shove), the agent may have lost sight of its corner.
        if ((frame + i) % 16 == 0 && mesh.IsWalkable(p))
        {
            var c = a.corners[Math.Min(a.cornerIndex, a.corners.Count - 1)];
            if (!mesh.LineWalkable(p, c)) return true;
        }
        return false;
    }

    private void Enqueue(NavMeshAgent a)
    {
        a.queued = true;
        // Agents without any path go first: the others have something to follow meanwhile.
        if (a.corners.Count == 0 || a.pathMesh == null) pathQueue.Insert(0, a);
        else pathQueue.Add(a);
    }

    // Small moves of the destination only shift the path's end, as long as the new point is walkable
    // ground of the same region; the drift is watched by NeedsPath.
    private static void FollowDestination(NavMeshAgent a, NavMeshData mesh)
    {
        int last = a.corners.Count - 1;
        if (last < 0) return;
        var end = a.corners[last];
        var d = a.Destination;
        if (MathF.Abs(end.X - d.X) < 1e-4f && MathF.Abs(end.Z - d.Z) < 1e-4f) return;
        int cell = mesh.CellAt(d.X, d.Z);
        int endCell = mesh.CellAt(end.X, end.Z);
        if (cell < 0 || endCell < 0 || !mesh.WalkableAt(cell) || mesh.RegionAt(cell) != mesh.RegionAt(endCell)) return;
        a.corners[last] = new Vector3(d.X, mesh.HeightAt(cell), d.Z);
    }

    private static void Plan(NavMeshAgent a, NavMeshData? mesh)
    {
        if (mesh == null) return;
        var p = a.Transform.Position;
        mesh.CalculatePath(p, a.Destination, a.corners);
        a.pathGoal = a.Destination;
        a.pathMesh = mesh;
        a.pathVersion = mesh.Version;
        // Off the mesh the first corner is the way back onto it; on it, the first corner is where we stand.
        a.cornerIndex = a.corners.Count > 1 && mesh.IsWalkable(p) ? 1 : 0;
    }

    private void Move(int i, float dt)
    {
        var a = agents[i];
        var mesh = meshes[i]!;
        var p = pos[i];
        var desired = Vector3.Zero;
        bool lastLeg = false;
        float toEnd = 0f;
        a.arrived = false;
        if (a.hasDestination && a.corners.Count > 0)
        {
            var corners = a.corners;
            int last = corners.Count - 1;
            float reach = MathF.Max(0.05f, a.Speed * dt);
            if (a.cornerIndex > last) a.cornerIndex = last;
            while (a.cornerIndex < last && NavMeshAgent.Flat(corners[a.cornerIndex] - p).Length() <= reach) a.cornerIndex++;
            var target = corners[a.cornerIndex];
            float remaining = NavMeshAgent.Flat(target - p).Length();
            toEnd = remaining;
            for (int k = a.cornerIndex + 1; k <= last; k++) remaining += NavMeshAgent.Flat(corners[k] - corners[k - 1]).Length();
            lastLeg = a.cornerIndex == last;
            bool arrivedHere = lastLeg && remaining <= a.StoppingDistance + 1e-3f;
            a.arrived = arrivedHere || (a.crowdHeld && lastLeg);
            if (!a.arrived && toEnd > 1e-5f)
            {
                // Braking so as to come to rest at the stopping distance, not beyond it.
                float room = MathF.Max(0f, remaining - a.StoppingDistance);
                float speed = MathF.Min(a.Speed, MathF.Sqrt(2f * MathF.Max(a.Acceleration, 0.01f) * room));
                desired = NavMeshAgent.Flat(target - p) / toEnd * speed;
            }
        }
        facing[i] = desired;
        var change = desired - a.steer;
        float maxChange = MathF.Max(a.Acceleration, 0.01f) * dt;
        float len = change.Length();
        var v = len > maxChange ? a.steer + change * (maxChange / len) : desired;
        var step = v * dt;
        if (lastLeg && step.Length() > toEnd && desired != Vector3.Zero) step = NavMeshAgent.Flat(a.corners[^1] - p);
        var next = Constrain(mesh, p, p + step);
        a.steer = NavMeshAgent.Flat(next - p) / dt;
        pos[i] = moved[i] = next;
    }

    /// <summary>Where a move from a walkable point ends: the whole way, or sliding along x or z, or not at all.</summary>
    private static Vector3 Constrain(NavMeshData mesh, Vector3 a, Vector3 b)
    {
        if (!mesh.IsWalkable(a)) return b; // off the mesh: walking back onto it
        if (mesh.LineWalkable(a.X, a.Z, b.X, b.Z)) return b;
        if (mesh.LineWalkable(a.X, a.Z, b.X, a.Z)) return new Vector3(b.X, b.Y, a.Z);
        if (mesh.LineWalkable(a.X, a.Z, a.X, b.Z)) return new Vector3(a.X, b.Y, b.Z);
        return a;
    }

    // Overlapping agents are pushed apart along the line between them, the push shared between those
    // that may move. Two passes settle a crowd well enough frame after frame. Each push moves agents that
    // later pairs then see where they are now, so the pairs are taken in one fixed order (i, then j above
    // it): the grid only skips the pairs that do not touch, and the crowd moves exactly as if every pair
    // had been looked at. The grid is laid once and follows each push, so the second pass and the rest
    // test use it as it stands. True when the grid was used (and is current).
    private bool Separate(int n)
    {
        if (ComparesEveryPair || !grid.Build(pos, meshes, n, CrowdReach(n)))
        {
            SeparateEveryPair(n);
            SeparateEveryPair(n);
            return false;
        }
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < n; i++)
            {
                if (meshes[i] == null) continue;
                float ri = agents[i].Radius;
                int cell = grid.CellOf(i);
                int count = grid.Neighbours(cell, i, neighbours);
                for (int k = 0; k < count; k++)
                {
                    int j = neighbours[k];
                    if (!Push(i, j, ri)) continue;
                    grid.Update(j, pos[j]);
                    grid.Update(i, pos[i]);
                    if (grid.CellOf(i) == cell) continue;
                    // Pushed into another cell: the partners still to come are those round the new one.
                    cell = grid.CellOf(i);
                    count = grid.Neighbours(cell, j, neighbours);
                    k = -1;
                }
            }
        }
        return true;
    }

    private void SeparateEveryPair(int n)
    {
        for (int i = 0; i < n; i++)
        {
            if (meshes[i] == null) continue;
            float ri = agents[i].Radius;
            for (int j = i + 1; j < n; j++) Push(i, j, ri);
        }
    }

    /// <summary>Pushes agents i and j apart if they overlap; false when they do not (nothing changed).</summary>
    private bool Push(int i, int j, float ri)
    {
        if (meshes[j] == null || (!movable[i] && !movable[j])) return false;
        float dx = pos[i].X - pos[j].X, dz = pos[i].Z - pos[j].Z;
        float min = ri + agents[j].Radius;
        float d2 = dx * dx + dz * dz;
        if (d2 >= min * min) return false;
        float d = MathF.Sqrt(d2);
        Vector3 normal;
        if (d > 1e-5f) normal = new Vector3(dx / d, 0f, dz / d);
        else
        {
            // Exactly on top of each other: part them along a direction fixed by their places in the list.
            float angle = (i * 7 + j * 13) * 0.618034f * MathF.Tau;
            normal = new Vector3(RunMath.Cos(angle), 0f, RunMath.Sin(angle));
        }
        float overlap = min - d;
        float share = movable[i] && movable[j] ? 0.5f : 1f;
        if (movable[i]) pos[i] += normal * (overlap * share);
        if (movable[j]) pos[j] -= normal * (overlap * share);
        return true;
    }

    /// <summary>How far apart two agents can be and still touch, for the separation and the rest test.</summary>
    private float CrowdReach(int n)
    {
        float largest = 0f;
        for (int i = 0; i < n; i++)
        {
            if (meshes[i] == null) continue;
            float r = MathF.Abs(agents[i].Radius);
            if (!(r <= largest)) largest = r; // a NaN radius spreads, and the grid declines it
        }
        return 2f * largest + RestSlack;
    }

    // An agent on the last leg of its path that touches another at rest nearer the goal (at rest for the
    // same goal, or stopped close to it) stops pressing on: the crowd settles in rings around the goal.
    private void FindRest(int i, int n, Vector3 p)
    {
        var a = agents[i];
        if (a.arrived && !a.crowdHeld) return;
        if (!a.hasDestination || a.corners.Count == 0 || a.cornerIndex < a.corners.Count - 1) return;
        var end = a.corners[^1];
        float mine = NavMeshAgent.Flat(end - p).Length();
        if (restGrid && float.IsFinite(p.X) && float.IsFinite(p.Z))
        {
            // Any one agent at rest is enough, whichever comes first.
            var around = grid.Around(grid.CellAt(p));
            while (around.MoveNext())
                if (around.Current != i && RestsAgainst(a, around.Current, p, end, mine)) { held[i] = true; return; }
            return;
        }
        for (int j = 0; j < n; j++)
        {
            if (j == i || meshes[j] == null) continue;
            if (RestsAgainst(a, j, p, end, mine)) { held[i] = true; return; }
        }
    }

    private bool RestsAgainst(NavMeshAgent a, int j, Vector3 p, Vector3 end, float mine)
    {
        var b = agents[j];
        var q = pos[j];
        float touch = a.Radius + b.Radius + RestSlack;
        if (NavMeshAgent.Flat(q - p).LengthSquared() > touch * touch) return false;
        float theirs = NavMeshAgent.Flat(end - q).Length();
        if (theirs >= mine) return false;
        return b.IsStopped
            ? theirs <= a.StoppingDistance + a.Radius + b.Radius
            : b.arrived && b.corners.Count > 0 && NavMeshAgent.Flat(b.corners[^1] - end).Length() < a.Radius + b.Radius;
    }

    private static void Turn(NavMeshAgent a, Vector3 direction, float dt)
    {
        if (direction.LengthSquared() < 0.05f * 0.05f || a.AngularSpeed <= 0f) return;
        var f = a.Transform.Forward;
        float current = RunMath.Atan2(f.X, f.Z);
        float target = RunMath.Atan2(direction.X, direction.Z);
        float delta = target - current;
        while (delta > MathF.PI) delta -= MathF.Tau;
        while (delta < -MathF.PI) delta += MathF.Tau;
        if (MathF.Abs(delta) < 1e-4f) return;
        float maxStep = a.AngularSpeed * (MathF.PI / 180f) * dt;
        float yaw = MathF.Abs(delta) <= maxStep ? target : current + MathF.Sign(delta) * maxStep;
        a.Transform.Rotation = RunMath.FromYawPitchRoll(yaw, 0f, 0f);
    }
}
