/*
 * Plays one seed twice in the same process to show that static game state does not leak from a
 * disposed run into the next. The first run is left with altered statics, the second is checked
 * before its first step, and then both summaries are compared after equal playing time.
 */
using Twinblade.Content.Play;
using Twinblade.Engine;

namespace Twinblade.Content.Tests.Play;

[Collection(GameStateCollection.Name)]
public sealed class GameRunTests
{
    /// <summary>
    /// The null test comes first because taking the Add method of a null list would throw.
    /// </summary>
    private static GameRun Start(List<string>? log = null) =>
        GameRun.Start(new RunSetup { Seed = 1, Autoplay = true, SoakChecks = true, HeapSampleSeconds = 0, Log = log == null ? null : log.Add, ScreenWidth = 1600, ScreenHeight = 900 });

    [Fact]
    public void A_restart_shares_nothing_with_the_run_before_and_plays_the_same_seed_the_same_way()
    {
        string firstSummary;
        TouchToScene firstTouch;
        using (var first = Start())
        {
            Assert.True(first.Runner.RunSeconds(30), first.Failure);
            // Coins and living enemies must exist here, or finding none after the restart would
            // prove nothing.
            Assert.True(Game.model.coin > 0 && first.Refs.EnemyManager.enemies.Count > 0, first.Summary!.Line());
            firstTouch = TouchToScene.Instance;
            // Set after the 30 seconds are played, so these values cannot change how the first run
            // went.
            Game.isLevelingUp = true;
            Game.isWeaponEnable = true;
            Game.maxEnemyCount = 3;
            firstSummary = first.Summary!.Line();
        }

        var log = new List<string>();
        using var second = Start(log);
        Assert.Equal((0, 1, 0), (Game.model.coin, Game.model.level, Game.model.exp));
        Assert.Same(second.Refs.ViewModel, Game.model);
        Assert.False(Game.isLevelingUp || Game.isWeaponEnable);
        Assert.Equal(40, Game.maxEnemyCount);
        Assert.Empty(second.Refs.EnemyManager.enemies);
        Assert.NotSame(firstTouch, TouchToScene.Instance);
        Assert.Same(second.World, TouchToScene.Instance.World);
        Assert.Equal((1600, 900), (second.World.Screen.Width, second.World.Screen.Height));

        // Must be the same length as the first run, or the summaries could not match.
        Assert.True(second.Runner.RunSeconds(30), second.Failure);
        Assert.Equal(firstSummary, second.Summary!.Line());
        Assert.Contains(log, l => l.StartsWith(Enemy.DieLogPrefix, StringComparison.Ordinal));
    }
}
