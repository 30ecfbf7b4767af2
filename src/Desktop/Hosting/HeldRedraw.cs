namespace Twinblade.Desktop.Hosting;

/// <summary>How much of a held frame is drawn anew; each step includes the ones before it.</summary>
public enum HeldDraw
{
    /// <summary>Nothing: the window keeps the picture it shows, and only its events are read.</summary>
    Nothing,

    /// <summary>The kept picture shown again, with the screen's moving part over it.</summary>
    Present,

    /// <summary>The screen's still part drawn again over the kept scene.</summary>
    Still,

    /// <summary>The scene (and the HUD) under the menu drawn again.</summary>
    Scene,
}

/// <summary>
/// When a menu stands over a held game (the title, the pause menu, the settings) the world does not move, and
/// drawing its scene thirty times a second only keeps software GL's threads busy for the same picture. So the
/// scene is kept as a picture, and the menu over it as another, and a frame is drawn only when something on
/// screen may have changed:
/// <list type="bullet">
/// <item>the scene again when the hold begins and for <see cref="SettleSeconds"/> after (a run being set up under
/// the title), when what it depends on changes (<c>sceneKey</c>: the window's size, the settings, the 3D
/// resolution), and every <see cref="RebuildSeconds"/> in case something changed unseen (a scene drawn again costs
/// a quarter of a core-second at 3840x2160 on software GL: not too often);</item>
/// <item>the menu again on any news from the window or the screens (<c>stillKey</c>: a key, a click, the mouse
/// moving, a pad, focus, size, another row or screen);</item>
/// <item>the kept pictures shown again when the moving part's look has moved (the title's breathing hint), and
/// every <see cref="PresentSeconds"/>, since a window uncovered on a desktop without a compositor wants its
/// pixels again and no event says so.</item>
/// </list>
/// Input is read every frame as before: only the drawing waits.
/// </summary>
internal sealed class HeldRedraw
{
    public const double SettleSeconds = 0.5, RebuildSeconds = 5.0, PresentSeconds = 0.25;

    private bool holding;
    private double heldSince, sceneAt, presentAt;
    private long sceneKey, stillKey;
    private int? movingLook;

    /// <summary>
    /// The frame at <paramref name="now"/> (seconds) is held in a window of <paramref name="width"/> × <paramref name="height"/>
    /// that has said <paramref name="news"/> things so far: what of it to draw. <paramref name="drawingLook"/> stands for what
    /// the drawing itself puts into the scene's picture (the 3D resolution, the HUD shown, the flash guard, the fonts).
    /// </summary>
    public HeldDraw Next(double now, int width, int height, long news, IHeldScreens screens, int drawingLook = 0)
    {
        long scene = HashCode.Combine(width, height, screens.SceneLook, drawingLook);
        long still = HashCode.Combine(scene, news, screens.StillLook);
        return Next(now, scene, still, screens.MovingLook);
    }

    /// <summary>The frame at <paramref name="now"/> (seconds) is held: what of it to draw, from the keys of what it shows.</summary>
    public HeldDraw Next(double now, long scene, long still, int? moving)
    {
        var draw = HeldDraw.Nothing;
        if (!holding || scene != sceneKey || now - heldSince < SettleSeconds || now - sceneAt >= RebuildSeconds) draw = HeldDraw.Scene;
        else if (still != stillKey) draw = HeldDraw.Still;
        else if (moving != movingLook || now - presentAt >= PresentSeconds) draw = HeldDraw.Present;
        if (!holding) heldSince = now;
        holding = true;
        if (draw == HeldDraw.Scene) sceneAt = now;
        if (draw != HeldDraw.Nothing) presentAt = now;
        (sceneKey, stillKey, movingLook) = (scene, still, moving);
        return draw;
    }

    /// <summary>The game moves again (or a frame was drawn whole): the next hold starts from a new picture.</summary>
    public void Release() => holding = false;
}
