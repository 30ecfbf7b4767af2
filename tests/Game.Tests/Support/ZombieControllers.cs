using Twinblade.Engine;

namespace Twinblade.GameTests.Support;

/// <summary>
/// Small controllers shaped like the content's for the zombie: a walk state playing "ZombieWalk" with
/// <see cref="ZombieWalkBehavior"/>, four reactions reached by "HitD", "HitU", "HitR", "HitL" whose clips call
/// <c>hitAnimationExit</c> near their end, and back to the walk on "ExitHit". The corpse has its own controller
/// whose die state (<see cref="ZombieDieBehavior"/>) is left after its fall.
/// </summary>
public static class ZombieControllers
{
    public const float ReactionLength = 0.4f;
    public const float FallLength = 1f;
    public static readonly string[] Reactions = { Names.ParameterName.HitD, Names.ParameterName.HitU, Names.ParameterName.HitR, Names.ParameterName.HitL };

    public static AnimatorController Body()
    {
        var c = new AnimatorController("ZombieTest");
        foreach (var r in Reactions) c.AddTrigger(r);
        c.AddTrigger(Names.ParameterName.ExitHit);
        var walk = c.AddState("Walk", new AnimationClip(Names.ClipName.ZombieWalk, 1f, loop: true));
        walk.AddBehaviour(new ZombieWalkBehavior());
        foreach (var r in Reactions)
        {
            var clip = new AnimationClip(r, ReactionLength).AddEvent(ReactionLength - 0.05f, Names.ClipEventName.HitAnimationExit);
            var state = c.AddState(r, clip);
            walk.To(state).When(r);
            state.To(walk).When(Names.ParameterName.ExitHit);
        }
        return c;
    }

    public static AnimatorController Corpse()
    {
        var c = new AnimatorController("ZombieCorpseTest");
        var die = c.AddState("Die", new AnimationClip("ZombieDie", FallLength));
        die.AddBehaviour(new ZombieDieBehavior());
        var lie = c.AddState("Lie", new AnimationClip("ZombieLie", 1f, loop: true));
        die.To(lie).AtExit(1f);
        return c;
    }
}
