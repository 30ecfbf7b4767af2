using Twinblade.Engine;

namespace Twinblade.Desktop.Contracts;

/// <summary>What a key or a pad button does in the window, apart from reaching the game as itself.</summary>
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
    /// <summary>B on a pad: back out of a menu, or close the upgrades in play.</summary>
    MenuBack,
}

/// <summary>A key with the modifiers it needs.</summary>
public readonly record struct KeyChord(Key Key, bool Ctrl = false, bool Alt = false);
