using System.Numerics;

namespace Twinblade.Engine;

/// <summary>
/// Runs the HUD at the start of each frame, right after the input snapshot: follows screen resizes
/// through the anchors, then routes the frame's touches. A press goes to the topmost active element under
/// it that takes presses (a button, a component implementing <see cref="IPointerPressHandler"/>, or a rect
/// that blocks); nothing below it sees the press. A click is a press and a release over the same button.
/// The renderer walks <see cref="GetDrawOrder"/>.
/// </summary>
public sealed class HudSystem : WorldSystem
{
    private struct HeldPress
    {
        public int FingerId;
        public Button Button;
        public int Epoch;
    }

    private readonly List<HudCanvas> canvases = new();
    private readonly List<UIRect> drawOrder = new();
    private readonly List<HeldPress> held = new();
    internal HudSystem(World world) : base(world) { }

    public IReadOnlyList<HudCanvas> Canvases => canvases;

    public override void Step()
    {
        ForgetDestroyedPresses();
        Layout();
        var touches = World.Input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            switch (t.Phase)
            {
                case TouchPhase.Began: Press(t.FingerId, t.Position); break;
                case TouchPhase.Ended: Release(t.FingerId, t.Position, allowClick: true); break;
                case TouchPhase.Canceled: Release(t.FingerId, t.Position, allowClick: false); break;
            }
        }
    }

    /// <summary>
    /// The visible HUD elements in draw order (back to front), made afresh on each call without allocating.
    /// Index it with a for loop; it is valid until the next call.
    /// </summary>
    public IReadOnlyList<UIRect> GetDrawOrder()
    {
        SortCanvases();
        drawOrder.Clear();
        for (int i = 0; i < canvases.Count; i++) Collect(canvases[i].Transform);
        return drawOrder;
    }

    /// <summary>The topmost visible element under a screen point that takes presses, or null.</summary>
    public UIRect? HitTest(Vector2 screenPoint)
    {
        var order = GetDrawOrder();
        for (int i = order.Count - 1; i >= 0; i--)
        {
            var r = order[i];
            if (r.Contains(screenPoint) && TakesPresses(r)) return r;
        }
        return null;
    }

    /// <summary>Applies screen and parent size changes to the anchored elements of every canvas (also the hidden ones).</summary>
    public void Layout()
    {
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            var now = c.CanvasSize;
            var before = float.IsNaN(c.LayoutScreenSize.X) ? now : c.LayoutScreenSize;
            c.LayoutScreenSize = now;
            LayoutChildren(c.Transform, before, now, Vector2.Zero);
        }
    }

    internal void Register(HudCanvas canvas)
    {
        if (canvases.Contains(canvas)) return;
        canvases.Add(canvas);
    }

    // Sort orders may change after a canvas is registered; a stable insertion sort keeps equal ones in
    // the order they came, and costs nothing once sorted.
    private void SortCanvases()
    {
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && canvases[j].SortOrder > c.SortOrder)
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = c;
        }
    }

    internal void Unregister(HudCanvas canvas) => canvases.Remove(canvas);

    private void Press(int fingerId, Vector2 position)
    {
        var target = HitTest(position);
        if (target == null) return;
        var button = target.Button;
        if (button != null && button.IsActiveAndEnabled && button.Interactable)
        {
            button.BeginPress();
            held.Add(new HeldPress { FingerId = fingerId, Button = button, Epoch = button.PressEpoch });
        }
        var comps = target.SceneObject.Components;
        var e = new PointerEvent(position) { PointerId = fingerId };
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IPointerPressHandler h && comps[i].IsActiveAndEnabled) h.OnPointerPress(e);
    }

    // A press on a button that was destroyed can never click (its release finds it destroyed); dropping it
    // at once also lets go of the button before a destroyed clone is reused as a fresh one.
    private void ForgetDestroyedPresses()
    {
        for (int i = held.Count - 1; i >= 0; i--)
            if (held[i].Button.IsDestroyed) held.RemoveAt(i);
    }

    private void Release(int fingerId, Vector2 position, bool allowClick)
    {
        for (int i = 0; i < held.Count; i++)
        {
            if (held[i].FingerId != fingerId) continue;
            var press = held[i];
            held.RemoveAt(i);
            var b = press.Button;
            // A button that was hidden or switched off while held has dropped its press (a new epoch).
            if (b.IsDestroyed || b.PressEpoch != press.Epoch) return;
            b.EndPress();
            if (allowClick && b.IsActiveAndEnabled && b.Interactable && HitTest(position)?.Button == b)
                b.RaiseClicked();
            return;
        }
    }

    private static bool TakesPresses(UIRect r)
    {
        if (r.BlocksPointer) return true;
        var comps = r.SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if ((c is Button || c is IPointerPressHandler) && c.IsActiveAndEnabled) return true;
        }
        return false;
    }

    private void Collect(Transform t)
    {
        var o = t.SceneObject;
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var r = o.GetComponent<UIRect>();
        if (r != null && r.Enabled) drawOrder.Add(r);
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            // A canvas inside another one is drawn in its own turn.
            if (children[i].SceneObject.GetComponent<HudCanvas>() != null) continue;
            Collect(children[i]);
        }
    }

    private static void LayoutChildren(Transform t, Vector2 before, Vector2 now, Vector2 pivot)
    {
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var o = child.SceneObject;
            if (o.IsDestroyed || o.GetComponent<HudCanvas>() != null) continue;
            var r = o.GetComponent<UIRect>();
            if (r == null)
            {
                LayoutChildren(child, before, now, pivot);
                continue;
            }
            var sizeBefore = r.Size;
            r.FollowParent(before, now, pivot);
            LayoutChildren(child, sizeBefore, r.Size, r.Pivot);
        }
    }
}
