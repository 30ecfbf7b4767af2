/*
 * Checks that restarting inside one process leaves nothing of the previous run behind. The first
 * test measures a fresh run, plays another for longer so that it gathers coins, levels and
 * upgrades, restarts it with the same seed and expects the fresh run's summary again. The second
 * follows the scene detail from settings or command line into each new run. Part of the game's
 * state is static, such as Game.model, so these tests share a collection and do not run beside
 * others in it.
 */
using Twinblade.Content;
using Twinblade.Desktop.Hosting;
using Twinblade.Desktop.Logging;
using Twinblade.Desktop.Shell;
using Twinblade.Engine;

namespace Twinblade.Desktop.Tests.Shell;

/// <summary>A restart in the same program is a fresh run: it shares nothing with the one before.</summary>
[Collection(GameStateCollection.Name)]
public sealed class RestartTests
{
    [Fact]
    public void A_restarted_run_shares_nothing_with_the_last_and_plays_as_a_first_run_would()
    {
        var log = GameLog.InMemory();
        var options = Options.Parse(["--seed", "4", "--autoplay"]);

        // What a first run of this seed looks like after 20 seconds.
        string firstAt20;
        // Disposed before the next sequence starts, so the reference run is over when the one
        // under test begins; only its summary text is kept.
        using (var fresh = new RunSequence(options, log.Write))
        {
            var r = fresh.Start(1280, 720);
            r.Runner.RunSeconds(20);
            firstAt20 = r.Summary!.Line();
        }

        using var runs = new RunSequence(options, log.Write);
        var old = runs.Start(1280, 720);
        // Far longer than the 20 seconds compared, to leave plenty of state that could leak; the
        // two checks below confirm that it did.
        old.Runner.RunSeconds(120);
        var oldWorld = old.World;
        var oldModel = old.Refs.ViewModel;
        Assert.True(oldModel.coin > 0 && oldModel.level > 1, "the first run should have earned something");
        // The attack panel starts at level 1, as checked after the restart; with both panels at 1
        // the sum is 2, so more than 2 means something was bought.
        Assert.True(old.Refs.Hud.AttackPanel.PowerLevel + old.Refs.Hud.SpeedPanel.PowerLevel > 2, "the autoplay should have bought upgrades");

        var run = runs.Restart(newSeed: false, 1280, 720);
        Assert.Equal(4, runs.Seed);
        Assert.NotSame(oldWorld, run.World);
        var vm = run.Refs.ViewModel;
        // The static reference must have moved to the new run's model, or game code would go on
        // changing the old one.
        Assert.Same(vm, Game.model);
        Assert.Equal((0, 1, 0, 1f, 1f), (vm.coin, vm.level, vm.exp, vm.playerAttack, vm.playerSpeed));
        Assert.False(Game.isLevelingUp);
        Assert.Equal(1, run.Refs.Hud.AttackPanel.PowerLevel);
        Assert.Equal(0, run.Summary!.Kills);

        run.Runner.RunSeconds(20);
        // Every enemy the new registry knows lives in the new world, and the spawners are the new scene's.
        foreach (var spawner in run.Refs.Spawners) Assert.Same(run.World, spawner.SceneObject.World);
        Assert.NotEmpty(run.Refs.EnemyManager.enemies);
        Assert.All(run.Refs.EnemyManager.enemies, e => Assert.Same(run.World, e.SceneObject.World));
        // The same seed and the same 20 seconds must give the same summary line, so even a leak
        // that no check above names would show if it changed the outcome.
        Assert.Equal(firstAt20, run.Summary.Line());

        var other = runs.Restart(newSeed: true, 1280, 720);
        Assert.NotEqual(4, runs.Seed);
        Assert.Equal(runs.Seed, other.World.Random.Seed);
        Assert.Contains(log.Recent, l => l == $"run: restarted with seed {runs.Seed}");
    }

    [Theory]
    [InlineData(new string[0], LookQuality.Low, LookQuality.Low)]
    [InlineData(new[] { "--quality", "high" }, LookQuality.Low, LookQuality.High)]
    [InlineData(new[] { "--quality", "low" }, LookQuality.High, LookQuality.Low)]
    [InlineData(new string[0], LookQuality.High, LookQuality.High)]
    public void Each_run_is_dressed_with_the_scene_detail_chosen_when_it_starts_unless_the_command_line_names_one(
        string[] args, LookQuality setting, LookQuality expected)
    {
        var chosen = setting;
        // The lambda reads the variable each time it is called, so assigning to chosen later acts
        // like a player changing the setting between runs.
        using var runs = new RunSequence(Options.Parse(args), GameLog.InMemory().Write, () => chosen);
        Assert.Equal(expected, runs.Start(1280, 720).World.Services.Get<Cosmetics>()!.Quality);

        // A change in the settings shows from the next run on.
        chosen = setting == LookQuality.Low ? LookQuality.High : LookQuality.Low;
        var next = runs.Restart(newSeed: false, 1280, 720).World.Services.Get<Cosmetics>()!.Quality;
        // With no arguments, a setting of Low gives Low first and High after the change. With
        // "--quality high" both runs are High, whatever the setting says.
        Assert.Equal(args.Length > 0 ? expected : chosen, next);
    }
}
