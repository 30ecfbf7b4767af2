/*
 * Checks that SceneLightingLookup finds a world's lighting on the first call, returns null once
 * its object is destroyed, and finds a replacement within a bounded number of further calls.
 */
using Twinblade.Content;
using Twinblade.Desktop.Rendering;
using Twinblade.Engine;

namespace Twinblade.Desktop.Tests.Rendering;

public class SceneLightingLookupTests
{
    [Fact]
    public void The_scenes_lighting_is_found_from_the_first_frame_and_again_after_it_is_replaced()
    {
        var world = new World(1);
        var first = world.CreateObject("[Lighting]").AddComponent<SceneLighting>();
        var lookup = new SceneLightingLookup();
        world.Step(1f / 60f);
        Assert.Same(first, lookup.Find(world));

        first.SceneObject.Destroy();
        world.Step(1f / 60f);
        Assert.Null(lookup.Find(world));
        var second = world.CreateObject("[Lighting]").AddComponent<SceneLighting>();
        // Without lighting the world is searched again within a second of frames, not every frame.
        int frames = 0;
        while (lookup.Find(world) == null && frames <= SceneLightingLookup.RetryFrames)
        {
            world.Step(1f / 60f);
            frames++;
        }
        Assert.Same(second, lookup.Find(world));
        // The lower bound matters too: 0 would mean that the call right after a miss had already
        // searched the world again.
        Assert.InRange(frames, 1, SceneLightingLookup.RetryFrames);
    }
}
