using System.Text;
using Twinblade.Desktop.Window;
using Twinblade.Engine;

namespace Twinblade.Desktop.Shell;

/// <summary>The controls as the title and the pause menu list them, read from the key table.</summary>
internal static class ControlsHelp
{
    public static IReadOnlyList<(string Keys, string What)> Lines(KeyBindings keys) =>
    [
        ("Click left / right half, " + Join(keys, GameAction.SkillLeft, GameAction.SkillRight), "the two skills"),
        (Join(keys, GameAction.Upgrades), "upgrades"),
        (Join(keys, GameAction.Pause), "pause menu"),
        (Join(keys, GameAction.Fullscreen), "fullscreen"),
        (Join(keys, GameAction.Overlay), "performance overlay"),
        (Join(keys, GameAction.Quit), "quit"),
    ];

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
            var k => k.ToString(),
        });
        return b.ToString();
    }
}
