using System.Text;
using Twinblade.Desktop.Lang;
using Twinblade.Desktop.Window;
using Twinblade.Engine;

namespace Twinblade.Desktop.Shell;

/// <summary>
/// The controls as the title and the pause menu list them: the current keys, or the pad's buttons when the
/// pad was used last. Made again only when a binding or the device changes.
/// </summary>
internal sealed class ControlsHelp(KeyBindings keys, LastInput device, Func<Texts>? texts = null)
{
    private IReadOnlyList<(string Keys, string What)> lines = [];
    private int version = -1;
    private InputDevice madeFor;
    private Texts? madeIn;
    private readonly Func<Texts> texts = texts ?? (() => Languages.EnglishTexts);

    public bool Pad => device.IsPad;

    public IReadOnlyList<(string Keys, string What)> Lines
    {
        get
        {
            var t = texts();
            if (version != keys.Version || madeFor != device.Device || madeIn != t || lines.Count == 0)
            {
                version = keys.Version;
                madeFor = device.Device;
                madeIn = t;
                lines = device.IsPad ? PadLines(keys, t) : KeyLines(keys, t);
            }
            return lines;
        }
    }

    /// <summary>How to drive a menu with the device in use.</summary>
    public string MenuHint => texts()[device.IsPad ? "menu.hintPad" : "menu.hintKeys"];

    public static IReadOnlyList<(string Keys, string What)> KeyLines(KeyBindings keys, Texts? texts = null)
    {
        var t = texts ?? Languages.EnglishTexts;
        return
        [
            (t.Format("help.skillsKeys", Join(keys, GameAction.SkillLeft, GameAction.SkillRight, t)), t["help.skills"]),
            (Join(keys, GameAction.Upgrades, t), t["help.upgrades"]),
            (Join(keys, GameAction.Pause, t), t["help.pause"]),
            (Join(keys, GameAction.Fullscreen, t), t["help.fullscreen"]),
            (Join(keys, GameAction.Overlay, t), t["help.overlay"]),
            (Join(keys, GameAction.Quit, t), t["help.quit"]),
        ];
    }

    // The words are glyph names: the screens draw each as its button.
    public static IReadOnlyList<(string Keys, string What)> PadLines(KeyBindings keys, Texts? texts = null)
    {
        var t = texts ?? Languages.EnglishTexts;
        return
        [
            (Glyph(keys.PadButtonOf(GameAction.SkillLeft)) + " / " + Glyph(keys.PadButtonOf(GameAction.SkillRight)), t["help.padSkills"]),
            (Glyph(keys.PadButtonOf(GameAction.Upgrades)), t["help.upgrades"]),
            ("D-pad A", t["help.padBuy"]),
            (Glyph(keys.PadButtonOf(GameAction.Pause)), t["help.pause"]),
            (Glyph(keys.PadButtonOf(GameAction.Overlay)), t["help.overlay"]),
            ("D-pad A B", t["help.padMenus"]),
        ];
    }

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
    private static string Join(KeyBindings keys, GameAction a, GameAction b, Texts t)
    {
        var left = keys.KeysOf(a).ToList();
        var right = keys.KeysOf(b).ToList();
        var parts = new List<string>();
        for (int i = 0; i < Math.Max(left.Count, right.Count); i++)
        {
            string l = i < left.Count ? Name(left[i], t) : "", r = i < right.Count ? Name(right[i], t) : "";
            parts.Add(l.Length > 0 && r.Length > 0 ? $"{l} / {r}" : l + r);
        }
        return string.Join(", ", parts);
    }

    private static string Join(KeyBindings keys, GameAction a, Texts t)
    {
        string joined = "";
        foreach (var k in keys.KeysOf(a)) joined = joined.Length == 0 ? Name(k, t) : t.Format("help.keyOr", joined, Name(k, t));
        return joined;
    }

    /// <summary>A key as the screens and the HUD write it, its modifiers and word keys in the player's language.</summary>
    public static string Name(KeyChord chord, Texts? texts = null)
    {
        var t = texts ?? Languages.EnglishTexts;
        var b = new StringBuilder();
        if (chord.Ctrl) b.Append(t["key.ctrl"]).Append('+');
        if (chord.Alt) b.Append(t["key.alt"]).Append('+');
        b.Append(chord.Key switch
        {
            Key.Left => "←",
            Key.Right => "→",
            Key.Up => "↑",
            Key.Down => "↓",
            Key.Escape => "Esc",
            >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (chord.Key - Key.Digit0))).ToString(),
            Key.LeftShift => t["key.leftShift"],
            Key.RightShift => t["key.rightShift"],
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
