using Twinblade.Engine;

namespace Twinblade;

/// <summary>Marks an object of the content as a place floating figures are spawned from; it has no behaviour.</summary>
public sealed class PoppingTextSpawner : Component
{
}
