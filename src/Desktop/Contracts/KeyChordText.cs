using Twinblade.Engine;

namespace Twinblade.Desktop.Contracts;

/// <summary>A key chord as the settings file writes it: the key's name after its modifiers, "Ctrl+Alt+Q".</summary>
public static class KeyChordText
{
    // Longer than any chord of ours: the file is outside input.
    private const int MaxLength = 32;

    private static readonly Dictionary<string, Key> ByName = Enum.GetValues<Key>()
        .Where(k => k != Key.None).ToDictionary(k => k.ToString(), StringComparer.Ordinal);

    public static bool IsModifier(Key key) =>
        key is Key.LeftControl or Key.RightControl or Key.LeftAlt or Key.RightAlt or Key.LeftShift or Key.RightShift;

    public static string Format(KeyChord chord) => (chord.Ctrl ? "Ctrl+" : "") + (chord.Alt ? "Alt+" : "") + chord.Key;

    public static bool TryParse(string? text, out KeyChord chord)
    {
        chord = default;
        if (string.IsNullOrEmpty(text) || text.Length > MaxLength) return false;
        bool ctrl = false, alt = false;
        var rest = text.AsSpan();
        while (true)
        {
            if (!ctrl && rest.StartsWith("Ctrl+", StringComparison.Ordinal)) { ctrl = true; rest = rest[5..]; }
            else if (!alt && rest.StartsWith("Alt+", StringComparison.Ordinal)) { alt = true; rest = rest[4..]; }
            else break;
        }
        if (!ByName.TryGetValue(rest.ToString(), out var key)) return false;
        chord = new KeyChord(key, ctrl, alt);
        return true;
    }
}
