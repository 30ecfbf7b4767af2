using System.Numerics;
using Twinblade.Content.Play;
using Twinblade.Engine;

namespace Twinblade.Desktop.Window;

/// <summary>
/// Turns the frame's key presses and pad presses into actions (<see cref="KeyBindings"/>) and does them: the
/// window's own (fullscreen, overlay, spikes, quit, pause) anywhere; the rest go to the shell's screens while
/// they hold the game, else to the game as taps on its halves, the upgrades and the pad's focus. A key that is
/// no action of ours reaches the game as itself. A rebinding in the settings takes the next key as it is.
/// </summary>
internal sealed class ActionRouter(World world, IWindowPlatform platform, WindowState window, PauseState pause, UpgradeFocus focus)
{
    // Finger ids of the key presses, apart from the mouse's.
    public const int LeftKeyFinger = 11, RightKeyFinger = 12, PadFinger = 13;

    private bool ctrlLastFrame, altLastFrame;

    /// <summary>Which key does what (one table for the program, handed on from run to run).</summary>
    public KeyBindings Keys { get; set; } = new();

    /// <summary>The device used last, for the prompts (shared with the screens and the HUD).</summary>
    public LastInput Device { get; set; } = new();

    /// <summary>What F4 does: writes the overlay's kept frame spikes to a file.</summary>
    public Action? SaveSpikes { get; set; }

    /// <summary>What U does; the default opens or closes the game's power layout.</summary>
    public Action<World> TogglePowerLayout { get; set; } = UpgradesToggle.Toggle;

    /// <summary>Ctrl+Q was pressed: the window ends the program.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>The Enter of an Alt+Enter: held down, it never reaches the game.</summary>
    public bool SwallowsEnter { get; private set; }

    /// <summary>The performance overlay is a setting: F3 and the settings screen change the one flag.</summary>
    public bool OverlayVisible
    {
        get => Keys.Settings.ShowOverlay;
        set => Keys.Settings.ShowOverlay = value;
    }

    public void KeyPresses()
    {
        // A modifier pressed earlier in this frame's presses counts as held: a quick Ctrl+Q can be up again,
        // Ctrl and all, before the frame looks. For the shortcuts, one down in the frame before counts too
        // (a quick chord's Ctrl can come a frame ahead of its Q); a key being bound is taken as it is.
        bool ctrlPressed = false, altPressed = false;
        for (var key = platform.TakeKeyPress(); key != Key.None; key = platform.TakeKeyPress())
        {
            Device.Device = InputDevice.Keyboard;
            ctrlPressed |= key is Key.LeftControl or Key.RightControl;
            altPressed |= key is Key.LeftAlt or Key.RightAlt;
            bool alt = altPressed || platform.IsKeyDown(Key.LeftAlt) || platform.IsKeyDown(Key.RightAlt);
            bool ctrl = ctrlPressed || platform.IsKeyDown(Key.LeftControl) || platform.IsKeyDown(Key.RightControl);
            // A rebinding in the settings takes the next key as it is (a modifier alone waits for its key).
            if (pause.Shell is { TakesKeys: true } capture)
            {
                if (!KeyChordText.IsModifier(key)) capture.TakeKey(new KeyChord(key, ctrl, alt));
                continue;
            }
            bool inMenu = pause.Shell?.HoldsGame ?? false;
            var action = Keys.Find(key, ctrl || ctrlLastFrame, alt || altLastFrame, inMenu);
            // With the upgrades open, keys no action has walk them as the pad does.
            if (action == GameAction.None && !inMenu && !pause.Paused && focus.IsOpen && UpgradeKey(key) is var walk and not GameAction.None)
            {
                Perform(walk);
                // After the move: the focus forgets the keys each time the panel opens.
                focus.ByKeys = true;
                continue;
            }
            if (action == GameAction.Fullscreen && key == Key.Enter) SwallowsEnter = true;
            if (Perform(action)) continue;
            // Presses the session does not take go to the game as they are.
            world.Input.FeedKey(key, true);
        }
        ctrlLastFrame = ctrlPressed || platform.IsKeyDown(Key.LeftControl) || platform.IsKeyDown(Key.RightControl);
        altLastFrame = altPressed || platform.IsKeyDown(Key.LeftAlt) || platform.IsKeyDown(Key.RightAlt);
        if (SwallowsEnter && !platform.IsKeyDown(Key.Enter)) SwallowsEnter = false;
    }

    public void PadPresses(IReadOnlyList<PadButton> presses)
    {
        for (int i = 0; i < presses.Count; i++)
        {
            Device.Device = InputDevice.Gamepad;
            Perform(Keys.FindPad(presses[i], pause.Shell?.HoldsGame ?? false));
        }
    }

    /// <summary>Does what a key or a button asks for; false when it was not the session's (the key goes on to the game).</summary>
    private bool Perform(GameAction action)
    {
        switch (action)
        {
            case GameAction.Fullscreen:
                window.Fullscreen.Toggle();
                return true;
            case GameAction.Overlay:
                OverlayVisible = !OverlayVisible;
                return true;
            case GameAction.SaveSpikes:
                SaveSpikes?.Invoke();
                return true;
            case GameAction.Quit:
                QuitRequested = true;
                return true;
            case GameAction.Pause:
                pause.Toggle();
                return true;
        }
        if (pause.Shell is { HoldsGame: true } shell)
        {
            if (action != GameAction.None) shell.Act(action);
            return true;
        }
        if (pause.Paused) return true;
        switch (action)
        {
            case GameAction.SkillLeft:
                PressScreen(LeftKeyFinger, 0.25f);
                break;
            case GameAction.SkillRight:
                PressScreen(RightKeyFinger, 0.75f);
                break;
            case GameAction.Upgrades:
                TogglePowerLayout(world);
                break;
            case GameAction.MenuUp or GameAction.MenuLeft when focus.IsOpen:
                focus.Move(-1);
                break;
            case GameAction.MenuDown or GameAction.MenuRight when focus.IsOpen:
                focus.Move(+1);
                break;
            case GameAction.MenuAccept:
                focus.Press(PadFinger);
                break;
            case GameAction.MenuBack when focus.IsOpen:
                TogglePowerLayout(world);
                break;
        }
        return false;
    }

    /// <summary>
    /// The keys that walk the open upgrades (when no action of the player's has them): Up and Down, W and S or Tab
    /// move the focus between attack, speed and close; Enter or Space presses it. Left and Right stay the skills.
    /// </summary>
    public static GameAction UpgradeKey(Key key) => key switch
    {
        Key.Up or Key.W => GameAction.MenuUp,
        Key.Down or Key.S or Key.Tab => GameAction.MenuDown,
        Key.Enter or Key.Space => GameAction.MenuAccept,
        _ => GameAction.None,
    };

    // A key stands for a tap on its half of the screen: a touch that begins and ends in the next frame.
    private void PressScreen(int finger, float across)
    {
        var at = new Vector2(world.Screen.Width * across, world.Screen.Height * 0.5f);
        world.Input.FeedTouch(finger, TouchPhase.Began, at);
        world.Input.FeedTouch(finger, TouchPhase.Ended, at);
    }
}
