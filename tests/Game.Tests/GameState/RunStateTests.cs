/*
 * Checks the static state of a run in Game: its starting values, what a repeated Init keeps, and
 * what a kill pays. Kills are made by calling Game.EnemyDieAddCoinAndExp directly, so no zombie is
 * needed. A kill adds random coins and then 5 experience; on reaching 100 the experience returns
 * to 0 and isLevelingUp is raised. Each test builds a GameScene, which begins a new run.
 */
using System.ComponentModel;
using Twinblade.Engine;

namespace Twinblade.GameTests.GameState;

[Collection(GameStateCollection.Name)]
public sealed class RunStateTests
{
    [Fact]
    public void The_run_starts_from_the_initial_values()
    {
        using var scene = new GameScene();
        var data = Game.userData;
        Assert.Equal((0, 1, 0, 1.0f, 1.0f, 100), (data.coin, data.level, data.exp, data.playerAttack, data.playerSpeed, data.playerHealth));
        Assert.False(Game.isWeaponEnable);
        Assert.False(Game.isLevelingUp);
        Assert.Equal(40, Game.maxEnemyCount);
        Assert.Same(scene.Model, Game.model);
    }

    [Fact]
    public void A_second_Init_keeps_the_record_and_what_was_earned()
    {
        using var scene = new GameScene();
        Game.EnemyDieAddCoinAndExp();
        var record = Game.userData;
        int coins = Game.model.coin;

        Game.Init();

        Assert.Same(record, Game.userData);
        Assert.Equal(coins, Game.model.coin);
    }

    /// <summary>
    /// 90 + 5 = 95 stays below the limit, while 95 + 5 = 100 goes back to 0 and raises the flag.
    /// The level stays at 1 in each case, since a kill only raises the flag.
    /// </summary>
    [Theory]
    [InlineData(0, 5, false)]
    [InlineData(90, 95, false)]
    [InlineData(95, 0, true)]
    public void A_kill_adds_five_experience_and_at_a_hundred_starts_over_and_raises_the_flag(int before, int after, bool levelUp)
    {
        using var scene = new GameScene();
        Game.model.exp = before;

        Game.EnemyDieAddCoinAndExp();

        Assert.Equal(after, Game.model.exp);
        Assert.Equal(levelUp, Game.isLevelingUp);
        Assert.Equal(1, Game.model.level);
    }

    [Fact]
    public void Every_kill_pays_400_to_799_coins()
    {
        using var scene = new GameScene();
        // Seeded with the opposite extremes so that the first payment replaces both.
        int min = int.MaxValue, max = int.MinValue;
        for (int i = 0; i < 2000; i++)
        {
            int before = Game.model.coin;
            Game.EnemyDieAddCoinAndExp();
            int paid = Game.model.coin - before;
            min = Math.Min(min, paid);
            max = Math.Max(max, paid);
        }
        // The pay is random, so the ends are checked as narrow bands. With 2000 payments over 400
        // possible values, missing a band of ten is very unlikely.
        Assert.InRange(min, 400, 410);
        Assert.InRange(max, 790, 799);
    }

    [Fact]
    public void Twenty_kills_raise_the_flag_once_on_the_twentieth_and_experience_is_never_left_at_100()
    {
        using var scene = new GameScene();
        var expSeen = new List<int>();
        for (int kill = 1; kill <= 20; kill++)
        {
            Game.EnemyDieAddCoinAndExp();
            expSeen.Add(Game.model.exp);
            // 20 kills of 5 make 100, so the flag must be down through kill 19 and up at kill 20.
            Assert.Equal(kill == 20, Game.isLevelingUp);
        }
        Assert.DoesNotContain(100, expSeen);
        Assert.Equal(0, Game.model.exp);
    }

    [Fact]
    public void A_kill_notifies_coin_then_exp_and_a_levelling_kill_notifies_exp_again_for_zero()
    {
        using var scene = new GameScene();
        var names = new List<string>();
        // Coin entries leave the amount out because it is random. Exp entries record the value at
        // the moment of the notification, which tells the passing 100 from the final 0.
        scene.Model!.PropertyChanged += (_, e) => names.Add($"{e.PropertyName}={(e.PropertyName == "coin" ? "" : Game.model.exp.ToString())}");

        Game.EnemyDieAddCoinAndExp();
        Assert.Equal(new[] { "coin=", "exp=5" }, names);

        names.Clear();
        Game.model.exp = 95;
        // Writing 95 notifies as well, so the list is emptied again before the kill.
        names.Clear();
        Game.EnemyDieAddCoinAndExp();
        Assert.Equal(new[] { "coin=", "exp=100", "exp=0" }, names);
    }
}
