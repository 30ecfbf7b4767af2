using System.Numerics;
using Twinblade.Desktop.Window;
using Twinblade.Engine;

namespace Twinblade.Desktop.Tests.Support;

/// <summary>A window that a test drives: size, focus, minimise, the mouse and the keys.</summary>
/// <remarks>
/// Fullscreen behaves like raylib's borderless toggle on a real X server: entering remembers the size
/// and place last reported as the windowed ones, and every move or resize is reported only
/// <see cref="ReportDelay"/> calls of <see cref="EndFrame"/> later.
/// </remarks>
internal sealed class FakePlatform : IWindowPlatform
{
    private readonly Queue<MouseChange> changes = new();
    private readonly Queue<Key> presses = new();
    private readonly HashSet<Key> down = new();
    private readonly List<(int Due, WindowPlacement Placement)> reports = new();
    private readonly bool[] pads = new bool[GamepadInput.MaxPads];
    private readonly HashSet<(int, PadButton)> padPresses = new();
    private readonly Vector2[] sticks = new Vector2[GamepadInput.MaxPads];
    private WindowPlacement remembered;
    private int frame;

    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public Vector2 Position { get; set; } = new(320, 180);
    public bool IsFocused { get; set; } = true;
    public bool IsMinimized { get; set; }
    public Vector2 MousePosition { get; set; }
    public bool IsMouseDown { get; set; }
    public bool IsFullscreen { get; private set; }
    public int FullscreenToggles { get; private set; }

    public WindowPlacement Monitor { get; set; } = new(0, 0, 1920, 1080);
    public int ReportDelay { get; set; } = 2;

    public WindowPlacement Placement => new((int)Position.X, (int)Position.Y, Width, Height);

    public bool TryTakeMouseChange(out MouseChange change) => changes.TryDequeue(out change);

    public bool IsKeyDown(Key key) => down.Contains(key);

    public Key TakeKeyPress() => presses.TryDequeue(out var k) ? k : Key.None;

    public bool IsPadConnected(int pad) => pads[pad];

    // A press is seen once, by the first frame that asks: like raylib's pressed-since-last-frame.
    public bool WasPadButtonPressed(int pad, PadButton button) => padPresses.Remove((pad, button));

    public Vector2 PadLeftStick(int pad) => sticks[pad];

    public string PadName(int pad) => $"Test pad {pad}";

    /// <summary>Plugs a pad in or pulls it out.</summary>
    public void SetPad(int pad, bool connected)
    {
        pads[pad] = connected;
        if (!connected) padPresses.RemoveWhere(p => p.Item1 == pad);
    }

    /// <summary>A pad's button pressed and let go before the next frame.</summary>
    public void PadTap(int pad, PadButton button) => padPresses.Add((pad, button));

    public void SetStick(int pad, Vector2 at) => sticks[pad] = at;

    public void ToggleFullscreen()
    {
        FullscreenToggles++;
        IsFullscreen = !IsFullscreen;
        if (IsFullscreen)
        {
            remembered = Placement;
            Report(Monitor);
        }
        else
        {
            Report(remembered);
        }
    }

    public void Place(WindowPlacement placement) => Report(placement);

    /// <summary>The window system's events between two frames: the changes that are due get reported.</summary>
    public void EndFrame()
    {
        frame++;
        foreach (var (due, p) in reports)
        {
            if (due > frame) continue;
            Position = new Vector2(p.X, p.Y);
            Width = p.Width;
            Height = p.Height;
        }
        reports.RemoveAll(r => r.Due <= frame);
    }

    private void Report(WindowPlacement placement) => reports.Add((frame + ReportDelay, placement));

    /// <summary>A press and a release at a window point (top-left origin), both before the next frame.</summary>
    public void Click(Vector2 at)
    {
        changes.Enqueue(new MouseChange(true, at));
        changes.Enqueue(new MouseChange(false, at));
        MousePosition = at;
        IsMouseDown = false;
    }

    public void KeyDown(Key key)
    {
        if (down.Add(key)) presses.Enqueue(key);
    }

    public void KeyUp(Key key) => down.Remove(key);

    /// <summary>A key pressed and let go between two frames.</summary>
    public void Tap(Key key)
    {
        presses.Enqueue(key);
        down.Remove(key);
    }
}
