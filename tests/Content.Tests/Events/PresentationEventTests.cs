using System.Numerics;
using Twinblade.Content;
using Twinblade.Content.Events;
using Twinblade.Content.Play;
using Twinblade.Engine;

namespace Twinblade.Content.Tests.Events;

/// <summary>The presentation hub reports what happened in the run, each thing once, and never changes the run.</summary>
[Collection(GameStateCollection.Name)]
public sealed class PresentationEventTests
{
    private static List<(double Time, PresentationEvent Event)> Record(GameRun run)
    {
        var seen = new List<(double, PresentationEvent)>();
        run.Refs.Events.Raised += e => seen.Add((run.World.Clock.Time, e));
        return seen;
    }

    [Fact]
    public void A_played_minute_reports_each_blow_kill_corpse_coin_swing_and_skill_phase()
    {
        using var run = GameRun.Start(new RunSetup { Seed = 1, Autoplay = true, AutoplayHides = false });
        var seen = Record(run);
        // Where each struck zombie stood at the blow, beside the point the blow reports.
        var struck = new List<(Vector3 Point, Vector3 Zombie)>();
        run.Refs.Events.Raised += e => { if (e.Kind == PresentationKind.Blow) struck.Add((e.Position, e.Source!.Transform.Position)); };
        Assert.True(run.Runner.RunSeconds(60));
        var kinds = seen.Select(s => s.Event).ToLookup(e => e.Kind);
        int kills = run.Summary!.Kills;
        Assert.True(kills > 10, $"kills: {kills}");

        // Each death once, with one killing blow and one coin reward; its corpse lands a moment later.
        var killed = kinds[PresentationKind.Kill].Select(e => e.Source).ToList();
        Assert.Equal(kills, killed.Count);
        // The engine reuses a destroyed zombie's objects for a later zombie: the same object dies again only in
        // a later life, after the first one was removed.
        foreach (var lives in seen.Where(s => s.Event.Kind == PresentationKind.Kill).GroupBy(s => s.Event.Source))
            Assert.All(lives.Zip(lives.Skip(1)), pair => Assert.True(pair.Second.Time - pair.First.Time > Enemy.RemoveDelay));
        Assert.Equal(killed, kinds[PresentationKind.Blow].Where(e => e.Killing).Select(e => e.Source));
        Assert.Equal(kills, kinds[PresentationKind.Coins].Count());
        Assert.All(kinds[PresentationKind.Coins], e => Assert.InRange(e.Amount, 400, 799));
        var lastKill = seen.Last(s => s.Event.Kind == PresentationKind.Kill).Time;
        int downs = kinds[PresentationKind.CorpseDown].Count();
        Assert.InRange(downs, kills - (run.World.Clock.Time - lastKill < ZombieClips.CorpseDownTime ? 1 : 0), kills);

        // A blow lands on the body of the zombie it struck (within the bounds of its collider).
        var blows = struck;
        Assert.True(blows.Count >= kills);
        Assert.All(blows, b =>
        {
            Assert.InRange(new Vector2(b.Point.X - b.Zombie.X, b.Point.Z - b.Zombie.Z).Length(), 0f, 0.75f);
            Assert.InRange(b.Point.Y - b.Zombie.Y, 0f, 1.9f);
        });

        // Both attacks swing; each skill phase begins, the leaping ones leap, the striking ones land.
        Assert.Equal([1, 2], kinds[PresentationKind.Swing].Select(e => e.Attack).Distinct().Order());
        Assert.Equal([1, 2, 3, 4], kinds[PresentationKind.SkillPhase].Select(e => e.Phase).Distinct().Order());
        Assert.Equal([1, 3], kinds[PresentationKind.Leap].Select(e => e.Phase).Distinct().Order());
        Assert.Equal([1, 3, 4], kinds[PresentationKind.SkillImpact].Select(e => e.Phase).Distinct().Order());
        Assert.All(kinds[PresentationKind.SkillPhase], e => Assert.InRange(e.Skill, 1, 2));

        // Every dash ends on the ground (one may still be under way when the minute is up).
        int dashes = kinds[PresentationKind.Dash].Count();
        Assert.InRange(kinds[PresentationKind.DashEnd].Count(), Math.Max(0, dashes - 1), dashes);
        Assert.All(kinds[PresentationKind.DashEnd], e => Assert.InRange(e.Position.Y, -0.05f, 0.05f));
    }

    [Fact]
    public void A_skill_impact_lands_in_the_frame_the_camera_starts_to_shake()
    {
        using var run = GameRun.Start(new RunSetup { Seed = 3, Autoplay = true, AutoplayHides = false });
        var camera = run.Refs.Camera.Transform;
        var rest = camera.LocalPosition;
        var impactFrames = new List<int>();
        run.Refs.Events.Raised += e => { if (e.Kind == PresentationKind.SkillImpact) impactFrames.Add(run.World.Clock.FrameCount); };
        var shakeFrames = new List<int>();
        bool shaking = false;
        for (int i = 0; i < 60 * 60; i++)
        {
            Assert.True(run.Runner.Step());
            bool now = camera.LocalPosition != rest;
            if (now && !shaking) shakeFrames.Add(run.World.Clock.FrameCount);
            shaking = now;
        }
        Assert.True(shakeFrames.Count >= 5, $"shakes: {shakeFrames.Count}");
        // Overlapping shakes show as one; every shake that starts has its impact in that very frame.
        Assert.All(shakeFrames, f => Assert.Contains(f, impactFrames));
    }

    [Fact]
    public void Listening_changes_nothing_of_the_run_and_stopped_time_raises_nothing()
    {
        string Play(bool listen)
        {
            using var run = GameRun.Start(new RunSetup { Seed = 2, Autoplay = true, AutoplayHides = false });
            if (listen) run.Refs.Events.Raised += _ => { };
            Assert.True(run.Runner.RunSeconds(30));
            return run.Summary!.Line() + " next=" + run.World.Random.Range(0, int.MaxValue);
        }
        Assert.Equal(Play(false), Play(true));

        using var paused = GameRun.Start(new RunSetup { Seed = 2, Autoplay = true, AutoplayHides = false });
        var seen = Record(paused);
        Assert.True(paused.Runner.RunSeconds(10));
        Assert.NotEmpty(seen);
        seen.Clear();
        paused.World.Clock.TimeScale = 0f;
        paused.Runner.Step(120);
        Assert.DoesNotContain(seen, s => !s.Event.OnHud);
    }

    [Fact]
    public void The_upgrade_panel_reports_its_slides_purchases_and_presses_on_a_greyed_offer()
    {
        using var scene = new LoadedScene(seed: 4);
        var seen = Record(scene.Run);
        var hud = scene.Refs.Hud;
        scene.Step(5);

        scene.ClickOn(hud.PowerLayoutButton);
        scene.Step(40);
        Assert.False(hud.AttackPanel.powerButton.Interactable);
        scene.ClickOn(hud.AttackPanel.powerButton.SceneObject);
        scene.Refs.ViewModel.coin = 1000;
        scene.Step(2);
        scene.ClickOn(hud.SpeedPanel.powerButton.SceneObject);
        scene.ClickOn(hud.CloseButton.SceneObject);

        var hudEvents = seen.Select(s => s.Event).Where(e => e.OnHud && e.Kind != PresentationKind.Coins).ToList();
        Assert.Equal(
            [(PresentationKind.PanelSlide, 1), (PresentationKind.ButtonRefused, 0), (PresentationKind.UpgradeBought, 2), (PresentationKind.PanelSlide, 0)],
            hudEvents.Select(e => (e.Kind, e.Kind == PresentationKind.ButtonRefused ? 0 : e.Amount)));
    }

    [Fact]
    public void A_skill_press_is_reported_taken_until_all_four_phases_are_asked_for_then_refused()
    {
        using var scene = new LoadedScene(seed: 5);
        var seen = Record(scene.Run);
        var hud = scene.Refs.Hud;
        scene.Step(5);
        var player = scene.Refs.PlayerComponent;

        // On the button: the first press casts skill 2; three more ask for its later phases; a fifth has nothing left to ask.
        for (int i = 0; i < 5; i++) scene.ClickOn(hud.SkillButton2.SceneObject, framesBetween: 1);
        Assert.Equal(4, player.skillPhase);
        Assert.False(player.isPlayerNotskilling());
        // On the screen's left half, as a key press or a tap does: refused as well while skill 2 still plays.
        scene.Click(new Vector2(scene.Refs.World.Screen.Width * 0.25f, scene.Refs.World.Screen.Height * 0.5f), framesBetween: 1);

        var presses = seen.Select(s => s.Event).Where(e => e.Kind == PresentationKind.SkillPress).Select(e => (e.Skill, e.Amount)).ToList();
        Assert.Equal([(2, 1), (2, 1), (2, 1), (2, 1), (2, 0), (1, 0)], presses);

        // Once the skill has played out, a press is taken again and starts the next one.
        Assert.True(scene.RunUntil(() => player.isPlayerNotskilling(), 60 * 20));
        scene.ClickOn(hud.SkillButton1.SceneObject, framesBetween: 1);
        var last = seen.Last(s => s.Event.Kind == PresentationKind.SkillPress).Event;
        Assert.Equal((1, 1), (last.Skill, last.Amount));
        Assert.True(last.OnHud);
    }
}
