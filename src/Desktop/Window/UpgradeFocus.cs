using System.Numerics;
using Twinblade.Engine;

namespace Twinblade.Desktop.Window;

/// <summary>
/// The pad's way through the open upgrade panel: a focus on the attack button, the speed button or the close
/// control, moved by the D-pad or the stick (round the ends), or by the keys (<see cref="ActionRouter.UpgradeKey"/>),
/// and pressed with A (Enter) as a tap in the middle of the focused control, so the press takes the HUD's own path and a greyed button swallows it as under the mouse.
/// </summary>
internal sealed class UpgradeFocus
{
    private readonly World world;
    private readonly List<PowerPanel> panels = new();
    private MainUI? ui;
    private bool wasOpen;

    public UpgradeFocus(World world) => this.world = world;

    /// <summary>0 attack, 1 speed, 2 close.</summary>
    public int Index { get; private set; }

    public const int Count = 3;

    /// <summary>The upgrade panel is open (its state flips at once; the slide follows).</summary>
    public bool IsOpen => Ui?.IsPowerLayoutShowed ?? false;

    /// <summary>The focused control while the panel is open, else null.</summary>
    public Button? Current => IsOpen ? ButtonAt(Index) : null;

    /// <summary>The keyboard has moved or pressed the focus since the panel opened: its ring shows as for a pad.</summary>
    public bool ByKeys { get; set; }

    /// <summary>Once a frame: the focus starts on the attack button each time the panel opens.</summary>
    public void Update()
    {
        bool open = IsOpen;
        if (open && !wasOpen)
        {
            Index = 0;
            ByKeys = false;
        }
        wasOpen = open;
    }

    public void Move(int step)
    {
        Update();
        Index = ((Index + step) % Count + Count) % Count;
    }

    /// <summary>Taps the focused control through the HUD, as finger <paramref name="finger"/>.</summary>
    public void Press(int finger)
    {
        Update();
        if (Current is not { } button) return;
        var r = button.GetComponent<UIRect>()!.ScreenRect;
        var at = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        world.Input.FeedTouch(finger, TouchPhase.Began, at);
        world.Input.FeedTouch(finger, TouchPhase.Ended, at);
    }

    private MainUI? Ui => ui is { IsDestroyed: false } ? ui : ui = world.FindComponent<MainUI>();

    private Button? ButtonAt(int index)
    {
        var main = Ui;
        if (main == null) return null;
        if (index == 2) return main.bottomPanel.GetComponentInChildren<Button>(includeInactive: true);
        panels.Clear();
        main.powerLayout.GetComponentsInChildren(panels, includeInactive: true);
        foreach (var p in panels)
            if (p.powerNum == index + 1) return p.powerButton;
        return null;
    }
}
