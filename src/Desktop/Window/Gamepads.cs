using System.Numerics;
using Twinblade.Engine;

namespace Twinblade.Desktop.Window;

/// <summary>Which device the player used last: the prompts on screen follow it.</summary>
public enum InputDevice { Keyboard, Gamepad }

/// <summary>The device the player touched last, shared by the session, the shell's screens and the HUD's prompts.</summary>
internal sealed class LastInput
{
    public InputDevice Device { get; set; }

    public bool IsPad => Device == InputDevice.Gamepad;
}

/// <summary>
/// The gamepads, from frame to frame: which one drives the game, its presses, and the left stick turned into
/// direction presses. The first pad that presses a button drives; the others are ignored until it is gone.
/// Lasts the whole program, so the driving pad stays the same across restarts.
/// </summary>
internal sealed class GamepadInput
{
    /// <summary>How many pads are looked at (raylib's own limit).</summary>
    public const int MaxPads = 4;

    // The stick must travel this far to count as a press, and come back inside the rest zone before the next.
    public const float StickPress = 0.6f, StickRest = 0.35f;

    private static readonly PadButton[] Buttons = Enum.GetValues<PadButton>()[1..];

    private readonly bool[] connected = new bool[MaxPads];
    private readonly List<PadButton> presses = new();
    private bool stickAtRest = true;

    /// <summary>The pad that drives the game, or -1 before any has pressed a button.</summary>
    public int Active { get; private set; } = -1;

    /// <summary>The driving pad's presses of this frame, oldest first, the stick's included.</summary>
    public IReadOnlyList<PadButton> Presses => presses;

    /// <summary>True in the frame the driving pad went away.</summary>
    public bool ActiveLost { get; private set; }

    /// <summary>Reads the pads for this frame.</summary>
    public void Poll(IWindowPlatform platform, DebugLog log)
    {
        presses.Clear();
        ActiveLost = false;
        for (int pad = 0; pad < MaxPads; pad++)
        {
            bool now = platform.IsPadConnected(pad);
            if (now == connected[pad]) continue;
            connected[pad] = now;
            log.Write(now ? $"gamepad: pad {pad} connected ({Shown(platform.PadName(pad))})" : $"gamepad: pad {pad} disconnected");
            if (!now && pad == Active)
            {
                Active = -1;
                ActiveLost = true;
            }
        }
        // Every pad's buttons are read each frame, so a press counts in its own frame only. The first pad
        // with a press takes the game, that press included.
        for (int pad = 0; pad < MaxPads; pad++)
        {
            if (!connected[pad]) continue;
            bool driving = Active < 0 || pad == Active;
            int before = presses.Count;
            foreach (var b in Buttons)
                if (platform.WasPadButtonPressed(pad, b) && driving) presses.Add(b);
            if (Active >= 0 || presses.Count == before) continue;
            Active = pad;
            stickAtRest = true;
            log.Write($"gamepad: pad {pad} drives the game");
        }
        if (Active < 0) return;
        ReadStick(platform.PadLeftStick(Active));
    }

    // The stick steps like the D-pad: one press per push, in its main direction.
    private void ReadStick(Vector2 stick)
    {
        float ax = MathF.Abs(stick.X), ay = MathF.Abs(stick.Y);
        if (!stickAtRest)
        {
            if (ax < StickRest && ay < StickRest) stickAtRest = true;
            return;
        }
        if (MathF.Max(ax, ay) < StickPress) return;
        stickAtRest = false;
        // Raylib's stick y grows downwards.
        presses.Add(ax >= ay ? (stick.X > 0 ? PadButton.Right : PadButton.Left) : (stick.Y > 0 ? PadButton.Down : PadButton.Up));
    }

    // A pad's name comes from its driver: kept short and printable in the log.
    private static string Shown(string name)
    {
        var clean = new string(name.Where(c => !char.IsControl(c)).Take(60).ToArray());
        return clean.Length > 0 ? clean : "unnamed";
    }
}
