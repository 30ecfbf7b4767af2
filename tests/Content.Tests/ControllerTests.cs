/*
 * Checks the animator controllers of the loaded content against what the game code expects of
 * them. Some tests read a controller as data: parameters, clip names, clip events and state
 * behaviours, matched by strings that the compiler cannot check. Others step the scene and look at
 * which clip plays or which objects are still alive. Each test loads a LoadedScene of its own and
 * disposes it at the end; StatesOf gathers the fighter's states, and Spawn puts in the zombies for
 * the played cases.
 */
using System.Numerics;
using Twinblade.Content;
using Twinblade.Engine;

namespace Twinblade.ContentTests;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other; that matters here
/// because Game.isWeaponEnable is static state shared by every scene.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class ControllerTests
{
    /// <summary>
    /// Each of these must name exactly one clip of the fighter, and no skill phase or dash clip may
    /// bear one of them.
    /// </summary>
    private static readonly string[] NonSkillClips = { "Idle", "Walk", "Attack1", "Attack2" };

    [Fact]
    public void The_fighters_controller_has_the_parameters_the_player_code_sets()
    {
        using var scene = new LoadedScene();
        var c = scene.Refs.Player.GetComponent<Animator>()!.Controller!;
        foreach (var b in new[] { "isAttack", "isWalking", "isSkilling" })
            Assert.Contains(c.Parameters, p => p.Name == b && p.Type == AnimatorParameterType.Bool);
        foreach (var t in new[] { "SkillStart", "Dash", "StopDash" })
            Assert.Contains(c.Parameters, p => p.Name == t && p.Type == AnimatorParameterType.Trigger);
    }

    [Fact]
    public void The_fighters_clips_are_named_as_the_code_reads_them_and_call_it_back()
    {
        using var scene = new LoadedScene();
        var c = scene.Refs.Player.GetComponent<Animator>()!.Controller!;
        // A state that no transition leads to is not found, so its clip counts as missing below.
        var states = StatesOf(c);
        var clips = states.Where(s => s.Clip != null).Select(s => s.Clip!).ToList();
        foreach (var name in NonSkillClips) Assert.Single(clips, k => k.Name == name);
        Assert.Contains(c.FindState("Idle")!.Behaviours, b => b is DoubleBladeIdleBehavior);

        // The events of both attack clips are pooled and sorted: effect numbers 0 to 3 must each
        // occur once over the two, whichever clip raises them. A doubled or missing number breaks
        // the equality.
        var effects = clips.Where(k => k.Name is "Attack1" or "Attack2")
            .SelectMany(k => k.Events).Where(e => e.Function == "PlayEffect").Select(e => e.Argument).OrderBy(a => a);
        Assert.Equal(new[] { 0, 1, 2, 3 }, effects);

        var phases = FighterClips.SkillPhases.Select(n => clips.Single(k => k.Name == n)).ToList();
        Assert.All(phases, p => Assert.DoesNotContain(p.Name, NonSkillClips));
        // Phases count from 1 but the list from 0: phase 3 is phases[2] and needs SkillStart(3) at
        // time 0 and ContinueSkill(3) exactly at the clip's length. Single also rejects a second
        // event of either name.
        for (int k = 1; k <= 4; k++)
        {
            var clip = phases[k - 1];
            var start = clip.Events.Single(e => e.Function == "SkillStart");
            var end = clip.Events.Single(e => e.Function == "ContinueSkill");
            Assert.Equal((0f, k), (start.Time, start.Argument));
            Assert.Equal(k, end.Argument);
            Assert.Equal(clip.Length, end.Time);
        }
        Assert.Contains(phases, p => p.Events.Any(e => e.Function == "skillJump"));
        var dash = clips.Single(k => k.Name == FighterClips.Dash);
        Assert.DoesNotContain(dash.Name, NonSkillClips);
    }

    [Fact]
    public void The_zombies_controller_walks_reacts_in_four_ways_and_comes_back()
    {
        using var scene = new LoadedScene();
        var c = scene.Refs.ZombieTemplate.GetComponent<Animator>()!.Controller!;
        foreach (var t in new[] { "HitD", "HitU", "HitR", "HitL", "ExitHit" })
            Assert.Contains(c.Parameters, p => p.Name == t && p.Type == AnimatorParameterType.Trigger);
        var walk = c.DefaultState!;
        Assert.Equal("ZombieWalk", walk.Clip!.Name);
        Assert.Contains(walk.Behaviours, b => b is ZombieWalkBehavior);
        // Each hit trigger must have exactly one way out of the walk, and the clip it leads to
        // must call hitAnimationExit in its last 15 percent: for a clip of 1 s, between 0.85 and 1
        // s. The ExitHit transition then has to lead back to the same walk state.
        foreach (var trigger in new[] { "HitD", "HitU", "HitR", "HitL" })
        {
            var hit = walk.Transitions.Single(t => t.Conditions.Any(k => k.Parameter == trigger)).Destination;
            var exit = hit.Clip!.Events.Single(e => e.Function == "hitAnimationExit");
            Assert.InRange(exit.Time, hit.Clip.Length * 0.85f, hit.Clip.Length);
            Assert.Contains(hit.Transitions, t => t.Destination == walk && t.Conditions.Any(k => k.Parameter == "ExitHit"));
        }
        var corpse = scene.Refs.ZombieTemplate.GetComponent<Enemy>()!.dieModel!.GetComponent<Animator>()!.Controller!;
        Assert.Contains(corpse.DefaultState!.Behaviours, b => b is ZombieDieBehavior);
    }

    /// <summary>
    /// x and z give the blow's offset in the zombie's own space, with positive z in front. The side
    /// cases lie off the axis, (1, 0.3) being about 73 degrees from straight ahead, so the larger
    /// part has to decide the reaction.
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
        Assert.Equal("ZombieWalk", animator.GetCurrentClipName());
        // TransformDirection turns the local offset into world space, so the expected side holds
        // whichever way the zombie faces.
        enemy.Hit(zombie.Transform.Position + zombie.Transform.TransformDirection(new Vector3(x, 1f, z)));
        scene.Step(6);
        Assert.Equal(clip, animator.GetCurrentClipName());
        scene.RunSeconds(0.6);
        Assert.Equal("ZombieWalk", animator.GetCurrentClipName());
    }

    [Fact]
    public void A_dead_zombie_falls_and_its_corpse_is_gone_before_the_zombie()
    {
        using var scene = new LoadedScene();
        scene.Refs.Player.SetActive(false);
        var zombie = Spawn(scene, new Vector3(-20f, 0f, -3f));
        var enemy = zombie.GetComponent<Enemy>()!;
        scene.Step(2);
        // The bodies are checked with no step in between, so the swap to the corpse has to happen
        // within ApplyDamage itself.
        zombie.GetComponent<Damagable>()!.ApplyDamage(1000);
        Assert.False(enemy.normalBody!.ActiveSelf);
        Assert.True(enemy.dieModel!.ActiveSelf);
        var corpse = enemy.dieModel;
        double died = scene.Time;
        scene.RunSeconds(0.5);
        var fall = corpse.Transform.Find(ZombieRig.CorpseFall)!;
        // The Y of the rotated up vector is the cosine of the tilt: 1 when upright, 0 when flat.
        // Below 0.3 means tipped by more than about 72 degrees.
        Assert.True(Vector3.Transform(Vector3.UnitY, fall.LocalRotation).Y < 0.3f, "the corpse still stands");
        // RunUntil's result is asserted, so running out of frames fails the test. The zombie is
        // checked right after the corpse goes, which proves the order of removal.
        Assert.True(scene.RunUntil(() => !corpse.IsAlive(), maxFrames: 200));
        double corpseGone = scene.Time - died;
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
        Assert.Equal("Idle", scene.CurrentClip);
        Assert.False(Game.isWeaponEnable);
    }

    private static SceneObject Spawn(LoadedScene scene, Vector3 at)
    {
        var z = scene.World.Clone(scene.Refs.ZombieTemplate, at, Quaternion.Identity);
        z.Transform.SetParent(scene.Refs.Enemies.Transform, worldPositionStays: true);
        return z;
    }

    /// <summary>
    /// Walks the state graph breadth first from the default state and returns each reachable state
    /// once.
    /// </summary>
    private static List<AnimatorState> StatesOf(AnimatorController c)
    {
        var found = new List<AnimatorState>();
        var queue = new Queue<AnimatorState>();
        queue.Enqueue(c.DefaultState!);
        // Any-state transitions belong to no ordinary state's list, so their destinations have to
        // be queued separately.
        foreach (var t in c.AnyState.Transitions) queue.Enqueue(t.Destination);
        while (queue.Count > 0)
        {
            var s = queue.Dequeue();
            // A state can be queued several times, and walk and hit states lead back to each
            // other. Skipping known ones ends such loops and keeps a clip from being listed twice,
            // which Single would reject.
            if (found.Contains(s)) continue;
            found.Add(s);
            foreach (var t in s.Transitions) queue.Enqueue(t.Destination);
        }
        return found;
    }
}
