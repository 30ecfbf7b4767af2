using Twinblade.Engine;

namespace Twinblade.GameTests.Support;

/// <summary>Small player controllers for tests: the clip names and parameters the player's code relies on.</summary>
public static class PlayerControllers
{
    public const float PhaseLength = 0.5f;
    public static readonly string[] NonSkillClips = Names.ClipName.Fighter;

    private static AnimatorController WithParameters(string name) =>
        new AnimatorController(name)
            .AddBool(Names.ParameterName.IsAttack).AddBool(Names.ParameterName.IsWalking).AddBool(Names.ParameterName.IsSkilling)
            .AddTrigger(Names.ParameterName.SkillStart).AddTrigger(Names.ParameterName.Dash).AddTrigger(Names.ParameterName.StopDash).AddTrigger(Names.ParameterName.Skill).AddTrigger(Names.ParameterName.Hit);

    /// <summary>
    /// One state per clip and no transitions: a test puts the controller in the clip it wants with
    /// <see cref="Animator.Play"/>, and triggers stay set where it can read them.
    /// </summary>
    public static AnimatorController Still()
    {
        var ctl = WithParameters("Still");
        foreach (var clip in new[] { Names.ClipName.Idle, Names.ClipName.Walk, Names.ClipName.Attack1, Names.ClipName.Attack2, "Dash", "Skill1", "Skill2" })
            ctl.AddState(clip, new AnimationClip(clip, 1f, loop: true));
        return ctl;
    }

    /// <summary>
    /// Idle, a dash, and four skill phases whose clips begin with <c>SkillStart(k)</c> and end with
    /// <c>ContinueSkill(k)</c>; the second phase leaps half-way. Phase k goes on to k + 1 at its end while
    /// "isSkilling" holds, and back to Idle otherwise.
    /// </summary>
    public static AnimatorController Skills()
    {
        var ctl = WithParameters("Skills");
        var idle = ctl.AddState("Idle", new AnimationClip(Names.ClipName.Idle, 1f, loop: true));
        var dash = ctl.AddState("Dash", new AnimationClip("Dash", 1f, loop: true));
        idle.To(dash).When(Names.ParameterName.Dash);
        dash.To(idle).When(Names.ParameterName.StopDash);
        var phases = new AnimatorState[5];
        for (int k = 1; k <= 4; k++)
        {
            var clip = new AnimationClip("SkillPhase" + k, PhaseLength)
                .AddEvent(0f, Names.ClipEventName.SkillStart, k)
                .AddEvent(PhaseLength, Names.ClipEventName.ContinueSkill, k);
            if (k == 2) clip.AddEvent(PhaseLength / 2f, Names.ClipEventName.SkillJump);
            phases[k] = ctl.AddState("Phase" + k, clip);
        }
        idle.To(phases[1]).When(Names.ParameterName.SkillStart);
        for (int k = 1; k <= 4; k++)
        {
            if (k < 4) phases[k].To(phases[k + 1]).AtExit().When(Names.ParameterName.IsSkilling);
            phases[k].To(idle).AtExit();
        }
        return ctl;
    }
}
