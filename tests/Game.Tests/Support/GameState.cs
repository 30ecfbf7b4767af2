// The test namespace is not Twinblade.Game.*: a namespace of that name would hide the static class
// Twinblade.Game from every test inside it.
namespace Twinblade.GameTests;

/// <summary>Tests that touch the static run state run one at a time, never in parallel.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameStateCollection
{
    public const string Name = "Game state";
}
