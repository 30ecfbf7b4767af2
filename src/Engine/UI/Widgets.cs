using System.Numerics;

namespace Twinblade.Engine;

// The widgets of the HUD. Each sits on an object with a UIRect, which gives it its place and size.

/// <summary>What an image shows; the Desktop renderer draws each kind itself, tinted by the image colour.</summary>
public enum ImageShape
{
    Rectangle,
    RoundedRectangle,
    Circle,
    Coin,
    Sword,
    Boot,
    Lightning,
    Star,
    Heart,
    ArrowUp,
    Plus,
}

/// <summary>A HUD image: a coloured shape or icon filling its rect, drawn partly filled from the left.</summary>
public sealed class Image : Component
{
    public Color Color = Color.White;
    /// <summary>Horizontal fill from the left, 0..1.</summary>
    public float FillAmount = 1f;
    public ImageShape Shape = ImageShape.Rectangle;
    /// <summary>Corner radius in pixels of a rounded rectangle.</summary>
    public float CornerRadius = 8f;

    /// <summary>The fill the renderer draws: <see cref="FillAmount"/> held to 0..1.</summary>
    public float EffectiveFill => float.IsNaN(FillAmount) ? 0f : Math.Clamp(FillAmount, 0f, 1f);

    /// <summary>The colour to draw with: the image colour, tinted by a button on the same object.</summary>
    public Color DrawColor
    {
        get
        {
            var b = SceneObject.GetComponent<Button>();
            return b != null && b.Enabled ? Color * b.EffectiveTint : Color;
        }
    }
}

public enum TextAlign { Left, Center, Right }

/// <summary>
/// A stretch of a label's text in one style. Runs without a colour of their own take the label's colour;
/// runs with one take it, and every run takes the label's opacity, so a fading label fades all of it.
/// </summary>
public readonly record struct TextRun(string Text, bool HasColor, Color Color, bool Bold)
{
    public Color Resolve(Color labelColor) =>
        HasColor ? new Color(Color.R, Color.G, Color.B, Color.A * labelColor.A) : labelColor;
}

/// <summary>
/// A HUD text label, drawn centred vertically in its rect and aligned by <see cref="Align"/>.
/// Rich labels may carry &lt;color=#RRGGBB&gt;..&lt;/color&gt; (or #RRGGBBAA, or a few colour names) and &lt;b&gt;..&lt;/b&gt;.
/// </summary>
public sealed class Label : Component
{
    public string Text = "";
    public Color Color = Color.White;
    public float FontSize = 24f;
    public TextAlign Align = TextAlign.Center;
    public bool Rich;

    private readonly List<TextRun> runs = new();
    private string? parsedText;
    private bool parsedRich;
    private string plainText = "";

    /// <summary>
    /// The text split into styled runs, tags removed; parsed again only when the text or the rich flag
    /// changes. Index it with a for loop.
    /// </summary>
    public IReadOnlyList<TextRun> Runs { get { Refresh(); return runs; } }

    /// <summary>The text as shown, without tags.</summary>
    public string PlainText { get { Refresh(); return plainText; } }

    private void Refresh()
    {
        var text = Text ?? "";
        if (ReferenceEquals(text, parsedText) && parsedRich == Rich) return;
        // The game writes its counters every frame; the same words in a new string need no new parse.
        bool same = parsedRich == Rich && string.Equals(text, parsedText, StringComparison.Ordinal);
        parsedText = text;
        parsedRich = Rich;
        if (same) return;
        runs.Clear();
        if (Rich)
        {
            RichText.Parse(text, runs);
            plainText = runs.Count == 1 ? runs[0].Text : string.Concat(RunTexts());
        }
        else
        {
            if (text.Length > 0) runs.Add(new TextRun(text, false, default, false));
            plainText = text;
        }
    }

    private IEnumerable<string> RunTexts()
    {
        for (int i = 0; i < runs.Count; i++) yield return runs[i].Text;
    }
}

/// <summary>
/// A HUD button: a click is a press and a release on the same button. While not interactable it is
/// greyed and takes presses without acting on them (nothing below it gets them either).
/// The renderer tints the image on the button's object with <see cref="EffectiveTint"/>.
/// </summary>
public sealed class Button : Component
{
    public bool Interactable = true;
    public Color NormalTint = Color.White;
    public Color PressedTint = new(0.78f, 0.78f, 0.78f, 1f);
    public Color DisabledTint = new(0.55f, 0.55f, 0.55f, 0.7f);

    private int pressCount;

    public event Action? Clicked;

    /// <summary>Held down by a finger or the mouse right now.</summary>
    public bool IsPressed => pressCount > 0;

    /// <summary>The tint to draw with: disabled when not interactable, pressed while held, else normal.</summary>
    public Color EffectiveTint => !Interactable ? DisabledTint : IsPressed ? PressedTint : NormalTint;

    // Bumped whenever held presses are dropped, so that a release can tell its press is gone.
    internal int PressEpoch { get; private set; }

    internal void RaiseClicked() => Clicked?.Invoke();

    internal void BeginPress() => pressCount++;

    internal void EndPress() { if (pressCount > 0) pressCount--; }

    protected internal override void OnDisable()
    {
        pressCount = 0;
        PressEpoch++;
    }
}

/// <summary>A press of a finger or the mouse on a HUD element, in screen pixels from the bottom-left.</summary>
public readonly record struct PointerEvent(Vector2 Position)
{
    /// <summary>The finger that pressed (0 for the mouse).</summary>
    public int PointerId { get; init; }
}

/// <summary>An element that takes pointer presses (the topmost under the pointer gets it).</summary>
public interface IPointerPressHandler
{
    void OnPointerPress(PointerEvent e);
}
