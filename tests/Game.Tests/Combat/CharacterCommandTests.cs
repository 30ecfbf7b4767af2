/*
 * Checks what a character's attack, skill and hit commands do to its navigation agent and its
 * animator parameters. Make builds a scene with one character and runs a first frame, with or
 * without an animator whose controller comes from Commands. Each test then calls the commands
 * directly and reads the results at once. The class belongs to a named xUnit collection, so it
 * does not run in parallel with others of that collection.
 */
using Twinblade.Engine;

namespace Twinblade.GameTests.Combat;

[Collection(GameStateCollection.Name)]
public sealed class CharacterCommandTests
{
    /// <summary>
    /// The caller owns the returned scene and must dispose it; the animator is null exactly when
    /// withController is false.
    /// </summary>
    private static (GameScene scene, Dummy dummy, NavMeshAgent agent, Animator? animator) Make(bool withController)
    {
        var scene = new GameScene();
        var o = scene.World.CreateObject("Dummy");
        var agent = o.AddComponent<NavMeshAgent>();
        o.AddComponent<Damagable>().maxHP = 10;
        Animator? animator = null;
        if (withController) { animator = o.AddComponent<Animator>(); animator.Controller = Commands(); }
        var dummy = o.AddComponent<Dummy>();
        scene.Step();
        return (scene, dummy, agent, animator);
    }

    /// <summary>The parameters the base commands set, on a controller that just stands.</summary>
    private static AnimatorController Commands()
    {
        // The one state gets no transition, so no transition can consume a trigger before a test
        // reads it back with GetBool.
        var c = new AnimatorController("Commands").AddBool(Names.ParameterName.IsAttack).AddTrigger(Names.ParameterName.Skill).AddTrigger(Names.ParameterName.Hit);
        c.AddState("Stand", new AnimationClip("Stand", 1f, loop: true));
        return c;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Attack_stops_the_agent_whatever_the_flag_and_sets_isAttack_to_it(bool isAttack)
    {
        var (scene, dummy, agent, animator) = Make(withController: true);
        using var _ = scene;
        // Starting from the opposite value proves that Attack writes the flag: for false it starts
        // true and must end false.
        animator!.SetBool(Names.ParameterName.IsAttack, !isAttack);

        dummy.Attack(isAttack);

        Assert.True(agent.IsStopped);
        Assert.Equal(isAttack, animator.GetBool(Names.ParameterName.IsAttack));
    }

    [Fact]
    public void CastSkill_and_Hit_stop_the_agent_and_set_their_triggers()
    {
        var (scene, dummy, agent, animator) = Make(withController: true);
        using var _ = scene;

        dummy.CastSkill();
        Assert.True(agent.IsStopped);
        Assert.True(animator!.GetBool(Names.ParameterName.Skill));

        // Cleared so that the next check passes only if Hit stops the agent itself.
        agent.IsStopped = false;
        dummy.Hit();
        Assert.True(agent.IsStopped);
        Assert.True(animator.GetBool(Names.ParameterName.Hit));
    }

    [Fact]
    public void Without_an_animation_controller_Attack_and_CastSkill_do_nothing()
    {
        var (scene, dummy, agent, _) = Make(withController: false);
        using var __ = scene;

        dummy.Attack(true);
        dummy.CastSkill();
        Assert.False(agent.IsStopped);

        dummy.Hit(); // it has no such test: it still stops the agent, and setting no trigger does no harm
        Assert.True(agent.IsStopped);
    }

    [Fact]
    public void A_removed_animation_controller_counts_as_none()
    {
        var (scene, dummy, agent, animator) = Make(withController: true);
        using var _ = scene;
        scene.World.Destroy(animator!);
        // Destruction takes effect at the end of a frame, so this step must come before the
        // commands.
        scene.Step();

        dummy.Attack(true);
        dummy.CastSkill();

        Assert.False(agent.IsStopped);
    }
}
