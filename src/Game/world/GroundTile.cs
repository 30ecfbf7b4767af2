using Twinblade.Engine;

namespace Twinblade;

/// <summary>On the tile template: lists the tile's own navigation surfaces for the content.</summary>
public sealed class GroundTile : Component
{
    public List<NavMeshSurface> groundNavMeshs = new();
}
