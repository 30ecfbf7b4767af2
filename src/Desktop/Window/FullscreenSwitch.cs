namespace Twinblade.Desktop.Window;

/// <summary>
/// Fullscreen on and off, safe at any rate of presses. Raylib's borderless toggle remembers the windowed
/// size from the size it last heard of, and the window system reports a new size a frame or two after
/// it was asked: toggling again inside that time made raylib remember the fullscreen size as the
/// windowed one, for good. So presses only say which state is wanted; once a frame, and only when the
/// last change has arrived, the window is switched, and it returns to the windowed placement this
/// class took when it left it.
/// </summary>
internal sealed class FullscreenSwitch
{
    /// <summary>
    /// Frames to wait for a change to arrive before the next may start: a window manager that never
    /// grants the asked size must not hold fullscreen up for good.
    /// </summary>
    public const int SettleFrames = 30;

    private readonly IWindowPlatform platform;
    private bool? wanted;
    private WindowPlacement? windowed;
    private bool changing;
    private int waited;

    public FullscreenSwitch(IWindowPlatform platform) => this.platform = platform;

    /// <summary>Fullscreen as last asked for (on its way, or already there).</summary>
    public bool IsOn => wanted ?? platform.IsFullscreen;

    /// <summary>Told of every press with the state it asks for (the settings keep it).</summary>
    public Action<bool>? Asked { get; set; }

    /// <summary>A press: asks for the state opposite to the one still waiting (or else the window's own).</summary>
    public void Toggle()
    {
        wanted = !IsOn;
        Asked?.Invoke(wanted.Value);
    }

    /// <summary>Once a frame, after the presses: switches the window when it is settled and not as asked.</summary>
    public void Update()
    {
        if (changing)
        {
            if (!Arrived() && ++waited < SettleFrames) return;
            changing = false;
        }
        if (wanted is not { } on) return;
        if (on == platform.IsFullscreen)
        {
            // Done (or undone by presses that cancel out): what happens to the window later is not ours to redo.
            wanted = null;
            return;
        }
        if (on) windowed = platform.Placement;
        platform.ToggleFullscreen();
        if (!on && windowed is { } back) platform.Place(back);
        changing = true;
        waited = 0;
    }

    // Fullscreen has arrived once the window is no longer its windowed size; windowed, once it is again.
    private bool Arrived()
    {
        if (windowed is not { } w) return true;
        bool windowedSize = platform.Width == w.Width && platform.Height == w.Height;
        return platform.IsFullscreen ? !windowedSize : windowedSize;
    }
}
