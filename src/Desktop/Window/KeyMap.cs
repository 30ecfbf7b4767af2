/*
 * Translates between the engine's keys and raylib's through two tables built once by the static
 * initializers. An array indexed by the engine key's number answers one way; a dictionary made by
 * inverting the same mapping answers the other. The two are not exact mirrors, because the
 * keypad's Enter is known only when coming from raylib.
 */
using Raylib_cs;
using Twinblade.Engine;

namespace Twinblade.Desktop.Window;

/// <summary>The engine's keys and raylib's, both ways.</summary>
internal static class KeyMap
{
    private static readonly KeyboardKey[] ToRaylib = BuildToRaylib();
    private static readonly Dictionary<KeyboardKey, Key> FromRaylibMap = BuildFromRaylib();

    public static int Count => ToRaylib.Length;

    /// <summary>
    /// A key without a counterpart gives Null; a number outside the table throws.
    /// </summary>
    public static KeyboardKey Raylib(Key key) => ToRaylib[(int)key];

    public static Key FromRaylib(KeyboardKey key) => FromRaylibMap.TryGetValue(key, out var k) ? k : Key.None;

    private static KeyboardKey[] BuildToRaylib()
    {
        var keys = Enum.GetValues<Key>();
        // Each key's number is its index here, so the enum must run from 0 without gaps.
        var map = new KeyboardKey[keys.Length];
        foreach (var k in keys)
        {
            // The ranges count on both enums listing these keys consecutively: Key.C is 2 past
            // Key.A, so it becomes KeyboardKey.A + 2.
            map[(int)k] = k switch
            {
                Key.None => KeyboardKey.Null,
                >= Key.A and <= Key.Z => KeyboardKey.A + (k - Key.A),
                >= Key.Digit0 and <= Key.Digit9 => KeyboardKey.Zero + (k - Key.Digit0),
                >= Key.F1 and <= Key.F12 => KeyboardKey.F1 + (k - Key.F1),
                Key.Space => KeyboardKey.Space,
                Key.Enter => KeyboardKey.Enter,
                Key.Escape => KeyboardKey.Escape,
                Key.Tab => KeyboardKey.Tab,
                Key.Backspace => KeyboardKey.Backspace,
                Key.Left => KeyboardKey.Left,
                Key.Right => KeyboardKey.Right,
                Key.Up => KeyboardKey.Up,
                Key.Down => KeyboardKey.Down,
                Key.LeftShift => KeyboardKey.LeftShift,
                Key.RightShift => KeyboardKey.RightShift,
                Key.LeftControl => KeyboardKey.LeftControl,
                Key.RightControl => KeyboardKey.RightControl,
                Key.LeftAlt => KeyboardKey.LeftAlt,
                Key.RightAlt => KeyboardKey.RightAlt,
                Key.Minus => KeyboardKey.Minus,
                Key.Equal => KeyboardKey.Equal,
                Key.Comma => KeyboardKey.Comma,
                Key.Period => KeyboardKey.Period,
                Key.NumpadAdd => KeyboardKey.KpAdd,
                Key.NumpadSubtract => KeyboardKey.KpSubtract,
                _ => KeyboardKey.Null,
            };
        }
        return map;
    }

    private static Dictionary<KeyboardKey, Key> BuildFromRaylib()
    {
        var d = new Dictionary<KeyboardKey, Key>();
        // Built anew rather than read from the field, so the order of the static fields does not
        // matter.
        var to = BuildToRaylib();
        // Index 0 and Null entries are left out, so that raylib's Null falls through to Key.None.
        for (int i = 1; i < to.Length; i++)
            if (to[i] != KeyboardKey.Null) d[to[i]] = (Key)i;
        // The keypad's Enter is an Enter too.
        d[KeyboardKey.KpEnter] = Key.Enter;
        return d;
    }
}
