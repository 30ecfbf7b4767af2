/*
 * Checks how presses reach the player's skill logic by two routes: MainPanel chooses the skill
 * from the press position, and MainUI has one handler per skill. Both raise player.skillPhase, but
 * they write skillNum to different PlayerAnimation components. No enemy exists, so a cast has no
 * target and stops the agent, which the tests use as the sign that a cast took place.
 */
using Twinblade;
using Twinblade.Engine;

namespace Twinblade.GameTests.Hud;

/// <summary>Presses on the full-screen panel and on the skill buttons, on a player without enemies.</summary>
[Collection(GameStateCollection.Name)]
public sealed class SkillPressTests
{
    private readonly TestRun run = new();
    private readonly Player player;
    private readonly PlayerAnimation effects;
    private readonly MainPanel panel;
    private readonly MainUI ui;
    private readonly NavMeshAgent agent;

    public SkillPressTests()
    {
        // The NavMeshAgent matters here because a cast without a target shows itself by stopping
        // it.
        var obj = run.World.CreateObject(Names.ObjectName.Player);
        agent = obj.AddComponent<NavMeshAgent>();
        obj.AddComponent<Damagable>();
        effects = obj.AddComponent<PlayerAnimation>();
        player = obj.AddComponent<Player>();
        panel = run.Add<MainPanel>("MainPanel");
        panel.player = player;
        ui = run.Add<MainUI>("MainUI");
        ui.player = player;
        // A second PlayerAnimation, apart from the one on the player, so that a test can tell
        // which of the two received the skill number.
        ui.playerAn = run.Add<PlayerAnimation>("OtherEffects");
        run.Step();
    }

    /// <summary>
    /// The middle itself belongs to the left half: at width 1280, x = 640 gives skill 1 and 640.5
    /// gives skill 2.
    /// </summary>
    [Theory]
    [InlineData(1081, 0f, 1)]
    [InlineData(1081, 540f, 1)]
    [InlineData(1081, 541f, 2)]
    [InlineData(1280, 640f, 1)]
    [InlineData(1280, 640.5f, 2)]
    [InlineData(1280, 1279f, 2)]
    public void A_press_on_the_left_half_starts_skill_1_and_on_the_right_half_skill_2(int width, float x, int skill)
    {
        run.World.Screen.Width = width;
        // Cleared so that the number read below must come from this press.
        effects.skillNum = 0;
        panel.OnPointerPress(new PointerEvent(new System.Numerics.Vector2(x, 300f)));
        Assert.Equal(skill, effects.skillNum);
        Assert.Equal(1, player.skillPhase);
    }

    [Fact]
    public void The_first_button_press_casts_and_the_next_three_only_ask_for_phases()
    {
        agent.IsStopped = false;
        ui.OnSkillButtonPressed();
        Assert.Equal(1, player.skillPhase);
        Assert.Equal(1, ui.playerAn.skillNum);
        Assert.True(agent.IsStopped); // the cast without a target stops the agent

        // Released again, so that a further cast in the next three presses would show as a stopped
        // agent.
        agent.IsStopped = false;
        ui.OnSkillButton2Pressed();
        ui.OnSkillButtonPressed();
        ui.OnSkillButton2Pressed();
        Assert.Equal(4, player.skillPhase);
        Assert.Equal(2, ui.playerAn.skillNum);
        Assert.False(agent.IsStopped);
        // The buttons hand the skill to their own PlayerAnimation, not to the player's.
        Assert.Equal(1, effects.skillNum);
    }

    [Fact]
    public void A_button_press_at_four_phases_before_any_non_skill_clip_changes_nothing()
    {
        // Four is the highest phase a press can ask for; skillNum is set to 1 so that an accepted
        // press of button 2 would show.
        player.skillPhase = 4;
        ui.playerAn.skillNum = 1;
        ui.OnSkillButton2Pressed();
        Assert.Equal(4, player.skillPhase);
        Assert.Equal(1, ui.playerAn.skillNum);
    }
}
