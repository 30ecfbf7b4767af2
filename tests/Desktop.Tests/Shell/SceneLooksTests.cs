/*
 * Plays the same 40 seconds of seed 3 with the look settings on and off and compares the two. Play
 * samples the camera twice a frame: through a feeder before the frame and through an observer when
 * it would be drawn. Equal summaries and stepped positions show that the run is untouched, while
 * the drawn positions, the hidden part and the flash colour show what changed.
 */
using Twinblade.Content.Play;
using Twinblade.Desktop.Hosting;
using Twinblade.Desktop.Settings;
using Twinblade.Desktop.Shell;
using Twinblade.Engine;

namespace Twinblade.Desktop.Tests.Shell;

/// <summary>The look settings change the picture only: the run under them is the run without them.</summary>
[Collection(GameStateCollection.Name)]
public sealed class SceneLooksTests
{
    // Records where the camera stands when the frame would be drawn.
    private sealed class DrawnCamera(Transform camera) : IFrameObserver
    {
        public readonly List<System.Numerics.Vector3> Seen = new();
        public void AfterFrame(FrameRunner runner) => Seen.Add(camera.LocalPosition);
    }

    private static (string Summary, List<System.Numerics.Vector3> Drawn, List<System.Numerics.Vector3> Stepped, Transform? Hidden, Color Flash)
        Play(bool shake, int flash, bool numbers)
    {
        using var run = GameSetup.Start(Options.Parse(["--autoplay", "--seed", "3"]), 1280, 720);
        var settings = new GameSettings { ScreenShake = shake, HitFlash = flash, FloatingNumbers = numbers };
        // Stays null unless SceneLooks calls back with a part to hide, which the test expects only
        // with the numbers off.
        Transform? hidden = null;
        using var looks = new SceneLooks(run, settings, part => hidden = part);
        var camera = run.Refs.Camera.Transform;
        var drawn = new DrawnCamera(camera);
        var stepped = new List<System.Numerics.Vector3>();
        run.Runner.Feeders.Add(new StepProbe(() => stepped.Add(camera.LocalPosition)));
        // The order matters: the recorder has to stand between looks and looks.AfterDrawing to see
        // the camera as it is drawn.
        run.Runner.Observers.Add(looks);
        run.Runner.Observers.Add(drawn);
        run.Runner.Observers.Add(looks.AfterDrawing);
        run.Runner.RunSeconds(40);
        // First throws when no enemy is left, so the run has to end with at least one.
        var zombie = run.Refs.EnemyManager.enemies.First().SceneObject.GetComponent<HitFlash>()!;
        return (run.Summary!.Line(), drawn.Seen, stepped, hidden, zombie.flashColor);
    }

    private sealed class StepProbe(Action before) : IInputFeeder
    {
        public void BeforeFrame() => before();
    }

    [Fact]
    public void Shake_flash_and_numbers_off_leave_the_run_as_it_was_and_change_only_what_is_drawn()
    {
        var on = Play(shake: true, flash: 100, numbers: true);
        var off = Play(shake: false, flash: 0, numbers: false);
        Assert.Equal(on.Summary, off.Summary);
        // The shake still runs inside the frames, but the drawn camera stands still.
        Assert.Equal(on.Stepped, off.Stepped);
        // If the run never shook the camera, the still camera checked next would prove nothing.
        Assert.True(on.Drawn.Distinct().Count() > 1, "the skills should have shaken the camera");
        Assert.Single(off.Drawn.Distinct());
        Assert.Null(on.Hidden);
        Assert.NotNull(off.Hidden);
        Assert.Equal((0f, 0f, 0f), (off.Flash.R, off.Flash.G, off.Flash.B));
        Assert.True(on.Flash.R > 0.9f);
    }
}
