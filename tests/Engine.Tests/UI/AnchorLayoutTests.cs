/*
 * Checks that HUD rectangles keep their anchored place when the screen size changes, even while
 * game code or a tween is moving them. Most tests build a HudFixture, lay elements out with Place
 * or Stretch, then call Resize, which writes the new size and runs one frame. ScreenRect is read
 * after that frame and compared with numbers worked out by hand, in pixels from the bottom left
 * with y pointing up.
 */
using System.Numerics;
using Twinblade.Engine;

namespace Twinblade.Engine.Tests.UI;

public class AnchorLayoutTests
{
    private static void Resize(HudFixture hud, int w, int h)
    {
        hud.World.Screen.Width = w;
        hud.World.Screen.Height = h;
        hud.Step();
    }

    // An element 100x40 placed 20 px in from each anchor keeps that distance from the same place after
    // the screen grows from 1280x720 to 1920x1080.
    [Theory]
    [InlineData(Anchor.BottomLeft, 20f, 20f, 20f, 20f)]
    [InlineData(Anchor.BottomRight, -20f, 20f, 1800f, 20f)]
    [InlineData(Anchor.TopLeft, 20f, -20f, 20f, 1020f)]
    [InlineData(Anchor.TopRight, -20f, -20f, 1800f, 1020f)]
    [InlineData(Anchor.Top, 0f, -20f, 910f, 1020f)]
    [InlineData(Anchor.Center, 0f, 0f, 910f, 520f)]
    [InlineData(Anchor.Right, -20f, 0f, 1800f, 520f)]
    public void A_placed_element_follows_a_resize(Anchor anchor, float offsetX, float offsetY, float minX, float minY)
    {
        // Expected corners are the new screen edge plus the offset, less the element's own size at
        // the right and top: BottomRight gives x = 1920 - 20 - 100 = 1800, TopLeft gives y = 1080
        // - 20 - 40 = 1020. A centred axis halves what is left over: (1920 - 100) / 2 = 910.
        var hud = new HudFixture();
        var rect = hud.Canvas.CreateHudChild("E", new Vector2(100, 40)).Place(anchor, new Vector2(offsetX, offsetY));
        hud.Step();

        Resize(hud, 1920, 1080);

        Assert.Equal(new ScreenRect(minX, minY, 100, 40), rect.ScreenRect);
        // The offset is the input of the layout, so a resize has to move the rectangle without
        // rewriting it.
        Assert.Equal(new Vector2(offsetX, offsetY), rect.AnchoredPosition);
    }

    [Fact]
    public void A_stretched_panel_covers_the_screen_after_a_resize_and_is_hit_there()
    {
        var hud = new HudFixture();
        var panel = hud.FullScreenPanel();
        var rect = panel.GetComponent<UIRect>()!;
        Resize(hud, 1600, 900);

        Assert.Equal(new ScreenRect(0, 0, 1600, 900), rect.ScreenRect);
        // This point lies outside the starting 1280x720, so the press arrives only if hit testing
        // uses the grown rectangle.
        hud.Tap(new Vector2(1590, 890));
        Assert.Single(panel.Presses);
    }

    [Fact]
    public void A_screen_change_before_the_first_frame_is_followed()
    {
        var hud = new HudFixture();
        var rect = hud.Canvas.CreateHudChild("E", new Vector2(100, 40)).Place(Anchor.BottomRight, new Vector2(-20, 20));
        // No frame has run yet, so there is no earlier layout to shift from; the result must still
        // be 1000 - 20 - 100 = 880.
        hud.World.Screen.Width = 1000;

        hud.Step();

        Assert.Equal(880f, rect.ScreenRect.X);
    }

    [Fact]
    public void A_slide_made_by_the_game_is_kept_across_a_resize()
    {
        var hud = new HudFixture();
        // The power layout sits at the bottom centre and slides up to world y 220.
        var layout = hud.Canvas.CreateHudChild("PowerLayout", new Vector2(600, 200)).Place(Anchor.Bottom, Vector2.Zero);
        hud.Step();
        // The anchor alone puts y at 0, so 220 is a displacement that the resize must carry over,
        // while x moves on to 1920 / 2 = 960.
        layout.Transform.Position = new Vector3(layout.Transform.Position.X, 220f, 0f);

        Resize(hud, 1920, 1080);

        Assert.Equal(new Vector3(960f, 220f, 0f), layout.Transform.Position);
    }

    // A window resize or a fullscreen toggle (there, or there and back) in the middle of the power layout's slide
    // up or down: the slide goes on from the shifted place and ends at the anchored x and the slide's y.
    [Theory]
    [InlineData(220f, new[] { 1920, 1080 })]
    [InlineData(0f, new[] { 1920, 1080 })]
    [InlineData(220f, new[] { 1920, 1080, 1280, 720 })]
    [InlineData(0f, new[] { 1920, 1080, 1280, 720 })]
    [InlineData(220f, new[] { 800, 600 })]
    [InlineData(0f, new[] { 800, 600, 1280, 720 })]
    public void A_slide_by_a_tween_survives_a_resize_in_its_middle(float toY, int[] screens)
    {
        var hud = new HudFixture();
        var layout = hud.Canvas.CreateHudChild("PowerLayout", new Vector2(600, 200)).Place(Anchor.Bottom, Vector2.Zero);
        var panel = layout.SceneObject.CreateHudChild("AttackPanel", new Vector2(200, 100)).Place(Anchor.Left, new Vector2(10, 0));
        hud.Step();
        // The slide starts at its other end: y 0 when toY is 220, y 220 when toY is 0. The tween's
        // target keeps x 640, the centre of the 1280 screen, so ending at another centre needs the
        // resize shift to outlast the tween's own writes.
        layout.Transform.Position = new Vector3(640f, 220f - toY, 0f);
        var slide = Tween.MoveTo(layout.Transform, new Vector3(640f, toY, 0f), 0.5f);
        hud.Step(10);

        for (int i = 0; i < screens.Length; i += 2)
        {
            float y = layout.Transform.Position.Y;
            Resize(hud, screens[i], screens[i + 1]);
            Assert.Equal(screens[i] / 2f, layout.Transform.Position.X, 3);
            // Resize ran one frame, so y must already have passed the value sampled before it; a
            // slide that stalled or was thrown back to its start fails here.
            Assert.True(toY > 0 ? layout.Transform.Position.Y > y : layout.Transform.Position.Y < y, "the slide goes on");
        }
        hud.Step(30);

        Assert.True(slide.IsComplete);
        float centre = screens[^2] / 2f;
        Assert.Equal(new Vector3(centre, toY, 0f), layout.Transform.Position);
        // The panel is measured from the layout's left edge and middle: for 1920 and toY 220, x =
        // 960 - 300 + 10 = 670 and y = 220 + 100 - 50 = 270.
        Assert.Equal(new Vector2(centre - 300f + 10f, toY + 100f - 50f), panel.ScreenRect.Min);
    }

    [Fact]
    public void Children_follow_their_own_parent_and_plain_screen_points_stay_put()
    {
        var hud = new HudFixture();
        var corner = hud.Canvas.CreateHudChild("Corner", new Vector2(300, 200)).Place(Anchor.TopRight, Vector2.Zero);
        var stretched = corner.SceneObject.CreateHudChild("Fill", Vector2.Zero).Stretch(10, 10, 10, 10);
        var pinned = corner.SceneObject.CreateHudChild("Badge", new Vector2(20, 20)).Place(Anchor.TopLeft, new Vector2(5, -5));
        var layer = hud.Canvas.CreateHudChild("HPLayer", Vector2.Zero).Stretch();
        // The bar gets neither Place nor Stretch, so its directly written position must hold
        // although its parent layer is stretched with the screen.
        var bar = layer.SceneObject.CreateHudChild("Bar", new Vector2(60, 8));
        bar.Transform.Position = new Vector3(400, 300, 12);
        hud.Step();

        Resize(hud, 1920, 1080);
        corner.Size = new Vector2(400, 300); // the parent grows on its own too
        hud.Step();

        Assert.Equal(new ScreenRect(1520, 780, 400, 300), corner.ScreenRect);
        Assert.Equal(new ScreenRect(1530, 790, 380, 280), stretched.ScreenRect);
        Assert.Equal(new ScreenRect(1525, 1055, 20, 20), pinned.ScreenRect);
        Assert.Equal(new Vector3(400, 300, 12), bar.Transform.Position);
    }

    [Fact]
    public void Hidden_parts_of_the_layout_are_followed_too()
    {
        var hud = new HudFixture();
        var rect = hud.Canvas.CreateHudChild("BottomPanel", new Vector2(200, 50)).Place(Anchor.BottomRight, Vector2.Zero);
        rect.SceneObject.SetActive(false);
        hud.Step();

        Resize(hud, 1920, 1080);
        // No frame runs between showing the element and the check, so its place has to be right by
        // then: 1920 - 200 = 1720.
        rect.SceneObject.SetActive(true);

        Assert.Equal(1720f, rect.ScreenRect.X);
    }
}
