using System.Text;
using Twinblade.Desktop.Window;
using Twinblade.Engine;

namespace Twinblade.Desktop.Shell;

/// <summary>
/// The controls as the title and the pause menu list them: the current keys, or the pad's buttons when the
/// pad was used last. Made again only when a binding or the device changes.
/// </summary>
internal sealed class ControlsHelp(KeyBindings keys, LastInput device)
{
    private IReadOnlyList<(string Keys, string What)> lines = [];
    private int version = -1;
    private InputDevice madeFor;

    public bool Pad => device.IsPad;

    public IReadOnlyList<(string Keys, string What)> Lines
    {
        get
        {
            if (version != keys.Version || madeFor != device.Device || lines.Count == 0)
            {
                version = keys.Version;
                madeFor = device.Device;
                lines = device.IsPad ? PadLines(keys) : KeyLines(keys);
            }
            return lines;
        }
    }

    /// <summary>How to drive a menu with the device in use.</summary>
    public string MenuHint => device.IsPad ? "D-pad choose    A select    B back" : "↑ ↓ choose    Enter or click    Esc back";

    public static IReadOnlyList<(string Keys, string What)> KeyLines(KeyBindings keys) =>
    [
        ("Click left / right half, " + Join(keys, GameAction.SkillLeft, GameAction.SkillRight), "the two skills"),
        (Join(keys, GameAction.Upgrades), "upgrades"),
        (Join(keys, GameAction.Pause), "pause menu"),
        (Join(keys, GameAction.Fullscreen), "fullscreen"),
        (Join(keys, GameAction.Overlay), "performance overlay"),
        (Join(keys, GameAction.Quit), "quit"),
    ];

    // The words are glyph names: the screens draw each as its button.
    public static IReadOnlyList<(string Keys, string What)> PadLines(KeyBindings keys) =>
    [
        (Glyph(keys.PadButtonOf(GameAction.SkillLeft)) + " / " + Glyph(keys.PadButtonOf(GameAction.SkillRight)), "the two skills (triggers too)"),
        (Glyph(keys.PadButtonOf(GameAction.Upgrades)), "upgrades"),
        ("D-pad A", "pick and buy an upgrade"),
        (Glyph(keys.PadButtonOf(GameAction.Pause)), "pause menu"),
        (Glyph(keys.PadButtonOf(GameAction.Overlay)), "performance overlay"),
        ("D-pad A B", "menus: move, choose, back"),
    ];

    /// <summary>A pad button's name as its glyph shows it.</summary>
    public static string Glyph(PadButton b) => b switch
    {
        PadButton.LeftBumper => "LB",
        PadButton.RightBumper => "RB",
        PadButton.LeftTrigger => "LT",
        PadButton.RightTrigger => "RT",
        PadButton.Up or PadButton.Down or PadButton.Left or PadButton.Right => "D-pad",
        var other => other.ToString(),
    };

    // Pairs the keys of two actions the way players read them: "Q / E, ← / →".
    private static string Join(KeyBindings keys, GameAction a, GameAction b)
    {
        var left = keys.KeysOf(a).ToList();
        var right = keys.KeysOf(b).ToList();
        var parts = new List<string>();
        for (int i = 0; i < Math.Max(left.Count, right.Count); i++)
        {
            string l = i < left.Count ? Name(left[i]) : "", r = i < right.Count ? Name(right[i]) : "";
            parts.Add(l.Length > 0 && r.Length > 0 ? $"{l} / {r}" : l + r);
        }
        return string.Join(", ", parts);
    }

    private static string Join(KeyBindings keys, GameAction a) => string.Join(" or ", keys.KeysOf(a).Select(Name));

    public static string Name(KeyChord chord)
    {
        var b = new StringBuilder();
        if (chord.Ctrl) b.Append("Ctrl+");
        if (chord.Alt) b.Append("Alt+");
        b.Append(chord.Key switch
        {
            Key.Left => "←",
            Key.Right => "→",
            Key.Up => "↑",
            Key.Down => "↓",
            Key.Escape => "Esc",
            >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (chord.Key - Key.Digit0))).ToString(),
            Key.LeftShift => "Left Shift",
            Key.RightShift => "Right Shift",
            Key.Minus => "-",
            Key.Equal => "=",
            Key.Comma => ",",
            Key.Period => ".",
            Key.NumpadAdd => "Num +",
            Key.NumpadSubtract => "Num -",
            var k => k.ToString(),
        });
        return b.ToString();
    }
}
