/*
 * Drives the loaded scene with simulated clicks and checks what the HUD, the player and the shared
 * Game.model show afterwards. Each case loads its own scene, steps a few frames so the layout
 * settles, acts, and then steps or runs long enough for the reaction. Because Game.model is
 * static, the class belongs to the game state collection, whose tests do not run in parallel with
 * each other.
 */
using System.Numerics;
using Twinblade.Content;
using Twinblade.Engine;

namespace Twinblade.Content.Tests.Hud;

/// <summary>The HUD of the real scene, used through the pointer as a player would.</summary>
[Collection(GameStateCollection.Name)]
public sealed class HudTests
{
    [Fact]
    public void The_stats_line_follows_the_upgrades_through_the_view_models_notifications()
    {
        using var scene = new LoadedScene();
        scene.Step(2);
        var label = scene.Refs.Hud.Stats.Label!;
        Assert.Contains("x1.0", label.PlainText);
        // No frame is stepped between the write and the check, so a label that waited for the next
        // update would fail here.
        Game.model.playerAttack = 3f;
        Assert.Contains("ATK x3.0", label.PlainText);
        Game.model.playerSpeed = 1.2f;
        Assert.Contains("SPD x1.2", label.PlainText);
        Assert.Equal("playerAttack", scene.Refs.Hud.Stats.AttackBinding!.SourceProperty);
        Assert.Equal("playerSpeed", scene.Refs.Hud.Stats.SpeedBinding!.SourceProperty);
    }

    [Fact]
    public void The_power_layout_slides_up_to_220_and_back_and_its_backdrop_starts_no_skill()
    {
        using var scene = new LoadedScene();
        var hud = scene.Refs.Hud;
        scene.Step(2);
        scene.ClickOn(hud.PowerLayoutButton);
        // The wait has to outlast the slide, since the next check expects the layout at its end
        // position.
        scene.RunSeconds(0.6);
        Assert.Equal(220f, hud.PowerLayout.Transform.Position.Y, 2);
        Assert.True(hud.BottomPanel.ActiveSelf);
        Assert.False(hud.PowerLayoutButton.ActiveSelf);
        // The panels are on screen, above the bottom edge.
        var attack = hud.AttackPanel.GetComponent<UIRect>()!.ScreenRect;
        Assert.True(attack.Y > 0f && attack.Y + attack.Height <= 220f);

        scene.Click(new Vector2(60f, 60f)); // on the backdrop, where the skill 1 button was
        // Phase 0 shows that the click reached neither the button nor the field behind it, where a
        // press on the left half would cast skill 1.
        Assert.Equal(0, scene.Refs.PlayerComponent.skillPhase);

        scene.ClickOn(hud.CloseButton.SceneObject);
        scene.RunSeconds(0.6);
        Assert.Equal(0f, hud.PowerLayout.Transform.Position.Y, 2);
        Assert.False(hud.BottomPanel.ActiveSelf);
        Assert.True(hud.PowerLayoutButton.ActiveSelf);
    }

    [Fact]
    public void An_offer_out_of_reach_greys_its_coin_and_cost_and_lights_them_once_affordable()
    {
        using var scene = new LoadedScene();
        var hud = scene.Refs.Hud;
        scene.Step(2);
        scene.ClickOn(hud.PowerLayoutButton);
        scene.RunSeconds(0.6);
        var buy = hud.AttackPanel.powerButton;
        var coin = buy.Transform.Find("Coin")!.SceneObject.GetComponent<Image>()!;
        var cost = hud.AttackPanel.costText;
        Assert.False(buy.Interactable);
        Assert.True(coin.Color.A < 0.6f && cost.Color.A < 0.6f);

        // 100 coins cover the attack offer; the single step after it is all the time the button
        // and its colours get to follow.
        Game.model.coin = 100;
        scene.Step(1);
        Assert.True(buy.Interactable);
        Assert.Equal(1f, coin.Color.A);
        Assert.Equal(1f, cost.Color.A);
    }

    /// <summary>
    /// The field is split at half the width: on a 1280 wide screen x = 300 lies left of 640 and
    /// casts skill 1, x = 1000 casts skill 2. The last number is how many frames run before the
    /// press.
    /// </summary>
    [Theory]
    [InlineData(300f, 400f, 1, 2)]
    [InlineData(1000f, 400f, 2, 2)]
    [InlineData(90f, 90f, 1, 2)]     // the skill 1 button
    [InlineData(1190f, 90f, 2, 2)]   // the skill 2 button
    [InlineData(1000f, 400f, 2, 0)]  // pressed in the very first frame, before any first-frame step
    [InlineData(90f, 90f, 1, 0)]
    public void A_press_on_the_field_or_a_skill_button_casts_that_skill(float x, float y, int skill, int framesBefore)
    {
        using var scene = new LoadedScene();
        scene.Step(framesBefore);
        scene.Click(new Vector2(x, y));
        // The phase and the effect set change with the press itself, while the animator may take
        // up to 60 frames to enter the state.
        Assert.Equal(1, scene.Refs.PlayerComponent.skillPhase);
        Assert.Equal(skill, scene.Refs.PlayerAnimation.skillNum);
        var animator = scene.Refs.Player.GetComponent<Animator>()!;
        Assert.True(scene.RunUntil(() => animator.GetCurrentStateName() == "SkillPhase1", maxFrames: 60), "the skill begins");
    }

    [Fact]
    public void A_tap_on_the_coin_shows_a_test_figure_over_the_fighter()
    {
        using var scene = new LoadedScene();
        scene.Step(2);
        // TestSpawn returns without a figure when this object is not found, so its presence is
        // checked first.
        Assert.NotNull(scene.World.Find(Names.ObjectName.Character));
        scene.ClickOn(scene.Refs.Hud.CoinButton.SceneObject, framesBetween: 0);
        var texts = scene.Refs.Hud.PoppingTexts.GetComponentsInChildren<PoppingText>();
        var figure = Assert.Single(texts);
        // The upper bound of the random range is exclusive, hence 199 and not 200.
        Assert.InRange(int.Parse(figure.Text), 100, 199);
        Assert.Equal(0, scene.Refs.PlayerComponent.skillPhase);
    }

    [Fact]
    public void The_layout_follows_a_resize_of_the_window()
    {
        using var scene = new LoadedScene();
        scene.Step(2);
        scene.World.Screen.Width = 1600;
        scene.World.Screen.Height = 900;
        scene.Step(2);
        var hud = scene.Refs.Hud;
        Rect(hud.MainPanel.SceneObject, r => Assert.Equal((0f, 0f, 1600f, 900f), (r.X, r.Y, r.Width, r.Height)));
        Rect(hud.TopBar.SceneObject, r => Assert.Equal((0f, 900f, 1600f), (r.X, r.Y + r.Height, r.Width)));
        // The margins stay 28 pixels at the new size: button 1 keeps its distance to the lower
        // left corner, and the right edge of button 2 lands at 1600 - 28 = 1572.
        Rect(hud.SkillButton1.SceneObject, r => Assert.Equal((28f, 28f), (r.X, r.Y)));
        Rect(hud.SkillButton2.SceneObject, r => Assert.Equal((1600f - 28f, 28f), (r.X + r.Width, r.Y)));
        Rect(hud.PowerLayoutButton, r => Assert.Equal(800f, r.Center.X, 2));
        Assert.Equal(800f, hud.PowerLayout.Transform.Position.X, 2);
        Assert.Equal(0f, hud.PowerLayout.Transform.Position.Y, 2);
    }

    // A fullscreen toggle (or any resize) during the slide up, and the toggle back during the slide down.
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    public void The_power_layout_ends_centred_when_the_window_changes_during_either_slide(int width, int height)
    {
        using var scene = new LoadedScene();
        var hud = scene.Refs.Hud;
        var layout = hud.PowerLayout.Transform;
        scene.Step(2);

        scene.ClickOn(hud.PowerLayoutButton);
        // Proves the slide is still under way after the click; at 0 or 220 the resize would not
        // interrupt anything.
        Assert.InRange(layout.Position.Y, 1f, 219f);
        scene.World.Screen.Width = width;
        scene.World.Screen.Height = height;
        scene.RunSeconds(0.6);
        // The horizontal centre follows the new width while the raised height stays 220: 1920
        // gives (960, 220) and 800 gives (400, 220).
        Assert.Equal(new Vector2(width / 2f, 220f), new Vector2(layout.Position.X, layout.Position.Y));

        scene.ClickOn(hud.CloseButton.SceneObject);
        Assert.InRange(layout.Position.Y, 1f, 219f);
        scene.World.Screen.Width = 1280;
        scene.World.Screen.Height = 720;
        scene.RunSeconds(0.6);
        Assert.Equal(new Vector2(640f, 0f), new Vector2(layout.Position.X, layout.Position.Y));
        Rect(hud.PowerLayoutButton, r => Assert.Equal(640f, r.Center.X, 2));
    }

    /// <summary>
    /// Reads the rectangle at the moment of the call, so a resize needs its frames stepped
    /// beforehand.
    /// </summary>
    private static void Rect(SceneObject o, Action<ScreenRect> check) => check(o.GetComponent<UIRect>()!.ScreenRect);
}
