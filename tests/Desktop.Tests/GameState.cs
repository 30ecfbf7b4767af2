namespace Twinblade.Desktop.Tests;

/// <summary>Tests that touch the static run state run one at a time, never in parallel.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameStateCollection
{
    public const string Name = "Game state";
}
