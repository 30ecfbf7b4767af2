using System.Numerics;
using Twinblade.Content.Play;
using Twinblade.Desktop.Hosting;
using Twinblade.Desktop.Settings;
using Twinblade.Desktop.Shell;
using Twinblade.Desktop.Window;
using Twinblade.Engine;

namespace Twinblade.Desktop.Tests.Shell;

/// <summary>The title, the pause menu, settings and results, driven through the window's seam on the real scene.</summary>
[Collection(GameStateCollection.Name)]
public sealed class ShellMenuTests : IDisposable
{
    private readonly ShelledGame rig = new();
    private readonly GameRun game;
    private readonly FakePlatform platform;
    private readonly DesktopSession session;
    private readonly SettingsStore store;
    private readonly GameShell shell;
    private readonly List<bool> restarts = new();

    public ShellMenuTests()
    {
        (game, platform, session, store, shell) = (rig.Game, rig.Platform, rig.Session, rig.Store, rig.Shell);
        shell.RestartRequested += restarts.Add;
    }

    public void Dispose() => rig.Dispose();

    private void Frames(int n) => rig.Frames(n);

    private void Press(Key key, int frames = 1)
    {
        platform.Tap(key);
        Frames(frames);
    }

    [Fact]
    public void The_title_holds_the_run_still_until_Enter_and_Esc_opens_a_menu_that_holds_it_again()
    {
        Frames(30);
        Assert.Equal(ShellView.Title, shell.View);
        Assert.Equal(0.0, game.World.Clock.Time);
        Assert.Equal(0f, game.World.Clock.TimeScale);
        Assert.Equal(0, game.Refs.ViewModel.coin);
        Press(Key.Q); // a skill key on the title does nothing
        Press(Key.Enter, 10);
        Assert.Equal(ShellView.Playing, shell.View);
        Assert.Equal(1f, game.World.Clock.TimeScale);
        double playing = game.World.Clock.Time;
        Assert.True(playing > 0);

        Press(Key.Escape, 20);
        Assert.Equal(ShellView.Pause, shell.View);
        Assert.Equal(0f, game.World.Clock.TimeScale);
        double frozen = game.World.Clock.Time;
        Press(Key.E, 5); // kept from the game while the menu is up
        Assert.Equal(frozen, game.World.Clock.Time);
        Press(Key.Escape, 2);
        Assert.Equal(ShellView.Playing, shell.View);
        Assert.True(game.World.Clock.Time > frozen);

        // Coming back to the window after leaving it, the player finds the menu, not a running fight.
        platform.IsFocused = false;
        Frames(5);
        platform.IsFocused = true;
        Frames(5);
        Assert.Equal(ShellView.Pause, shell.View);
        Assert.Equal(0f, game.World.Clock.TimeScale);
    }

    [Fact]
    public void Arrows_Enter_and_Esc_walk_the_menus_and_a_changed_setting_is_saved_at_once()
    {
        Press(Key.Enter);
        Press(Key.Escape);
        Press(Key.Down);
        Press(Key.Down);
        Press(Key.Up);
        Assert.Equal("Settings", shell.ActiveMenu!.SelectedItem.Label);
        Press(Key.Enter);
        Assert.Equal(ShellView.Settings, shell.View);
        Press(Key.Right);
        Assert.Equal(90, store.Settings.MasterVolume);
        Press(Key.Up); // round the top to Back
        Assert.Equal("Back", shell.ActiveMenu!.SelectedItem.Label);
        Press(Key.Up); // Controls
        Press(Key.Up); // Language
        Press(Key.Up);
        Press(Key.Left); // performance overlay: on, and the window follows
        Assert.True(store.Settings.ShowOverlay);
        using (var reread = SettingsStore.Open(rig.SettingsFolder, _ => { }))
        {
            Assert.Equal(90, reread.Settings.MasterVolume);
            Assert.True(reread.Settings.ShowOverlay);
        }
        Press(Key.Escape);
        Assert.Equal(ShellView.Pause, shell.View);
        Press(Key.Escape);
        Assert.Equal(ShellView.Playing, shell.View);
    }

    [Fact]
    public void The_mouse_picks_and_clicks_rows_and_neither_half_of_the_click_reaches_the_game()
    {
        Press(Key.Enter);
        Press(Key.Escape);
        var menu = shell.ActiveMenu!;
        // Where a screen would have drawn the four rows.
        for (int i = 0; i < menu.Items.Count; i++) menu.PlaceRow(i, 500, 300 + i * 60, 280, 50, 780);
        platform.MousePosition = new Vector2(600, 425);
        Frames(1);
        Assert.Equal("Restart run", menu.SelectedItem.Label);
        // A mouse left resting there does not take the selection back from the keys.
        Press(Key.Down, 3);
        Assert.Equal("Quit", menu.SelectedItem.Label);
        platform.Click(new Vector2(600, 425));
        Frames(1);
        Assert.Equal(ShellView.Restart, shell.View);
        Assert.Empty(game.World.Input.Touches);
        Press(Key.Down); // New seed
        Press(Key.Enter);
        Assert.Equal(ShellView.Results, shell.View);
        Assert.Empty(restarts);
        Press(Key.Enter);
        Assert.Equal([true], restarts);
        Assert.Equal(ShellView.Playing, shell.View);
    }

    [Fact]
    public void Quit_shows_the_results_first_and_Ctrl_Q_quits_from_anywhere()
    {
        Press(Key.Enter);
        Frames(600);
        Press(Key.Escape);
        Press(Key.Up); // Quit, round the top
        Press(Key.Enter);
        Assert.Equal(ShellView.Results, shell.View);
        var r = shell.ShownResults!;
        Assert.Equal(game.World.Clock.Time, r.Seconds);
        Assert.Equal(game.Summary!.Kills, r.Kills);
        Assert.Equal(game.Refs.ViewModel.coin, r.Coins);
        Assert.False(shell.QuitRequested);
        // Esc there takes the choice back.
        Press(Key.Escape);
        Assert.Equal(ShellView.Pause, shell.View);
        Press(Key.Up);
        Press(Key.Enter);
        Assert.Equal(ShellView.Results, shell.View);
        Press(Key.Enter);
        Assert.True(shell.QuitRequested);

        Assert.False(session.QuitRequested);
        platform.KeyDown(Key.LeftControl);
        platform.Tap(Key.Q);
        Frames(1);
        Assert.True(session.QuitRequested);
    }

    [Fact]
    public void A_quick_Ctrl_Q_that_is_over_before_the_frame_looks_still_quits_and_casts_nothing()
    {
        Press(Key.Enter);
        // Its Ctrl in one frame, its Q (with Ctrl already up) in the next.
        platform.Tap(Key.LeftControl);
        Frames(1);
        platform.Tap(Key.Q);
        Frames(1);
        Assert.True(session.QuitRequested);
        Assert.Empty(game.World.Input.Touches);
    }
}
