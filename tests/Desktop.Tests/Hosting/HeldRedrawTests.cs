using System.Numerics;
using Twinblade.Desktop.Hosting;
using Twinblade.Desktop.Hud;
using Twinblade.Desktop.Settings;
using Twinblade.Desktop.Shell;
using Twinblade.Desktop.Tests.Lang;
using Twinblade.Desktop.Window;
using Twinblade.Engine;

namespace Twinblade.Desktop.Tests.Hosting;

/// <summary>When a menu over a held game is drawn again: the rule on its own, and the window's news that feed it.</summary>
public sealed class HeldRedrawTests
{
    private const double Frame = 1.0 / 30;

    // A hold at 30 frames a second with the same keys, past its settling, up to a frame that showed the kept picture again.
    private static (HeldRedraw Rule, double Now) SettledHold()
    {
        var rule = new HeldRedraw();
        double now = 0;
        for (; now < 1.0; now += Frame) rule.Next(now, 1, 1, 1);
        while (rule.Next(now, 1, 1, 1) != HeldDraw.Present) now += Frame;
        return (rule, now + Frame);
    }

    [Theory]
    [InlineData("nothing", HeldDraw.Nothing)]
    [InlineData("the moving part's look", HeldDraw.Present)]
    [InlineData("the screen", HeldDraw.Still)]
    [InlineData("the screen and the moving part", HeldDraw.Still)]
    [InlineData("the scene", HeldDraw.Scene)]
    [InlineData("a new hold", HeldDraw.Scene)]
    public void A_held_frame_is_drawn_as_far_as_what_changed(string change, HeldDraw expected)
    {
        var (rule, now) = SettledHold();
        if (change == "a new hold") rule.Release();
        long scene = change == "the scene" ? 2 : 1;
        long still = change.StartsWith("the screen", StringComparison.Ordinal) ? 2 : 1;
        int moving = change.Contains("moving", StringComparison.Ordinal) ? 2 : 1;
        Assert.Equal(expected, rule.Next(now, scene, still, moving));
        // Once drawn, the same keys draw nothing more on the next frame (a new hold settles first).
        if (expected != HeldDraw.Nothing && change != "a new hold") Assert.Equal(HeldDraw.Nothing, rule.Next(now + Frame, scene, still, moving));
    }

    [Fact]
    public void A_still_menu_is_drawn_a_few_times_a_second_to_be_safe_and_its_scene_now_and_then()
    {
        var rule = new HeldRedraw();
        var drawn = new List<(double At, HeldDraw Draw)>();
        for (int i = 0; i < 60 * 30; i++)
        {
            double now = i * Frame;
            var draw = rule.Next(now, 7, 7, null);
            if (draw != HeldDraw.Nothing) drawn.Add((now, draw));
        }
        // The first half second is drawn whole (a run being set up under the title), then the scene every few seconds.
        var scenes = drawn.Where(d => d.Draw == HeldDraw.Scene).Select(d => d.At).ToList();
        Assert.Equal(15, scenes.Count(t => t < HeldRedraw.SettleSeconds));
        Assert.All(scenes.Zip(scenes.Skip(1)), p => Assert.InRange(p.Second - p.First, 0, HeldRedraw.RebuildSeconds + Frame));
        int rebuilds = (int)(60 / HeldRedraw.RebuildSeconds);
        Assert.InRange(scenes.Count, 15 + rebuilds - 1, 15 + rebuilds);
        // Nothing asks for the screen; the picture is put back at least four times a second, and not much more.
        Assert.DoesNotContain(drawn, d => d.Draw == HeldDraw.Still);
        Assert.All(drawn.Zip(drawn.Skip(1)), p => Assert.InRange(p.Second.At - p.First.At, 0, HeldRedraw.PresentSeconds + Frame));
        Assert.InRange(drawn.Count, 60 * 4, 15 + 60 * 4.5);
    }

    [Fact]
    public void The_title_breathes_on_screen_within_a_visible_step_of_its_true_look_at_about_a_third_of_the_frames()
    {
        var rule = new HeldRedraw();
        int drawnFrames = 0, frames = 60 * 30;
        byte shown = 0;
        for (int i = 0; i < frames; i++)
        {
            double now = i * Frame;
            byte alpha = TitleScreen.HintAlpha(now);
            if (rule.Next(now, 1, 1, TitleScreen.HintLook(now)) != HeldDraw.Nothing)
            {
                drawnFrames++;
                shown = alpha;
            }
            // Eight levels of 255 on the dim hint over its dark panel: about five levels of its pixels.
            Assert.InRange(Math.Abs(alpha - shown), 0, 7);
        }
        Assert.InRange(drawnFrames, frames / 5, frames * 2 / 5);
    }

    public static TheoryData<string> Screens => new() { "title", "pause", "settings", "controls", "restart", "records", "results" };

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_still_part_and_the_moving_part_of_a_screen_make_the_whole_and_only_the_title_moves(string screen)
    {
        using var store = SettingsStore.Open(null, _ => { });
        var shell = new GameShell(new KeyBindings(store.Settings), store, () => new RunResults(125, 40, 900, 3, 1, 1), () => 5, showTitle: true);
        if (screen != "title") shell.Open(Enum.Parse<ShellView>(screen, ignoreCase: true));
        var probe = new TextProbe();
        var painter = new Painter(TextFitTests.Atlas.Value, probe);
        var frame = new ShellFrame(1280, 720, 1f);
        shell.Tick(1.3);
        List<TextProbe.Line> Paint(ShellLayer layer)
        {
            probe.Clear();
            shell.Paint(painter, frame, layer);
            return [.. probe.Lines];
        }
        var all = Paint(ShellLayer.All);
        var still = Paint(ShellLayer.Still);
        var moving = Paint(ShellLayer.Moving);
        Assert.Equal(all.OrderBy(l => (l.Y, l.X)), still.Concat(moving).OrderBy(l => (l.Y, l.X)));
        if (screen == "title")
        {
            Assert.Equal(TitleScreen.HintLook(1.3), shell.MovingLook);
            Assert.Equal(Twinblade.Desktop.Records.RunTexts.TitleHint(Twinblade.Desktop.Lang.Languages.EnglishTexts), Assert.Single(moving).Text);
        }
        else
        {
            Assert.Null(shell.MovingLook);
            Assert.Empty(moving);
        }
    }

    // A bare world with the window's session: what the window says between two frames.
    private sealed class Rig
    {
        public readonly FakePlatform Platform = new();
        public readonly DesktopSession Session;

        public Rig()
        {
            var world = new World();
            var sdk = new DesktopSdk(world);
            Session = new DesktopSession(world, Platform, sdk);
        }

        public long Frame()
        {
            long before = Session.WindowNews;
            Session.BeginFrame();
            Platform.EndFrame();
            return Session.WindowNews - before;
        }
    }

    public static TheoryData<string, bool> WindowNews => new()
    {
        { "a key tapped", true },
        { "a click", true },
        { "the mouse moved", true },
        { "the window resized", true },
        { "focus lost", true },
        { "minimised", true },
        { "a pad plugged in", true },
        { "a pad's button", true },
        { "a pad's stick pushed", true },
        { "nothing", false },
        { "the mouse resting where it was", false },
        { "a key held down from before", false },
        { "a resting stick wandering", false },
    };

    [Theory]
    [MemberData(nameof(WindowNews))]
    public void Every_kind_of_news_from_the_window_is_counted_and_a_window_at_rest_says_nothing(string what, bool news)
    {
        var rig = new Rig();
        var p = rig.Platform;
        p.MousePosition = new Vector2(300, 200);
        p.SetPad(1, true);
        p.KeyDown(Key.LeftShift);
        rig.Frame();
        // A press makes the pad the one that drives, whose stick is read.
        p.PadTap(1, PadButton.X);
        rig.Frame();
        rig.Frame();
        Assert.Equal(0, rig.Frame());
        switch (what)
        {
            case "a key tapped": p.Tap(Key.Down); break;
            case "a click": p.Click(new Vector2(300, 200)); break;
            case "the mouse moved": p.MousePosition = new Vector2(301, 200); break;
            case "the window resized": p.Width = 1000; break;
            case "focus lost": p.IsFocused = false; break;
            case "minimised": p.IsMinimized = true; break;
            case "a pad plugged in": p.SetPad(0, true); break;
            case "a pad's button": p.PadTap(1, PadButton.A); break;
            case "a pad's stick pushed": p.SetStick(1, new Vector2(0, 0.7f)); break;
            case "the mouse resting where it was": p.MousePosition = new Vector2(300, 200); break;
            case "a key held down from before": Assert.True(p.IsKeyDown(Key.LeftShift)); break;
            case "a resting stick wandering": p.SetStick(1, new Vector2(0.06f, -0.05f)); break;
        }
        Assert.Equal(news, rig.Frame() > 0);
        // News is told once: the frame after says nothing more.
        Assert.Equal(0, rig.Frame());
    }
}

/// <summary>The held title and pause menu of the real game in the fake window, decided as the window decides each frame.</summary>
[Collection(GameStateCollection.Name)]
public sealed class HeldMenuTests : IDisposable
{
    private const double Frame = 1.0 / 30;
    private readonly ShelledGame rig = new();
    private readonly HeldShell held;
    private readonly HeldRedraw rule = new();
    private double now;

    public HeldMenuTests() => held = new HeldShell(rig.Shell, (_, _) => 1f, rig.Store.Settings);

    public void Dispose()
    {
        held.Dispose();
        rig.Dispose();
    }

    // One frame of the window: its input and the step, then what of the held picture it draws (null: drawn live, or not at all).
    private HeldDraw? Frame1()
    {
        rig.Frames(1);
        now += Frame;
        var world = rig.Game.World;
        if (!rig.Session.ShouldDraw || !held.Holding || world.Clock.DeltaTime != 0f)
        {
            rule.Release();
            return null;
        }
        return rule.Next(now, world.Screen.Width, world.Screen.Height, rig.Session.WindowNews, held);
    }

    // Past the hold's settling, up to a frame that put the kept picture back.
    private void Settle()
    {
        for (int i = 0; i < 30; i++) Frame1();
        while (Frame1() != HeldDraw.Present) { }
    }

    public static TheoryData<string, string, HeldDraw?> News => new()
    {
        { "title", "nothing", HeldDraw.Nothing },
        { "title", "Down", HeldDraw.Still },
        { "title", "the mouse over another row", HeldDraw.Still },
        { "title", "a burst of clicks on the panel", HeldDraw.Still },
        { "title", "focus lost", HeldDraw.Still },
        { "title", "the window resized", HeldDraw.Scene },
        { "title", "the HUD scale setting", HeldDraw.Scene },
        { "title", "the language setting", HeldDraw.Scene },
        { "title", "minimised and back", HeldDraw.Scene },
        { "title", "Enter: play", null },
        { "pause", "nothing", HeldDraw.Nothing },
        { "pause", "Down", HeldDraw.Still },
        { "pause", "Esc: play", null },
        { "play", "Esc: the pause menu", HeldDraw.Scene },
    };

    [Theory]
    [MemberData(nameof(News))]
    public void A_held_menu_is_drawn_again_on_news_and_only_then(string screen, string news, HeldDraw? expected)
    {
        var p = rig.Platform;
        p.MousePosition = new Vector2(5, 5);
        if (screen != "title")
        {
            p.Tap(Key.Enter);
            for (int i = 0; i < 5; i++) Frame1();
            Assert.Equal(ShellView.Playing, rig.Shell.View);
        }
        if (screen == "pause") p.Tap(Key.Escape);
        if (screen == "play") Assert.Null(Frame1());
        else Settle();
        var rowAt = new Vector2(rig.Platform.Width * 0.2f, rig.Platform.Height * 0.58f);
        switch (news)
        {
            case "Down": p.Tap(Key.Down); break;
            case "the mouse over another row": p.MousePosition = rowAt; break;
            case "a burst of clicks on the panel":
                // Over the controls box beside the menu, where a click does nothing.
                for (int i = 0; i < 12; i++) p.Click(new Vector2(900, 400 + i));
                break;
            case "focus lost": p.IsFocused = false; break;
            case "the window resized": p.Width = 1000; break;
            case "the HUD scale setting": rig.Store.Settings.HudScale = 150; break;
            case "the language setting": rig.Store.Settings.Language = "de"; break;
            case "minimised and back":
                p.IsMinimized = true;
                Assert.Null(Frame1());
                p.IsMinimized = false;
                break;
            case "Enter: play": p.Tap(Key.Enter); break;
            case "Esc: play" or "Esc: the pause menu": p.Tap(Key.Escape); break;
        }
        Assert.Equal(expected, Frame1());
        // The news is drawn once: past a new hold's settling the frames stand still again (or play goes on).
        var frames = new List<HeldDraw?>();
        for (int i = 0; i < 30; i++) frames.Add(Frame1());
        var after = frames.Skip(18).ToList();
        if (expected is null) Assert.All(after, Assert.Null);
        else Assert.All(after, d => Assert.True(d is HeldDraw.Nothing or HeldDraw.Present, $"{news}: then {string.Join(' ', after)}"));
    }
}
