using Twinblade.Engine;

namespace Twinblade.Desktop.Window;

/// <summary>
/// What the window does for the game between two frames, apart from drawing, in its order: the window's
/// state (<see cref="WindowState"/>), the key presses and pad presses as actions (<see cref="ActionRouter"/>),
/// the pads (<see cref="GamepadInput"/>), the pause (<see cref="PauseState"/>, shown to the game through the
/// SDK stand-in's show/hide), then the held keys and the mouse (<see cref="GameInputFeed"/>). Each of those
/// keeps its own state; this class only puts them in order and lets the window and the tests reach them.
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
    /// <summary>The line on the veil when the pad that drove the game goes away.</summary>
    public const string PadLostNotice = PauseState.PadLostNotice;

    private readonly World world;
    private readonly WatchedPlatform platform;
    private readonly DesktopSdk sdk;
    private readonly GameInputFeed feed;
    private bool traceStarted;

    public DesktopSession(World world, IWindowPlatform platform, DesktopSdk sdk)
    {
        this.world = world;
        // Everything read through the watch, so that news of any kind is counted.
        var watched = new WatchedPlatform(platform);
        this.platform = watched;
        this.sdk = sdk;
        Window = new WindowState(world, watched);
        Pause = new PauseState(Window);
        Focus = new UpgradeFocus(world);
        Actions = new ActionRouter(world, watched, Window, Pause, Focus);
        feed = new GameInputFeed(world, watched, Pause, Actions);
    }

    /// <summary>The window's size, focus and fullscreen.</summary>
    public WindowState Window { get; }

    /// <summary>Whether the game stands still, and why.</summary>
    public PauseState Pause { get; }

    /// <summary>The keys and buttons as actions.</summary>
    public ActionRouter Actions { get; }

    /// <summary>The gamepads (one state for the program, handed on from run to run).</summary>
    public GamepadInput Pads { get; set; } = new();

    /// <summary>The pad's focus in the open upgrade panel.</summary>
    public UpgradeFocus Focus { get; }

    public LastInput Device { get => Actions.Device; set => Actions.Device = value; }

    public KeyBindings Keys { get => Actions.Keys; set => Actions.Keys = value; }

    public IShellInput? Shell { get => Pause.Shell; set => Pause.Shell = value; }

    public string? Notice => Pause.Notice;
    public bool UserPaused => Pause.UserPaused;
    public bool Paused => Pause.Paused;
    public bool Hidden => Window.Hidden;
    public bool ShouldDraw => Window.ShouldDraw;

    /// <summary>How many times the window said something new (input, size, focus, pads), from the start: see <see cref="WatchedPlatform"/>.</summary>
    public long WindowNews => platform.Changes;
    public bool QuitRequested => Actions.QuitRequested;
    public bool OverlayVisible { get => Actions.OverlayVisible; set => Actions.OverlayVisible = value; }

    public static bool TraceInput => GameInputFeed.TraceInput;

    void IInputFeeder.BeforeFrame() => BeginFrame();

    /// <summary>Takes what the window saw since the last frame; call it right before the world's step.</summary>
    public void BeginFrame()
    {
        if (TraceInput && !traceStarted)
        {
            traceStarted = true;
            Console.WriteLine("input: ready");
        }
        if (Window.Update()) Pause.WindowHidden();
        Focus.Update();
        Actions.KeyPresses();
        Pads.Poll(platform, world.Log);
        if (Pads.ActiveLost)
        {
            Device.Device = InputDevice.Keyboard;
            Pause.PadLost();
        }
        // Pads are read whatever window has the focus: while another has it, this game is not theirs to drive.
        if (!Window.Hidden) Actions.PadPresses(Pads.Presses);
        Pause.Update();
        Window.Fullscreen.Update();
        sdk.SetShown(!Paused);
        feed.Keys();
        feed.Pointer();
    }
}
