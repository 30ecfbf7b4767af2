namespace Twinblade.Tests;

/// <summary>
/// Tests that touch the run state (the static <c>Game</c> class) run in this collection, one at a time and
/// never in parallel; each starts its own run with <c>Game.StartRun</c> (a fixture does it), so that no
/// test depends on another's leftovers or on the order they run in. Linked into every test project whose
/// tests touch that state.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameStateCollection
{
    public const string Name = "Game state";
}
