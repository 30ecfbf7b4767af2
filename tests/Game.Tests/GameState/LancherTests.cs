/*
 * Checks how Lancher starts the social SDK and what its callbacks do to the game. An SDK that is
 * not initialised gets a completion callback, which activates the app or logs one failure line,
 * and a show/hide callback, which sets the world's time scale to 1 or 0. ScriptedSdk records the
 * calls and lets a test fire the callbacks when it chooses, while scenes built without an SDK
 * option use DesktopSdk. Lancher also sets Game.model and Game.userData, with no need for the SDK
 * to finish first.
 */
using Twinblade.Engine;

namespace Twinblade.GameTests.GameState;

[Collection(GameStateCollection.Name)]
public sealed class LancherTests
{
    [Fact]
    public void The_desktop_stand_in_completes_initialisation_and_activates_the_app()
    {
        using var scene = new GameScene();
        var sdk = scene.World.Services.Get<ISocialSdk>() as DesktopSdk;
        Assert.NotNull(sdk);
        // The desktop SDK completes during the first step, not while the scene is being built, so
        // this has to be read before stepping.
        Assert.False(sdk.IsInitialized);

        scene.Step();

        Assert.True(sdk.IsInitialized);
        Assert.Equal(1, sdk.ActivationCount);
        Assert.Empty(scene.Log);
    }

    [Fact]
    public void Start_up_hands_both_callbacks_and_no_authentication_response()
    {
        var sdk = new ScriptedSdk();
        using var scene = new GameScene(new GameSceneOptions { Sdk = sdk });

        Assert.Equal(1, sdk.InitCalls);
        Assert.NotNull(sdk.Completion);
        Assert.NotNull(sdk.ShowHide);
        Assert.Null(sdk.AuthResponse);
        Assert.Equal(0, sdk.ActivationCount);
        Assert.Same(scene.Model, Game.model);
        Assert.NotNull(Game.userData);
    }

    [Fact]
    public void A_failed_initialisation_writes_one_log_line_and_changes_nothing_else()
    {
        var sdk = new ScriptedSdk();
        using var scene = new GameScene(new GameSceneOptions { Sdk = sdk });
        // Kept for comparison, since a failed start must not pause the game.
        float scale = scene.World.Clock.TimeScale;

        sdk.Finish(success: false);

        Assert.Equal(new[] { Lancher.SdkInitFailedLog }, scene.Log);
        Assert.Equal(0, sdk.ActivationCount);
        Assert.Equal(scale, scene.World.Clock.TimeScale);
        scene.Step(10); // the game runs on
        Assert.Single(scene.Log);
    }

    [Fact]
    public void A_successful_initialisation_activates_the_app_without_a_log_line()
    {
        var sdk = new ScriptedSdk();
        using var scene = new GameScene(new GameSceneOptions { Sdk = sdk });

        sdk.Finish(success: true);

        Assert.Equal(1, sdk.ActivationCount);
        Assert.Empty(scene.Log);
    }

    [Fact]
    public void An_SDK_already_initialised_is_only_activated()
    {
        var sdk = new ScriptedSdk { IsInitialized = true };
        using var scene = new GameScene(new GameSceneOptions { Sdk = sdk });

        Assert.Equal(0, sdk.InitCalls);
        // The show/hide callback is handed over by the initialisation call, so skipping that call
        // leaves it null.
        Assert.Null(sdk.ShowHide);
        Assert.Equal(1, sdk.ActivationCount);
    }

    [Fact]
    public void Hiding_the_game_stops_game_time_and_showing_it_restarts_it()
    {
        var sdk = new ScriptedSdk();
        using var scene = new GameScene(new GameSceneOptions { Sdk = sdk });
        scene.Step();
        double before = scene.Time;

        sdk.ShowHide!(false);
        Assert.Equal(0.0f, scene.World.Clock.TimeScale);
        scene.Step(30);
        // With a time scale of 0 the clock adds nothing, so the times can be compared exactly.
        Assert.Equal(before, scene.Time);

        sdk.ShowHide!(true);
        Assert.Equal(1.0f, scene.World.Clock.TimeScale);
        scene.Step(30);
        // 30 steps of 1/60 second make 0.5 seconds. The comparison is to five decimals because the
        // time is a sum of rounded steps.
        Assert.Equal(before + 0.5, scene.Time, 5);
    }

    [Fact]
    public void The_desktop_window_hiding_the_game_goes_through_the_same_callback()
    {
        using var scene = new GameScene();
        var sdk = (DesktopSdk)scene.World.Services.Get<ISocialSdk>()!;

        sdk.SetShown(false);
        Assert.Equal(0.0f, scene.World.Clock.TimeScale);
        sdk.SetShown(true);
        Assert.Equal(1.0f, scene.World.Clock.TimeScale);
    }

    [Fact]
    public void A_second_launcher_keeps_the_record_and_becomes_the_view_model_of_the_run()
    {
        using var scene = new GameScene();
        Game.model.coin = 500;
        var record = Game.userData;

        var boot2 = scene.World.CreateObject("Boot2");
        var model2 = boot2.AddComponent<GameViewModel>();
        // No step follows, so Lancher has to switch Game.model to the new view model while it is
        // being added. The 500 coins are still there because both view models work on the same
        // record.
        boot2.AddComponent<Lancher>();

        Assert.Same(model2, Game.model);
        Assert.Same(record, Game.userData);
        Assert.Equal(500, Game.model.coin);
    }
}
