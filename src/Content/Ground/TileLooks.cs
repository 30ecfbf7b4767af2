using Twinblade.Engine;

namespace Twinblade.Content;

/// <summary>
/// Picks one of the tile template's prop layouts when a tile is laid, so consecutive tiles differ and
/// the advance can be seen. The choice comes from the world's seeded chance on creation, before the
/// navigation mesh is built, so the obstacles of the chosen layout are part of the build.
/// </summary>
public sealed class TileLooks : Component
{
    /// <summary>The layouts, inactive in the template; exactly one is switched on per tile.</summary>
    public List<SceneObject> Looks = new();

    /// <summary>The layout in use, −1 before the choice.</summary>
    public int Chosen { get; private set; } = -1;

    protected override void Awake()
    {
        if (Looks.Count == 0) return;
        Chosen = World.Random.Range(0, Looks.Count);
        for (int i = 0; i < Looks.Count; i++) Looks[i].SetActive(i == Chosen);
    }
}
