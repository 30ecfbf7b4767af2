/*
 * Guards the HUD's steady state: once a TopBar and two PowerPanels have settled, 120 more steps
 * with unchanged model figures must allocate no managed memory on this thread.
 */
using Twinblade.Engine;

namespace Twinblade.GameTests.Hud;

[Collection(GameStateCollection.Name)]
public sealed class HudAllocationTests
{
    [Fact]
    public void Steady_frames_of_the_top_bar_and_the_upgrade_panels_allocate_nothing()
    {
        var run = new TestRun();
        var bar = run.Add<TopBar>("TopBar");
        bar.coinText = run.NewLabel("Coins");
        bar.levelText = run.NewLabel("Level");
        bar.levelBarImage = run.Add<Image>("Bar");
        for (int n = 1; n <= 2; n++)
        {
            var panel = run.Add<PowerPanel>("Panel");
            panel.powerNum = n;
            panel.levelText = run.NewLabel("Lv");
            panel.costText = run.NewLabel("Cost");
            panel.powerButton = run.Add<Button>("Button");
        }
        run.Model.coin = 123456;
        run.Model.exp = 40;
        // These ten steps let the first texts be built, so that the two readings below bracket
        // frames in which no figure changes.
        run.Step(10);

        long before = GC.GetAllocatedBytesForCurrentThread();
        run.Step(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
