/*
 * Scans the text once from left to right, buffering literal characters and cutting a run from the
 * buffer whenever a recognised tag may change the style. Bold is a depth count and colours form a
 * stack, so a run takes the innermost open colour. Anything else in angle brackets, including a
 * colour that fails to parse, stays in the buffer as text. Runs are appended to the caller's list,
 * which is not cleared first.
 */
using System.Globalization;

namespace Twinblade.Engine;

/// <summary>Splits rich text into styled runs: &lt;color=..&gt;..&lt;/color&gt; (nested) and &lt;b&gt;..&lt;/b&gt;; other tags stay as text.</summary>
internal static class RichText
{
    private const int MaxColorDepth = 8;

    public static void Parse(string text, List<TextRun> runs)
    {
        var colorStack = new Color[MaxColorDepth];
        int colorDepth = 0;
        int bold = 0;
        var pending = new System.Text.StringBuilder();

        // Must run before a tag changes the bold or colour state, since it stamps the buffered
        // text with the state at that moment. An empty buffer adds no run, so adjacent tags leave
        // no blank entries.
        void Flush()
        {
            if (pending.Length == 0) return;
            bool hasColor = colorDepth > 0;
            runs.Add(new TextRun(pending.ToString(), hasColor, hasColor ? colorStack[colorDepth - 1] : default, bold > 0));
            pending.Clear();
        }

        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            // A '<' with no '>' after it gives -1 and is kept as an ordinary character.
            int close = ch == '<' ? text.IndexOf('>', i + 1) : -1;
            if (close < 0)
            {
                pending.Append(ch);
                i++;
                continue;
            }
            var tag = text.AsSpan(i + 1, close - i - 1).Trim();
            if (tag.Equals("b", StringComparison.OrdinalIgnoreCase))
            {
                Flush(); bold++;
            }
            else if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase))
            {
                // A closing tag with nothing open still vanishes from the text, but the depth
                // stays at zero.
                Flush(); if (bold > 0) bold--;
            }
            else if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
            {
                Flush(); if (colorDepth > 0) colorDepth--;
            }
            else if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase) && TryParseColor(tag[6..], out var c))
            {
                Flush();
                // With eight colours open, another overwrites the top slot without raising the
                // depth, keeping the index in range.
                if (colorDepth < MaxColorDepth) colorStack[colorDepth++] = c;
                else colorStack[MaxColorDepth - 1] = c;
            }
            else
            {
                // Not a tag we know: show it as it was written.
                pending.Append(text, i, close - i + 1);
            }
            i = close + 1;
        }
        Flush();
    }

    private static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
    {
        value = value.Trim().Trim('"');
        color = default;
        if (value.Length > 0 && value[0] == '#')
        {
            var hex = value[1..];
            if ((hex.Length != 6 && hex.Length != 8) ||
                !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
            // Eight digits carry alpha in the low byte: #FF800080 gives colour 0xFF8000 and alpha
            // 128 / 255, about 0.5.
            color = hex.Length == 6
                ? Color.FromHex(v)
                : Color.FromHex(v >> 8, (v & 0xFF) / 255f);
            return true;
        }
        switch (value.ToString().ToLowerInvariant())
        {
            case "white": color = Color.White; return true;
            case "black": color = Color.Black; return true;
            case "red": color = new Color(1f, 0f, 0f); return true;
            case "green": color = new Color(0f, 1f, 0f); return true;
            case "blue": color = new Color(0f, 0f, 1f); return true;
            case "yellow": color = new Color(1f, 0.92f, 0.016f); return true;
            case "orange": color = new Color(1f, 0.5f, 0f); return true;
            default: return false;
        }
    }
}
