/*
 * Answers questions about the window, mouse, keyboard and pads by asking raylib at each call, and
 * passes fullscreen, placement and vsync requests back to it. Mouse button changes are the
 * exception: they come from a hook if one is installed, otherwise from comparing raylib's button
 * state with the last one reported. Button changes and key presses are taken one per call, until
 * the method answers false or Key.None.
 */
using System.Numerics;
using Raylib_cs;
using Twinblade.Engine;

namespace Twinblade.Desktop.Window;

/// <summary>The real window, through raylib.</summary>
internal sealed class RaylibPlatform : IWindowPlatform
{
    /// <summary>
    /// Null when the mouse was not wanted or the install failed; TryTakeMouseChange then polls
    /// raylib instead.
    /// </summary>
    private readonly MouseButtonHook? hook;
    /// <summary>
    /// Button state the fallback last reported; it starts as up, so a button already held gives a
    /// press on the first call.
    /// </summary>
    private bool lastDown;
    /// <summary>
    /// True from a reported fallback change until the next call, which answers false and ends that
    /// round.
    /// </summary>
    private bool fallbackPending;

    /// <param name="mouse">False where the mouse does nothing (a replay): no hook for quick clicks is installed.</param>
    public RaylibPlatform(DebugLog log, bool mouse = true)
    {
        if (!mouse) return;
        hook = MouseButtonHook.TryInstall(out var problem);
        if (hook == null) log.Write($"Mouse: quick clicks inside one frame may be missed ({problem}).");
    }

    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();
    public bool IsFocused => Raylib.IsWindowFocused();
    public bool IsMinimized => Raylib.IsWindowMinimized();
    public Vector2 MousePosition => Raylib.GetMousePosition();
    public bool IsMouseDown => Raylib.IsMouseButtonDown(MouseButton.Left);

    /// <summary>
    /// Without the hook, a fresh press gives true on the first call; the second skips the
    /// comparison, clears the flag and gives false, so the next frame compares again. A press and
    /// release between two polls leaves the state equal and goes unreported.
    /// </summary>
    public bool TryTakeMouseChange(out MouseChange change)
    {
        if (hook != null) return hook.TryTake(out change);

        // Without the hook, raylib's own per-frame view: at most one change per frame.
        if (!fallbackPending)
        {
            bool down = IsMouseDown;
            fallbackPending = true;
            if (down != lastDown)
            {
                lastDown = down;
                change = new MouseChange(down, MousePosition);
                return true;
            }
        }
        fallbackPending = false;
        change = default;
        return false;
    }

    /// <summary>
    /// A key with no raylib counterpart reads as up; the keypad's Enter counts as Enter.
    /// </summary>
    public bool IsKeyDown(Key key)
    {
        var k = KeyMap.Raylib(key);
        if (k == KeyboardKey.Null) return false;
        return Raylib.IsKeyDown(k) || (key == Key.Enter && Raylib.IsKeyDown(KeyboardKey.KpEnter));
    }

    /// <summary>
    /// Unmapped keys are skipped, not returned as None, because None tells the caller that raylib's
    /// queue is empty and would hide the keys behind them.
    /// </summary>
    public Key TakeKeyPress()
    {
        while (true)
        {
            var k = (KeyboardKey)Raylib.GetKeyPressed();
            if (k == KeyboardKey.Null) return Key.None;
            var key = KeyMap.FromRaylib(k);
            if (key != Key.None) return key;
        }
    }

    public bool IsPadConnected(int pad) => Raylib.IsGamepadAvailable(pad);

    public bool WasPadButtonPressed(int pad, PadButton button) => Raylib.IsGamepadButtonPressed(pad, ToRaylib(button));

    public Vector2 PadLeftStick(int pad) =>
        new(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));

    public string PadName(int pad) => Raylib.GetGamepadName_(pad) ?? "";

    // Raylib counts a trigger pulled past a tenth of its travel as a press of its button.
    private static GamepadButton ToRaylib(PadButton b) => b switch
    {
        PadButton.Up => GamepadButton.LeftFaceUp,
        PadButton.Down => GamepadButton.LeftFaceDown,
        PadButton.Left => GamepadButton.LeftFaceLeft,
        PadButton.Right => GamepadButton.LeftFaceRight,
        PadButton.A => GamepadButton.RightFaceDown,
        PadButton.B => GamepadButton.RightFaceRight,
        PadButton.X => GamepadButton.RightFaceLeft,
        PadButton.Y => GamepadButton.RightFaceUp,
        PadButton.LeftBumper => GamepadButton.LeftTrigger1,
        PadButton.RightBumper => GamepadButton.RightTrigger1,
        PadButton.LeftTrigger => GamepadButton.LeftTrigger2,
        PadButton.RightTrigger => GamepadButton.RightTrigger2,
        PadButton.Back => GamepadButton.MiddleLeft,
        PadButton.Start => GamepadButton.MiddleRight,
        _ => GamepadButton.Unknown,
    };

    /// <summary>
    /// Tests the borderless flag because that is the mode ToggleFullscreen switches.
    /// </summary>
    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public WindowPlacement Placement
    {
        get
        {
            var at = Raylib.GetWindowPosition();
            // Holds the same four values that Place sets, so a placement read here can be handed
            // back to it.
            return new WindowPlacement((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }
    }

    public void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();

    public void Place(WindowPlacement placement)
    {
        Raylib.SetWindowSize(placement.Width, placement.Height);
        Raylib.SetWindowPosition(placement.X, placement.Y);
    }
}

/// <summary>The window controls the settings use, through raylib.</summary>
internal sealed class RaylibWindowControl : IWindowControl
{
    /// <summary>
    /// The horizontal scale stands for both axes.
    /// </summary>
    public float DpiScale => Raylib.GetWindowScaleDPI().X;

    /// <summary>
    /// Asks about the monitor the window is on now, so the answer can change when the window moves.
    /// </summary>
    public int RefreshRate => Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());

    public void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();

    public void SetVsync(bool on)
    {
        if (on) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
    }
}
