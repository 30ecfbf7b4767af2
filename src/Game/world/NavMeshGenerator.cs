using Twinblade.Engine;

namespace Twinblade;

/// <summary>Holds the navigation surface the ground rebuilds, and puts the environment under it so the build collects it.</summary>
public sealed class NavMeshGenerator : Component
{
    public NavMeshSurface? surface;
    public Transform? env;

    protected override void Awake()
    {
        env!.SetParent(surface!.Transform, worldPositionStays: true);
    }

    public void BuildNavMesh() => surface!.BuildNavMesh();
}
