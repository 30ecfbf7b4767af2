using System.Numerics;

namespace Twinblade.Engine;

// Contract used by the game; the HUD layer fills in the rest (rects, anchors, routing).

/// <summary>A HUD image: a coloured rectangle (or sprite) that can be drawn partly filled.</summary>
public sealed class Image : Component
{
    public Color Color = Color.White;
    /// <summary>Horizontal fill from the left, 0..1.</summary>
    public float FillAmount = 1f;
}

public enum TextAlign { Left, Center, Right }

/// <summary>A HUD text label; rich labels may carry colour tags.</summary>
public sealed class Label : Component
{
    public string Text = "";
    public Color Color = Color.White;
    public float FontSize = 24f;
    public TextAlign Align = TextAlign.Center;
    public bool Rich;
}

/// <summary>A HUD button: a click is a press and a release on the same button.</summary>
public sealed class Button : Component
{
    public bool Interactable = true;
    public event Action? Clicked;
    internal void RaiseClicked() => Clicked?.Invoke();
}

public readonly record struct PointerEvent(Vector2 Position);

/// <summary>An element that takes pointer presses (the topmost under the pointer gets it).</summary>
public interface IPointerPressHandler
{
    void OnPointerPress(PointerEvent e);
}
