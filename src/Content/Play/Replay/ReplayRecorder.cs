using System.Numerics;
using Twinblade.Engine;

namespace Twinblade.Content.Play.Replay;

/// <summary>
/// Records a run as it is played: each frame's time and the input that reached the game before it (the
/// pointer and touches and keys fed to the input system, the SDK's show and hide, the upgrades' key, the
/// screen's size and the HUD's scale, in the order they came), and a checksum of the run at every whole
/// second of game time. Whoever feeds the game (a window, a pad, the autoplay, a test) is recorded alike,
/// so that a replay without any of them plays the same run.
/// </summary>
/// <remarks>
/// Input the game makes for itself while it steps is not recorded: the replayed game makes it again.
/// </remarks>
public sealed class ReplayRecorder : IInputTap, IFrameTap
{
    private readonly World world;
    private readonly SceneRefs refs;
    private readonly int seed;
    private readonly int startWidth, startHeight;
    private readonly List<ReplayEvent> pending = new();
    private readonly FrameStreamWriter frames = new();
    private readonly List<ReplayCheckpoint> checkpoints = new();
    private int width, height;
    private float scale;
    private bool stepping;
    private long lastSecond;

    public ReplayRecorder(SceneRefs refs, DesktopSdk sdk, int seed)
    {
        world = refs.World;
        this.refs = refs;
        this.seed = seed;
        startWidth = width = world.Screen.Width;
        startHeight = height = world.Screen.Height;
        scale = HudScale(world);
        world.Input.Tap = this;
        sdk.ShownChanged += shown => Add(ReplayEvent.Shown(shown));
        world.Services.Set(this);
    }

    /// <summary>Frames recorded so far.</summary>
    public int Frames => frames.Frames;

    /// <summary>Bytes of frames recorded so far (before compression).</summary>
    public int FrameBytes => frames.Length;

    /// <summary>The upgrades were opened or closed by their key (not through the HUD, whose presses are pointer input).</summary>
    public void UpgradesToggled() => Add(ReplayEvent.UpgradesToggled());

    /// <summary>The run was jumped to its late state (<see cref="LateRunStart"/>), between two frames.</summary>
    public void LateStarted() => Add(ReplayEvent.LateStart());

    void IInputTap.Pointer(bool down, Vector2 position) => Add(ReplayEvent.Pointer(down, position));
    void IInputTap.Touch(int fingerId, TouchPhase phase, Vector2 position) => Add(ReplayEvent.Touch(fingerId, phase, position));
    void IInputTap.Key(Key key, bool down) => Add(ReplayEvent.Key(key, down));

    public void InputComplete(FrameRunner runner)
    {
        NoteSurroundings();
        frames.Frame(runner.FrameTime, pending);
        pending.Clear();
        stepping = true;
    }

    public void FrameStepped(FrameRunner runner)
    {
        stepping = false;
        long second = (long)Math.Floor(world.Clock.Time);
        if (second <= lastSecond) return;
        lastSecond = second;
        checkpoints.Add(new ReplayCheckpoint(world.Clock.FrameCount, RunChecksum.Of(refs)));
    }

    /// <summary>The run so far as a replay file: every frame played, ending with <paramref name="summary"/> (and the crash, if it ended in one).</summary>
    public ReplayFile Recording(string summary, string? crash = null) => new()
    {
        Build = BuildIdentity.Current,
        Seed = seed,
        ScreenWidth = startWidth,
        ScreenHeight = startHeight,
        Frames = frames.Frames,
        GameTime = world.Clock.Time,
        Summary = summary,
        Crash = crash,
        Checkpoints = checkpoints.ToArray(),
        FrameBytes = frames.Written.ToArray(),
        FrameBytesStart = 0,
        FrameBytesEnd = frames.Length,
    };

    private void Add(ReplayEvent e)
    {
        if (stepping) return;
        NoteSurroundings();
        pending.Add(e);
    }

    // The screen and the HUD's scale are set by the window as it likes; what counts is what they were when each input came.
    private void NoteSurroundings()
    {
        if (world.Screen.Width != width || world.Screen.Height != height)
        {
            width = world.Screen.Width;
            height = world.Screen.Height;
            pending.Add(ReplayEvent.Screen(width, height));
        }
        float s = HudScale(world);
        if (s != scale)
        {
            scale = s;
            pending.Add(ReplayEvent.HudScale(s));
        }
    }

    internal static float HudScale(World world) => world.Hud.Canvases.Count > 0 ? world.Hud.Canvases[0].Scale : 1f;
}
