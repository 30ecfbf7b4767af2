using System.Numerics;
using Twinblade.Engine;

namespace Twinblade.Desktop.Contracts;

/// <summary>A gamepad's buttons, by place on an Xbox-style pad (A is the lower face button, cross on others).</summary>
public enum PadButton
{
    None,
    Up, Down, Left, Right,
    A, B, X, Y,
    LeftBumper, RightBumper, LeftTrigger, RightTrigger,
    Back, Start,
}

/// <summary>The window's place on the desktop and its size, in screen pixels.</summary>
internal readonly record struct WindowPlacement(int X, int Y, int Width, int Height);

/// <summary>A change of the mouse button seen by the window, in window pixels (top-left origin).</summary>
internal readonly record struct MouseChange(bool Down, Vector2 Position);

/// <summary>
/// The few things the program asks the window each frame. The real one is raylib's; tests put in a
/// fake, since a bare X server (no window manager) never loses focus or minimises.
/// </summary>
internal interface IWindowPlatform
{
    /// <summary>The drawable size in pixels.</summary>
    int Width { get; }
    int Height { get; }
    bool IsFocused { get; }
    bool IsMinimized { get; }

    /// <summary>The mouse now, in window pixels from the top-left.</summary>
    Vector2 MousePosition { get; }
    bool IsMouseDown { get; }

    /// <summary>The next button change since the last frame, oldest first; false when there are no more.</summary>
    bool TryTakeMouseChange(out MouseChange change);

    bool IsKeyDown(Key key);

    /// <summary>The next key that went down since the last frame (even if it is up again), or <see cref="Key.None"/>.</summary>
    Key TakeKeyPress();

    /// <summary>A gamepad is plugged in at this index (from 0, one for each pad the window reads).</summary>
    bool IsPadConnected(int pad);

    /// <summary>The pad's button went down since the last frame.</summary>
    bool WasPadButtonPressed(int pad, PadButton button);

    /// <summary>The pad's left stick, each axis -1 to 1, y growing downwards.</summary>
    Vector2 PadLeftStick(int pad);

    /// <summary>The pad's name as its driver gives it.</summary>
    string PadName(int pad);

    /// <summary>Borderless fullscreen is on (as asked: the new size may still be on its way).</summary>
    bool IsFullscreen { get; }

    /// <summary>Where the window is and how big, as last reported.</summary>
    WindowPlacement Placement { get; }

    void ToggleFullscreen();

    /// <summary>Moves and sizes the window.</summary>
    void Place(WindowPlacement placement);
}
