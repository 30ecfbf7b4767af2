using System.Numerics;

namespace Twinblade.Engine;

/// <summary>
/// The root of a HUD layer. Its rect is the whole screen, from the bottom-left corner, y up, measured in
/// canvas units: <see cref="Scale"/> screen pixels each (1 by default, where a unit is a pixel). Put it on
/// a root object at the origin with scale 1, so that the world position of every element below it is its
/// place on the canvas; <see cref="UIRect.ScreenRect"/> turns that into pixels. Everything below is drawn
/// in hierarchy order: parents before their children, later siblings over earlier ones; canvases with a
/// higher <see cref="SortOrder"/> over lower ones.
/// </summary>
/// <remarks>
/// A change of <see cref="Scale"/> reaches the layout like a resize of the screen (the canvas grows or
/// shrinks in units), so anchored elements keep their corners and a slide goes on.
/// </remarks>
public sealed class HudCanvas : Component
{
    public int SortOrder;

    private float scale = 1f;

    // The canvas size the layout below was last made for; NaN until the canvas wakes up.
    internal Vector2 LayoutScreenSize = new(float.NaN, float.NaN);

    /// <summary>Screen pixels per canvas unit (the HUD drawn larger or smaller than its layout's pixels).</summary>
    public float Scale
    {
        get => scale;
        set => scale = value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "a HUD scale is positive");
    }

    /// <summary>The screen in pixels (zero for a detached template).</summary>
    public Vector2 ScreenSize => SceneObject.World is { } w ? new Vector2(w.Screen.Width, w.Screen.Height) : Vector2.Zero;

    /// <summary>The screen in canvas units: the rect the elements below are anchored in.</summary>
    public Vector2 CanvasSize => scale == 1f ? ScreenSize : ScreenSize / scale;

    // The HUD was built for the canvas of this moment; a change before the first frame is then followed.
    protected internal override void Awake() => LayoutScreenSize = CanvasSize;

    protected internal override void OnEnable() => World.Hud.Register(this);
    protected internal override void OnDisable() => World.Hud.Unregister(this);
}
