using System.Numerics;
using Twinblade.Content;
using Twinblade.Content.Play;
using Twinblade.Engine;

namespace Twinblade.Content.Tests.Support;

/// <summary>
/// The real scene in a headless world with a fixed seed; the run state is reset before and after.
/// Its stepping watches what a player would notice: kills (the zombies' death log lines) and effects.
/// </summary>
public sealed class LoadedScene : IFrameObserver, IDisposable
{
    public const float FrameTime = FixedFrameClock.DefaultFrameTime;

    private readonly HashSet<SceneObject> seenEffects = new();

    public LoadedScene(int seed = 7)
    {
        Run = GameRun.Start(new RunSetup { Seed = seed, Log = OnLine });
        Run.Runner.Observers.Add(this);
    }

    public GameRun Run { get; }
    public World World => Run.World;
    public SceneRefs Refs => Run.Refs;
    public List<string> Log { get; } = new();
    public int Kills { get; private set; }

    /// <summary>Names of the effects spawned so far, in spawn order.</summary>
    public List<string> SpawnedEffects { get; } = new();

    public double Time => World.Clock.Time;

    /// <summary>The clip the fighter's controller reports now.</summary>
    public string? CurrentClip => Refs.Player.GetComponent<Animator>()!.GetCurrentClipName(0);

    public void Step(int frames = 1) => Run.Runner.Step(frames);

    public void RunSeconds(double seconds) => Run.Runner.RunSeconds(seconds);

    /// <summary>Steps until the condition holds (tested before each frame); false if the frame limit came first.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 60 * 600) => Run.Runner.RunUntil(condition, maxFrames);

    /// <summary>A mouse click at a screen point: pressed in one frame, released in the next, then some more frames.</summary>
    public void Click(Vector2 screenPoint, int framesBetween = 2)
    {
        var input = World.Input;
        input.FeedPointer(true, screenPoint);
        Step();
        input.FeedPointer(false, screenPoint);
        Step(1 + framesBetween);
    }

    /// <summary>A click in the middle of a HUD element.</summary>
    public void ClickOn(SceneObject hudElement, int framesBetween = 2) =>
        Click(hudElement.GetComponent<UIRect>()!.ScreenRect.Center, framesBetween);

    /// <summary>
    /// The fighter's running pace over some seconds of play: the speed over ground it keeps through the
    /// faster half of the frames in which it runs ("Walk"), so that starts, stops and turns do not count.
    /// </summary>
    public float RunningPace(double seconds)
    {
        double end = Time + seconds;
        var speeds = new List<float>();
        var last = Refs.Player.Transform.Position;
        while (Time < end)
        {
            Step();
            var now = Refs.Player.Transform.Position;
            if (CurrentClip == Names.ClipName.Walk) speeds.Add(new Vector2(now.X - last.X, now.Z - last.Z).Length() / FrameTime);
            last = now;
        }
        if (speeds.Count == 0) return 0f;
        speeds.Sort();
        return speeds.Skip(speeds.Count / 2).Average();
    }

    private void OnLine(string line)
    {
        Log.Add(line);
        if (line.StartsWith(Enemy.DieLogPrefix, StringComparison.Ordinal)) Kills++;
    }

    void IFrameObserver.AfterFrame(FrameRunner runner)
    {
        var children = Refs.EffectsInScene.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var e = children[i].SceneObject;
            if (seenEffects.Add(e)) SpawnedEffects.Add(e.Name);
        }
    }

    public void Dispose()
    {
        Run.Dispose();
        Game.StartRun();
    }
}
