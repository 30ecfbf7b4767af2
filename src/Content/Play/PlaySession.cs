using Twinblade.Engine;

namespace Twinblade.Content.Play;

/// <summary>
/// The scene loaded into a fresh world and played headless at a fixed frame time, optionally by
/// <see cref="Autoplay"/>, with the soak invariants checked after every frame and the summary kept.
/// The headless program, the tests and the benchmark all play through this.
/// </summary>
public sealed class PlaySession : IDisposable
{
    public const float DefaultFrameTime = 1f / 60f;

    public PlaySession(int seed, bool autoplay = true, double heapSampleSeconds = 300, float frameTime = DefaultFrameTime,
        LookQuality quality = LookQuality.High)
    {
        FrameTime = frameTime;
        World = new World(seed);
        World.Services.Set(new Cosmetics(quality, seed));
        Refs = TwinbladeScene.Load(World);
        Summary = new RunSummary(Refs);
        Invariants = new SoakInvariants(Refs, heapSampleSeconds);
        if (autoplay) Autoplay = new Autoplay(Refs, seed);
    }

    public World World { get; }
    public SceneRefs Refs { get; }
    public float FrameTime { get; }
    public RunSummary Summary { get; }
    public SoakInvariants Invariants { get; }
    public Autoplay? Autoplay { get; }

    /// <summary>The first broken invariant, or null.</summary>
    public string? Failure => Invariants.Broken;

    /// <summary>One frame: the autoplay's input, the frame, the checks. False once an invariant is broken.</summary>
    public bool Step()
    {
        if (Invariants.Broken != null) return false;
        try
        {
            Autoplay?.BeforeFrame();
            World.Step(FrameTime);
        }
        catch (Exception e)
        {
            Invariants.ReportException(e);
            return false;
        }
        return Invariants.Check();
    }

    /// <summary>Plays until <paramref name="seconds"/> of game time have passed (frames where the game is hidden do not count), or an invariant breaks.</summary>
    public bool RunSeconds(double seconds)
    {
        double end = World.Clock.Time + seconds - 1e-9;
        while (World.Clock.Time < end)
            if (!Step()) return false;
        return true;
    }

    /// <summary>Plays <paramref name="frames"/> frames, or until an invariant breaks.</summary>
    public bool RunFrames(int frames)
    {
        for (int i = 0; i < frames; i++)
            if (!Step()) return false;
        return true;
    }

    /// <summary>The end-of-run checks (the heap's trend); false if one fails or an invariant broke earlier.</summary>
    public bool Finish() => Invariants.CheckHeapTrend();

    public void Dispose() => Summary.Dispose();
}
