/*
 * Checks the player's skill state by calling SkillTriger and raising clip events by hand. A press
 * raises skillPhase, the number of phases asked for, up to four; SkillStart records the phase that
 * has begun and spawns its effect; ContinueSkill ends the skill when no later phase was asked for.
 * SkillJump moves the player sideways over several frames. The constructor's single step is the
 * player's first frame, and each test then sets the phase it needs.
 */
using System.Numerics;
using Twinblade.Engine;

namespace Twinblade.GameTests.PlayerTests;

/// <summary>The skill operations called directly, as presses and clip events call them.</summary>
[Collection(GameStateCollection.Name)]
public sealed class PlayerSkillTests : IDisposable
{
    private readonly GameScene scene;
    private readonly PlayerRig rig;

    public PlayerSkillTests()
    {
        scene = PlayerScene.Create(out rig);
        scene.Step();
    }

    public void Dispose() => scene.Dispose();

    private Player P => rig.Player;

    // Presses with no clip read yet: the current clip counts as a skill clip.
    [Theory]
    [InlineData(0, 1, 1, 1)]
    [InlineData(0, 2, 1, 2)]
    [InlineData(1, 2, 2, 2)]
    [InlineData(2, 1, 3, 1)]
    [InlineData(3, 2, 4, 2)]
    [InlineData(4, 2, 4, 1)]
    public void A_press_steps_the_requested_phases(int before, int skill, int after, int skillNumAfter)
    {
        P.skillPhase = before;
        // Starting from 1 makes the refused press visible: at phase 4 a press for skill 2 leaves
        // both the phase and this number alone.
        rig.Effects.skillNum = 1;
        P.SkillTriger(skill);
        Assert.Equal(after, P.skillPhase);
        Assert.Equal(skillNumAfter, rig.Effects.skillNum);
    }

    [Fact]
    public void Only_the_first_press_casts()
    {
        rig.Agent.IsStopped = false;
        P.SkillTriger(1);
        Assert.True(rig.Agent.IsStopped); // no target: the cast stops the agent and starts phase 1 at once

        // Released by hand, so that a second cast would stop the agent again and fail the check.
        rig.Agent.IsStopped = false;
        P.SkillTriger(1);
        P.SkillTriger(2);
        Assert.False(rig.Agent.IsStopped);
    }

    /// <summary>
    /// The skill goes on only if the requested phase is greater than the one ending: 2 requested at
    /// the end of phase 1 keeps 2, while 2 requested at the end of phase 2 resets to 0.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0)]
    [InlineData(2, 1, 2)]
    [InlineData(2, 2, 0)]
    [InlineData(3, 2, 3)]
    [InlineData(4, 3, 4)]
    [InlineData(4, 4, 0)]
    [InlineData(2, 4, 0)]
    [InlineData(0, 4, 0)]
    public void ContinueSkill_ends_the_skill_unless_a_later_phase_was_asked_for(int requested, int phase, int after)
    {
        P.skillPhase = requested;
        rig.ClipEvent(Names.ClipEventName.ContinueSkill, phase);
        Assert.Equal(after, P.skillPhase);
    }

    [Theory]
    [InlineData(1, 1, "skill1Effect1")]
    [InlineData(2, 1, "skill1Effect2")]
    [InlineData(3, 2, "skill2Effect3")]
    [InlineData(4, 2, "skill2Effect4")]
    public void SkillStart_marks_the_phase_and_asks_for_effect_k_plus_3(int phase, int skill, string effect)
    {
        rig.Effects.skillNum = skill;
        // All four phases are asked for, so the event's own number must decide which phase begins.
        P.skillPhase = 4;
        rig.ClipEvent(Names.ClipEventName.SkillStart, phase);
        Assert.Equal(phase, P.SkillPhaseNow);
        // Phase 3 asks for effect number 6, which with skill 2 is skill2Effect3.
        Assert.Equal(new[] { effect }, rig.SpawnedEffects());
    }

    [Fact]
    public void The_jump_moves_the_player_4_84_units_to_its_left_in_six_steps_two_hundredths_apart()
    {
        var xs = new List<float>();
        var times = new List<double>();
        double start = scene.Time;
        // NaN differs from every number, so the first call to Record stores the starting position
        // too.
        float last = float.NaN;
        // Stores a position only when it differs from the last one, which leaves one entry per
        // step of the jump however many frames lie between.
        void Record()
        {
            float x = rig.Object.Transform.Position.X;
            if (x != last) { xs.Add(x); times.Add(scene.Time - start); last = x; }
        }

        rig.ClipEvent(Names.ClipEventName.SkillJump);
        Record();
        for (int i = 0; i < 20; i++) { scene.Step(); Record(); }

        // Facing +z, the player's left is -x. The path first goes 0.02 to the right, then left
        // with growing strides to -4.84.
        Assert.Equal(new[] { 0f, 0.02f, -0.18f, -0.57f, -2.48f, -4.84f }, xs.Select(x => MathF.Round(x, 4)).ToArray());
        // A frame may be longer than the interval, so 0.02 s is a lower bound, with a small
        // allowance for rounding.
        for (int i = 1; i < times.Count; i++) Assert.True(times[i] - times[i - 1] >= 0.02 - 1e-6);
        Assert.Equal(0f, rig.Object.Transform.Position.Z, 5);
        Assert.Equal(0f, rig.Object.Transform.Position.Y, 5);
    }

    [Fact]
    public void The_jump_follows_the_player_facing()
    {
        rig.Object.Transform.Rotation = Transform.Euler(0f, 90f, 0f); // facing +x: its left is +z
        rig.ClipEvent(Names.ClipEventName.SkillJump);
        // Six positions 0.02 s apart span about 0.1 s, so 0.2 s is enough for the whole jump.
        scene.RunSeconds(0.2);
        var p = rig.Object.Transform.Position;
        Assert.Equal(0f, p.X, 4);
        // The same 4.84 units as in the test above, now along +z, so the offset is turned with the
        // player and not fixed to the world axes.
        Assert.Equal(4.84f, p.Z, 4);
    }
}
