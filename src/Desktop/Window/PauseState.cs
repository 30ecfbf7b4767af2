namespace Twinblade.Desktop.Window;

/// <summary>
/// Whether the game stands still, and why: paused by the player (Esc in a bare window; with a shell, whatever
/// its screens say), or hidden. An Esc pause outlasts a focus change: regaining focus only ends the pause that
/// losing it began. Losing the pad that drove the game pauses it, saying so.
/// </summary>
internal sealed class PauseState(WindowState window)
{
    /// <summary>The line on the veil when the pad that drove the game goes away.</summary>
    public const string PadLostNotice = "Controller disconnected: plug it back in, or go on with the keyboard and mouse";

    private bool userPaused;

    /// <summary>The title, menus and results around the run; null for a bare window (screenshots, tests).</summary>
    public IShellInput? Shell { get; set; }

    /// <summary>Paused by the player: with Esc, or (with a shell) while the title or a menu is up.</summary>
    public bool UserPaused => Shell?.HoldsGame ?? userPaused;

    /// <summary>The game is stopped and the "Paused" veil shows.</summary>
    public bool Paused => UserPaused || window.Hidden;

    /// <summary>Why the game paused by itself, for the veil (a bare window: with a shell, its pause menu says it).</summary>
    public string? Notice { get; private set; }

    /// <summary>Esc or Start: the shell's menu, or in a bare window pause and resume.</summary>
    public void Toggle()
    {
        if (Shell != null) Shell.Act(GameAction.Pause);
        else userPaused = !userPaused;
    }

    public void WindowHidden() => Shell?.WindowHidden();

    /// <summary>The genre's habit: a fight never goes on without the hands that were playing it.</summary>
    public void PadLost()
    {
        if (Paused) return;
        if (Shell != null) Shell.PadLost(PadLostNotice);
        else userPaused = true;
        Notice = PadLostNotice;
    }

    /// <summary>Once a frame: a notice lasts only as long as its pause.</summary>
    public void Update()
    {
        if (!UserPaused) Notice = null;
    }
}
