using Twinblade.Desktop.Hud;
using Twinblade.Desktop.Shell;

namespace Twinblade.Desktop.Hosting;

/// <summary>The shell's screens as the drawing of a held game needs them (see <see cref="HeldRedraw"/>).</summary>
internal interface IHeldScreens
{
    /// <summary>A screen holds the game now.</summary>
    bool Holding { get; }

    /// <summary>Changes when the scene or the HUD under the screens may look different: a setting changed.</summary>
    long SceneLook { get; }

    /// <summary>Changes when the screen up may look different, apart from the window's own news.</summary>
    long StillLook { get; }

    /// <summary>The look of the screen's moving part now, in visible steps; null for nothing moving.</summary>
    int? MovingLook { get; }

    /// <summary>Moves the screens' animations on by a frame's real time, drawn or not.</summary>
    void Tick(float realDt);

    /// <summary>Draws a layer of the screen up over a window of <paramref name="width"/> × <paramref name="height"/>.</summary>
    void Paint(Painter painter, int width, int height, ShellLayer layer);
}
