using Twinblade.Desktop.Settings;
using Twinblade.Engine;

namespace Twinblade.Desktop.Window;

/// <summary>What a rebinding did: the action whose key was taken (None when the key was free), or why nothing changed.</summary>
public readonly record struct Rebinding(GameAction SwappedWith, bool Refused);

/// <summary>
/// The one table of keys and pad buttons: every action of the window and the menus, and what does it. The
/// player's own keys (from the settings) come first; beside them the arrows also press the skills, Alt+Enter
/// also toggles fullscreen and Esc always pauses and goes back. Menus never look at keys, only at the
/// actions, so the pad drives them through the same commands.
/// </summary>
public sealed class KeyBindings
{
    // Keys that work beside the player's own, unless the player gave the key to another action.
    private static readonly (KeyChord Chord, GameAction Action)[] Fixed =
    [
        (new(Key.Left), GameAction.SkillLeft),
        (new(Key.Right), GameAction.SkillRight),
        (new(Key.Escape), GameAction.Pause),
        (new(Key.Enter, Alt: true), GameAction.Fullscreen),
        (new(Key.F4), GameAction.SaveSpikes),
    ];

    private static readonly (KeyChord Chord, GameAction Action)[] MenuKeys =
    [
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

    public KeyBindings() : this(new GameSettings()) { }

    public KeyBindings(GameSettings settings)
    {
        Settings = settings;
        settings.PropertyChanged += (_, _) => Version++;
    }

    /// <summary>Where the player's keys are kept.</summary>
    public GameSettings Settings { get; }

    /// <summary>Grows with every change of a setting: what shows the keys redraws its text then.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// What a key press does in play or in a menu. A chord with its modifiers wins (Ctrl+Q quits, Alt+Enter
    /// toggles fullscreen); with no such chord a held modifier is ignored. In a menu its own keys come first;
    /// pause, fullscreen, the overlay and quitting work everywhere.
    /// </summary>
    public GameAction Find(Key key, bool ctrl, bool alt, bool inMenu)
    {
        var exact = Lookup(new KeyChord(key, ctrl, alt), inMenu);
        return exact != GameAction.None || (!ctrl && !alt) ? exact : Lookup(new KeyChord(key), inMenu);
    }

    private GameAction Lookup(KeyChord chord, bool inMenu)
    {
        if (inMenu)
            foreach (var (c, action) in MenuKeys)
                if (c == chord) return action;
        foreach (var action in GameSettings.BindableActions)
            if (Settings.KeyOf(action) == chord && (!inMenu || IsAnywhere(action))) return action;
        foreach (var (c, action) in Fixed)
            if (c == chord && (!inMenu || IsAnywhere(action)) && !IsPlayers(c)) return action;
        return GameAction.None;
    }

    /// <summary>What a pad button does in play or in a menu.</summary>
    public GameAction FindPad(PadButton button, bool inMenu)
    {
        bool swapped = Settings.PadSkillsSwapped;
        return button switch
        {
            PadButton.Start => GameAction.Pause,
            PadButton.Back => GameAction.Overlay,
            PadButton.Up => GameAction.MenuUp,
            PadButton.Down => GameAction.MenuDown,
            PadButton.Left => GameAction.MenuLeft,
            PadButton.Right => GameAction.MenuRight,
            PadButton.A => GameAction.MenuAccept,
            PadButton.B => GameAction.MenuBack,
            _ when inMenu => GameAction.None,
            PadButton.Y => GameAction.Upgrades,
            PadButton.LeftBumper or PadButton.LeftTrigger => swapped ? GameAction.SkillRight : GameAction.SkillLeft,
            PadButton.RightBumper or PadButton.RightTrigger => swapped ? GameAction.SkillLeft : GameAction.SkillRight,
            _ => GameAction.None,
        };
    }

    /// <summary>The pad button shown for an action's prompt (the bumper; the trigger does the same).</summary>
    public PadButton PadButtonOf(GameAction action) => action switch
    {
        GameAction.SkillLeft => Settings.PadSkillsSwapped ? PadButton.RightBumper : PadButton.LeftBumper,
        GameAction.SkillRight => Settings.PadSkillsSwapped ? PadButton.LeftBumper : PadButton.RightBumper,
        GameAction.Upgrades => PadButton.Y,
        GameAction.Pause => PadButton.Start,
        GameAction.Overlay => PadButton.Back,
        _ => PadButton.None,
    };

    /// <summary>The keys of an action, the player's own first, for the screens' help lines.</summary>
    public IEnumerable<KeyChord> KeysOf(GameAction action)
    {
        if (GameSettings.BindableActions.Contains(action)) yield return Settings.KeyOf(action);
        foreach (var (chord, a) in Fixed)
            if (a == action && !IsPlayers(chord)) yield return chord;
    }

    /// <summary>
    /// Puts an action on a key. When another action had that key, the two swap (<see cref="Rebinding.SwappedWith"/>);
    /// refused when the other action would have to take Esc, which is only ever the pause key.
    /// </summary>
    public Rebinding Rebind(GameAction action, KeyChord chord)
    {
        var old = Settings.KeyOf(action);
        if (old == chord) return default;
        var other = GameSettings.BindableActions.FirstOrDefault(a => a != action && Settings.KeyOf(a) == chord);
        if (other != GameAction.None && !GameSettings.IsBindable(other, old)) return new Rebinding(other, Refused: true);
        Settings.SetKey(action, chord);
        if (other != GameAction.None) Settings.SetKey(other, old);
        return new Rebinding(other, Refused: false);
    }

    /// <summary>Every action back on its own key, and the pad's skill buttons back in place.</summary>
    public void ResetToDefaults()
    {
        foreach (var action in GameSettings.BindableActions)
        {
            // Through Rebind, so that no two actions share a key on the way.
            Rebind(action, GameSettings.DefaultKey(action));
        }
        Settings.PadSkillsSwapped = false;
    }

    private bool IsPlayers(KeyChord chord)
    {
        foreach (var action in GameSettings.BindableActions)
            if (Settings.KeyOf(action) == chord) return true;
        return false;
    }

    private static bool IsAnywhere(GameAction a) => a is GameAction.Pause or GameAction.Fullscreen or GameAction.Overlay or GameAction.SaveSpikes or GameAction.Quit;
}
