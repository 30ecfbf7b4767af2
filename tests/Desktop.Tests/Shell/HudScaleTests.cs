/*
 * Builds the real game scene at a chosen window size and HUD scale, steps it without a window, and
 * measures where the HUD's rectangles land on screen. Start wires the scale feed to a fake window
 * and in-memory settings; each test then steps the runner before measuring, so the feed has had
 * its turn. Expected sizes come from ShellScale, the rest from geometry. The tests join the game
 * state collection because xUnit does not run the tests of one collection in parallel, and the
 * scene uses static game state.
 */
using System.Numerics;
using Twinblade.Content.Play;
using Twinblade.Desktop.Hosting;
using Twinblade.Desktop.Settings;
using Twinblade.Desktop.Shell;
using Twinblade.Engine;

namespace Twinblade.Desktop.Tests.Shell;

/// <summary>The HUD scaled as the window scales it, on the real scene: its parts keep apart and on screen at every size.</summary>
[Collection(GameStateCollection.Name)]
public sealed class HudScaleTests
{
    /// <summary>
    /// Fixes the DPI scale at 1, the same value the tests give to ShellScale.For, so the machine's
    /// display cannot change the expected sizes.
    /// </summary>
    private sealed class FakeWindow : IWindowControl
    {
        public float DpiScale => 1f;
        public int RefreshRate => 60;
        public void ToggleFullscreen() { }
        public void SetVsync(bool on) { }
    }

    private static (GameRun Run, SettingsStore Store) Start(int width, int height, int hudScale)
    {
        var run = GameSetup.Start(Options.Parse([]), width, height);
        // A null folder keeps the test from reading or writing a player's settings, and the quiet
        // flag makes that no loss.
        var store = SettingsStore.Open(null, _ => { }, quietWithoutFolder: true);
        store.Settings.HudScale = hudScale;
        // Put first in the list, ahead of the feeders that GameSetup added. The caller owns both
        // returned objects and disposes them.
        run.Runner.Feeders.Insert(0, new HudScaleFeed(run.World, new FakeWindow(), store.Settings));
        return (run, store);
    }

    [Theory]
    [InlineData(640, 360, 0)]
    [InlineData(800, 450, 0)]
    [InlineData(1280, 720, 0)]
    [InlineData(1920, 1080, 0)]
    [InlineData(3840, 2160, 0)]
    [InlineData(640, 360, 200)]
    [InlineData(3840, 2160, 75)]
    [InlineData(1000, 1000, 0)]
    public void The_top_bar_s_parts_and_the_corner_buttons_never_overlap(int width, int height, int hudScale)
    {
        var (run, shell) = Start(width, height, hudScale);
        using (run)
        using (shell)
        {
            run.Runner.Step(30);
            var hud = run.Refs.Hud;
            var bar = hud.TopBar.Transform;
            // The first five are looked up by object name under the top bar, so renaming one in
            // the scene fails here; the other three come from the HUD's own references.
            var parts = new[] { "CoinIcon", "CoinText", "LevelText", "ExpBar", "Stats" }
                .Select(n => (n, bar.Find(n)!.SceneObject.GetComponent<UIRect>()!.ScreenRect))
                .Append(("SkillButton1", Rect(hud.SkillButton1.SceneObject)))
                .Append(("SkillButton2", Rect(hud.SkillButton2.SceneObject)))
                .Append(("Upgrade", Rect(hud.PowerLayoutButton)))
                .ToList();
            var screen = new ScreenRect(0, 0, width, height);
            foreach (var (name, r) in parts)
                Assert.True(Inside(r, screen), $"{name} {r} leaves the {width}x{height} screen");
            // Starting j after i compares each pair once and no part with itself: 8 parts make 28
            // pairs.
            for (int i = 0; i < parts.Count; i++)
                for (int j = i + 1; j < parts.Count; j++)
                    Assert.False(Overlap(parts[i].Item2, parts[j].Item2), $"{parts[i].Item1} {parts[i].Item2} overlaps {parts[j].Item1} {parts[j].Item2} at {width}x{height}");

            // The HUD grows with the window: at 4K its skill buttons are three times their 720p size.
            float expected = ShellScale.For(width, height, 1f, hudScale) * 124f;
            Assert.Equal(expected, Rect(hud.SkillButton1.SceneObject).Width, 2);
        }
    }

    [Theory]
    [InlineData(800, 450)]
    [InlineData(3840, 2160)]
    public void The_open_upgrade_panel_stands_above_the_bottom_edge_and_leaves_the_fighter_free(int width, int height)
    {
        var (run, shell) = Start(width, height, 0);
        using (run)
        using (shell)
        {
            run.Runner.Step(10);
            run.Refs.Hud.MainUI.PowerLayoutButtonPressed();
            run.Runner.Step(60);
            var layout = Rect(run.Refs.Hud.PowerLayout);
            // Must use the same HUD scale, 0, that was given to Start, or the expected edge would
            // belong to another layout.
            float scale = ShellScale.For(width, height, 1f, 0);
            // Its top edge at 220 canvas units, 20 units of it above the bottom edge, centred.
            Assert.Equal(220f * scale, layout.Y + layout.Height, 1);
            Assert.Equal(width * 0.5f, layout.Center.X, 1);
            // Aims 1.2 units above the player's position, at the body and not the feet. Screen Y
            // grows upwards here, so being clear of the panel means a larger Y than its top edge.
            var fighter = run.World.MainCamera()!.WorldToScreenPoint(run.Refs.Player.Transform.Position + new Vector3(0, 1.2f, 0));
            Assert.True(fighter.Y > layout.Y + layout.Height, $"the panel (top {layout.Y + layout.Height}) covers the fighter at {fighter}");
        }
    }

    private static ScreenRect Rect(SceneObject o) => o.GetComponent<UIRect>()!.ScreenRect;

    /// <summary>
    /// Allows half a pixel on each side, so rounding in the layout does not count as leaving the
    /// screen.
    /// </summary>
    private static bool Inside(ScreenRect r, ScreenRect s) => r.X >= s.X - 0.5f && r.Y >= s.Y - 0.5f && r.X + r.Width <= s.X + s.Width + 0.5f && r.Y + r.Height <= s.Y + s.Height + 0.5f;

    /// <summary>
    /// The comparisons are strict, so parts that only share an edge do not overlap.
    /// </summary>
    private static bool Overlap(ScreenRect a, ScreenRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
