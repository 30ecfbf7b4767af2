/*
 * Drives the player's skills through button presses and checks phases, effects, shakes and dashes.
 * Each press raises the requested count skillPhase, while clip events of the running controller
 * raise the begun count SkillPhaseNow, and the isSkilling flag follows from comparing the two.
 * Tests of whole runs use the Skills controller and step until the state is Idle and skillPhase is
 * 0. Tests of a single press use the Still controller, set up clip, phase or distance by hand, and
 * read the animator's parameters afterwards.
 */
using System.Numerics;
using Twinblade.Engine;

namespace Twinblade.GameTests.PlayerTests;

/// <summary>Skills on a controller whose phase clips call back the player through clip events.</summary>
[Collection(GameStateCollection.Name)]
public sealed class SkillRunTests
{
    private static GameScene Scene(out PlayerRig rig, AnimatorController? controller = null) =>
        PlayerScene.Create(out rig, new PlayerRigOptions { Controller = controller ?? PlayerControllers.Skills() });

    /// <summary>
    /// Counts every tween in the world, so it stands for shakes only while nothing else in the
    /// scene is tweening.
    /// </summary>
    private static int Shakes(GameScene scene) => scene.World.Tweens.Count;

    [Fact]
    public void Four_presses_run_four_phases_with_their_effects_jump_and_shakes_then_the_skill_ends()
    {
        using var scene = Scene(out var rig);
        scene.Step();
        var p = rig.Player;
        var frames = new List<(string state, bool isSkilling, int requested, int begun)>();
        var shakeStarts = new List<double>();
        int shakesBefore = 0;
        // Null means the phase has not been seen yet. Phase 2 has no entry because it causes no
        // shake to measure from.
        double? phaseStart1 = null, phaseStart3 = null, phaseStart4 = null;

        void Frame()
        {
            // What the player's step sees: nothing between the presses and that step changes these.
            int requested = p.skillPhase, begun = p.SkillPhaseNow;
            scene.Step();
            string state = rig.State!;
            frames.Add((state, rig.Animator!.GetBool(Names.ParameterName.IsSkilling), requested, begun));
            // Only the first frame in a state sets its start; later frames of the same phase must
            // not move it, or the delays below would come out too short.
            if (state == "Phase1" && phaseStart1 == null) phaseStart1 = scene.Time;
            if (state == "Phase3" && phaseStart3 == null) phaseStart3 = scene.Time;
            if (state == "Phase4" && phaseStart4 == null) phaseStart4 = scene.Time;
            int shakes = Shakes(scene);
            // A start shows as a rise in the count, one entry per added tween. When a shake ends
            // the count falls, the loop does not run and only shakesBefore changes.
            for (int i = shakesBefore; i < shakes; i++) shakeStarts.Add(scene.Time);
            shakesBefore = shakes;
        }

        // The presses are spread out: one to start, one once phase 1 has begun, then two together
        // a frame later, which brings the requested count to 4 while early phases still play.
        p.SkillTriger(2);
        while (p.SkillPhaseNow != 1) Frame();
        p.SkillTriger(2);
        Frame();
        p.SkillTriger(2);
        p.SkillTriger(2);
        Assert.Equal(4, p.skillPhase);
        // The cap of 200 frames makes a skill that never ends fail in the checks below instead of
        // hanging the run.
        for (int i = 0; i < 200 && (p.skillPhase != 0 || rig.State != "Idle"); i++) Frame();

        // Every phase played in order and the controller came back to idle with the skill over.
        var states = frames.Select(f => f.state).Distinct().ToList();
        // Distinct keeps the order of first appearance. Idle comes last because the first recorded
        // frame is already in Phase1.
        Assert.Equal(new[] { "Phase1", "Phase2", "Phase3", "Phase4", "Idle" }, states);
        Assert.Equal(0, p.skillPhase);
        // Only the requested count goes back to 0; the begun count keeps the last phase until
        // another skill begins.
        Assert.Equal(4, p.SkillPhaseNow);

        Assert.Equal(new[] { "skill2Effect1", "skill2Effect2", "skill2Effect3", "skill2Effect4" }, rig.SpawnedEffects());

        // "isSkilling" is up exactly while a requested phase has not begun.
        Assert.All(frames, f => Assert.Equal(f.begun < f.requested, f.isSkilling));
        // Makes sure the comparison above has met a raised flag: in phase 3 the fourth request is
        // still waiting.
        Assert.Contains(frames, f => f.state == "Phase3" && f.isSkilling);
        Assert.All(frames.Where(f => f.begun == 4), f => Assert.False(f.isSkilling));
        Assert.Contains(frames, f => f.state == "Phase4" && f.begun == 4);

        // Shakes for phases 1, 3 and 4, each after its own delay from the start of its phase.
        Assert.Equal(3, shakeStarts.Count);
        // The 0.02 s either way allows for both times being read only at the ends of frames.
        Assert.InRange(shakeStarts[0] - phaseStart1!.Value, 0.4 - 0.02, 0.4 + 0.02);
        Assert.InRange(shakeStarts[1] - phaseStart3!.Value, 0.1 - 0.02, 0.1 + 0.02);
        Assert.InRange(shakeStarts[2] - phaseStart4!.Value, 0.25 - 0.02, 0.25 + 0.02);

        // Phase 2 leapt: 4.84 to the player's left.
        Assert.Equal(-4.84f, rig.Object.Transform.Position.X, 3);
    }

    [Fact]
    public void A_press_on_the_other_half_during_phase_1_gives_phase_2_the_other_skill_effect()
    {
        using var scene = Scene(out var rig);
        scene.Step();
        rig.Player.SkillTriger(1);
        scene.Step(3);
        Assert.Equal(1, rig.Player.SkillPhaseNow);
        // The phase in the effect's name comes from how many presses were made, the skill from the
        // latest one, so a second press on button 2 gives skill2Effect2.
        rig.Player.SkillTriger(2);
        scene.Host.RunUntil(() => rig.Player.skillPhase == 0 && rig.State == "Idle", 300);
        Assert.Equal(new[] { "skill1Effect1", "skill2Effect2" }, rig.SpawnedEffects());
    }

    [Fact]
    public void A_single_press_plays_one_phase_and_ends_the_skill()
    {
        using var scene = Scene(out var rig);
        scene.Step();
        rig.Player.SkillTriger(2);
        scene.Host.RunUntil(() => rig.State == "Idle" && rig.Player.skillPhase == 0, 300);
        // Forty idle frames more, so that a late second phase or effect would still be caught.
        scene.Step(40);
        Assert.Equal(new[] { "skill2Effect1" }, rig.SpawnedEffects());
        Assert.Equal(1, rig.Player.SkillPhaseNow);
        Assert.Equal("Idle", rig.State);
    }

    [Fact]
    public void The_next_skill_starts_with_isSkilling_down_until_its_first_phase_begins()
    {
        using var scene = Scene(out var rig);
        scene.Step();
        rig.Player.SkillTriger(1);
        rig.Player.SkillTriger(1);
        scene.Host.RunUntil(() => rig.State == "Idle" && rig.Player.skillPhase == 0, 300);
        // This leftover 2 is what the next skill starts from, and the checks below depend on it.
        Assert.Equal(2, rig.Player.SkillPhaseNow);

        rig.Player.SkillTriger(1);
        scene.Step();
        Assert.Equal("Phase1", rig.State);
        rig.Player.SkillTriger(1);
        scene.Step();
        // Two requested, yet the last skill's begun 2 still stands until phase 1 calls back in this frame.
        Assert.False(rig.Animator!.GetBool(Names.ParameterName.IsSkilling));
        Assert.Equal(1, rig.Player.SkillPhaseNow);
        // Now 1 begun is below 2 requested, so this step raises the flag.
        scene.Step();
        Assert.True(rig.Animator.GetBool(Names.ParameterName.IsSkilling));
    }

    [Theory]
    [InlineData(Names.ClipName.Idle, 1, 2, true)]
    [InlineData(Names.ClipName.Walk, 1, 2, true)]
    [InlineData(Names.ClipName.Attack1, 1, 2, true)]
    [InlineData(Names.ClipName.Attack2, 1, 2, true)]
    [InlineData("Skill1", 4, 1, false)]
    [InlineData("Dash", 4, 1, false)]
    public void A_press_at_four_phases_recasts_only_in_a_non_skill_clip(string clip, int phaseAfter, int skillNumAfter, bool casts)
    {
        using var scene = Scene(out var rig, PlayerControllers.Still());
        scene.Step();
        rig.Animator!.Play(clip);
        scene.Step();
        // Phase 4 and skill 1 are set by hand so that a press for skill 2 shows in both values: 1
        // and 2 when it recasts, still 4 and 1 when it is ignored.
        rig.Player.skillPhase = 4;
        rig.Effects.skillNum = 1;

        rig.Player.SkillTriger(2);

        Assert.Equal(phaseAfter, rig.Player.skillPhase);
        Assert.Equal(skillNumAfter, rig.Effects.skillNum);
        Assert.Equal(casts, rig.Animator.GetBool(Names.ParameterName.SkillStart));
    }

    /// <summary>
    /// The same rule as for a direct press, reached through the UI button: Attack2 lets the skill
    /// start over at phase 1, Skill1 leaves phase 4 as it is.
    /// </summary>
    [Theory]
    [InlineData(Names.ClipName.Attack2, 1, true)]
    [InlineData("Skill1", 4, false)]
    public void A_skill_button_at_four_phases_recasts_only_in_a_non_skill_clip(string clip, int phaseAfter, bool casts)
    {
        using var scene = Scene(out var rig, PlayerControllers.Still());
        var ui = scene.World.CreateObject("MainUI").AddComponent<MainUI>();
        ui.player = rig.Player;
        ui.playerAn = rig.Effects;
        scene.Step();
        rig.Animator!.Play(clip);
        scene.Step();
        rig.Player.skillPhase = 4;
        rig.Effects.skillNum = 1;

        ui.OnSkillButton2Pressed();

        Assert.Equal(phaseAfter, rig.Player.skillPhase);
        // The button may change the skill number only when it recasts; an ignored press must leave
        // the 1 set above, or the running skill would switch effects.
        Assert.Equal(casts ? 2 : 1, rig.Effects.skillNum);
        Assert.Equal(casts, rig.Animator.GetBool(Names.ParameterName.SkillStart));
    }

    // Start height, target, end point and duration: 0.03 s per unit of the distance beyond one unit.
    [Theory]
    [InlineData(0f, 0f, 0f, 10f, 0f, 9f, 0.27f)]
    [InlineData(0f, 6f, 0f, 8f, 5.4f, 7.2f, 0.27f)]
    [InlineData(0f, 0f, 0f, 2.5f, 0f, 1.5f, 0.045f)]
    [InlineData(3f, 0f, 0f, -4f, 0f, -3.2f, 0.12f)]
    [InlineData(0.7f, 0f, 0f, 10f, 0f, 9.00244f, 0.270074f)]
    public void A_first_press_out_of_range_dashes_to_one_unit_short_at_height_0(
        float py, float tx, float ty, float tz, float ex, float ez, float duration)
    {
        using var scene = Scene(out var rig, PlayerControllers.Still());
        // Height counts in the distance although the dash ends at height 0. From height 3 to a
        // target at z -4 the distance is 5, so 4 units are covered: z ends at -4 * 4/5 = -3.2 and
        // the time is 4 * 0.03 = 0.12 s.
        rig.Object.Transform.Position = new Vector3(0f, py, 0f);
        var zombie = scene.SpawnZombie(new Vector3(tx, ty, tz), new ZombieOptions { HealthBar = false });
        // A zombie that walked would shift the end point the rows are worked out for.
        zombie.Agent.Speed = 0f;
        scene.Step();
        double pressed = scene.Time;

        rig.Player.SkillTriger(1);

        Assert.True(rig.Animator!.GetBool(Names.ParameterName.Dash));
        // Out of range the press starts the dash instead of the skill; the two parameters must not
        // be raised together.
        Assert.False(rig.Animator.GetBool(Names.ParameterName.SkillStart));
        Assert.True(scene.Host.RunUntil(() => rig.Animator.GetBool(Names.ParameterName.StopDash), 120));
        // StopDash is seen only at the end of a frame, so the measured time may run up to one
        // frame over the duration.
        Assert.InRange(scene.Time - pressed, duration - 1e-4, duration + GameScene.FrameTime + 1e-4);
        Assert.True(rig.Agent.IsStopped);
        var p = rig.Object.Transform.Position;
        Assert.Equal(ex, p.X, 3);
        Assert.Equal(0f, p.Y, 5);
        Assert.Equal(ez, p.Z, 3);
    }

    [Fact]
    public void The_ten_unit_dash_lasts_0_27_seconds()
    {
        using var scene = Scene(out var rig, PlayerControllers.Still());
        var zombie = scene.SpawnZombie(new Vector3(0f, 0f, 10f), new ZombieOptions { HealthBar = false });
        zombie.Agent.Speed = 0f;
        scene.Step();
        double pressed = scene.Time;
        rig.Player.SkillTriger(1);
        // Just short of 0.27 s, so the flag must still be down here and come up within the next
        // few frames.
        scene.RunSeconds(0.26);
        Assert.False(rig.Animator!.GetBool(Names.ParameterName.StopDash));
        Assert.True(scene.Host.RunUntil(() => rig.Animator.GetBool(Names.ParameterName.StopDash), 10));
        Assert.InRange(scene.Time - pressed, 0.27 - 1e-4, 0.27 + GameScene.FrameTime);
    }

    [Fact]
    public void A_first_press_in_range_stops_the_agent_and_starts_phase_1_without_a_dash()
    {
        using var scene = Scene(out var rig, PlayerControllers.Still());
        var zombie = scene.SpawnZombie(new Vector3(0f, 0f, 2f), new ZombieOptions { HealthBar = false });
        zombie.Agent.Speed = 0f;
        scene.Step();
        // Let go by hand, so that the stop checked below must come from the press itself.
        rig.Agent.IsStopped = false;
        rig.Player.SkillTriger(1);
        Assert.True(rig.Agent.IsStopped);
        Assert.True(rig.Animator!.GetBool(Names.ParameterName.SkillStart));
        Assert.False(rig.Animator.GetBool(Names.ParameterName.Dash));
    }
}
