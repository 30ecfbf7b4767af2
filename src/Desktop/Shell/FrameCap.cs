using Twinblade.Desktop.Settings;
using Twinblade.Desktop.Window;
using Twinblade.Engine;

namespace Twinblade.Desktop.Shell;

/// <summary>
/// Listed last among a window run's observers: sleeps out the rest of the frame's time under the cap (--fps,
/// else the setting), and under <see cref="HeldFps"/> while a title or menu holds the game.
/// </summary>
internal sealed class FrameCap(int? fpsOption, GameSettings settings, IWindowControl window) : IFrameObserver
{
    /// <summary>Frames per second at most while a title or menu holds the game.</summary>
    public const int HeldFps = 30;

    private int playCap;

    public FramePacer Pacer { get; } = new();

    /// <summary>The screens of this run (none for a test scene).</summary>
    public GameShell? Screens { get; set; }

    /// <summary>Call once the window is open (the display's refresh rate is known then) and when the setting changes.</summary>
    public void Choose() => Pacer.Cap = playCap = FramePacer.Choose(fpsOption, settings.FrameCap, window.RefreshRate);

    public void AfterFrame(FrameRunner runner)
    {
        // A standing picture behind a menu needs no more than this: a player who leaves the game paused
        // leaves the machine mostly idle.
        Pacer.Cap = Screens is { HoldsGame: true } ? (playCap <= 0 ? HeldFps : Math.Min(playCap, HeldFps)) : playCap;
        Pacer.Wait();
    }
}
