using System.Globalization;
using System.Numerics;
using Twinblade.Engine;

namespace Twinblade.Desktop.Window;

/// <summary>
/// Gives the game the keys held down and the mouse as its one touch, unless it is paused; while the shell's
/// screens hold the game, the mouse hovers and clicks there instead (a menu acts on the release, so that
/// neither half of its click reaches the game).
/// </summary>
internal sealed class GameInputFeed(World world, IWindowPlatform platform, PauseState pause, ActionRouter router)
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();

    /// <summary>
    /// Set TWINBLADE_TRACE_INPUT=1 to have every button change printed as the game gets it (and "input: ready"
    /// at the first frame): a way to check, from outside, that quick clicks come through.
    /// </summary>
    public static readonly bool TraceInput = Environment.GetEnvironmentVariable("TWINBLADE_TRACE_INPUT") == "1";

    private bool pointerFedDown;
    private Vector2 lastPointer;
    private Vector2 lastMouse = platform.MousePosition;

    public void Keys()
    {
        for (int i = 1; i < AllKeys.Length; i++)
        {
            var k = AllKeys[i];
            bool down = !pause.Paused && platform.IsKeyDown(k);
            if (k == Key.Enter && router.SwallowsEnter) down = false;
            world.Input.FeedKey(k, down);
        }
    }

    public void Pointer()
    {
        int height = world.Screen.Height;
        // The window counts y down from the top, the game up from the bottom.
        var mouse = platform.MousePosition;
        if (Vector2.DistanceSquared(mouse, lastMouse) > 4f) router.Device.Device = InputDevice.Keyboard;
        lastMouse = mouse;
        while (platform.TryTakeMouseChange(out var change))
        {
            router.Device.Device = InputDevice.Keyboard;
            if (pause.Shell is { HoldsGame: true } shell && !change.Down) shell.Pointer(change.Position, click: true);
            if (pause.Paused) continue;
            var p = new Vector2(change.Position.X, height - change.Position.Y);
            world.Input.FeedPointer(change.Down, p);
            if (TraceInput) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"input: pointer {(change.Down ? "down" : "up")} {p.X:0} {p.Y:0}"));
            pointerFedDown = change.Down;
            lastPointer = p;
        }
        if (pause.Shell is { HoldsGame: true } hovered) hovered.Pointer(platform.MousePosition, click: false);
        if (pause.Paused) return;
        var now = platform.MousePosition;
        var pos = new Vector2(now.X, height - now.Y);
        bool down = platform.IsMouseDown;
        if (down != pointerFedDown || pos != lastPointer)
        {
            world.Input.FeedPointer(down, pos);
            pointerFedDown = down;
            lastPointer = pos;
        }
    }
}
