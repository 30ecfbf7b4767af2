/*
 * Checks that a SceneLooks, once disposed, stops following the settings and stops holding its run,
 * although the GameSettings it was built with lives on. One test changes HitFlash before and after
 * Dispose and compares the flash colour of the zombie template. The other plays a run inside a
 * helper, starts a second run on the same settings, and asks a weak reference whether the first
 * world has been collected.
 */
using System.Runtime.CompilerServices;
using Twinblade.Content.Play;
using Twinblade.Desktop.Hosting;
using Twinblade.Desktop.Settings;
using Twinblade.Desktop.Shell;

namespace Twinblade.Desktop.Tests.Shell;

/// <summary>The settings outlive every run; a run's looks, once disposed, neither act on its world nor keep it.</summary>
[Collection(GameStateCollection.Name)]
public sealed class SceneLooksLifetimeTests
{
    [Fact]
    public void A_disposed_runs_looks_no_longer_recolour_its_flashes()
    {
        var settings = new GameSettings { HitFlash = 100 };
        using var run = GameSetup.Start(Options.Parse(["--seed", "3"]), 1280, 720);
        var template = run.Refs.ZombieTemplate.GetComponent<HitFlash>()!;
        var looks = new SceneLooks(run, settings, _ => { });
        var full = template.flashColor;
        settings.HitFlash = 50;
        Assert.NotEqual(full, template.flashColor);
        // Taken while the looks still follow the settings; the later change to 0 must leave
        // exactly this colour in place.
        var half = template.flashColor;

        looks.Dispose();
        settings.HitFlash = 0;
        Assert.Equal(half, template.flashColor);
    }

    [Fact]
    public void After_a_restart_the_earlier_runs_world_is_let_go_though_the_settings_live_on()
    {
        var settings = new GameSettings();
        var earlier = PlayedAndRestarted(settings, out var later);
        using (later.Run)
        using (later.Looks)
        {
            // One collection can leave objects that wait for their finalizers, so collecting and
            // waiting are repeated before the weak reference is judged.
            for (int i = 0; i < 3; i++)
            {
                GC.Collect();
                GC.WaitForPendingFinalizers();
            }
            Assert.False(earlier.IsAlive, "the first run's world is still reachable");
            // Keeps the settings reachable past the assertion; otherwise they could be collected
            // too, and a world held through them would go unnoticed.
            GC.KeepAlive(settings);
        }
    }

    // The window's restart: the run's looks disposed with it, the next run given its own.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference PlayedAndRestarted(GameSettings settings, out (GameRun Run, SceneLooks Looks) later)
    {
        // These locals live in a method that is not inlined, so no stack slot of the test can
        // still hold the first run when it collects.
        var first = GameSetup.Start(Options.Parse(["--seed", "3", "--autoplay"]), 1280, 720);
        var world = new WeakReference(first.World);
        using (first)
        using (var looks = new SceneLooks(first, settings, _ => { }))
        {
            // As an observer the looks take part in the three seconds played, so references made
            // during play are tested too.
            first.Runner.Observers.Add(looks);
            first.Runner.RunSeconds(3);
        }
        var next = GameSetup.Start(Options.Parse(["--seed", "4"]), 1280, 720);
        later = (next, new SceneLooks(next, settings, _ => { }));
        return world;
    }
}
