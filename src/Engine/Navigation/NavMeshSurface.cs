using System.Numerics;

namespace Twinblade.Engine;

/// <summary>
/// Collects the walkable ground and the obstacles under its object and builds the navigation mesh.
/// What counts: objects under this one marked by a <see cref="NavMeshModifier"/>, or tagged
/// <see cref="WalkableTag"/> / <see cref="ObstacleTag"/>; each mark covers the object's subtree (down to
/// the next mark) and takes the shapes of the primitive renderers there. Unmarked scenery is left out,
/// and so are inactive objects and objects whose destruction is pending: a tile removed in the frame of
/// the rebuild is already gone from the new mesh.
/// </summary>
public sealed class NavMeshSurface : Component
{
    /// <summary>Side of a grid cell, in world units.</summary>
    public float CellSize = 0.5f;
    /// <summary>Clearance kept from obstacles and from the ground's edges.</summary>
    public float AgentRadius = 0.5f;
    /// <summary>Obstacles higher above the ground than this do not block (arches, branches).</summary>
    public float AgentHeight = 2f;
    /// <summary>Obstacles no higher than this above the ground are stepped over (mounds, tufts).</summary>
    public float MaxClimb = 0.3f;
    /// <summary>Objects with this tag (and their subtrees) are walkable ground; empty for none.</summary>
    public string WalkableTag = DefaultWalkableTag;
    /// <summary>Objects with this tag (and their subtrees) are obstacles; empty for none.</summary>
    public string ObstacleTag = DefaultObstacleTag;

    /// <summary>The tags a surface reads unless told others: the engine's names, which the game's table uses.</summary>
    public const string DefaultWalkableTag = "Walkable", DefaultObstacleTag = "Unwalkable";

    private readonly List<NavSource> sources = new();
    private bool registered;

    /// <summary>The mesh of the last build; the same object from build to build, its <see cref="NavMeshData.Version"/> rising.</summary>
    public NavMeshData Mesh { get; } = new();

    public bool HasBuilt { get; private set; }

    /// <summary>Full, synchronous rebuild.</summary>
    public void BuildNavMesh()
    {
        sources.Clear();
        Collect(SceneObject, Mark.None, covered: false);
        Mesh.Build(sources, CellSize, AgentRadius, AgentHeight, MaxClimb);
        sources.Clear();
        HasBuilt = true;
        if (SceneObject.World is { } world) world.Navigation.Rebuilds++;
        if (IsActiveAndEnabled && SceneObject.World != null && !registered)
        {
            World.Navigation.AddSurface(this);
            registered = true;
        }
    }

    protected internal override void OnEnable()
    {
        if (HasBuilt && !registered) { World.Navigation.AddSurface(this); registered = true; }
    }

    protected internal override void OnDisable()
    {
        if (registered) World.Navigation.RemoveSurface(this);
        registered = false;
    }

    private enum Mark { None, Walkable, Obstacle }

    // Walks the tree with index loops: the build must not allocate, it runs in the middle of play.
    private void Collect(SceneObject o, Mark mark, bool covered)
    {
        if (!o.ActiveSelf || o.IsDestroyed || o.DestroyPending) return;
        var modifier = o.GetComponent<NavMeshModifier>();
        if (modifier != null && modifier.Enabled)
        {
            if (modifier.Area == NavMeshArea.Ignore && modifier.HoldsNoMarks) return;
            mark = modifier.Area switch { NavMeshArea.Walkable => Mark.Walkable, NavMeshArea.Obstacle => Mark.Obstacle, _ => Mark.None };
            covered = false;
            if (modifier.UseBox && mark != Mark.None)
            {
                sources.Add(new NavSource(WorldShape.Box(o.Transform.LocalToWorldMatrix, modifier.Center, modifier.Size), mark == Mark.Walkable));
                covered = true;
            }
        }
        else if (!string.IsNullOrEmpty(WalkableTag) && o.Tag == WalkableTag) { mark = Mark.Walkable; covered = false; }
        else if (!string.IsNullOrEmpty(ObstacleTag) && o.Tag == ObstacleTag) { mark = Mark.Obstacle; covered = false; }

        if (mark != Mark.None && !covered)
        {
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not MeshRenderer r || !r.Enabled || r.IsDestroyed) continue;
                var size = r.Shape == PrimitiveShape.Plane ? new Vector3(1f, 0f, 1f) : Vector3.One;
                sources.Add(new NavSource(WorldShape.Box(o.Transform.LocalToWorldMatrix, Vector3.Zero, size), mark == Mark.Walkable));
            }
        }

        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i].SceneObject, mark, covered);
    }
}
