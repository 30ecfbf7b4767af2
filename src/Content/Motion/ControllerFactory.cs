using Twinblade.Engine;
using Param = Names.ParameterName;

namespace Twinblade.Content;

/// <summary>
/// Turns the content's clip recipes into the engine's clips and builds the three controllers: the
/// fighter's, the zombie's and the zombie corpse's. Controllers are shared data: one of each per scene,
/// held by the templates and so by every clone.
/// </summary>
public static class ControllerFactory
{
    public const float QuickFade = 0.06f;
    public const float SoftFade = 0.12f;

    public static AnimationClip ToClip(ClipRecipe recipe, Interpolation interpolation = Interpolation.Smooth)
    {
        var clip = new AnimationClip(recipe.Name, recipe.Length, recipe.Loop) { Interpolation = interpolation };
        foreach (var track in recipe.Tracks)
        {
            if (track.Rotations.Count > 0)
            {
                var keys = new (float, System.Numerics.Vector3)[track.Rotations.Count];
                for (int i = 0; i < keys.Length; i++) keys[i] = (track.Rotations[i].Time, track.Rotations[i].Euler);
                clip.Rotation(track.Path, keys);
            }
            if (track.Positions.Count > 0)
            {
                var keys = new (float, System.Numerics.Vector3)[track.Positions.Count];
                for (int i = 0; i < keys.Length; i++) keys[i] = (track.Positions[i].Time, track.Positions[i].Position);
                clip.Position(track.Path, keys);
            }
        }
        foreach (var e in recipe.Events)
        {
            if (e.Argument.HasValue) clip.AddEvent(e.Time, e.Function, e.Argument.Value);
            else clip.AddEvent(e.Time, e.Function);
        }
        return clip;
    }

    /// <summary>
    /// The fighter: idle and run driven by "isWalking", the two attacks alternating while "isAttack" holds,
    /// the dash between "Dash" and "StopDash", and the four skill phases chained while "isSkilling" holds.
    /// </summary>
    public static AnimatorController Fighter()
    {
        var c = new AnimatorController("Fighter")
            .AddBool(Param.IsAttack).AddBool(Param.IsWalking).AddBool(Param.IsSkilling)
            .AddTrigger(Param.SkillStart).AddTrigger(Param.Dash).AddTrigger(Param.StopDash)
            .AddTrigger(Param.Skill).AddTrigger(Param.Hit);

        var idle = c.AddState(Names.ClipName.Idle, ToClip(FighterClips.BuildIdle())).AddBehaviour(new DoubleBladeIdleBehavior());
        var walk = c.AddState(Names.ClipName.Walk, ToClip(FighterClips.BuildWalk()));
        var attack1 = c.AddState(Names.ClipName.Attack1, ToClip(FighterClips.BuildAttack1()));
        var attack2 = c.AddState(Names.ClipName.Attack2, ToClip(FighterClips.BuildAttack2()));
        var dash = c.AddState(FighterClips.Dash, ToClip(FighterClips.BuildDash()));
        var recipes = FighterClips.BuildSkillPhases();
        var phases = new AnimatorState[recipes.Length];
        for (int k = 0; k < recipes.Length; k++) phases[k] = c.AddState("SkillPhase" + (k + 1), ToClip(recipes[k]));

        // A cast interrupts whatever non-skill clip plays, so these come first in every such state.
        foreach (var from in new[] { idle, walk, attack1, attack2 })
        {
            from.To(phases[0]).When(Param.SkillStart).Fade(QuickFade);
            from.To(dash).When(Param.Dash).Fade(QuickFade);
        }

        idle.To(attack1).When(Param.IsAttack).Fade(QuickFade);
        idle.To(walk).When(Param.IsWalking).Fade(SoftFade);
        walk.To(attack1).When(Param.IsAttack).Fade(QuickFade);
        walk.To(idle).WhenNot(Param.IsWalking).Fade(SoftFade);
        attack1.To(attack2).When(Param.IsAttack).AtExit().Fade(QuickFade);
        attack1.To(idle).AtExit().Fade(SoftFade);
        attack2.To(attack1).When(Param.IsAttack).AtExit().Fade(QuickFade);
        attack2.To(idle).AtExit().Fade(SoftFade);

        // The dash is the cast of a skill whose target was out of reach: it ends in the skill's first
        // phase, so that the press that sent the fighter dashing also gets its blow. Ending it in the idle
        // clip would leave the skill requested but never begun until four more presses had gone by.
        dash.To(phases[0]).When(Param.StopDash).Fade(QuickFade);

        for (int k = 0; k < phases.Length; k++)
        {
            if (k + 1 < phases.Length) phases[k].To(phases[k + 1]).When(Param.IsSkilling).AtExit().Fade(QuickFade);
            phases[k].To(idle).AtExit().Fade(SoftFade);
        }
        return c;
    }

    /// <summary>The zombie: the shamble, and four hit reactions that return on "ExitHit".</summary>
    public static AnimatorController Zombie()
    {
        var c = new AnimatorController("Zombie")
            .AddTrigger(Param.HitD).AddTrigger(Param.HitU).AddTrigger(Param.HitR).AddTrigger(Param.HitL).AddTrigger(Param.ExitHit);
        var walk = c.AddState(Names.ClipName.ZombieWalk, ToClip(ZombieClips.BuildWalk())).AddBehaviour(new ZombieWalkBehavior());
        var reactions = new (string trigger, ClipRecipe clip)[]
        {
            (Param.HitD, ZombieClips.BuildHitFront()), (Param.HitU, ZombieClips.BuildHitBack()),
            (Param.HitR, ZombieClips.BuildHitRight()), (Param.HitL, ZombieClips.BuildHitLeft()),
        };
        foreach (var (trigger, recipe) in reactions)
        {
            var hit = c.AddState(trigger, ToClip(recipe));
            walk.To(hit).When(trigger).Fade(0.04f);
            hit.To(walk).When(Param.ExitHit).Fade(0.1f);
        }
        return c;
    }

    /// <summary>
    /// The death model's own controller. Nothing in the zombie's code sends its controller to a die state,
    /// but switching the death model on starts this one: the body falls and sinks, and leaving the die
    /// state removes the death model itself, 1.6 s after the death, so the corpse is gone before the
    /// zombie removes itself at 2 s (and goes with the zombie in any case, being part of it).
    /// </summary>
    public static AnimatorController Corpse()
    {
        var c = new AnimatorController("ZombieCorpse");
        var die = c.AddState("Die", ToClip(ZombieClips.BuildFall(), Interpolation.Linear)).AddBehaviour(new ZombieDieBehavior());
        var gone = c.AddState("Gone", null);
        die.To(gone).AtExit();
        return c;
    }
}
