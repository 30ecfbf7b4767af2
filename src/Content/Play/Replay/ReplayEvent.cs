using System.Numerics;
using Twinblade.Engine;

namespace Twinblade.Content.Play.Replay;

/// <summary>What reached the game between two frames, as a replay keeps it.</summary>
public enum ReplayEventKind : byte
{
    PointerUp,
    PointerDown,
    Touch,
    KeyUp,
    KeyDown,
    Hidden,
    Shown,
    UpgradesToggled,
    Screen,
    HudScale,
    LateStart,
}

/// <summary>
/// One input as the game received it: the mouse (down or up, where), a touch (finger, phase, where), a key
/// going down or up, the game hidden or shown, the upgrades opened or closed by their key, the screen's
/// size, the HUD's scale.
/// </summary>
public readonly record struct ReplayEvent(ReplayEventKind Kind, Vector2 Position = default, int Value = 0, TouchPhase Phase = TouchPhase.Began, float Scale = 0f)
{
    public static ReplayEvent Pointer(bool down, Vector2 at) => new(down ? ReplayEventKind.PointerDown : ReplayEventKind.PointerUp, at);
    public static ReplayEvent Touch(int finger, TouchPhase phase, Vector2 at) => new(ReplayEventKind.Touch, at, finger, phase);
    public static ReplayEvent Key(Key key, bool down) => new(down ? ReplayEventKind.KeyDown : ReplayEventKind.KeyUp, Value: (int)key);
    public static ReplayEvent Shown(bool shown) => new(shown ? ReplayEventKind.Shown : ReplayEventKind.Hidden);
    public static ReplayEvent UpgradesToggled() => new(ReplayEventKind.UpgradesToggled);
    public static ReplayEvent Screen(int width, int height) => new(ReplayEventKind.Screen, new Vector2(width, height));
    public static ReplayEvent HudScale(float scale) => new(ReplayEventKind.HudScale, Scale: scale);
    public static ReplayEvent LateStart() => new(ReplayEventKind.LateStart);
}
