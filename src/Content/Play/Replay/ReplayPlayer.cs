using Twinblade.Engine;

namespace Twinblade.Content.Play.Replay;

/// <summary>Where a replayed run first went another way from the recording: the second whose checksum differs, and its frame.</summary>
public sealed record ReplayDivergence(int Second, int Frame)
{
    public string Message => $"the replay went another way from the recording at second {Second} (frame {Frame}): the run's state there differs";
}

/// <summary>
/// Plays a replay file into a fresh run: as the runner's clock it hands out the recorded frame times, as its
/// first feeder it feeds each frame's recorded input just as the game first received it, and after each step
/// it compares the run's checksum at every whole second with the recorded one. It plays what the file holds
/// and nothing else: it is the only input of the run.
/// </summary>
public sealed class ReplayPlayer : IFrameClock, IInputFeeder, IFrameTap
{
    private readonly ReplayFile file;
    private readonly World world;
    private readonly SceneRefs refs;
    private readonly DesktopSdk sdk;
    private FrameStreamReader frames;
    private int eventsDue;
    private int nextCheckpoint;
    private long lastSecond;
    private float? scale;

    public ReplayPlayer(ReplayFile file, SceneRefs refs, DesktopSdk sdk)
    {
        this.file = file;
        this.refs = refs;
        this.sdk = sdk;
        world = refs.World;
        frames = file.OpenFrames();
    }

    public ReplayFile File => file;

    /// <summary>Frames played so far.</summary>
    public int Played { get; private set; }

    public bool Finished => Played >= file.Frames;

    /// <summary>The first place the run went another way, once it has; null while it agrees with the recording.</summary>
    public ReplayDivergence? Divergence { get; private set; }

    /// <summary>Makes this the runner's clock and its one input.</summary>
    public void Attach(FrameRunner runner)
    {
        runner.Clock = this;
        runner.Feeders.Insert(0, this);
        runner.Tap = this;
    }

    /// <summary>The recorded time of the frame that plays next (between frames only).</summary>
    public float NextFrameTimeToPlay
    {
        get
        {
            var ahead = frames;
            return Finished ? 0f : ahead.Frame(out _);
        }
    }

    public float NextFrameTime()
    {
        if (Finished) throw new InvalidOperationException("The replay has no more frames.");
        Played++;
        return frames.Frame(out eventsDue);
    }

    public void BeforeFrame()
    {
        for (; eventsDue > 0; eventsDue--) Apply(frames.Event());
        if (scale is { } s) SetHudScale(s);
    }

    public void InputComplete(FrameRunner runner) { }

    public void FrameStepped(FrameRunner runner)
    {
        long second = (long)Math.Floor(world.Clock.Time);
        bool crossed = second > lastSecond;
        if (crossed) lastSecond = second;
        if (Divergence == null)
        {
            var cps = file.Checkpoints;
            bool due = nextCheckpoint < cps.Count && cps[nextCheckpoint].Frame == world.Clock.FrameCount;
            if (crossed || due)
            {
                if (!(crossed && due && cps[nextCheckpoint].Hash == RunChecksum.Of(refs)))
                    Divergence = new ReplayDivergence(nextCheckpoint + 1, world.Clock.FrameCount);
                nextCheckpoint++;
            }
            // A recording that reached further seconds than this run did went another way too.
            if (Finished && Divergence == null && nextCheckpoint < cps.Count)
                Divergence = new ReplayDivergence(nextCheckpoint + 1, world.Clock.FrameCount);
        }
    }

    private void Apply(in ReplayEvent e)
    {
        var input = world.Input;
        switch (e.Kind)
        {
            case ReplayEventKind.PointerUp or ReplayEventKind.PointerDown:
                input.FeedPointer(e.Kind == ReplayEventKind.PointerDown, e.Position);
                break;
            case ReplayEventKind.Touch:
                input.FeedTouch(e.Value, e.Phase, e.Position);
                break;
            case ReplayEventKind.KeyUp or ReplayEventKind.KeyDown:
                input.FeedKey((Key)e.Value, e.Kind == ReplayEventKind.KeyDown);
                break;
            case ReplayEventKind.Hidden or ReplayEventKind.Shown:
                sdk.SetShown(e.Kind == ReplayEventKind.Shown);
                break;
            case ReplayEventKind.UpgradesToggled:
                UpgradesToggle.Toggle(world);
                break;
            case ReplayEventKind.Screen:
                world.Screen.Width = (int)e.Position.X;
                world.Screen.Height = (int)e.Position.Y;
                break;
            case ReplayEventKind.HudScale:
                scale = e.Scale;
                SetHudScale(e.Scale);
                break;
            case ReplayEventKind.LateStart:
                LateRunStart.Jump();
                break;
        }
    }

    // As the window does, every canvas, every frame (one made since takes it too).
    private void SetHudScale(float s)
    {
        var canvases = world.Hud.Canvases;
        for (int i = 0; i < canvases.Count; i++) canvases[i].Scale = s;
    }
}
