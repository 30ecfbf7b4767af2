/*
 * Turns presentation events into cues and paints those cues over the HUD each frame. An event is
 * stamped with the world clock as it is raised, and Paint reads the same clock, so ages come out
 * in game time. Paint first retires landed coins, then draws both skill buttons, then the coins
 * and the counter's glow. Layout rectangles and projected points count y from the bottom while the
 * painter counts from the top, so each y is flipped against the screen height before drawing.
 */
using System.Numerics;
using Twinblade.Content;
using Twinblade.Content.Events;
using Twinblade.Engine;
using RColor = Raylib_cs.Color;

namespace Twinblade.Desktop.Hud;

/// <summary>
/// Draws the <see cref="FeedbackCues"/> over the HUD: a ring that swells round a skill button when a press is taken,
/// a red ring shaking beside it when one is refused, coins flying from a kill into the counter and the counter's
/// glow as they land. Listens to the world's presentation hub; draws nothing the game reads.
/// </summary>
internal sealed class HudFeedback : IDisposable
{
    private readonly HudRefs hud;
    private readonly Camera camera;
    private readonly World world;
    private readonly PresentationEvents hub;
    /// <summary>
    /// Held in a field so that Dispose removes the same delegate instance that the constructor
    /// added.
    /// </summary>
    private readonly Action<PresentationEvent> onEvent;
    private readonly Func<Vector3, Vector2?> toScreen;

    public FeedbackCues Cues { get; } = new();

    public HudFeedback(World world, HudRefs hud, Camera camera)
    {
        (this.world, this.hud, this.camera) = (world, hud, camera);
        toScreen = ToScreen;
        onEvent = e => Cues.OnEvent(e, world.Clock.Time, toScreen);
        hub = PresentationEvents.Of(world);
        hub.Raised += onEvent;
    }

    private Vector2? ToScreen(Vector3 at)
    {
        var p = camera.WorldToScreenPoint(at);
        // A point behind the camera gives null, and the coins of that kill then start no flight.
        return p.Z > 0f ? new Vector2(p.X, p.Y) : null;
    }

    public void Paint(Painter painter, int screenHeight)
    {
        double now = world.Clock.Time;
        // Must come before the drawing: it drops the coins that have arrived and starts the
        // counter's tick in the same frame.
        Cues.Advance(now);
        painter.Begin();
        SkillButton(painter, hud.SkillButton1, 1, now, screenHeight);
        SkillButton(painter, hud.SkillButton2, 2, now, screenHeight);
        Coins(painter, now, screenHeight);
        painter.End();
    }

    private void SkillButton(Painter painter, Button button, int skill, double now, int screenHeight)
    {
        var rect = button.SceneObject.GetComponent<UIRect>();
        var image = button.SceneObject.GetComponent<Image>();
        // A button without an image still passes; one faded below half opacity gets no ring.
        if (rect == null || !button.SceneObject.ActiveInHierarchy || image is { DrawColor.A: < 0.5f }) return;
        var sr = rect.GetScreenRect(out float scale);
        var centre = new Vector2(sr.X + sr.Width * 0.5f, screenHeight - (sr.Y + sr.Height * 0.5f));
        float radius = MathF.Min(sr.Width, sr.Height) * 0.5f;
        float pulse = Cues.Pulse(skill, now);
        if (pulse > 0f)
        {
            // As the pulse falls from 1 to 0, the outer radius grows from 1.02 to 1.34 times the
            // button's and the band thins from 14 to 3 scaled pixels.
            float grown = 1f - pulse;
            float r = radius * (1.02f + 0.32f * grown);
            painter.Ring(centre, r - 11f * scale * pulse - 3f * scale, r, new RColor((byte)255, (byte)244, (byte)210, (byte)(230 * pulse)), 48);
        }
        float shake = Cues.Shake(skill, now, out bool shaking);
        if (shaking)
        {
            var at = centre + new Vector2(shake * 9f * scale, 0f);
            painter.Ring(at, radius * 0.96f, radius * 1.08f, new RColor((byte)235, (byte)60, (byte)50, (byte)210), 48);
        }
    }

    private void Coins(Painter painter, double now, int screenHeight)
    {
        var icon = hud.CoinButton.SceneObject.GetComponent<UIRect>();
        if (icon == null || !hud.CoinButton.SceneObject.ActiveInHierarchy) return;
        var sr = icon.GetScreenRect(out float scale);
        var target = new Vector2(sr.X + sr.Width * 0.5f, screenHeight - (sr.Y + sr.Height * 0.5f));
        float size = sr.Height * 0.5f;
        var gold = new RColor((byte)255, (byte)208, (byte)72, (byte)255);
        var flights = Cues.Flights;
        for (int i = 0; i < flights.Count; i++)
        {
            var f = flights[i];
            float t = FeedbackCues.Progress(f, now);
            // The target is read afresh each frame, so a coin in flight still lands on the counter
            // if the layout moves.
            var from = new Vector2(f.From.X, screenHeight - f.From.Y);
            // A gentle arc up and over, then straight into the counter.
            var mid = Vector2.Lerp(from, target, 0.5f) + new Vector2(0f, -80f * scale);
            // Three lerps make a quadratic curve: halfway along, the coin is 40 scaled pixels
            // above the straight line, half the control point's 80.
            var a = Vector2.Lerp(from, mid, t);
            var b = Vector2.Lerp(mid, target, t);
            var at = Vector2.Lerp(a, b, t);
            float s = size * (1f - 0.35f * t);
            Icons.Draw(painter, ImageShape.Coin, at.X - s * 0.5f, at.Y - s * 0.5f, s, s, gold);
        }
        float tick = Cues.Tick(now);
        if (tick > 0f)
        {
            float r = sr.Height * 0.5f * (1.05f + 0.35f * (1f - tick));
            painter.Ring(target, r - 4f * scale, r, new RColor((byte)255, (byte)226, (byte)120, (byte)(220 * tick)), 40);
        }
    }

    public void Dispose() => hub.Raised -= onEvent;
}
