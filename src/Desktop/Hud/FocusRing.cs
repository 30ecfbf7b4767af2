using Twinblade.Engine;
using RColor = Raylib_cs.Color;

namespace Twinblade.Desktop.Hud;

/// <summary>The pad's focus in the upgrade panel: a gold ring around the focused control, breathing gently.</summary>
internal static class FocusRing
{
    public static void Paint(Painter p, Button focused, int screenHeight, double realSeconds)
    {
        var rect = focused.GetComponent<UIRect>();
        if (rect == null) return;
        var r = rect.GetScreenRect(out float scale);
        float pad = 5f * scale, line = MathF.Max(2f, 3.5f * scale);
        float x = r.X - pad, y = screenHeight - (r.Y + r.Height) - pad, w = r.Width + 2 * pad, h = r.Height + 2 * pad;
        byte a = (byte)(190 + 65 * (0.5 + 0.5 * Math.Sin(realSeconds * 5.0)));
        var gold = new RColor((byte)255, (byte)214, (byte)90, a);
        if (focused.GetComponent<Image>() is { Shape: ImageShape.Circle })
        {
            var centre = new System.Numerics.Vector2(x + w * 0.5f, y + h * 0.5f);
            p.Ring(centre, r.Width * 0.5f + pad - line, r.Width * 0.5f + pad, gold, 40);
            return;
        }
        // Four bars round a box: plain, and clear over any colour of button.
        p.RoundedRect(x, y, w, line, line * 0.5f, gold);
        p.RoundedRect(x, y + h - line, w, line, line * 0.5f, gold);
        p.RoundedRect(x, y, line, h, line * 0.5f, gold);
        p.RoundedRect(x + w - line, y, line, h, line * 0.5f, gold);
    }
}
