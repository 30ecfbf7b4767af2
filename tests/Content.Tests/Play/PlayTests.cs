/*
 * Plays the loaded scene with fixed seeds and checks what comes out of it: kills, coins, ground
 * laid, clips, effects and positions. Every test builds its own LoadedScene, feeds clicks where it
 * needs them and steps the scene on, mostly with RunUntil. The predicate given to RunUntil samples
 * the state before each step, and its result decides when to stop. Part of the state lives in the
 * static Game.model, so the class belongs to the game state collection, whose tests xUnit runs one
 * after another.
 */
using System.Numerics;
using Twinblade.Content;
using Twinblade.Engine;
using Xunit.Abstractions;

namespace Twinblade.Content.Tests.Play;

/// <summary>The real scene played headless with fixed seeds, as a player would see it go.</summary>
[Collection(GameStateCollection.Name)]
public sealed class PlayTests(ITestOutputHelper output)
{
    [Fact]
    public void In_a_minute_without_input_the_fighter_cuts_down_the_zombies_that_come()
    {
        using var scene = new LoadedScene(seed: 11);
        int mostZombies = 0;
        // The peak is sampled on every frame because kills lower the count again. The cap of 60 *
        // 61 = 3660 frames is 61 seconds at 60 fps, so the clock ends the run before the cap does.
        scene.RunUntil(() =>
        {
            mostZombies = Math.Max(mostZombies, scene.Refs.EnemyManager.enemies.Count);
            return scene.World.Clock.Time >= 60.0;
        }, maxFrames: 60 * 61);

        output.WriteLine($"60 s: {scene.Kills} kills, {Game.model.coin} coins, at most {mostZombies} zombies, player at x {scene.Refs.Player.Transform.Position.X:0.0}");
        Assert.True(mostZombies >= 5, $"at most {mostZombies} zombies were ever present");
        Assert.True(scene.Kills >= 10, $"{scene.Kills} kills");
        Assert.True(Game.model.coin >= 4000, $"{Game.model.coin} coins");
    }

    [Fact]
    public void In_five_minutes_the_ground_advances_and_the_level_rises()
    {
        using var scene = new LoadedScene(seed: 5);
        scene.RunSeconds(300);
        output.WriteLine($"300 s: {scene.Kills} kills, {Game.model.coin} coins, level {Game.model.level}, {scene.Refs.GroundGenerator.GroundCount} tiles laid, player at x {scene.Refs.Player.Transform.Position.X:0.0}");
        Assert.True(scene.Refs.GroundGenerator.GroundCount > 3, $"{scene.Refs.GroundGenerator.GroundCount} tiles laid");
        Assert.True(Game.model.level >= 2, $"level {Game.model.level}");
        Assert.True(scene.Refs.Player.Transform.Position.X < -10f);
    }

    [Theory]
    [InlineData(1, 200f)]
    [InlineData(2, 1080f)]
    public void A_burst_of_four_presses_runs_the_four_phases_of_its_skill(int skill, float pressX)
    {
        using var scene = new LoadedScene(seed: 3);
        scene.Step(10);
        var camera = scene.Refs.Camera.Transform;
        var clips = new List<string>();
        var shakes = 0;
        bool shaking = false;
        // All four clicks go in before the sampling below starts. The first phase must still be
        // playing by then, or its clip would be missing from the list, so the gap between clicks
        // has to stay small.
        for (int press = 0; press < 4; press++) scene.Click(new Vector2(pressX, 360f), framesBetween: 4);

        scene.RunUntil(() =>
        {
            var clip = scene.CurrentClip;
            // A clip is added when it differs from the last one listed: frames showing A A B B A
            // give A, B, A.
            if (clip != null && (clips.Count == 0 || clips[^1] != clip)) clips.Add(clip);
            // The camera rests at its local origin. A squared length of 1e-8 is a shift of 0.0001
            // units, and a shake is counted where the shift begins, not on its every frame.
            bool now = camera.LocalPosition.LengthSquared() > 1e-8f;
            if (now && !shaking) shakes++;
            shaking = now;
            return scene.World.Clock.Time > 6.0;
        });

        output.WriteLine("clips: " + string.Join(" > ", clips));
        output.WriteLine("effects: " + string.Join(", ", scene.SpawnedEffects));
        // The filter drops other clips but keeps order and repeats, so the lists match if the four
        // phases ran once each, in sequence.
        var phases = clips.Where(c => FighterClips.SkillPhases.Contains(c)).ToList();
        Assert.Equal(FighterClips.SkillPhases, phases);
        var expected = (skill == 1 ? scene.Refs.Effects.Skill1 : scene.Refs.Effects.Skill2).Select(e => e.Name).ToList();
        // Effects of both skills pass this filter, so one from the wrong skill makes the lists
        // differ, while effects of neither are ignored.
        Assert.Equal(expected, scene.SpawnedEffects.Where(n => expected.Contains(n) || IsSkillEffect(scene, n)).ToList());
        Assert.Equal(3, shakes);
        Assert.Equal(0, scene.Refs.PlayerComponent.skillPhase);
    }

    [Fact]
    public void A_press_in_the_last_moments_of_a_phase_still_asks_for_the_next_phase()
    {
        using var scene = new LoadedScene(seed: 3);
        scene.Step(10);
        var animator = scene.Refs.Player.GetComponent<Animator>()!;
        scene.Click(new Vector2(200f, 360f));
        // Waits for the last tenth of the first phase. The wait is asserted, so a press at some
        // other moment cannot pass for a late one.
        Assert.True(scene.RunUntil(() => scene.CurrentClip == FighterClips.SkillPhases[0]
            && animator.GetCurrentStateInfo(0).NormalizedTime >= 0.9f, maxFrames: 600));
        scene.Click(new Vector2(200f, 360f));
        var clips = new List<string> { FighterClips.SkillPhases[0] };
        scene.RunUntil(() =>
        {
            var clip = scene.CurrentClip;
            if (clip != null && clips[^1] != clip) clips.Add(clip);
            return clips.Count >= 3;
        }, maxFrames: 300);
        output.WriteLine("clips: " + string.Join(" > ", clips));
        Assert.Equal(FighterClips.SkillPhases[1], clips[1]);
    }

    // A press in any frame around the end of a phase either asks for the next phase (up to the frame that leaves
    // the phase) or casts a new skill (after it); presses during the last phase stay ignored. None is lost.
    // At 60 fps every phase clip's summed frame times stop a hair short of its end.
    [Theory]
    [InlineData(1, 1f)]
    [InlineData(2, 1f)]
    [InlineData(3, 1f)]
    [InlineData(4, 1f)]
    [InlineData(2, 1.2f)]  // after a speed upgrade
    [InlineData(4, 1.2f)]
    public void A_press_at_any_frame_around_a_phase_end_starts_the_next_phase_or_a_new_skill(int phases, float speed)
    {
        // Number of the step that leaves the tested phase, counted from where SkillOf hands over
        // the scene. The dry run measures it and the runs below place their press relative to it.
        int leaves;
        using (var dry = SkillOf(phases, speed, out var animator))
        {
            leaves = 0;
            // Earlier phases may still be playing when the count starts, so being outside the
            // phase means its end only once it has been seen.
            bool begun = false;
            Assert.True(dry.RunUntil(() =>
            {
                leaves++;
                bool inPhase = animator.GetCurrentStateName() == PhaseState(phases);
                begun |= inPhase;
                return begun && !inPhase;
            }, maxFrames: 600), $"phase {phases} never ended");
            leaves--; // RunUntil tests before each step: the step that left the phase is the one before
        }

        for (int offset = -3; offset <= 3; offset++)
        {
            using var scene = SkillOf(phases, speed, out var animator);
            var player = scene.Refs.PlayerComponent;
            // Stops one step short of the press, which the single step below then handles. With
            // leaves at 100, offset -3 steps 96 frames and presses in frame 97, and offset 0
            // presses in frame 100.
            scene.Step(leaves + offset - 1);
            var input = scene.World.Input;
            input.FeedPointer(true, new Vector2(200f, 360f));
            // Read before the press's own step, so that a phase beginning in that very step still
            // counts as started.
            var before = animator.GetCurrentStateName();
            scene.Step();
            input.FeedPointer(false, new Vector2(200f, 360f));

            var started = new List<string>();
            var last = before;
            scene.RunUntil(() =>
            {
                var state = animator.GetCurrentStateName()!;
                if (state != last && state.StartsWith("SkillPhase", StringComparison.Ordinal)) started.Add(state);
                last = state;
                // Ends once a phase has begun and skillPhase is back to 0. A press that starts
                // nothing runs on to the frame cap and leaves the list empty for the checks below.
                return scene.Time > 30.0 || (started.Count > 0 && player.skillPhase == 0);
            }, maxFrames: 60 * 5);

            string at = $"speed {speed}: press {offset:+0;-0;0} frames from the end of phase {phases}: phases begun {string.Join(", ", started)}";
            output.WriteLine(at);
            // Offset 0 is the frame that leaves the phase: its press is routed before the clip's end event.
            if (phases == 4 && offset <= 0)
                Assert.True(started.Count == 0 && player.skillPhase == 0, at);
            else if (offset <= 0)
                Assert.True(started.Count > 0 && started[0] == PhaseState(phases + 1), at);
            else
                Assert.True(started.Count > 0 && (started[0] == PhaseState(1) || phases < 4 && started[0] == PhaseState(phases + 1)), at);
        }
    }

    private static string PhaseState(int k) => "SkillPhase" + k;

    /// <summary>A skill of some phases, pressed quickly from its start while no zombie is near.</summary>
    private static LoadedScene SkillOf(int phases, float speed, out Animator animator)
    {
        // The dry run and the offset runs both come through here with the same seed, speed and
        // presses. A step count measured in one holds in the other because of that. The caller
        // owns the scene and disposes it.
        var scene = new LoadedScene(seed: 3);
        Game.model.playerSpeed = speed;
        animator = scene.Refs.Player.GetComponent<Animator>()!;
        scene.Step(10);
        for (int press = 0; press < phases; press++) scene.Click(new Vector2(200f, 360f), framesBetween: 4);
        return scene;
    }

    [Fact]
    public void A_press_while_the_target_is_far_dashes_to_it_and_the_skill_follows()
    {
        using var scene = new LoadedScene(seed: 3);
        var player = scene.Refs.Player.Transform;
        // Wait for the first zombies: the fighter starts running at one that is still far away.
        Assert.True(scene.RunUntil(() => scene.CurrentClip == Names.ClipName.Walk, maxFrames: 600));
        var from = player.Position;
        var clips = new List<string>();
        scene.Click(new Vector2(200f, 400f));
        scene.RunUntil(() =>
        {
            var clip = scene.CurrentClip;
            if (clip != null && (clips.Count == 0 || clips[^1] != clip)) clips.Add(clip);
            return scene.Time > 8.0;
        });
        output.WriteLine("clips: " + string.Join(" > ", clips));
        int dash = clips.IndexOf(FighterClips.Dash);
        Assert.True(dash >= 0, "no dash");
        Assert.Equal(FighterClips.SkillPhases[0], clips[dash + 1]);
        Assert.True((player.Position - from).Length() > 3f);
        Assert.Equal(0, scene.Refs.PlayerComponent.skillPhase);
    }

    [Fact]
    public void A_speed_upgrade_makes_the_fighter_run_faster()
    {
        // Measures one pace in a scene of its own. Both calls use the same seed and the same 20
        // seconds of measuring, so the upgrade is what sets them apart.
        float Run(bool upgrade)
        {
            using var scene = new LoadedScene(seed: 9);
            if (upgrade)
            {
                Game.model.coin = 1000;
                scene.Step(2);
                scene.ClickOn(scene.Refs.Hud.PowerLayoutButton);
                scene.RunSeconds(0.7);
                scene.ClickOn(scene.Refs.Hud.SpeedPanel.powerButton.SceneObject);
                scene.ClickOn(scene.Refs.Hud.CloseButton.SceneObject);
                Assert.Equal(1.2f, Game.model.playerSpeed, 4);
            }
            return scene.RunningPace(seconds: 20);
        }

        float normal = Run(upgrade: false);
        float faster = Run(upgrade: true);
        output.WriteLine($"running pace {normal:0.00} at speed 1, {faster:0.00} after one upgrade");
        Assert.InRange(normal, 4.2f, 5.1f);
        // The upgrade takes the speed from 1 to 1.2, but a gain of 12 percent is enough here: a
        // normal pace of 4.5 asks for more than 5.04, not 5.4.
        Assert.True(faster > normal * 1.12f, $"{faster} against {normal}");
    }

    private static bool IsSkillEffect(LoadedScene scene, string name) =>
        scene.Refs.Effects.Skill1.Concat(scene.Refs.Effects.Skill2).Any(e => e.Name == name);
}
