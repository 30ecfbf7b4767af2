/*
 * Checks that DesktopSdk finishes Init during the next world step and not inside the call, and
 * that it passes on a shown state only when it changes.
 */
using Twinblade.Engine;

namespace Twinblade.Engine.Tests.Platform;

public class SdkStandInTests
{
    [Fact]
    public void Initialisation_completes_successfully_on_the_next_frame()
    {
        var world = new World();
        var sdk = new DesktopSdk(world);
        bool done = false;
        var shown = new List<bool>();
        sdk.Init(() => done = true, shown.Add, null);
        Assert.False(sdk.IsInitialized);
        world.Step(0.016f);
        Assert.True(done);
        Assert.True(sdk.IsInitialized);

        sdk.SetShown(false);
        // The repeated false adds nothing, so three calls leave two entries.
        sdk.SetShown(false);
        sdk.SetShown(true);
        Assert.Equal(new[] { false, true }, shown);
    }
}
