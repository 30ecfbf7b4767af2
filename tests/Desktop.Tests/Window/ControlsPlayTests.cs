/*
 * Plays the real game in a fake window, frame by frame, with input queued on the fake platform and
 * effects read back from the shell, the upgrade focus, the settings store and the game's own
 * components. xUnit builds a new instance for each test, so each one starts with its own game and
 * settings folder, a pad plugged in and the title already passed. A queued press does nothing
 * until a frame runs, so the helpers pair every tap with at least one step.
 */
using Twinblade.Content;
using Twinblade.Content.Play;
using Twinblade.Desktop.Hosting;
using Twinblade.Desktop.Hud;
using Twinblade.Desktop.Settings;
using Twinblade.Desktop.Shell;
using Twinblade.Desktop.Window;
using Twinblade.Engine;

namespace Twinblade.Desktop.Tests.Window;

/// <summary>The game with a pad alone, keys rebound in the settings, and the prompts that follow: the real scene through the fake window.</summary>
[Collection(GameStateCollection.Name)]
public sealed class ControlsPlayTests : IDisposable
{
    /// <summary>
    /// Owns the game, the stores and their temporary folder; the fields below are only shortcuts
    /// into it. It is made without a prepare step, so keys and volumes start from the defaults.
    /// </summary>
    private readonly ShelledGame rig = new();
    private readonly GameRun game;
    private readonly FakePlatform platform;
    private readonly DesktopSession session;
    private readonly SettingsStore store;
    private readonly GameShell shell;

    /// <summary>
    /// The pad is connected and two frames run before the first press, so the session knows the pad
    /// by then. That press also leaves the pad as the last device used, which the hints test has to
    /// undo with a key.
    /// </summary>
    public ControlsPlayTests()
    {
        (game, platform, session, store, shell) = (rig.Game, rig.Platform, rig.Session, rig.Store, rig.Shell);
        platform.SetPad(0, true);
        Frames(2);
        Pad(PadButton.A); // past the title
        Assert.Equal(ShellView.Playing, shell.View);
    }

    public void Dispose() => rig.Dispose();

    private void Frames(int n) => rig.Frames(n);

    /// <summary>
    /// More than one frame is for effects that take time after the press: the tests give the
    /// upgrade panel 30 frames to open or close.
    /// </summary>
    private void Pad(PadButton button, int frames = 1)
    {
        platform.PadTap(0, button);
        Frames(frames);
    }

    [Fact]
    public void Y_opens_the_upgrades_where_the_focus_runs_attack_speed_close_round_the_ends_and_A_on_close_shuts_them()
    {
        var focus = session.Focus;
        Assert.Null(focus.Current);
        Pad(PadButton.Y, 30);
        Assert.True(focus.IsOpen);
        Assert.Same(game.Refs.Hud.AttackPanel.powerButton, focus.Current);
        var seen = new List<int>();
        // From index 0 the steps give 1, 2, then 0 round the end, Left back round to 2, Up to 1
        // and Down to 2: Up acts as Left and Down as Right.
        foreach (var step in new[] { PadButton.Right, PadButton.Right, PadButton.Right, PadButton.Left, PadButton.Up, PadButton.Down })
        {
            Pad(step);
            seen.Add(focus.Index);
        }
        Assert.Equal([1, 2, 0, 2, 1, 2], seen);
        // The stick steps like the D-pad, once per push.
        platform.SetStick(0, new(-0.9f, 0.1f));
        // Held for five frames, the stick moves the focus just once, from 2 to 1. It is then
        // centred for a frame so that the push is over before the D-pad is used.
        Frames(5);
        platform.SetStick(0, new(0f, 0f));
        Frames(1);
        Assert.Equal(1, focus.Index);
        Pad(PadButton.Right);
        Assert.Same(game.Refs.Hud.CloseButton, focus.Current);
        Pad(PadButton.A, 30);
        Assert.False(focus.IsOpen);
        Assert.True(game.Refs.Hud.PowerLayoutButton.ActiveSelf);

        Pad(PadButton.Y, 30); // opens again on the attack button; B closes
        Assert.Equal(0, focus.Index);
        Pad(PadButton.B, 30);
        Assert.False(focus.IsOpen);
    }

    /// <summary>
    /// The skill phase is checked in both halves because a press meant for the panel must not reach
    /// the player as well, whether or not the purchase goes through.
    /// </summary>
    [Fact]
    public void A_on_a_greyed_upgrade_buys_nothing_and_starts_no_skill_and_on_an_affordable_one_buys_it()
    {
        var vm = game.Refs.ViewModel;
        var player = game.Refs.PlayerComponent;
        Pad(PadButton.Y, 30);
        Assert.False(game.Refs.Hud.AttackPanel.powerButton.Interactable);
        Pad(PadButton.A, 3);
        Assert.Equal(1f, vm.playerAttack);
        Assert.Equal(0, player.skillPhase);

        vm.coin = 100;
        // Lets the button take up the new coin count before it is pressed; the purchase then
        // raises the attack from 1 to 3.
        Frames(2);
        Pad(PadButton.A, 3);
        Assert.Equal(3f, vm.playerAttack);
        Assert.Equal(0, player.skillPhase);
    }

    [Fact]
    public void Start_pauses_into_a_menu_the_pad_walks_and_Start_resumes()
    {
        Pad(PadButton.Start);
        Assert.Equal(ShellView.Pause, shell.View);
        // The view changes in the frame of the press, but the clock is read one frame later.
        // Frames keep running at time scale 0, which is how the menu still takes input.
        Frames(1);
        Assert.Equal(0f, game.World.Clock.TimeScale);
        Pad(PadButton.Down);
        Pad(PadButton.A);
        Assert.Equal(ShellView.Settings, shell.View);
        Pad(PadButton.Right); // master volume up a step
        Assert.Equal(90, store.Settings.MasterVolume);
        Pad(PadButton.B);
        Assert.Equal(ShellView.Pause, shell.View);
        Pad(PadButton.Start, 2);
        Assert.Equal(ShellView.Playing, shell.View);
        Assert.Equal(1f, game.World.Clock.TimeScale);
    }

    [Fact]
    public void While_another_window_has_the_focus_the_pad_drives_nothing_here()
    {
        platform.IsFocused = false;
        Frames(2);
        Assert.Equal(ShellView.Pause, shell.View);
        // Each of these presses would show if it got through: Start would resume play, and Down
        // with A would leave the pause menu for the settings.
        Pad(PadButton.Start, 2); // would take the run out of its pause
        Pad(PadButton.Down);
        Pad(PadButton.A, 2); // would open the settings
        Assert.Equal(ShellView.Pause, shell.View);
        Assert.Equal(0f, game.World.Clock.TimeScale);

        platform.IsFocused = true;
        Frames(2);
        // Focus coming back does not resume the run by itself, and the presses made meanwhile are
        // not acted on late.
        Assert.Equal(ShellView.Pause, shell.View);
        Pad(PadButton.Start, 2);
        Assert.Equal(ShellView.Playing, shell.View);
    }

    [Fact]
    public void Losing_the_pad_in_play_pauses_with_a_line_on_the_pause_menu_until_play_goes_on()
    {
        // Starts a skill first, so the pad is lost in the middle of an action.
        Pad(PadButton.RightBumper, 2);
        Assert.Equal(1, game.Refs.PlayerComponent.skillPhase);
        platform.SetPad(0, false);
        Frames(2);
        Assert.Equal(ShellView.Pause, shell.View);
        Assert.Equal(0f, game.World.Clock.TimeScale);
        Assert.Equal(DesktopSession.PadLostNotice, shell.Notice);
        // With the pad gone the keyboard must be able to resume, and resuming clears the notice.
        platform.Tap(Key.Escape);
        Frames(2);
        Assert.Equal(ShellView.Playing, shell.View);
        Assert.Null(shell.Notice);
    }

    [Fact]
    public void The_hints_show_the_current_keys_and_turn_to_pad_buttons_after_a_pad_press_and_back_after_a_key()
    {
        // The rig adds no prompts, so the test hooks them in as an observer; they ask for the
        // current device through the callback.
        var prompts = new HudPrompts(game.World, session.Keys, () => session.Device.IsPad);
        game.Runner.Observers.Add(prompts);
        var help = new ControlsHelp(session.Keys, session.Device);
        var hints = new List<KeyHint>();
        game.World.FindComponents(hints);
        // Gives the caption, with " badge" added when the badge is enabled, so one string checks
        // both. Single also fails the test if an action has no hint or more than one.
        string Shown(HintedAction a) => hints.Single(h => h.For == a).Caption!.Text + (hints.Single(h => h.For == a).Badge!.Enabled ? " badge" : "");
        (string, string, string) All() => (Shown(HintedAction.Skill1), Shown(HintedAction.Skill2), Shown(HintedAction.Upgrades));

        platform.Tap(Key.Tab);
        Frames(1);
        Assert.Equal(("Q", "E", "U"), All());
        Assert.Contains(help.Lines, l => l.Keys.Contains("Q / E"));

        Pad(PadButton.X);
        Assert.Equal(("LB badge", "RB badge", "Y badge"), All());
        Assert.Contains(help.Lines, l => l.Keys == "LB / RB");
        store.Settings.PadSkillsSwapped = true;
        Frames(1);
        Assert.Equal(("RB badge", "LB badge", "Y badge"), All());

        // Rebinding alone would not show while the pad is the last device; the mouse move turns
        // the hints back to keys.
        session.Keys.Rebind(GameAction.SkillLeft, new KeyChord(Key.Z));
        platform.MousePosition = new(300, 300); // the mouse counts as the keyboard's side
        Frames(1);
        Assert.Equal(("Z", "E", "U"), All());
        Assert.Contains(help.Lines, l => l.Keys.Contains("Z / E"));
    }

    private void Press(Key key, int frames = 1)
    {
        platform.Tap(key);
        Frames(frames);
    }

    [Fact]
    public void A_key_is_rebound_in_the_settings_a_taken_key_swaps_with_a_line_Esc_cancels_and_reset_restores()
    {
        Press(Key.Escape);
        Press(Key.Down);
        Press(Key.Enter); // Settings
        Press(Key.Up);
        Press(Key.Up);
        // Guards the route: if the settings items are reordered, the test stops here and not at a
        // puzzling later step.
        Assert.Equal("Controls", shell.ActiveMenu!.SelectedItem.Label);
        Press(Key.Enter);
        Assert.Equal(ShellView.Controls, shell.View);

        Press(Key.Enter); // Skill 1 waits for its key
        Assert.Equal(shell.Controls.Waiting, shell.ActiveMenu!.SelectedItem.Value);
        // Control is released before E is pressed, so the binding expected below is plain E.
        platform.KeyDown(Key.LeftControl); // a modifier alone waits for its key
        Frames(1);
        platform.KeyUp(Key.LeftControl);
        Press(Key.E);
        Assert.Equal(new KeyChord(Key.E), store.Settings.KeyOf(GameAction.SkillLeft));
        Assert.Equal(new KeyChord(Key.Q), store.Settings.KeyOf(GameAction.SkillRight));
        Assert.Equal("E was Skill 2's key: Skill 2 now uses Q.", shell.Controls.Line);
        // Opened while the first store is still in use, which proves the key was written at once
        // and not on dispose.
        using (var reread = SettingsStore.Open(rig.SettingsFolder, _ => { }))
            Assert.Equal(new KeyChord(Key.E), reread.Settings.KeyOf(GameAction.SkillLeft));

        Press(Key.Enter);
        Press(Key.Escape); // cancels the wait, not the screen
        Assert.Equal(ShellView.Controls, shell.View);
        Assert.Equal(new KeyChord(Key.E), store.Settings.KeyOf(GameAction.SkillLeft));
        Press(Key.Down);
        Press(Key.Enter);
        Press(Key.F3); // Skill 2 onto the overlay's key: the overlay takes Q
        Assert.Equal(new KeyChord(Key.Q), store.Settings.KeyOf(GameAction.Overlay));
        // The key caught as a binding must not also do its old job of showing the overlay.
        Assert.False(session.OverlayVisible);

        while (shell.ActiveMenu!.SelectedItem.Label != shell.Controls.ResetLabel) Press(Key.Down);
        // The reset item was found by its label, so the walk does not depend on how many actions
        // are listed above it.
        Press(Key.Enter);
        foreach (var action in GameSettings.BindableActions) Assert.Equal(GameSettings.DefaultKey(action), store.Settings.KeyOf(action));
        // With no key awaited, Esc leaves the screen, unlike the earlier press that only ended the
        // wait.
        Press(Key.Escape);
        Assert.Equal(ShellView.Settings, shell.View);
    }
}
