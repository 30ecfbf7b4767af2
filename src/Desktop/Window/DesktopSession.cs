using System.Globalization;
using System.Numerics;
using Twinblade.Content.Play;
using Twinblade.Engine;

namespace Twinblade.Desktop.Window;

/// <summary>
/// What the window does for the game between two frames, apart from drawing: keeps the screen size
/// current, turns the mouse into the one touch of the input system, maps the shortcut keys, and pauses
/// the game (through the SDK stand-in's show/hide) on Esc, on losing focus and while minimised.
/// </summary>
/// <remarks>
/// Keys (<see cref="KeyBindings"/>): Q/E and Left/Right press the left/right half of the screen, through the
/// same HUD routing as a click there; U opens or closes the power layout; F11 and Alt+Enter toggle
/// fullscreen (that Enter never reaches the game); F3 shows the performance overlay, F4 writes its kept frame spikes to a file; Esc pauses and resumes
/// (with a shell: opens the pause menu, and goes back in menus); Ctrl+Q quits; the player can move each of
/// these to a key of their own. A gamepad does the same through <see cref="KeyBindings.FindPad"/>: bumpers and
/// triggers press the halves, Y the upgrades (whose buttons the D-pad, the stick and A then work), Start
/// pauses, Back shows the overlay; losing the pad that drove the game pauses it. While paused the mouse and
/// the keys are kept from the game, and go to the shell's screens. An Esc pause outlasts a focus change:
/// regaining focus only ends the pause that losing it began.
/// </remarks>
internal sealed class DesktopSession : IInputFeeder
{
    // Finger ids of the key presses, apart from the mouse's.
    public const int LeftKeyFinger = 11, RightKeyFinger = 12, PadFinger = 13;

    /// <summary>The line on the veil when the pad that drove the game goes away.</summary>
    public const string PadLostNotice = "Controller disconnected: plug it back in, or go on with the keyboard and mouse";

    private static readonly Key[] AllKeys = Enum.GetValues<Key>();

    private readonly World world;
    private readonly IWindowPlatform platform;
    private readonly DesktopSdk sdk;
    private readonly InputSystem input;
    private bool swallowEnter;
    private bool pointerFedDown;
    private Vector2 lastPointer;

    /// <summary>
    /// Set TWINBLADE_TRACE_INPUT=1 to have every button change printed as the game gets it (and "input: ready"
    /// at the first frame): a way to check, from outside, that quick clicks come through.
    /// </summary>
    public static readonly bool TraceInput = Environment.GetEnvironmentVariable("TWINBLADE_TRACE_INPUT") == "1";
    private bool traceStarted;

    public DesktopSession(World world, IWindowPlatform platform, DesktopSdk sdk)
    {
        this.world = world;
        this.platform = platform;
        this.sdk = sdk;
        input = world.Input;
        TogglePowerLayout = UpgradesToggle.Toggle;
        Fullscreen = new FullscreenSwitch(platform);
        Focus = new UpgradeFocus(world);
        lastMouse = platform.MousePosition;
    }

    /// <summary>The gamepads (one state for the program, handed on from run to run).</summary>
    public GamepadInput Pads { get; set; } = new();

    /// <summary>The device used last, for the prompts (shared with the screens and the HUD).</summary>
    public LastInput Device { get; set; } = new();

    /// <summary>The pad's focus in the open upgrade panel.</summary>
    public UpgradeFocus Focus { get; }

    /// <summary>Why the game paused by itself, for the veil (a bare window: with a shell, its pause menu says it).</summary>
    public string? Notice { get; private set; }

    private Vector2 lastMouse;

    private bool userPaused;
    private bool ctrlLastFrame, altLastFrame;

    /// <summary>Paused by the player: with Esc, or (with a shell) while the title or a menu is up.</summary>
    public bool UserPaused => Shell?.HoldsGame ?? userPaused;

    /// <summary>The title, menus and results around the run; null for a bare window (screenshots, tests).</summary>
    public IShellInput? Shell { get; set; }

    /// <summary>Which key does what (one table for the program, handed on from run to run).</summary>
    public KeyBindings Keys { get; set; } = new();

    /// <summary>Ctrl+Q was pressed: the window ends the program.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Hidden: the window lost focus or is minimised.</summary>
    public bool Hidden { get; private set; }

    /// <summary>The game is stopped and the "Paused" veil shows.</summary>
    public bool Paused => UserPaused || Hidden;

    /// <summary>Nothing is drawn while minimised.</summary>
    public bool ShouldDraw => !platform.IsMinimized;

    public bool OverlayVisible { get; set; }

    /// <summary>What F4 does: writes the overlay's kept frame spikes to a file.</summary>
    public Action? SaveSpikes { get; set; }

    /// <summary>What U does; the default opens or closes the game's power layout.</summary>
    public Action<World> TogglePowerLayout { get; set; }

    /// <summary>How often the fullscreen state was asked to change.</summary>
    public int FullscreenToggles { get; private set; }

    /// <summary>Fullscreen as the presses ask for it, switched at most once a frame.</summary>
    public FullscreenSwitch Fullscreen { get; }

    void IInputFeeder.BeforeFrame() => BeginFrame();

    /// <summary>Takes what the window saw since the last frame; call it right before the world's step.</summary>
    public void BeginFrame()
    {
        if (TraceInput && !traceStarted)
        {
            traceStarted = true;
            Console.WriteLine("input: ready");
        }
        int w = Math.Max(1, platform.Width), h = Math.Max(1, platform.Height);
        world.Screen.Width = w;
        world.Screen.Height = h;

        bool wasHidden = Hidden;
        Hidden = !platform.IsFocused || platform.IsMinimized;
        if (Hidden && !wasHidden) Shell?.WindowHidden();
        Focus.Update();
        HandleKeyPresses();
        HandlePad();
        if (!UserPaused) Notice = null;
        Fullscreen.Update();
        sdk.SetShown(!Paused);
        FeedKeys();
        FeedPointer(h);
    }

    private void HandleKeyPresses()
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
            if (Shell is { TakesKeys: true } capture)
            {
                if (!KeyChordText.IsModifier(key)) capture.TakeKey(new KeyChord(key, ctrl, alt));
                continue;
            }
            var action = Keys.Find(key, ctrl || ctrlLastFrame, alt || altLastFrame, Shell?.HoldsGame ?? false);
            if (action == GameAction.Fullscreen && key == Key.Enter) swallowEnter = true;
            if (Perform(action)) continue;
            // Presses the session does not take go to the game as they are.
            input.FeedKey(key, true);
        }
        ctrlLastFrame = ctrlPressed || platform.IsKeyDown(Key.LeftControl) || platform.IsKeyDown(Key.RightControl);
        altLastFrame = altPressed || platform.IsKeyDown(Key.LeftAlt) || platform.IsKeyDown(Key.RightAlt);
    }

    private void HandlePad()
    {
        Pads.Poll(platform, world.Log);
        if (Pads.ActiveLost)
        {
            Device.Device = InputDevice.Keyboard;
            // The genre's habit: a fight never goes on without the hands that were playing it.
            if (!Paused)
            {
                if (Shell != null) Shell.PadLost(PadLostNotice);
                else userPaused = true;
                Notice = PadLostNotice;
            }
        }
        // Pads are read whatever window has the focus: while another has it, this game is not theirs to drive.
        if (Hidden) return;
        var presses = Pads.Presses;
        for (int i = 0; i < presses.Count; i++)
        {
            Device.Device = InputDevice.Gamepad;
            Perform(Keys.FindPad(presses[i], Shell?.HoldsGame ?? false));
        }
    }

    /// <summary>Does what a key or a button asks for; false when it was not the session's (the key goes on to the game).</summary>
    private bool Perform(GameAction action)
    {
        switch (action)
        {
            case GameAction.Fullscreen:
                ToggleFullscreen();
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
                if (Shell != null) Shell.Act(GameAction.Pause);
                else userPaused = !userPaused;
                return true;
        }
        if (Shell is { HoldsGame: true } shell)
        {
            if (action != GameAction.None) shell.Act(action);
            return true;
        }
        if (Paused) return true;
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
            case GameAction.MenuUp or GameAction.MenuLeft when Focus.IsOpen:
                Focus.Move(-1);
                break;
            case GameAction.MenuDown or GameAction.MenuRight when Focus.IsOpen:
                Focus.Move(+1);
                break;
            case GameAction.MenuAccept:
                Focus.Press(PadFinger);
                break;
            case GameAction.MenuBack when Focus.IsOpen:
                TogglePowerLayout(world);
                break;
        }
        return false;
    }

    private void ToggleFullscreen()
    {
        Fullscreen.Toggle();
        FullscreenToggles++;
    }

    // A key stands for a tap on its half of the screen: a touch that begins and ends in the next frame.
    private void PressScreen(int finger, float across)
    {
        var at = new Vector2(world.Screen.Width * across, world.Screen.Height * 0.5f);
        input.FeedTouch(finger, TouchPhase.Began, at);
        input.FeedTouch(finger, TouchPhase.Ended, at);
    }

    private void FeedKeys()
    {
        if (swallowEnter && !platform.IsKeyDown(Key.Enter)) swallowEnter = false;
        for (int i = 1; i < AllKeys.Length; i++)
        {
            var k = AllKeys[i];
            bool down = !Paused && platform.IsKeyDown(k);
            if (k == Key.Enter && swallowEnter) down = false;
            input.FeedKey(k, down);
        }
    }

    private void FeedPointer(int height)
    {
        // The window counts y down from the top, the game up from the bottom.
        var mouse = platform.MousePosition;
        if (Vector2.DistanceSquared(mouse, lastMouse) > 4f) Device.Device = InputDevice.Keyboard;
        lastMouse = mouse;
        while (platform.TryTakeMouseChange(out var change))
        {
            Device.Device = InputDevice.Keyboard;
            // A menu acts on the release, so that neither half of its click reaches the game.
            if (Shell is { HoldsGame: true } shell && !change.Down) shell.Pointer(change.Position, click: true);
            if (Paused) continue;
            var p = new Vector2(change.Position.X, height - change.Position.Y);
            input.FeedPointer(change.Down, p);
            if (TraceInput) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"input: pointer {(change.Down ? "down" : "up")} {p.X:0} {p.Y:0}"));
            pointerFedDown = change.Down;
            lastPointer = p;
        }
        if (Shell is { HoldsGame: true } hovered) hovered.Pointer(platform.MousePosition, click: false);
        if (Paused) return;
        var now = platform.MousePosition;
        var pos = new Vector2(now.X, height - now.Y);
        bool down = platform.IsMouseDown;
        if (down != pointerFedDown || pos != lastPointer)
        {
            input.FeedPointer(down, pos);
            pointerFedDown = down;
            lastPointer = pos;
        }
    }
}
