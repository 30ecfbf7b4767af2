using System.Diagnostics;
using Raylib_cs;
using Twinblade.Content.Play;
using Twinblade.Desktop.Hud;
using Twinblade.Desktop.Rendering;
using Twinblade.Desktop.Shell;
using Twinblade.Desktop.Window;
using Twinblade.Engine;

namespace Twinblade.Desktop.Hosting;

/// <summary>
/// Draws each frame into the window: the scene, the HUD, and (with a desktop session) the overlay and
/// the pause veil. While a menu holds the game, frames are drawn from kept pictures and only what changed is
/// drawn again (see <see cref="HeldRedraw"/>). While the window is minimised it draws nothing and only keeps
/// the events flowing, at a gentle pace. In screenshot mode the frame goes through an off-screen picture that
/// can be exported.
/// </summary>
internal sealed class WindowDrawing : IFrameObserver, IDisposable
{
    // The first second of drawing is start-up, not play: it allocates and is not counted. Counted in
    // frames this observer saw, not the run's frame number, which a late run starts far beyond.
    private const int AllocationWarmUpFrames = 60;

    private readonly GameRun run;
    private readonly DesktopSession? session;
    private readonly bool offScreen;
    private FontAtlas atlas;
    private readonly Painter painter;
    private readonly string regularFont, boldFont;
    private readonly string? fallbackFont;
    private string? atlasFor;
    private long allocated, allocatedFrames;
    private int framesSeen;

    /// <param name="fallbackFont">The font for characters DejaVu lacks (Japanese, Chinese, Korean); null for none.</param>
    /// <param name="characters">The characters of the language on screen, asked for at each frame (see <see cref="Characters"/>).</param>
    /// <param name="early">The first atlas' glyphs when they were started before the window opened; null to build them here.</param>
    public WindowDrawing(GameRun run, DesktopSession? session, bool offScreen, string regularFont, string boldFont, string? fallbackFont = null,
        Func<string>? characters = null, EarlyGlyphs? early = null)
    {
        this.run = run;
        this.session = session;
        this.offScreen = offScreen;
        (this.regularFont, this.boldFont, this.fallbackFont) = (regularFont, boldFont, fallbackFont);
        Characters = characters;
        atlasFor = characters?.Invoke();
        atlas = early?.Take(atlasFor) ?? new FontAtlas(regularFont, boldFont, fallbackFont, atlasFor);
        painter = new Painter(atlas);
        Hud = new HudRenderer(painter);
        // Late in a run the fighter stands in a pile of glowing effects and the numbers rise over them.
        if (run.HasGameScene)
        {
            Renderer.Featured = run.Refs.Player.Transform;
            Renderer.FeaturedExceptA = run.World.Find("Player/" + Content.FighterRig.HandL + "/SwordL")?.Transform;
            Renderer.FeaturedExceptB = run.World.Find("Player/" + Content.FighterRig.HandR + "/SwordR")?.Transform;
            Hud.Outlined = run.Refs.Hud.PoppingTexts.Transform;
            Feedback = new HudFeedback(run.World, run.Refs.Hud, run.Refs.Camera);
        }
    }

    public SceneRenderer Renderer { get; } = new();

    /// <summary>The 3D resolution in percent, or <see cref="SceneResolutionLimits.Auto"/>; null draws at 100 %.</summary>
    public Func<int>? SceneResolution { get; set; }

    /// <summary>The time a frame may take under the frame cap, in milliseconds (what Auto holds to).</summary>
    public Func<double>? FrameBudgetMs { get; set; }

    /// <summary>The Auto 3D resolution's choice, kept across frames.</summary>
    public AutoSceneScale AutoScale { get; } = new();

    /// <summary>The 3D resolution the last frame was drawn at, in percent.</summary>
    public int ScenePercent { get; private set; } = 100;

    private readonly SceneScaleTarget sceneTarget = new();
    private readonly HeldRedraw held = new();
    private readonly KeptPicture heldScene = new(), heldStill = new();
    private long lastFrameStarted;
    /// <summary>
    /// The characters the screens may show now (the language's); a new set that the atlas does not hold
    /// builds it again before the frame is drawn, so a change of language shows in its own script at once.
    /// </summary>
    public Func<string>? Characters { get; }

    /// <summary>Bytes of the font atlas' picture now.</summary>
    public long FontAtlasBytes => atlas.Bytes;

    /// <summary>"Reduce flashing": dims the scene where it would flash (and, for measuring, counts the flashes shown).</summary>
    public Rendering.Flashing.FlashGuard Flashes { get; } = new();

    /// <summary>Whether the flash guard is on this frame (the option or the setting).</summary>
    public Func<bool>? ReduceFlashing { get; set; }
    public HudRenderer Hud { get; }

    /// <summary>The HUD's answers to what the run does (skill presses, coins on their way); null without the game's scene.</summary>
    public HudFeedback? Feedback { get; }
    public Overlay Overlay { get; } = new();

    /// <summary>The words the drawing itself shows (the pause veil) in the player's language.</summary>
    public Func<Lang.Texts> Texts { set => Overlay.Texts = value; }

    /// <summary>Whether the run's HUD is drawn this frame (the title shows the scene alone).</summary>
    public Func<bool>? HudShown { get; set; }

    /// <summary>The shell's screens while they may hold the game, drawn then from kept pictures (see <see cref="HeldRedraw"/>); null for none.</summary>
    public IHeldScreens? Held { get; set; }

    /// <summary>Draws the shell's screens over the HUD and under the overlay in a live frame (held frames paint through <see cref="Held"/>): (painter, width, height, real frame time).</summary>
    public Action<Painter, int, int, float>? PaintOverHud { get; set; }

    /// <summary>The off-screen picture of the screenshot mode.</summary>
    public FrameTarget Target { get; } = new();

    /// <summary>Told <see cref="StartupMs"/> when the first frame is drawn.</summary>
    public Action<double>? FirstFrameDrawn { get; set; }

    /// <summary>From the process' start to the first frame on screen; negative until then.</summary>
    public double StartupMs { get; private set; } = -1;

    /// <summary>Managed bytes the drawing allocated per frame, after the first second.</summary>
    public double AllocatedPerFrame => allocatedFrames > 0 ? (double)allocated / allocatedFrames : 0;

    public void AfterFrame(FrameRunner runner)
    {
        var world = runner.World;
        int w = world.Screen.Width, h = world.Screen.Height;
        FollowLanguage();
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        if (session != null && session.ShouldDraw && HeldNow(world) is { } draw)
        {
            DrawHeld(runner, draw, w, h);
        }
        else if (session == null || session.ShouldDraw)
        {
            held.Release();
            DropHeldPictures();
            DrawLive(runner, w, h);
        }
        else
        {
            held.Release();
            Raylib.PollInputEvents();
            Raylib.WaitTime(0.05);
        }
        lastFrameStarted = runner.FrameStarted;
        if (++framesSeen > AllocationWarmUpFrames)
        {
            allocated += GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            allocatedFrames++;
        }
    }

    // A frame of play (or of anything not held): everything drawn straight into the window.
    private void DrawLive(FrameRunner runner, int w, int h)
    {
        // Screenshots go through an off-screen picture (read back the same, byte for byte, every run);
        // on screen that copy would cost about 1.5 ms a frame on software GL for nothing.
        if (offScreen) Target.EnsureSize(w, h);
        bool auto = ChooseScenePercent();
        Raylib.BeginDrawing();
        DrawUnderScreens(runner, w, h, offScreen ? Target : null);
        PaintOverHud?.Invoke(painter, w, h, runner.FrameTime);
        if (session != null)
        {
            Overlay.Render = Renderer.Stats;
            painter.Begin();
            Overlay.Paint(painter, w, h, session, run);
            painter.End();
        }
        Flashes.AfterFrame(w, h, runner.FrameTime);
        if (offScreen)
        {
            Target.End();
            Target.Present();
        }
        Raylib.EndDrawing();
        NoteFirstFrame();
        if (auto && lastFrameStarted != 0)
            AutoScale.Observe(Stopwatch.GetElapsedTime(runner.FrameStarted).TotalMilliseconds,
                Stopwatch.GetElapsedTime(lastFrameStarted, runner.FrameStarted).TotalMilliseconds, FrameBudgetMs?.Invoke() ?? 1000.0 / 60);
        else if (!auto) AutoScale.Reset();
    }

    private void NoteFirstFrame()
    {
        if (StartupMs >= 0) return;
        StartupMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        FirstFrameDrawn?.Invoke(StartupMs);
    }

    // The 3D resolution of this frame; true when Auto chooses it.
    private bool ChooseScenePercent()
    {
        int chosen = SceneResolution?.Invoke() ?? 100;
        bool auto = chosen == SceneResolutionLimits.Auto;
        ScenePercent = auto ? AutoScale.Percent : chosen;
        Overlay.ScenePercent = ScenePercent;
        return auto;
    }

    // The scene, its flash guard and the HUD: all that lies under the shell's screens, drawn into the window or
    // into <paramref name="into"/> (left bound, for the caller to end).
    private void DrawUnderScreens(FrameRunner runner, int w, int h, FrameTarget? into)
    {
        var world = runner.World;
        if (ScenePercent < 100)
        {
            // The scene at fewer pixels, stretched over the frame; the HUD below keeps the window's own.
            var (sw, sh) = SceneScaleTarget.SizeFor(w, h, ScenePercent);
            sceneTarget.Begin(sw, sh);
            Renderer.Draw(world, sw, sh);
            sceneTarget.End();
            into?.Begin();
            sceneTarget.DrawStretched(w, h);
        }
        else
        {
            into?.Begin();
            Renderer.Draw(world, w, h);
        }
        Flashes.Enabled = ReduceFlashing?.Invoke() ?? false;
        Flashes.AfterScene(w, h, runner.FrameTime);
        if (HudShown?.Invoke() ?? true)
        {
            Hud.Draw(world, h);
            Feedback?.Paint(painter, h);
            PaintPadFocus(h);
        }
    }

    // What of this frame a held game needs drawn; null when the game is not held (it moves, or nothing holds it, or
    // every frame must be drawn: a screenshot, the flashes being counted).
    private HeldDraw? HeldNow(World world)
    {
        if (Held is not { Holding: true } screens || offScreen || Flashes.Measures != null || world.Clock.DeltaTime != 0f) return null;
        int look = HashCode.Combine(SceneResolution?.Invoke() ?? 100, AutoScale.Percent, HudShown?.Invoke(), ReduceFlashing?.Invoke(), atlas);
        return held.Next(Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency, world.Screen.Width, world.Screen.Height, session!.WindowNews, screens, look);
    }

    // A frame while a menu holds the game: drawn into the window as in play, as far as something changed, and
    // the rest put back from the kept pictures.
    private void DrawHeld(FrameRunner runner, HeldDraw draw, int w, int h)
    {
        var screens = Held!;
        screens.Tick(runner.FrameTime);
        if (draw == HeldDraw.Nothing)
        {
            Raylib.PollInputEvents();
            return;
        }
        Raylib.BeginDrawing();
        if (draw >= HeldDraw.Scene)
        {
            ChooseScenePercent();
            DrawUnderScreens(runner, w, h, null);
            heldScene.Take();
        }
        else if (draw >= HeldDraw.Still) heldScene.Show();
        if (draw >= HeldDraw.Still)
        {
            painter.Begin();
            screens.Paint(painter, w, h, ShellLayer.Still);
            painter.End();
            heldStill.Take();
        }
        else heldStill.Show();
        painter.Begin();
        screens.Paint(painter, w, h, ShellLayer.Moving);
        painter.End();
        Raylib.EndDrawing();
        NoteFirstFrame();
    }

    // Play goes on: the held pictures are not kept through it (at 3840x2160 they are 33 MB each).
    private void DropHeldPictures()
    {
        heldScene.Dispose();
        heldStill.Dispose();
    }

    private void FollowLanguage()
    {
        if (Characters?.Invoke() is not { } wanted || ReferenceEquals(wanted, atlasFor)) return;
        atlasFor = wanted;
        if (atlas.Holds(wanted)) return;
        var next = new FontAtlas(regularFont, boldFont, fallbackFont, wanted);
        painter.Use(next);
        atlas.Dispose();
        atlas = next;
    }

    // Only for the pad: the mouse and keys have no focus to show.
    private void PaintPadFocus(int height)
    {
        if (session is not { Paused: false } || !(session.Device.IsPad || session.Focus.ByKeys) || session.Focus.Current is not { } focused) return;
        painter.Begin();
        FocusRing.Paint(painter, focused, height, Raylib.GetTime());
        painter.End();
    }

    public void Dispose()
    {
        Feedback?.Dispose();
        Renderer.Dispose();
        sceneTarget.Dispose();
        DropHeldPictures();
        painter.Dispose();
        atlas.Dispose();
        Target.Dispose();
    }
}
