using Twinblade.Content.Play;
using Twinblade.Engine;

namespace Twinblade.Content.Tests.Play;

/// <summary>The engine's reuse of destroyed clones (effects, zombies, bars, numbers) changes nothing of a run.</summary>
[Collection(GameStateCollection.Name)]
public sealed class CloneRecyclingTests
{
    private sealed record Played(string Summary, IReadOnlyList<string> Log, long Clones, long Reused);

    private static Played Play(int seed, bool recycle, double seconds)
    {
        var log = new List<string>();
        using var run = GameRun.Start(new RunSetup { Seed = seed, Autoplay = true, SoakChecks = true, HeapSampleSeconds = 0, Log = log.Add });
        run.World.RecyclesClones = recycle;
        Assert.True(run.Runner.RunSeconds(seconds), run.Failure);
        return new Played(run.Summary!.Line(), log, run.World.ClonesMade, run.World.ClonesReused);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_seed_plays_the_same_run_and_writes_the_same_log_with_recycling_on_or_off(int seed)
    {
        var fresh = Play(seed, recycle: false, seconds: 90);
        var recycled = Play(seed, recycle: true, seconds: 90);

        Assert.Equal(fresh.Summary, recycled.Summary);
        Assert.Equal(fresh.Log, recycled.Log);
        Assert.Equal(fresh.Clones, recycled.Clones);
        Assert.Equal(0, fresh.Reused);
        // Most clones of a run are effects that come and go: after the first seconds nearly all are reused.
        Assert.True(recycled.Reused > recycled.Clones / 2, $"{recycled.Reused} of {recycled.Clones} clones reused");
    }
}
