namespace Twinblade.Desktop.Hud;

/// <summary>
/// What a painter would have drawn as text, for checking layouts in every language and size without a
/// window: each line's ink box, the box it was given, and the characters no font had.
/// </summary>
internal sealed class TextProbe
{
    private (float X, float Y, float W, float H)? box;

    public List<Line> Lines { get; } = new();

    /// <summary>A line of text as placed: where it stands, how big, in what box (null for free text), with which characters missing.</summary>
    public sealed record Line(string Text, float X, float Y, float W, float H, (float X, float Y, float W, float H)? Box, string Missing);

    public void Clear() => Lines.Clear();

    internal void Box(float x, float y, float w, float h) => box = (x, y, w, h);

    internal void Text(ReadOnlySpan<char> text, float x, float y, float width, float pixelSize, FontFace face)
    {
        var missing = new System.Text.StringBuilder();
        foreach (char c in text)
            if (c != ' ' && !face.Has(c)) missing.Append(c);
        Lines.Add(new Line(text.ToString(), x, y, width, pixelSize, box, missing.ToString()));
        box = null;
    }
}
