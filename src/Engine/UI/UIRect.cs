using System.Numerics;

namespace Twinblade.Engine;

/// <summary>The nine places an element can be pinned to in its parent: edges, corners and centre.</summary>
public enum Anchor { BottomLeft, Bottom, BottomRight, Left, Center, Right, TopLeft, Top, TopRight }

/// <summary>An axis-aligned rectangle in screen pixels, origin at the bottom-left corner, y up.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}

/// <summary>
/// The rectangle of a HUD element. The element's transform position is the screen position in pixels of
/// its <see cref="Pivot"/>; the rectangle spans <see cref="Size"/> pixels (times the transform's scale)
/// around it.
/// </summary>
/// <remarks>
/// Anchoring: <see cref="AnchorMin"/> and <see cref="AnchorMax"/> are points of the parent's rectangle, 0..1
/// on each axis (the parent being the nearest ancestor with a rect or a <see cref="HudCanvas"/>, whose rect
/// is the screen). When the parent's size changes (a window resize reaches the canvas, then each level
/// below), the HUD moves the element by exactly as much as its anchor point moved, and grows it by the
/// parent's growth times (AnchorMax - AnchorMin) on each axis. Equal anchors pin the element to that point
/// (a corner, an edge, the centre); anchors 0 and 1 stretch it with the parent.
/// Only changes of size are applied, as deltas, and only when they happen: whatever else moves the element
/// (the game writing a screen point, a tween sliding a panel) is never overwritten, and a resize during a
/// slide shifts the element together with the slide's start and end, so the slide goes on and ends in the
/// anchored place.
/// The default anchors (0, 0) pin the element to the parent's bottom-left, so screen points written by the
/// game stay screen points.
/// Rotation is not taken into account: HUD elements are upright.
/// </remarks>
public sealed class UIRect : Component
{
    /// <summary>Size in pixels before the transform's scale.</summary>
    public Vector2 Size = new(100f, 100f);

    /// <summary>The point of the rect that sits at the transform position, 0..1 from the bottom-left.</summary>
    public Vector2 Pivot = new(0.5f, 0.5f);

    public Vector2 AnchorMin = Vector2.Zero;
    public Vector2 AnchorMax = Vector2.Zero;

    /// <summary>Takes pointer presses without acting on them, so that nothing below gets them.</summary>
    public bool BlocksPointer;

    // Size of the parent's rect when the layout last saw this element; NaN until then.
    private Vector2 layoutParentSize = new(float.NaN, float.NaN);
    private Transform? layoutParent;

    // Widgets on this object, looked up again only when its component list changes.
    private int cachedComponentCount = -1;
    private Image? image;
    private Label? label;
    private Button? button;

    /// <summary>The rect on screen, in pixels from the bottom-left.</summary>
    public ScreenRect ScreenRect => GetScreenRect(out _);

    /// <summary>Screen pixels per unit of this element (its canvas' <see cref="HudCanvas.Scale"/>): what font sizes and corner radii are multiplied by.</summary>
    public float CanvasScale => FindCanvasScale(out _);

    /// <summary>
    /// The rect on screen in pixels and the canvas scale it was drawn at. On a scaled canvas, positions
    /// and sizes are multiplied by the scale; under a <see cref="HudScreenPoints"/> layer the element at
    /// the top of the layer keeps its position (a screen point in pixels) and only what lies below it
    /// scales around it.
    /// </summary>
    public ScreenRect GetScreenRect(out float scale)
    {
        var p = Transform.Position;
        var s = Transform.LossyScale;
        float w = Size.X * MathF.Abs(s.X), h = Size.Y * MathF.Abs(s.Y);
        scale = FindCanvasScale(out var pointRoot);
        if (scale != 1f)
        {
            w *= scale;
            h *= scale;
            if (pointRoot != null)
            {
                var b = pointRoot.Position;
                p = b + (p - b) * scale;
            }
            else p *= scale;
        }
        return new ScreenRect(p.X - Pivot.X * w, p.Y - Pivot.Y * h, w, h);
    }

    private float FindCanvasScale(out Transform? pointRoot)
    {
        pointRoot = null;
        Transform? below = null;
        for (var t = Transform; t != null; below = t, t = t.Parent)
        {
            var o = t.SceneObject;
            if (pointRoot == null && below != null && o.GetComponent<HudScreenPoints>() != null) pointRoot = below;
            var canvas = o.GetComponent<HudCanvas>();
            if (canvas != null) return canvas.Scale;
        }
        return 1f;
    }

    public bool Contains(Vector2 screenPoint) => ScreenRect.Contains(screenPoint);

    public Image? Image { get { RefreshWidgets(); return image; } }
    public Label? Label { get { RefreshWidgets(); return label; } }
    public Button? Button { get { RefreshWidgets(); return button; } }

    /// <summary>
    /// Position of the pivot relative to the anchor reference point in the parent's rect (the point between
    /// the anchors, weighted by the pivot). Setting it moves the element at once.
    /// </summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            var lp = Transform.LocalPosition;
            return new Vector2(lp.X, lp.Y) - AnchorReference();
        }
        set
        {
            var r = AnchorReference() + value;
            var lp = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(r.X, r.Y, lp.Z);
        }
    }

    /// <summary>
    /// Pins the element to a corner, an edge or the centre of its parent: anchors and pivot go to that
    /// place, and the element is put <paramref name="offset"/> pixels from it (negative x from a right edge,
    /// negative y from the top, to stay inside). Call it once the element is under its parent.
    /// </summary>
    public UIRect Place(Anchor anchor, Vector2 offset)
    {
        var a = AnchorPoint(anchor);
        AnchorMin = a;
        AnchorMax = a;
        Pivot = a;
        AnchoredPosition = offset;
        ForgetLayout();
        return this;
    }

    /// <summary>Fills the parent, with margins in pixels on each side, and follows its size from then on.</summary>
    public UIRect Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        HudLayout.GetParentFrame(Transform, out var min, out var size);
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Size = new Vector2(size.X - left - right, size.Y - bottom - top);
        var p = min + new Vector2(left, bottom) + Size * Pivot;
        var lp = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, p.Y, lp.Z);
        ForgetLayout();
        return this;
    }

    /// <summary>The anchor point of a place, in 0..1 of the parent.</summary>
    public static Vector2 AnchorPoint(Anchor anchor) => anchor switch
    {
        Anchor.BottomLeft => new(0f, 0f),
        Anchor.Bottom => new(0.5f, 0f),
        Anchor.BottomRight => new(1f, 0f),
        Anchor.Left => new(0f, 0.5f),
        Anchor.Center => new(0.5f, 0.5f),
        Anchor.Right => new(1f, 0.5f),
        Anchor.TopLeft => new(0f, 1f),
        Anchor.Top => new(0.5f, 1f),
        _ => new(1f, 1f),
    };

    private Vector2 AnchorReference()
    {
        HudLayout.GetParentFrame(Transform, out var min, out var size);
        return min + size * (AnchorMin + (AnchorMax - AnchorMin) * Pivot);
    }

    // The layout takes the parent's size at its next pass as the one this placement was made for.
    private void ForgetLayout()
    {
        HudLayout.GetParentFrame(Transform, out _, out var size);
        layoutParentSize = size;
        layoutParent = Transform.Parent;
    }

    /// <summary>
    /// One layout step: follows a change of the parent's size from what it was when last seen
    /// (<paramref name="parentBefore"/> stands in for a first sighting) to <paramref name="parentNow"/>.
    /// </summary>
    internal void FollowParent(Vector2 parentBefore, Vector2 parentNow, Vector2 parentPivot)
    {
        var parent = Transform.Parent;
        if (float.IsNaN(layoutParentSize.X)) layoutParentSize = parentBefore;
        else if (parent != layoutParent) layoutParentSize = parentNow; // re-parented: placed for the new parent
        layoutParent = parent;
        if (layoutParentSize == parentNow) return;

        var grow = parentNow - layoutParentSize;
        layoutParentSize = parentNow;
        var anchorShift = grow * (AnchorMin + (AnchorMax - AnchorMin) * Pivot) - grow * parentPivot;
        if (anchorShift != Vector2.Zero)
        {
            var before = Transform.Position;
            var lp = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(lp.X + anchorShift.X, lp.Y + anchorShift.Y, lp.Z);
            SceneObject.World?.Tweens.ShiftMoves(Transform, Transform.Position - before);
        }
        Size += grow * (AnchorMax - AnchorMin);
    }

    private void RefreshWidgets()
    {
        var comps = SceneObject.Components;
        if (comps.Count == cachedComponentCount && (image == null || !image.IsDestroyed)
            && (label == null || !label.IsDestroyed) && (button == null || !button.IsDestroyed)) return;
        cachedComponentCount = comps.Count;
        image = SceneObject.GetComponent<Image>();
        label = SceneObject.GetComponent<Label>();
        button = SceneObject.GetComponent<Button>();
    }
}

/// <summary>
/// Marks a HUD object whose children the game places at screen points in pixels (health bars over
/// zombies, floating numbers): on a scaled canvas they keep those points and grow or shrink around them.
/// </summary>
public sealed class HudScreenPoints : Component
{
}

/// <summary>The parent frame of a HUD element, as the layout and the anchoring helpers see it.</summary>
internal static class HudLayout
{
    /// <summary>
    /// The rect an element is anchored in, in its parent's local pixels: the nearest ancestor with a canvas
    /// (the screen) or a rect. Plain objects in between only offset it by their local position.
    /// </summary>
    public static void GetParentFrame(Transform element, out Vector2 min, out Vector2 size)
    {
        var offset = Vector2.Zero;
        for (var p = element.Parent; p != null; p = p.Parent)
        {
            if (TryGetFrame(p, out var fmin, out size, out _))
            {
                min = fmin - offset;
                return;
            }
            var lp = p.LocalPosition;
            offset += new Vector2(lp.X, lp.Y);
        }
        min = -offset;
        size = Vector2.Zero;
    }

    /// <summary>The rect a transform gives its children, if it has one: the screen for a canvas, else its own rect.</summary>
    public static bool TryGetFrame(Transform t, out Vector2 min, out Vector2 size, out Vector2 pivot)
    {
        var o = t.SceneObject;
        var canvas = o.GetComponent<HudCanvas>();
        if (canvas != null)
        {
            size = canvas.CanvasSize;
            pivot = Vector2.Zero;
            min = Vector2.Zero;
            return true;
        }
        var rect = o.GetComponent<UIRect>();
        if (rect != null)
        {
            size = rect.Size;
            pivot = rect.Pivot;
            min = -rect.Pivot * rect.Size;
            return true;
        }
        min = size = pivot = Vector2.Zero;
        return false;
    }
}

public static class HudElementExtensions
{
    /// <summary>
    /// Creates a child HUD element with a rect of <paramref name="size"/> pixels, centred pivot, placed at
    /// the parent's origin (live when the parent is live, a template part when it is detached).
    /// </summary>
    public static UIRect CreateHudChild(this SceneObject parent, string name, Vector2 size)
    {
        var child = parent.CreateChild(name);
        var rect = child.AddComponent<UIRect>();
        rect.Size = size;
        return rect;
    }
}
