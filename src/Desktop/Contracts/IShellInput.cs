using System.Numerics;

namespace Twinblade.Desktop.Contracts;

/// <summary>The screens around the run, as the window's input sees them.</summary>
internal interface IShellInput
{
    /// <summary>A title, menu or results panel is up: game time stands still and input goes here.</summary>
    bool HoldsGame { get; }

    /// <summary>A menu action, or Pause (Esc: open the menu, or go back).</summary>
    void Act(GameAction action);

    /// <summary>The mouse, in window pixels from the top-left: hovering, or a click released there.</summary>
    void Pointer(Vector2 windowAt, bool click);

    /// <summary>The window lost focus or was minimised: a player coming back finds the run paused in its menu.</summary>
    void WindowHidden();

    /// <summary>The pad that drove the game went away in play: pause, saying why.</summary>
    void PadLost(string notice);

    /// <summary>A rebinding waits for its key: every key press goes to <see cref="TakeKey"/> instead of the actions.</summary>
    bool TakesKeys { get; }

    void TakeKey(KeyChord chord);
}
