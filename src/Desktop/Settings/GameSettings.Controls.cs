using Twinblade.Engine;

namespace Twinblade.Desktop.Settings;

/// <summary>The controls part of the settings: the player's own key for each action, and the pad's skill buttons.</summary>
public sealed partial class GameSettings
{
    /// <summary>The actions a player can put on a key of their own, in the order the controls screen lists them.</summary>
    public static readonly IReadOnlyList<GameAction> BindableActions =
    [
        GameAction.SkillLeft, GameAction.SkillRight, GameAction.Upgrades, GameAction.Pause,
        GameAction.Overlay, GameAction.Fullscreen, GameAction.Quit,
    ];

    private readonly Dictionary<GameAction, KeyChord> keys = new();
    private bool padSkillsSwapped;

    public static KeyChord DefaultKey(GameAction action) => action switch
    {
        GameAction.SkillLeft => new(Key.Q),
        GameAction.SkillRight => new(Key.E),
        GameAction.Upgrades => new(Key.U),
        GameAction.Pause => new(Key.Escape),
        GameAction.Overlay => new(Key.F3),
        GameAction.Fullscreen => new(Key.F11),
        GameAction.Quit => new(Key.Q, Ctrl: true),
        _ => throw new ArgumentOutOfRangeException(nameof(action), action, "has no key of its own"),
    };

    /// <summary>
    /// Whether a key can be an action's: any key but a modifier alone. Esc stays the way back out of every
    /// menu and of a rebinding, so it can be nothing but the pause key.
    /// </summary>
    public static bool IsBindable(GameAction action, KeyChord chord) =>
        BindableActions.Contains(action) && chord.Key != Key.None && !KeyChordText.IsModifier(chord.Key)
        && (chord.Key != Key.Escape || (action == GameAction.Pause && !chord.Ctrl && !chord.Alt));

    /// <summary>The player's key for an action (its default until changed).</summary>
    public KeyChord KeyOf(GameAction action) => keys.TryGetValue(action, out var chord) ? chord : DefaultKey(action);

    /// <summary>Puts an action on a key; a change is announced as "Key" and the action's name.</summary>
    public void SetKey(GameAction action, KeyChord chord)
    {
        if (!IsBindable(action, chord)) throw new ArgumentOutOfRangeException(nameof(chord), chord, $"cannot be the key of {action}");
        if (KeyOf(action) == chord) return;
        keys[action] = chord;
        Changed("Key" + action);
    }

    /// <summary>The pad's skill buttons swapped: the right bumper and trigger start skill 1, the left ones skill 2.</summary>
    public bool PadSkillsSwapped { get => padSkillsSwapped; set => Set(ref padSkillsSwapped, value); }

    private void CopyControlsFrom(GameSettings other)
    {
        foreach (var action in BindableActions) SetKey(action, other.KeyOf(action));
        PadSkillsSwapped = other.PadSkillsSwapped;
    }
}
