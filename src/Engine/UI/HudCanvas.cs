using System.Numerics;

namespace Twinblade.Engine;

/// <summary>
/// The root of a HUD layer. Its rect is the whole screen, from the bottom-left corner, y up; put it on a
/// root object at the origin with scale 1, so that the world position of every element below it is its
/// screen position in pixels. Everything below is drawn in hierarchy order: parents before their
/// children, later siblings over earlier ones; canvases with a higher <see cref="SortOrder"/> over lower ones.
/// </summary>
public sealed class HudCanvas : Component
{
    public int SortOrder;

    // The screen size the layout below was last made for; NaN until the canvas wakes up.
    internal Vector2 LayoutScreenSize = new(float.NaN, float.NaN);

    /// <summary>The screen in pixels (zero for a detached template).</summary>
    public Vector2 ScreenSize => SceneObject.World is { } w ? new Vector2(w.Screen.Width, w.Screen.Height) : Vector2.Zero;

    // The HUD was built for the screen of this moment; a change before the first frame is then followed.
    protected internal override void Awake() => LayoutScreenSize = ScreenSize;

    protected internal override void OnEnable() => World.Hud.Register(this);
    protected internal override void OnDisable() => World.Hud.Unregister(this);
}
