/*
 * Checks the animator controllers of the fighter and the zombie against the names the game code
 * uses, then plays the characters to see those clips at work. The checks on content gather states
 * with StatesOf and read clips, events and transitions from them without stepping a frame. The
 * played zombie tests switch the player off, place a clone with Spawn and step the scene until the
 * reaction or the death has run its course. Each test loads and disposes a scene of its own.
 */
using System.Numerics;
using Twinblade.Content;
using Twinblade.Engine;

namespace Twinblade.Content.Tests.Motion;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters because the
/// game keeps state in statics such as Game.isWeaponEnable.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class ControllerTests
{
    /// <summary>
    /// The skill phases and the dash must stay out of this list; the fighter's clip test asserts
    /// that.
    /// </summary>
    private static readonly string[] NonSkillClips = Names.ClipName.Fighter;

    /// <summary>
    /// The game sets parameters, reads clip names and is called by clip events by name only: a misspelt
    /// parameter is logged once and ignored, a clip name that never matches leaves the blades off. So
    /// every name of the table must be in the content, and every clip event of the content must be in
    /// the table and reach an operation of a component on the character's object.
    /// </summary>
    [Fact]
    public void The_controllers_and_clips_have_every_name_the_game_code_uses()
    {
        using var scene = new LoadedScene();
        // Mismatches are gathered rather than asserted one by one, so a single failure names them
        // all for both characters.
        var missing = new List<string>();
        Check(scene.Refs.Player, Names.ParameterName.FighterBools, Names.ParameterName.FighterTriggers, Names.ClipName.Fighter, Names.ClipEventName.Fighter, missing);
        Check(scene.Refs.ZombieTemplate, [], Names.ParameterName.ZombieTriggers, Names.ClipName.Zombie, Names.ClipEventName.Zombie, missing);
        Assert.Empty(missing);
    }

    /// <summary>
    /// Parameters and clips are checked one way, from the table to the controller, so extra ones in
    /// the controller pass. Events are checked both ways, and each called one also needs a method
    /// on a component of the character. A parameter must match in type too: a trigger bearing a
    /// bool's name is reported as missing.
    /// </summary>
    private static void Check(SceneObject character, string[] bools, string[] triggers, string[] clipNames, string[] events, List<string> missing)
    {
        var c = character.GetComponent<Animator>()!.Controller!;
        foreach (var b in bools)
            if (!c.Parameters.Any(p => p.Name == b && p.Type == AnimatorParameterType.Bool)) missing.Add($"{c.Name}: bool {b}");
        foreach (var t in triggers)
            if (!c.Parameters.Any(p => p.Name == t && p.Type == AnimatorParameterType.Trigger)) missing.Add($"{c.Name}: trigger {t}");
        // Only states reachable through transitions count, so a clip on a state nothing leads to
        // is reported as missing.
        var clips = StatesOf(c).Where(s => s.Clip != null).Select(s => s.Clip!).ToList();
        foreach (var name in clipNames)
            if (!clips.Any(k => k.Name == name)) missing.Add($"{c.Name}: clip {name}");
        var called = clips.SelectMany(k => k.Events).Select(e => e.Function).Distinct().ToList();
        foreach (var e in events)
            if (!called.Contains(e)) missing.Add($"{c.Name}: no clip calls {e}");
        foreach (var e in called)
        {
            if (!events.Contains(e)) missing.Add($"{c.Name}: clip event {e} is not in the names table");
            // The match is by method name only; parameters are not compared.
            if (!character.Components.Any(k => HasMethod(k.GetType(), e))) missing.Add($"{character.Name}: nothing answers {e}");
        }
    }

    private static bool HasMethod(Type? type, string name)
    {
        // Reflection on a derived type leaves out the private methods of its base types, so each
        // type in the chain is asked for its own declared methods.
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public |
            System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly;
        for (; type != null; type = type.BaseType)
            if (type.GetMethods(flags).Any(m => m.Name == name)) return true;
        return false;
    }

    [Fact]
    public void The_fighters_clips_are_named_as_the_code_reads_them_and_call_it_back()
    {
        using var scene = new LoadedScene();
        var c = scene.Refs.Player.GetComponent<Animator>()!.Controller!;
        var states = StatesOf(c);
        var clips = states.Where(s => s.Clip != null).Select(s => s.Clip!).ToList();
        // Exactly one reachable state may play each clip; a second state with the same clip would
        // fail here too.
        foreach (var name in NonSkillClips) Assert.Single(clips, k => k.Name == name);
        Assert.Contains(c.FindState(Names.ClipName.Idle)!.Behaviours, b => b is DoubleBladeIdleBehavior);

        // The two attacks together must raise effects 0 to 3 once each. Sorting the arguments
        // leaves open which attack raises which.
        var effects = clips.Where(k => k.Name is Names.ClipName.Attack1 or Names.ClipName.Attack2)
            .SelectMany(k => k.Events).Where(e => e.Function == Names.ClipEventName.PlayEffect).Select(e => e.Argument).OrderBy(a => a);
        Assert.Equal(new[] { 0, 1, 2, 3 }, effects);

        // Order matters here: the phase at index k - 1 must carry the number k in its events.
        var phases = FighterClips.SkillPhases.Select(n => clips.Single(k => k.Name == n)).ToList();
        Assert.All(phases, p => Assert.DoesNotContain(p.Name, NonSkillClips));
        for (int k = 1; k <= 4; k++)
        {
            var clip = phases[k - 1];
            // Phase 2, for example, needs one SkillStart at time 0 and one ContinueSkill exactly
            // at the clip's end, both with argument 2.
            var start = clip.Events.Single(e => e.Function == Names.ClipEventName.SkillStart);
            var end = clip.Events.Single(e => e.Function == Names.ClipEventName.ContinueSkill);
            Assert.Equal((0f, k), (start.Time, start.Argument));
            Assert.Equal(k, end.Argument);
            Assert.Equal(clip.Length, end.Time);
        }
        Assert.Contains(phases, p => p.Events.Any(e => e.Function == Names.ClipEventName.SkillJump));
        var dash = clips.Single(k => k.Name == FighterClips.Dash);
        Assert.DoesNotContain(dash.Name, NonSkillClips);
    }

    [Fact]
    public void The_zombies_controller_walks_reacts_in_four_ways_and_comes_back()
    {
        using var scene = new LoadedScene();
        var c = scene.Refs.ZombieTemplate.GetComponent<Animator>()!.Controller!;
        var walk = c.DefaultState!;
        Assert.Equal(Names.ClipName.ZombieWalk, walk.Clip!.Name);
        Assert.Contains(walk.Behaviours, b => b is ZombieWalkBehavior);
        // ExitHit is left out because it leads back from a reaction to the walk and starts none
        // itself.
        foreach (var trigger in Names.ParameterName.ZombieTriggers.Where(t => t != Names.ParameterName.ExitHit))
        {
            // Single demands one transition out of the walk per trigger, so no trigger can lead to
            // two reactions.
            var hit = walk.Transitions.Single(t => t.Conditions.Any(k => k.Parameter == trigger)).Destination;
            var exit = hit.Clip!.Events.Single(e => e.Function == Names.ClipEventName.HitAnimationExit);
            // The exit event must fall in the last 15 percent of the clip: between 0.85 and 1 s
            // for a clip of 1 s.
            Assert.InRange(exit.Time, hit.Clip.Length * 0.85f, hit.Clip.Length);
            Assert.Contains(hit.Transitions, t => t.Destination == walk && t.Conditions.Any(k => k.Parameter == Names.ParameterName.ExitHit));
        }
        // The corpse is an object of its own with its own animator, so its controller is not among
        // the zombie's states.
        var corpse = scene.Refs.ZombieTemplate.GetComponent<Enemy>()!.dieModel!.GetComponent<Animator>()!.Controller!;
        Assert.Contains(corpse.DefaultState!.Behaviours, b => b is ZombieDieBehavior);
    }

    /// <summary>
    /// The side rows also lean 0.3 to the front or back, to show that the larger part of the offset
    /// decides the reaction.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, "ZombieHitFront")]
    [InlineData(0f, -1f, "ZombieHitBack")]
    [InlineData(1f, 0.3f, "ZombieHitRight")]
    [InlineData(-1f, -0.3f, "ZombieHitLeft")]
    public void A_blow_from_a_side_plays_its_reaction_and_the_zombie_walks_on(float x, float z, string clip)
    {
        using var scene = new LoadedScene();
        scene.Refs.Player.SetActive(false); // the zombie stands while nobody is there to chase
        var zombie = Spawn(scene, new Vector3(-20f, 0f, -3f));
        var enemy = zombie.GetComponent<Enemy>()!;
        var animator = zombie.GetComponent<Animator>()!;
        scene.Step(3);
        Assert.Equal(Names.ClipName.ZombieWalk, animator.GetCurrentClipName());
        // The offset is given in the zombie's own axes and turned into world space, so front stays
        // front whichever way the zombie faces.
        enemy.Hit(zombie.Transform.Position + zombie.Transform.TransformDirection(new Vector3(x, 1f, z)));
        scene.Step(6);
        Assert.Equal(clip, animator.GetCurrentClipName());
        // Long enough for the reaction to end and the controller to be back in the walk.
        scene.RunSeconds(0.6);
        Assert.Equal(Names.ClipName.ZombieWalk, animator.GetCurrentClipName());
    }

    [Fact]
    public void A_dead_zombie_falls_and_its_corpse_is_gone_before_the_zombie()
    {
        using var scene = new LoadedScene();
        scene.Refs.Player.SetActive(false);
        var zombie = Spawn(scene, new Vector3(-20f, 0f, -3f));
        var enemy = zombie.GetComponent<Enemy>()!;
        scene.Step(2);
        zombie.GetComponent<Damagable>()!.ApplyDamage(1000);
        // No frame is stepped after the damage: the swap from body to corpse must happen within
        // the call itself.
        Assert.False(enemy.normalBody!.ActiveSelf);
        Assert.True(enemy.dieModel!.ActiveSelf);
        var corpse = enemy.dieModel;
        double died = scene.Time;
        scene.RunSeconds(0.5);
        var fall = corpse.Transform.Find(ZombieRig.CorpseFall)!;
        // The turned up axis has Y 1 when upright and 0 when lying flat; below 0.3 means a tilt of
        // more than about 72 degrees.
        Assert.True(Vector3.Transform(Vector3.UnitY, fall.LocalRotation).Y < 0.3f, "the corpse still stands");
        Assert.True(scene.RunUntil(() => !corpse.IsAlive(), maxFrames: 200));
        double corpseGone = scene.Time - died;
        // Checked at the moment the corpse is found gone, which fixes the order of the two
        // removals.
        Assert.True(zombie.IsAlive());
        Assert.Contains(ZombieDieBehavior.ExitLog, scene.Log);
        Assert.True(scene.RunUntil(() => !zombie.IsAlive(), maxFrames: 200));
        Assert.True(corpseGone < scene.Time - died, $"corpse gone at {corpseGone:0.00} s, zombie at {scene.Time - died:0.00} s");
    }

    [Fact]
    public void The_fighter_stands_in_its_idle_clip_until_zombies_come()
    {
        using var scene = new LoadedScene();
        scene.Step(30);
        Assert.Equal(Names.ClipName.Idle, scene.CurrentClip);
        Assert.False(Game.isWeaponEnable);
    }

    private static SceneObject Spawn(LoadedScene scene, Vector3 at)
    {
        var z = scene.World.Clone(scene.Refs.ZombieTemplate, at, Quaternion.Identity);
        // Keeping the world position makes the given point hold wherever the Enemies object itself
        // stands.
        z.Transform.SetParent(scene.Refs.Enemies.Transform, worldPositionStays: true);
        return z;
    }

    /// <summary>
    /// Walks the transitions breadth first. States already found are skipped, which ends loops such
    /// as walk to hit and back to walk.
    /// </summary>
    private static List<AnimatorState> StatesOf(AnimatorController c)
    {
        var found = new List<AnimatorState>();
        var queue = new Queue<AnimatorState>();
        queue.Enqueue(c.DefaultState!);
        // These transitions belong to no ordinary state, so states entered only through them would
        // otherwise be missed.
        foreach (var t in c.AnyState.Transitions) queue.Enqueue(t.Destination);
        while (queue.Count > 0)
        {
            var s = queue.Dequeue();
            if (found.Contains(s)) continue;
            found.Add(s);
            foreach (var t in s.Transitions) queue.Enqueue(t.Destination);
        }
        return found;
    }
}
