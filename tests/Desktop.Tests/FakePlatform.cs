using System.Numerics;
using Twinblade.Desktop.Window;
using Twinblade.Engine;

namespace Twinblade.Desktop.Tests;

/// <summary>A window that a test drives: size, focus, minimise, the mouse and the keys.</summary>
internal sealed class FakePlatform : IWindowPlatform
{
    private readonly Queue<MouseChange> changes = new();
    private readonly Queue<Key> presses = new();
    private readonly HashSet<Key> down = new();

    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public bool IsFocused { get; set; } = true;
    public bool IsMinimized { get; set; }
    public Vector2 MousePosition { get; set; }
    public bool IsMouseDown { get; set; }
    public int FullscreenToggles { get; private set; }

    public bool TryTakeMouseChange(out MouseChange change) => changes.TryDequeue(out change);

    public bool IsKeyDown(Key key) => down.Contains(key);

    public Key TakeKeyPress() => presses.TryDequeue(out var k) ? k : Key.None;

    public void ToggleFullscreen() => FullscreenToggles++;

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
