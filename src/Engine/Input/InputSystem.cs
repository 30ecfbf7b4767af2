using System.Numerics;

namespace Twinblade.Engine;

/// <summary>
/// The input of the frame: touches (count, phase, position) and keys. A host feeds it between frames
/// (<see cref="FeedPointer"/> for a mouse, <see cref="FeedTouch"/> for explicit touches, <see cref="FeedKey"/>);
/// at the start of each frame it takes a snapshot that stays fixed for the whole frame.
/// </summary>
/// <remarks>
/// The mouse is finger 0: button down = began, moved while down = moved, held still = stationary,
/// released = ended. Pointer samples are queued, and a frame consumes them only up to the first change of
/// the button, so a press and a release that both arrive between two frames give a began in one frame and
/// an ended in the next: a quick click is never lost.
/// </remarks>
public sealed class InputSystem : WorldSystem
{
    /// <summary>The finger id the mouse pointer reports as.</summary>
    public const int PointerFingerId = 0;

    // Beyond this many samples waiting, the host is feeding far faster than frames run; older moves are dropped.
    private const int MaxQueuedSamples = 256;

    private readonly struct PointerSample(bool down, Vector2 position)
    {
        public readonly bool Down = down;
        public readonly Vector2 Position = position;
    }

    internal InputSystem(World world) : base(world) { }

    /// <summary>Told of every sample fed from outside, as it is fed (a replay's recorder); keys only when they change.</summary>
    public IInputTap? Tap { get; set; }

    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private readonly Queue<PointerSample> pointerQueue = new();
    private readonly List<Touch> fedTouches = new();
    private readonly List<Touch> touches = new();

    private bool pointerDown;
    private Vector2 pointerPosition;
    private int snapshotFrame = -1;

    private readonly bool[] keyRaw = new bool[KeyCount];
    private readonly bool[] keyPressLatch = new bool[KeyCount];
    private readonly bool[] keyReleaseLatch = new bool[KeyCount];
    private readonly bool[] keyDown = new bool[KeyCount];
    private readonly bool[] keyPressed = new bool[KeyCount];
    private readonly bool[] keyReleased = new bool[KeyCount];

    public override void Step() => EnsureSnapshot();

    /// <summary>Touches of this frame; the mouse, when down or just released, comes first.</summary>
    public int TouchCount { get { EnsureSnapshot(); return touches.Count; } }

    public Touch GetTouch(int index)
    {
        EnsureSnapshot();
        return touches[index];
    }

    /// <summary>The touches of this frame (index it with a for loop: no enumerator is allocated).</summary>
    public IReadOnlyList<Touch> Touches { get { EnsureSnapshot(); return touches; } }

    /// <summary>Whether the mouse button is down in this frame's snapshot.</summary>
    public bool PointerDown { get { EnsureSnapshot(); return pointerDown; } }

    /// <summary>The mouse position of this frame's snapshot (pixels from the bottom-left).</summary>
    public Vector2 PointerPosition { get { EnsureSnapshot(); return pointerPosition; } }

    /// <summary>
    /// Reports the mouse: whether its button is down and where it is (pixels from the bottom-left, y up).
    /// Call it once per frame before the frame runs, and again for every button change seen in between.
    /// </summary>
    public void FeedPointer(bool down, Vector2 position)
    {
        Tap?.Pointer(down, position);
        if (pointerQueue.Count >= MaxQueuedSamples) DropOldestMove();
        pointerQueue.Enqueue(new PointerSample(down, position));
    }

    /// <summary>Adds a touch to the next frame's snapshot as it stands (touch screens, tests).</summary>
    public void FeedTouch(int fingerId, TouchPhase phase, Vector2 position)
    {
        Tap?.Touch(fingerId, phase, position);
        fedTouches.Add(new Touch(fingerId, phase, position));
    }

    /// <summary>Reports a key going down or up; a press and release between two frames still counts as a press.</summary>
    public void FeedKey(Key key, bool down)
    {
        int k = (int)key;
        if (down != keyRaw[k]) Tap?.Key(key, down);
        if (down && !keyRaw[k]) keyPressLatch[k] = true;
        if (!down && keyRaw[k]) keyReleaseLatch[k] = true;
        keyRaw[k] = down;
    }

    public bool IsKeyDown(Key key) { EnsureSnapshot(); return keyDown[(int)key]; }

    /// <summary>True in the frame after the key went down.</summary>
    public bool WasKeyPressed(Key key) { EnsureSnapshot(); return keyPressed[(int)key]; }

    public bool WasKeyReleased(Key key) { EnsureSnapshot(); return keyReleased[(int)key]; }

    /// <summary>Takes this frame's snapshot if it has not been taken yet; the HUD calls it before routing.</summary>
    public void EnsureSnapshot()
    {
        int frame = World.Clock.FrameCount;
        if (frame == snapshotFrame) return;
        snapshotFrame = frame;
        touches.Clear();
        SnapshotPointer();
        for (int i = 0; i < fedTouches.Count; i++) touches.Add(fedTouches[i]);
        fedTouches.Clear();
        SnapshotKeys();
    }

    private void SnapshotPointer()
    {
        Vector2 start = pointerPosition;
        if (!pointerDown)
        {
            // Up: take positions until the button goes down; that sample begins the touch.
            while (pointerQueue.Count > 0)
            {
                var s = pointerQueue.Dequeue();
                pointerPosition = s.Position;
                if (s.Down)
                {
                    pointerDown = true;
                    touches.Add(new Touch(PointerFingerId, TouchPhase.Began, pointerPosition));
                    return;
                }
            }
            return;
        }

        // Down: take moves until the button goes up; that sample ends the touch.
        while (pointerQueue.Count > 0)
        {
            var s = pointerQueue.Dequeue();
            pointerPosition = s.Position;
            if (!s.Down)
            {
                pointerDown = false;
                touches.Add(new Touch(PointerFingerId, TouchPhase.Ended, pointerPosition) { DeltaPosition = pointerPosition - start });
                return;
            }
        }
        var delta = pointerPosition - start;
        var phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
        touches.Add(new Touch(PointerFingerId, phase, pointerPosition) { DeltaPosition = delta });
    }

    private void SnapshotKeys()
    {
        for (int k = 0; k < KeyCount; k++)
        {
            keyPressed[k] = keyPressLatch[k];
            keyReleased[k] = keyReleaseLatch[k];
            keyDown[k] = keyRaw[k];
            keyPressLatch[k] = false;
            keyReleaseLatch[k] = false;
        }
    }

    // Keeps every change of the button; only a plain move can go, since a later sample carries a newer position.
    private void DropOldestMove()
    {
        int n = pointerQueue.Count;
        bool dropped = false;
        bool prev = pointerDown;
        for (int i = 0; i < n; i++)
        {
            var s = pointerQueue.Dequeue();
            if (!dropped && s.Down == prev && i < n - 1) { dropped = true; continue; }
            prev = s.Down;
            pointerQueue.Enqueue(s);
        }
        if (!dropped) pointerQueue.Dequeue();
    }
}

/// <summary>Sees the input a host feeds, in the order it is fed.</summary>
public interface IInputTap
{
    void Pointer(bool down, Vector2 position);
    void Touch(int fingerId, TouchPhase phase, Vector2 position);
    void Key(Key key, bool down);
}
