/*
 * Checks which HUD element receives a pointer press and when a press and release make a click.
 * Tests place buttons, a full-screen PressRecorder panel and other rectangles through HudFixture,
 * then send the pointer in. Tap covers a whole press and release, while FeedPointer with Step
 * splits them across frames, so that something can change while the button is held. Clicks gather
 * in a list of button names and presses in panel.Presses; looking at both shows that a press went
 * to one receiver and not to two.
 */
using System.Numerics;
using Twinblade.Engine;

namespace Twinblade.Engine.Tests.UI;

public class PointerRoutingTests
{
    /// <summary>
    /// With the size below, the button covers x 1120 to 1240 and y 60 to 140; the points used as
    /// misses in these tests lie outside that area.
    /// </summary>
    private static readonly Vector2 ButtonCenter = new(1180, 100);
    private static readonly Vector2 ButtonSize = new(120, 80);

    /// <summary>
    /// Later siblings and children lie above what came before them, so the panel wins only when it
    /// is created after the button.
    /// </summary>
    public enum Arrangement { ButtonAfterPanel, ButtonInsidePanel, PanelAfterButton }

    [Theory]
    [InlineData(Arrangement.ButtonAfterPanel, true)]
    [InlineData(Arrangement.ButtonInsidePanel, true)]
    [InlineData(Arrangement.PanelAfterButton, false)]
    public void A_press_goes_only_to_the_topmost_element_that_takes_it(Arrangement arrangement, bool buttonOnTop)
    {
        var hud = new HudFixture();
        var clicks = new List<string>();
        PressRecorder panel;
        if (arrangement == Arrangement.PanelAfterButton)
        {
            hud.ButtonAt("Skill", ButtonCenter, ButtonSize, clicks);
            panel = hud.FullScreenPanel();
        }
        else
        {
            panel = hud.FullScreenPanel();
            // A null parent leaves the button outside the panel, so creation order alone decides
            // which is on top.
            hud.ButtonAt("Skill", ButtonCenter, ButtonSize, clicks,
                arrangement == Arrangement.ButtonInsidePanel ? panel.SceneObject : null);
        }

        hud.Tap(ButtonCenter);

        Assert.Equal(buttonOnTop ? new[] { "Skill" } : Array.Empty<string>(), clicks);
        // The loser's list must be empty as well, which rules out a press that is handled on top
        // and then passed on below.
        Assert.Equal(buttonOnTop ? Array.Empty<Vector2>() : new[] { ButtonCenter }, panel.Presses);
    }

    [Fact]
    public void A_press_beside_the_button_reaches_the_panel_with_its_screen_position()
    {
        var hud = new HudFixture();
        var clicks = new List<string>();
        var panel = hud.FullScreenPanel();
        hud.ButtonAt("Skill", ButtonCenter, ButtonSize, clicks);

        hud.Tap(new Vector2(641, 360));

        Assert.Equal(new[] { new Vector2(641, 360) }, panel.Presses);
        Assert.Empty(clicks);
    }

    [Fact]
    public void A_non_interactable_button_ignores_clicks_and_still_shields_the_panel()
    {
        var hud = new HudFixture();
        var clicks = new List<string>();
        var panel = hud.FullScreenPanel();
        var button = hud.ButtonAt("Buy", ButtonCenter, ButtonSize, clicks);
        // Switching a button off stops its clicks but not its hit area: the press ends at the
        // button and the panel behind records nothing.
        button.Interactable = false;

        hud.Tap(ButtonCenter);

        Assert.Empty(clicks);
        Assert.Empty(panel.Presses);
        Assert.Equal(button.DisabledTint, button.EffectiveTint);
        Assert.Equal(Color.White * button.DisabledTint, button.GetComponent<Image>()!.DrawColor);
    }

    [Fact]
    public void A_button_switched_off_while_held_gives_no_click()
    {
        var hud = new HudFixture();
        var clicks = new List<string>();
        var button = hud.ButtonAt("Buy", ButtonCenter, ButtonSize, clicks);

        // Press and release are fed in separate frames so that the button is really held when it
        // is switched off. The release comes at the same point, which leaves the switch as the
        // sole reason for the missing click.
        hud.Input.FeedPointer(true, ButtonCenter);
        hud.Step();
        Assert.True(button.IsPressed);
        Assert.Equal(button.PressedTint, button.EffectiveTint);
        button.Interactable = false;
        hud.Input.FeedPointer(false, ButtonCenter);
        hud.Step();

        Assert.Empty(clicks);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void A_button_hidden_and_shown_again_while_held_gives_no_click()
    {
        var hud = new HudFixture();
        var clicks = new List<string>();
        var button = hud.ButtonAt("Buy", ButtonCenter, ButtonSize, clicks);

        hud.Input.FeedPointer(true, ButtonCenter);
        hud.Step();
        // One frame passes while the button is hidden, and it is visible again when the release
        // lands on it. The click must still be missing, because a hold that was broken off does
        // not resume on reappearing.
        button.SceneObject.SetActive(false);
        hud.Step();
        button.SceneObject.SetActive(true);
        hud.Input.FeedPointer(false, ButtonCenter);
        hud.Step();

        Assert.Empty(clicks);
    }

    [Fact]
    public void A_quick_press_and_release_within_one_frame_still_clicks_once()
    {
        var hud = new HudFixture();
        var clicks = new List<string>();
        hud.ButtonAt("Skill", ButtonCenter, ButtonSize, clicks);

        // Both changes arrive before any frame runs, so input has to keep them as separate events;
        // reading just the final state would lose the press. The three frames that follow also
        // show that the click is not repeated.
        hud.Input.FeedPointer(true, ButtonCenter);
        hud.Input.FeedPointer(false, ButtonCenter);
        hud.Step(3);

        Assert.Equal(new[] { "Skill" }, clicks);
    }

    [Theory]
    [InlineData(600f, 360f)]   // on nothing
    [InlineData(1000f, 100f)]  // on the other button
    public void A_release_away_from_the_pressed_button_clicks_nothing(float x, float y)
    {
        var hud = new HudFixture();
        var clicks = new List<string>();
        hud.ButtonAt("Skill", ButtonCenter, ButtonSize, clicks);
        hud.ButtonAt("Other", new Vector2(1000, 100), ButtonSize, clicks);

        hud.Input.FeedPointer(true, ButtonCenter);
        hud.Step();
        // The pointer is dragged while still down, then released in the same frame. A click needs
        // both ends on one button, so neither the pressed button nor the one under the release may
        // fire.
        hud.Input.FeedPointer(true, new Vector2(x, y));
        hud.Input.FeedPointer(false, new Vector2(x, y));
        hud.Step(2);

        Assert.Empty(clicks);
    }

    [Fact]
    public void Inactive_elements_and_plain_images_take_no_press()
    {
        var hud = new HudFixture();
        var clicks = new List<string>();
        var panel = hud.FullScreenPanel();
        var hidden = hud.ButtonAt("Hidden", ButtonCenter, ButtonSize, clicks);
        hidden.SceneObject.SetActive(false);
        // A health bar drawn over the panel must not swallow the press meant for the panel.
        hud.Element("Bar", ButtonCenter, ButtonSize).SceneObject.AddComponent<Image>();

        hud.Tap(ButtonCenter);

        Assert.Empty(clicks);
        Assert.Single(panel.Presses);
    }

    [Fact]
    public void A_blocking_rect_swallows_the_press()
    {
        var hud = new HudFixture();
        var panel = hud.FullScreenPanel();
        // The bar covers y 640 to 720, so the tap at y 690 stops there and the one at y 300
        // reaches the panel. The bar has no button or image: BlocksPointer by itself is enough to
        // take a press.
        hud.Element("TopBar", new Vector2(640, 680), new Vector2(1280, 80)).BlocksPointer = true;

        hud.Tap(new Vector2(100, 690));
        hud.Tap(new Vector2(100, 300));

        Assert.Equal(new[] { new Vector2(100, 300) }, panel.Presses);
    }

    [Fact]
    public void Hit_testing_uses_pivot_size_and_scale()
    {
        var hud = new HudFixture();
        var group = hud.Canvas.CreateChild("Group");
        group.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var rect = hud.Element("Box", new Vector2(10, 10), new Vector2(100, 50), group);
        // With the pivot at the lower left corner, the rectangle grows up and right from (10, 10).
        // The parent's scale doubles 100x50 to 200x100, so it spans x 10 to 210 and y 10 to 110:
        // (205, 105) is inside, x 215 is past the edge.
        rect.Pivot = Vector2.Zero;
        rect.BlocksPointer = true;

        Assert.Equal(new ScreenRect(10, 10, 200, 100), rect.ScreenRect);
        Assert.Same(rect, hud.Hud.HitTest(new Vector2(205, 105)));
        Assert.Null(hud.Hud.HitTest(new Vector2(215, 10)));
    }
}
