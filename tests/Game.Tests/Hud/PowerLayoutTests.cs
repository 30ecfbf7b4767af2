/*
 * Drives the show and hide operations of MainUI and checks the layout's height, the skill buttons'
 * colour and which objects are active. The constructor builds a MainUI with its layout at -35 and
 * its bottom panel inactive, then takes one step before a test acts. Active flags flip at once on
 * the call, while height and colour reach their ends through half-second tweens, so the tests read
 * flags immediately and run time before reading the rest.
 */
using System.Numerics;
using Twinblade.Engine;

namespace Twinblade.GameTests.Hud;

[Collection(GameStateCollection.Name)]
public sealed class PowerLayoutTests
{
    private readonly TestRun run = new();
    private readonly MainUI ui;
    private readonly Image skill1, skill2;

    public PowerLayoutTests()
    {
        ui = run.Add<MainUI>("MainUI");
        ui.skillButton = run.Add<Button>("Skill1");
        skill1 = ui.skillButton.SceneObject.AddComponent<Image>();
        ui.skillButton2 = run.Add<Button>("Skill2");
        skill2 = ui.skillButton2.SceneObject.AddComponent<Image>();
        ui.powerLayout = run.World.CreateObject("PowerLayout");
        ui.powerLayout.Transform.Position = new Vector3(540f, -35f, 0f);
        ui.bottomPanel = run.World.CreateObject("BottomPanel");
        ui.bottomPanel.SetActive(false);
        ui.powerLayeoutButton = run.World.CreateObject("PowerButton");
        run.Step();
    }

    [Fact]
    public void Showing_slides_the_layout_up_to_220_and_fades_the_skill_buttons_out_over_half_a_second()
    {
        ui.PowerLayoutButtonPressed();
        Assert.True(ui.IsPowerLayoutShowed);
        Assert.False(ui.powerLayeoutButton.ActiveSelf);
        Assert.True(ui.bottomPanel.ActiveSelf);

        // Halfway through the half second, on the tweening facility's default curve.
        run.RunSeconds(0.25);
        float eased = Easing.Evaluate(Ease.OutQuad, 0.5f); // the default: ease-out quadratic
        var halfway = ui.powerLayout.Transform.Position;
        // OutQuad at 0.5 gives 1 - 0.5 * 0.5 = 0.75, so the height is -35 + 255 * 0.75 = 156.25
        // and the alpha is 0.25.
        Assert.Equal(-35f + 255f * eased, halfway.Y, 1);
        Assert.Equal(1f - eased, skill1.Color.A, 3);

        // 0.25 + 0.3 = 0.55 s is just past the end of the tweens, so exact end values can be
        // compared.
        run.RunSeconds(0.3);
        Assert.Equal(new Vector3(540f, 220f, 0f), ui.powerLayout.Transform.Position);
        Assert.Equal(new Color(1f, 1f, 1f, 0f), skill1.Color);
        Assert.Equal(new Color(1f, 1f, 1f, 0f), skill2.Color);
        // Fading out is purely visual: the buttons still accept presses at alpha 0.
        Assert.True(ui.skillButton.Interactable);
        Assert.True(ui.skillButton2.Interactable);
    }

    [Fact]
    public void Hiding_slides_the_layout_to_0_whatever_its_first_height_and_fades_the_buttons_back()
    {
        ui.PowerLayoutButtonPressed();
        run.RunSeconds(0.6);
        ui.PowerLayoutButtonHide();
        Assert.False(ui.IsPowerLayoutShowed);
        Assert.True(ui.powerLayeoutButton.ActiveSelf);
        Assert.False(ui.bottomPanel.ActiveSelf);
        run.RunSeconds(0.6);
        // The layout began at -35, yet hiding ends at 0: the target is fixed and is not the height
        // held before showing.
        Assert.Equal(new Vector3(540f, 0f, 0f), ui.powerLayout.Transform.Position);
        Assert.Equal(Color.White, skill1.Color);
        Assert.Equal(Color.White, skill2.Color);
    }

    [Fact]
    public void Either_operation_in_the_other_state_does_nothing()
    {
        ui.PowerLayoutButtonHide();
        run.RunSeconds(0.6);
        Assert.Equal(new Vector3(540f, -35f, 0f), ui.powerLayout.Transform.Position);
        Assert.True(ui.powerLayeoutButton.ActiveSelf);
        Assert.Equal(Color.White, skill1.Color);

        ui.PowerLayoutButtonPressed();
        run.RunSeconds(0.6);
        // Moved off 220 by hand, because a repeated slide to 220 would otherwise leave no trace in
        // the position.
        ui.powerLayout.Transform.Position = new Vector3(540f, 150f, 0f);
        ui.PowerLayoutButtonPressed();
        run.RunSeconds(0.6);
        Assert.Equal(new Vector3(540f, 150f, 0f), ui.powerLayout.Transform.Position);
        Assert.False(ui.powerLayeoutButton.ActiveSelf);
    }
}
