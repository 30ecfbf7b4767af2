/*
 * Runs the loaded game in a window rig whose input and window state come from a fake platform. A
 * test changes the fake's focus, size, keys or clicks, steps some frames and then reads the game's
 * clock, screen, HUD or player. xUnit builds a new instance, and with it a new rig, for each test
 * and disposes it afterwards. The collection attribute stops these tests from running in parallel
 * with others of that collection.
 */
using System.Numerics;
using Twinblade.Content.Play;
using Twinblade.Desktop.Hosting;
using Twinblade.Desktop.Window;
using Twinblade.Engine;

namespace Twinblade.Desktop.Tests.Window;

/// <summary>The window's behaviour with the real game loaded (headless world, fake window).</summary>
[Collection(GameStateCollection.Name)]
public sealed class GameSessionTests : IDisposable
{
    private readonly WindowedGame rig = new();
    private readonly GameRun game;
    private readonly FakePlatform platform;

    public GameSessionTests()
    {
        (game, platform) = (rig.Game, rig.Platform);
        Frames(5);
    }

    public void Dispose() => rig.Dispose();

    private void Frames(int n) => rig.Frames(n);

    [Fact]
    public void Losing_focus_stops_game_time_and_regaining_it_restarts_it()
    {
        platform.IsFocused = false;
        Frames(1);
        Assert.Equal(0f, game.World.Clock.TimeScale);
        // Read after the frame that noticed the loss of focus, so the exact comparison 30 frames
        // later does not depend on that frame's own advance.
        double frozen = game.World.Clock.Time;
        Frames(30);
        Assert.Equal(frozen, game.World.Clock.Time);
        platform.IsFocused = true;
        Frames(1);
        Assert.Equal(1f, game.World.Clock.TimeScale);
    }

    [Fact]
    public void U_opens_and_closes_the_power_layout()
    {
        var button = game.Refs.Hud.PowerLayoutButton;
        platform.Tap(Key.U);
        Frames(40);
        // The layout is judged by its button, which is inactive while the layout is open.
        Assert.False(button.ActiveSelf);
        platform.Tap(Key.U);
        Frames(40);
        Assert.True(button.ActiveSelf);
    }

    [Fact]
    public void A_skill_key_starts_a_skill_like_a_press_on_its_half()
    {
        var player = game.Refs.PlayerComponent;
        Assert.Equal(0, player.skillPhase);
        platform.Tap(Key.E);
        Frames(2);
        Assert.Equal(1, player.skillPhase);
    }

    [Fact]
    public void Resizes_minimising_focus_changes_and_a_burst_of_clicks_cause_no_fault()
    {
        var rng = new Random(3);
        for (int frame = 0; frame < 240; frame++)
        {
            // Sizes change on frames 10, 50, 90, 130, 170 and 210, so two of the changes fall
            // inside the burst of clicks.
            if (frame % 40 == 10) { platform.Width = rng.Next(640, 1920); platform.Height = rng.Next(360, 1080); }
            if (frame == 60) platform.IsMinimized = true;
            if (frame == 75) platform.IsMinimized = false;
            if (frame == 100) platform.IsFocused = false;
            if (frame == 110) platform.IsFocused = true;
            // 50 clicks in the second from frame 120: all over the screen, on buttons and between them.
            if (frame >= 120 && frame < 180 && frame % 6 != 0)
                platform.Click(new Vector2(rng.Next(platform.Width), rng.Next(platform.Height)));
            Frames(1);
        }
        Assert.Equal(1f, game.World.Clock.TimeScale);
        Assert.Equal(platform.Width, game.World.Screen.Width);
    }
}
