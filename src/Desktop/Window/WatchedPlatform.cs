using System.Numerics;
using Twinblade.Engine;

namespace Twinblade.Desktop.Window;

/// <summary>
/// The window as the session reads it, counting every time it says something new: a key or button press,
/// a mouse move or click, a pad plugged in, pulled out or pressed, a stick pushed, a new size, focus or
/// minimise, a fullscreen switch. A menu standing over a held game changes only on such news, so the
/// window draws it again only when <see cref="Changes"/> moves (and now and then to be safe).
/// </summary>
internal sealed class WatchedPlatform(IWindowPlatform inner) : IWindowPlatform
{
    // A resting stick wanders by a few hundredths; the menus step only past 0.6.
    private const float StickNews = 0.2f;

    private readonly bool[] padsSeen = new bool[GamepadInput.MaxPads];
    private readonly Vector2[] sticksSeen = new Vector2[GamepadInput.MaxPads];
    private int width = -1, height = -1;
    private bool focused, minimised, fullscreen, mouseDown;
    private Vector2 mouse = new(float.NaN);

    /// <summary>How many times the window said something new, from the start.</summary>
    public long Changes { get; private set; }

    public int Width => Seen(inner.Width, ref width);
    public int Height => Seen(inner.Height, ref height);
    public bool IsFocused => Seen(inner.IsFocused, ref focused);
    public bool IsMinimized => Seen(inner.IsMinimized, ref minimised);
    public bool IsFullscreen => Seen(inner.IsFullscreen, ref fullscreen);
    public bool IsMouseDown => Seen(inner.IsMouseDown, ref mouseDown);

    public Vector2 MousePosition
    {
        get
        {
            var at = inner.MousePosition;
            if (at != mouse)
            {
                mouse = at;
                Changes++;
            }
            return at;
        }
    }

    public bool TryTakeMouseChange(out MouseChange change) => Counted(inner.TryTakeMouseChange(out change));

    public bool IsKeyDown(Key key) => inner.IsKeyDown(key);

    public Key TakeKeyPress()
    {
        var key = inner.TakeKeyPress();
        if (key != Key.None) Changes++;
        return key;
    }

    public bool IsPadConnected(int pad)
    {
        bool now = inner.IsPadConnected(pad);
        if ((uint)pad < padsSeen.Length && padsSeen[pad] != now)
        {
            padsSeen[pad] = now;
            Changes++;
        }
        return now;
    }

    public bool WasPadButtonPressed(int pad, PadButton button) => Counted(inner.WasPadButtonPressed(pad, button));

    public Vector2 PadLeftStick(int pad)
    {
        var at = inner.PadLeftStick(pad);
        if ((uint)pad < sticksSeen.Length && Vector2.Distance(at, sticksSeen[pad]) >= StickNews)
        {
            sticksSeen[pad] = at;
            Changes++;
        }
        return at;
    }

    public string PadName(int pad) => inner.PadName(pad);

    public WindowPlacement Placement => inner.Placement;

    public void ToggleFullscreen()
    {
        Changes++;
        inner.ToggleFullscreen();
    }

    public void Place(WindowPlacement placement)
    {
        Changes++;
        inner.Place(placement);
    }

    private bool Counted(bool news)
    {
        if (news) Changes++;
        return news;
    }

    private T Seen<T>(T now, ref T last) where T : IEquatable<T>
    {
        if (!now.Equals(last))
        {
            last = now;
            Changes++;
        }
        return now;
    }
}
