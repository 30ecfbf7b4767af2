/*
 * Appends text and culture-invariant numbers to one fixed buffer through chained calls; Clear
 * starts the next line, which overwrites what an earlier Span still views.
 */
using System.Globalization;

namespace Twinblade.Desktop.Hud;

/// <summary>A reusable line of characters for text that changes every frame, built without allocating.</summary>
internal sealed class TextLine
{
    private readonly char[] buffer;
    private int length;

    public TextLine(int capacity = 128) => buffer = new char[capacity];

    public ReadOnlySpan<char> Span => buffer.AsSpan(0, length);

    public TextLine Clear()
    {
        length = 0;
        return this;
    }

    public TextLine Add(ReadOnlySpan<char> text)
    {
        // Text that overflows is cut: with 3 places left, "score" adds "sco".
        int n = Math.Min(text.Length, buffer.Length - length);
        text[..n].CopyTo(buffer.AsSpan(length));
        length += n;
        return this;
    }

    public TextLine Add(int value)
    {
        // A number that does not fit is left out whole, as length then stays put.
        if (value.TryFormat(buffer.AsSpan(length), out int n, default, CultureInfo.InvariantCulture)) length += n;
        return this;
    }

    public TextLine Add(double value, string format)
    {
        if (value.TryFormat(buffer.AsSpan(length), out int n, format, CultureInfo.InvariantCulture)) length += n;
        return this;
    }
}
