/*
 * Checks what RunChecksum.Of takes in, from both sides. One test brings an autoplay run to a busy
 * moment, changes a single item through Change and expects another sum. Another moves the press
 * inside a recording and expects the replay to diverge from the checkpoints it was saved with. The
 * last records the same seed under different scene detail and clone reuse and expects equal
 * checkpoints. Private state is written by reflection in Set, so the field names given there must
 * match the game's classes.
 */
using System.Numerics;
using System.Reflection;
using Twinblade.Content;
using Twinblade.Content.Play;
using Twinblade.Content.Play.Replay;
using Twinblade.Engine;

namespace Twinblade.Content.Tests.Play;

/// <summary>The per-second checksum a replay is checked against covers what a player can see of the run, and nothing else.</summary>
[Collection(GameStateCollection.Name)]
public sealed class RunChecksumTests
{
    // A run of autoplay far enough in that every kind of thing the checksum covers is there: zombies, a
    // target, effects and floating numbers alive.
    private static GameRun Busy(int seed = 4)
    {
        var run = GameRun.Start(new RunSetup { Seed = seed, Autoplay = true });
        var refs = run.Refs;
        // Runs on until all the conditions hold on the same frame. Change depends on them: it
        // needs a live effect and a live number, and a second zombie to move the target to.
        run.Runner.RunWhile(() => !(run.World.Clock.Time > 5
            && refs.PlayerComponent.Target != null && refs.EnemyManager.enemies.Count >= 2
            && SceneCounts.Effects(refs) > 0 && SceneCounts.Texts(refs) > 0));
        Assert.True(run.World.Clock.Time < 60, "the run never had effects, numbers and a target at once");
        return run;
    }

    /// <summary>
    /// The names must match the case labels in Change; one without a case ends in its
    /// ArgumentException, so a misspelt item fails instead of testing nothing.
    /// </summary>
    public static TheoryData<string> Items() =>
    [
        "time scale", "coins", "experience", "level", "attack", "speed", "health",
        "fighter's place", "fighter's facing", "fighter's clip", "phases asked for", "phase playing", "which skill", "target",
        "zombie's place", "zombie's health", "zombie's life",
        "one more effect", "an effect from the other skill's set", "an effect moved",
        "power layout out", "power layout slid", "attack offer's level", "speed offer's cost",
        "a number's figure", "a number moved", "a number's fade",
    ];

    [Theory]
    [MemberData(nameof(Items))]
    public void Each_item_a_player_sees_changed_alone_changes_the_checksum(string item)
    {
        using var run = Busy();
        var refs = run.Refs;
        uint before = RunChecksum.Of(refs);
        // Summing twice without a change must give the same value, or the difference expected
        // below would prove nothing about the item.
        Assert.Equal(before, RunChecksum.Of(refs));

        Change(refs, item);

        Assert.NotEqual(before, RunChecksum.Of(refs));
    }

    private static void Change(SceneRefs refs, string item)
    {
        var vm = refs.ViewModel;
        var fighter = refs.PlayerComponent;
        var zombie = refs.EnemyManager.enemies[^1];
        // The effect and the number are looked up whatever the item is, so even "coins" needs one
        // of each alive: First throws when there is none.
        var effect = FirstLive(refs.EffectsInScene.Transform);
        var number = FirstLive(refs.Hud.PoppingTexts.Transform);
        var label = number.SceneObject.GetComponent<PoppingText>()!.tmp!;
        switch (item)
        {
            case "time scale": refs.World.Clock.TimeScale = 0f; break;
            case "coins": vm.coin += 1; break;
            case "experience": vm.exp += 1; break;
            case "level": vm.level += 1; break;
            case "attack": vm.playerAttack += 2f; break;
            case "speed": vm.playerSpeed += 0.2f; break;
            case "health": vm.playerHealth -= 1; break;
            case "fighter's place": refs.Player.Transform.Position += new Vector3(0.01f, 0, 0); break;
            case "fighter's facing": refs.Player.Transform.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.1f); break;
            case "fighter's clip":
                // Picks a clip that differs from the present one in every case: idle becomes walk,
                // and anything else becomes idle.
                Set(fighter, "currentAnimation", fighter.CurrentAnimation == Names.ClipName.Idle ? Names.ClipName.Walk : Names.ClipName.Idle);
                break;
            case "phases asked for": fighter.skillPhase += 1; break;
            case "phase playing": Set(fighter, "skillPhaseNow", fighter.SkillPhaseNow + 1); break;
            // Swaps the two skills: 3 - 1 = 2 and 3 - 2 = 1.
            case "which skill": refs.PlayerAnimation.skillNum = 3 - refs.PlayerAnimation.skillNum; break;
            // Needs a zombie other than the present target, which is why Busy waits for two.
            case "target": Set(fighter, "target", refs.EnemyManager.enemies.First(e => e != fighter.Target)); break;
            case "zombie's place": zombie.Transform.Position += new Vector3(0, 0, 0.01f); break;
            case "zombie's health":
                var d = zombie.GetComponent<Damagable>()!;
                // Writes the field directly, so the health changes without the game's own damage
                // handling changing other items along with it.
                Set(d, "hp", d.HP + 1);
                break;
            case "zombie's life": zombie.GetComponent<Damagable>()!.isAlive = !zombie.IsAlive; break;
            case "one more effect": refs.PlayerAnimation.PlayEffect(0); break;
            case "an effect from the other skill's set": effect.SceneObject.Name = OtherSet(effect.SceneObject.Name); break;
            case "an effect moved": effect.Position += new Vector3(0.01f, 0, 0); break;
            case "power layout out": Set(refs.Hud.MainUI, "isPowerLayoutShowed", !refs.Hud.MainUI.IsPowerLayoutShowed); break;
            case "power layout slid": refs.Hud.PowerLayout.Transform.Position += new Vector3(0, 1, 0); break;
            case "attack offer's level": Set(refs.Hud.AttackPanel, "powerLevel", refs.Hud.AttackPanel.PowerLevel + 1); break;
            case "speed offer's cost": Set(refs.Hud.SpeedPanel, "powerCost", refs.Hud.SpeedPanel.PowerCost + 100); break;
            case "a number's figure": label.Text += "1"; break;
            case "a number moved": number.Position += new Vector3(0, 1, 0); break;
            // A step of 0.01 in alpha, as small as the shifts in place above, has to be enough to
            // change the sum.
            case "a number's fade": label.Color = label.Color with { A = label.Color.A - 0.01f }; break;
            default: throw new ArgumentException(item);
        }
    }

    // The other skill's effect in the same phase has the same name but for the skill's figure.
    private static string OtherSet(string name) =>
        name.Contains('1') ? name.Replace('1', '2') : name.Contains('2') ? name.Replace('2', '1') : name + "'";

    [Fact]
    public void A_press_moved_to_the_other_half_of_the_screen_is_caught_though_the_fighter_moves_the_same()
    {
        ReplayFile file;
        using (var recorded = GameRun.Start(new RunSetup { Seed = 2, Record = true }))
        {
            recorded.Runner.Feeders.Add(new PressAt(recorded.World, 200, new Vector2(1000, 360)));
            recorded.Runner.RunSeconds(12);
            file = ReplayFile.Parse(recorded.Recording()!.ToBytes(), BuildIdentity.Current);
        }

        // The same recording with its press on the left half: skill 1 in place of skill 2.
        var frames = file.OpenFrames();
        // The frames are written anew one by one, with their times kept, so the position of the
        // press is all that differs from the recording.
        var moved = new FrameStreamWriter();
        var events = new List<ReplayEvent>();
        int presses = 0;
        while (!frames.AtEnd)
        {
            float time = frames.Frame(out int n);
            events.Clear();
            for (int i = 0; i < n; i++)
            {
                var e = frames.Event();
                if (e.Kind is ReplayEventKind.PointerDown or ReplayEventKind.PointerUp)
                {
                    // The height is kept. On a screen 1280 wide the middle is at 640, so 280 lies
                    // in the left half where 1000 lay in the right.
                    e = e with { Position = new Vector2(280, e.Position.Y) };
                    presses++;
                }
                events.Add(e);
            }
            moved.Frame(time, events);
        }
        // One down and one up: this shows that the press was in the recording and that both its
        // events were moved.
        Assert.Equal(2, presses);
        // Carries the moved frames together with the checkpoints of the unmoved run, so the replay
        // is held against sums made with the other skill.
        var liar = new ReplayFile
        {
            Build = file.Build, Seed = file.Seed, ScreenWidth = file.ScreenWidth, ScreenHeight = file.ScreenHeight,
            Frames = moved.Frames, GameTime = file.GameTime, Summary = file.Summary, Checkpoints = file.Checkpoints,
            FrameBytes = moved.Written.ToArray(), FrameBytesStart = 0, FrameBytesEnd = moved.Length,
        };

        using var replayed = Replay(ReplayFile.Parse(liar.ToBytes(), BuildIdentity.Current));
        replayed.Runner.RunWhile(() => !replayed.Player!.Finished);
        // Shows that the moved press really cast skill 1, so the divergence below does not come
        // from a press that was lost.
        Assert.Equal(1, replayed.Refs.PlayerAnimation.skillNum);
        var d = replayed.Player!.Divergence;
        Assert.NotNull(d);
        // The press came at frame 200, in the fourth second.
        Assert.InRange(d.Second, 4, 5);
    }

    [Fact]
    public void Either_scene_detail_with_clones_reused_or_not_sums_to_the_same_every_second()
    {
        IReadOnlyList<ReplayCheckpoint> Sums(LookQuality quality, bool recycle)
        {
            using var run = GameRun.Start(new RunSetup { Seed = 6, Autoplay = true, Record = true, Quality = quality });
            // Set before the first step, so the whole run is played with the one setting.
            run.World.RecyclesClones = recycle;
            Assert.True(run.Runner.RunSeconds(45));
            return run.Recording()!.Checkpoints;
        }

        var high = Sums(LookQuality.High, recycle: true);
        // One checkpoint for each second. The count also keeps the comparisons below from passing
        // on empty lists; each of them changes one setting against this run.
        Assert.Equal(45, high.Count);
        Assert.Equal(high, Sums(LookQuality.Low, recycle: true));
        Assert.Equal(high, Sums(LookQuality.High, recycle: false));
    }

    private static GameRun Replay(ReplayFile file) => GameRun.Start(new RunSetup
    {
        Seed = file.Seed, ScreenWidth = file.ScreenWidth, ScreenHeight = file.ScreenHeight, Replay = file,
    });

    /// <summary>
    /// Skips children that are no longer alive but still hang under the parent, as changing one of
    /// those would not test a visible item.
    /// </summary>
    private static Transform FirstLive(Transform parent) => parent.Children.First(c => c.IsAlive());

    private static void Set(object on, string field, object value)
    {
        // GetField does not find private fields declared in a base class, so the field must be
        // declared in the object's own type. Renaming one in the game still compiles and shows up
        // here as a MissingFieldException when the test runs.
        var f = on.GetType().GetField(field, BindingFlags.Instance | BindingFlags.NonPublic)
            ?? throw new MissingFieldException(on.GetType().Name, field);
        f.SetValue(on, value);
    }

    // One click (down, then up on the next frame) at a frame.
    private sealed class PressAt(World world, int frame, Vector2 at) : IInputFeeder
    {
        private int now;

        public void BeforeFrame()
        {
            // Counted up before the comparison, so the first call is frame 1. With frame 200 the
            // pointer goes down before the 200th frame and up before the 201st.
            now++;
            if (now == frame) world.Input.FeedPointer(true, at);
            if (now == frame + 1) world.Input.FeedPointer(false, at);
        }
    }
}
