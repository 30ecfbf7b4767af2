using System.Numerics;
using Twinblade.Content;
using Twinblade.Engine;

namespace Twinblade.ContentTests;

/// <summary>
/// The real scene in a headless world with a fixed seed; the run state is reset before and after.
/// Its stepping watches what a player would notice: kills (the zombies' death log lines) and effects.
/// </summary>
public sealed class LoadedScene : IDisposable
{
    public const float FrameTime = 1f / 60f;

    private readonly HashSet<SceneObject> seenEffects = new();

    public LoadedScene(int seed = 7)
    {
        Game.ResetForTests();
        World = new World(seed);
        World.Log.Sink += line =>
        {
            Log.Add(line);
            if (line.StartsWith(Enemy.DieLogPrefix, StringComparison.Ordinal)) Kills++;
        };
        Refs = TwinbladeScene.Load(World);
    }

    public World World { get; }
    public SceneRefs Refs { get; }
    public List<string> Log { get; } = new();
    public int Kills { get; private set; }

    /// <summary>Names of the effects spawned so far, in spawn order.</summary>
    public List<string> SpawnedEffects { get; } = new();

    public double Time => World.Clock.Time;

    /// <summary>The clip the fighter's controller reports now.</summary>
    public string? CurrentClip => Refs.Player.GetComponent<Animator>()!.GetCurrentClipName(0);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Step(FrameTime);
            WatchEffects();
        }
    }

    public void RunSeconds(double seconds)
    {
        double end = Time + seconds - 1e-9;
        while (Time < end) Step();
    }

    /// <summary>Steps until the condition holds (tested before each frame); false if the frame limit came first.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 60 * 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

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
            if (CurrentClip == FighterClips.Walk) speeds.Add(new Vector2(now.X - last.X, now.Z - last.Z).Length() / FrameTime);
            last = now;
        }
        if (speeds.Count == 0) return 0f;
        speeds.Sort();
        return speeds.Skip(speeds.Count / 2).Average();
    }

    private void WatchEffects()
    {
        var children = Refs.EffectsInScene.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var e = children[i].SceneObject;
            if (seenEffects.Add(e)) SpawnedEffects.Add(e.Name);
        }
    }

    public void Dispose() => Game.ResetForTests();
}
