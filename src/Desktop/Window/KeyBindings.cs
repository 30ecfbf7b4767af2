using Twinblade.Engine;

namespace Twinblade.Desktop.Window;

/// <summary>What a key does in the window, apart from reaching the game as itself.</summary>
public enum GameAction
{
    None,
    SkillLeft,
    SkillRight,
    Upgrades,
    Pause,
    Fullscreen,
    Overlay,
    SaveSpikes,
    Quit,
    MenuUp,
    MenuDown,
    MenuLeft,
    MenuRight,
    MenuAccept,
}

/// <summary>A key with the modifiers it needs.</summary>
public readonly record struct KeyChord(Key Key, bool Ctrl = false, bool Alt = false);

/// <summary>
/// The one table of keys: every action of the window and the menus, and the keys that do it. Menus never
/// look at keys, only at the actions (so another device can drive them through the same commands).
/// </summary>
public sealed class KeyBindings
{
    private readonly List<(KeyChord Chord, GameAction Action)> table =
    [
        (new(Key.Q), GameAction.SkillLeft),
        (new(Key.Left), GameAction.SkillLeft),
        (new(Key.E), GameAction.SkillRight),
        (new(Key.Right), GameAction.SkillRight),
        (new(Key.U), GameAction.Upgrades),
        (new(Key.Escape), GameAction.Pause),
        (new(Key.F11), GameAction.Fullscreen),
        (new(Key.Enter, Alt: true), GameAction.Fullscreen),
        (new(Key.F3), GameAction.Overlay),
        (new(Key.F4), GameAction.SaveSpikes),
        (new(Key.Q, Ctrl: true), GameAction.Quit),
        (new(Key.Up), GameAction.MenuUp),
        (new(Key.W), GameAction.MenuUp),
        (new(Key.Down), GameAction.MenuDown),
        (new(Key.S), GameAction.MenuDown),
        (new(Key.Left), GameAction.MenuLeft),
        (new(Key.A), GameAction.MenuLeft),
        (new(Key.Right), GameAction.MenuRight),
        (new(Key.D), GameAction.MenuRight),
        (new(Key.Enter), GameAction.MenuAccept),
        (new(Key.Space), GameAction.MenuAccept),
    ];

    /// <summary>
    /// What a key press does in play or in a menu. A chord with its modifiers wins (Ctrl+Q quits, Alt+Enter
    /// toggles fullscreen); with no such chord a held modifier is ignored. Pause, fullscreen, the overlay
    /// and quitting work everywhere.
    /// </summary>
    public GameAction Find(Key key, bool ctrl, bool alt, bool inMenu)
    {
        var exact = Lookup(key, ctrl, alt, inMenu);
        return exact != GameAction.None || (!ctrl && !alt) ? exact : Lookup(key, false, false, inMenu);
    }

    private GameAction Lookup(Key key, bool ctrl, bool alt, bool inMenu)
    {
        foreach (var (chord, action) in table)
            if (chord.Key == key && chord.Ctrl == ctrl && chord.Alt == alt && (IsAnywhere(action) || IsMenu(action) == inMenu))
                return action;
        return GameAction.None;
    }

    /// <summary>The keys bound to an action, for the screens' help lines.</summary>
    public IEnumerable<KeyChord> KeysOf(GameAction action)
    {
        foreach (var (chord, a) in table) if (a == action) yield return chord;
    }

    private static bool IsMenu(GameAction a) => a is GameAction.MenuUp or GameAction.MenuDown or GameAction.MenuLeft or GameAction.MenuRight or GameAction.MenuAccept;

    private static bool IsAnywhere(GameAction a) => a is GameAction.Pause or GameAction.Fullscreen or GameAction.Overlay or GameAction.SaveSpikes or GameAction.Quit;
}
