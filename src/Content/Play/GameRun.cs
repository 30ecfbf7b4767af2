using Twinblade.Content.Play.Replay;
using Twinblade.Engine;

namespace Twinblade.Content.Play;

/// <summary>What a run is made of, settled before its scene loads.</summary>
public sealed class RunSetup
{
    public int Seed { get; init; } = 1;
    public int ScreenWidth { get; init; } = 1280;
    public int ScreenHeight { get; init; } = 720;

    /// <summary>Receives every log line of the run, those of the scene's load included.</summary>
    public Action<string>? Log { get; init; }

    /// <summary>A scene to build in place of the game's (the renderer's test scene); the run then has no <see cref="GameRun.Refs"/>.</summary>
    public Action<World>? Scene { get; init; }

    /// <summary>Lets the seeded <see cref="Content.Play.Autoplay"/> play, as the first input feeder.</summary>
    public bool Autoplay { get; init; }

    /// <summary>Whether the autoplay may hide the game; off where hidden frames would not be play (a window, the benchmark).</summary>
    public bool AutoplayHides { get; init; } = true;

    /// <summary>Checks the <see cref="SoakInvariants"/> after every frame; the run stops at the first one broken.</summary>
    public bool SoakChecks { get; init; }

    /// <summary>How much of the scene's dressing is drawn; the run itself is the same at every quality.</summary>
    public LookQuality Quality { get; init; } = LookQuality.High;

    /// <summary>Records the run's frames and input as it plays (<see cref="GameRun.Recording"/>).</summary>
    public bool Record { get; init; }

    /// <summary>Plays this recording: its frame times and input are the run's only ones (the seed and screen should be the file's).</summary>
    public ReplayFile? Replay { get; init; }

    /// <summary>Game seconds between the soak checks' heap samples; 0 for none.</summary>
    public double HeapSampleSeconds { get; init; } = 300;
}

/// <summary>
/// One run of the game: a fresh run state, a new world set up as <see cref="RunSetup"/> says, the scene
/// loaded into it, and the <see cref="FrameRunner"/> that plays it. Every host starts its run here: the
/// window, the headless program, the benchmark and the tests; a restart disposes the run and starts
/// another, which shares nothing with the last.
/// </summary>
public sealed class GameRun : IDisposable
{
    private readonly Action<string>? log;
    private readonly SceneRefs? refs;

    private GameRun(World world, DesktopSdk sdk, SceneRefs? refs, FrameRunner runner, Action<string>? log)
    {
        World = world;
        Sdk = sdk;
        this.refs = refs;
        Runner = runner;
        this.log = log;
    }

    public static GameRun Start(RunSetup setup)
    {
        Game.StartRun();
        var world = new World(setup.Seed);
        world.Screen.Width = setup.ScreenWidth;
        world.Screen.Height = setup.ScreenHeight;
        if (setup.Log != null) world.Log.Sink += setup.Log;
        // The SDK stand-in; the game's launcher starts it and hands it the show/hide callback.
        var sdk = DesktopSdk.RegisterIn(world);
        world.Services.Set(new Cosmetics(setup.Quality, setup.Seed));

        SceneRefs? refs = null;
        if (setup.Scene != null) world.LoadScene(setup.Scene);
        else refs = TwinbladeScene.Load(world);

        var run = new GameRun(world, sdk, refs, new FrameRunner(world), setup.Log);
        if (refs == null) return run;
        run.Summary = new RunSummary(refs);
        if (setup.Replay != null)
        {
            if (setup.Autoplay || setup.Record) throw new ArgumentException("A replayed run has no other input, and is recorded already.", nameof(setup));
            run.Player = new ReplayPlayer(setup.Replay, refs, sdk);
            run.Player.Attach(run.Runner);
        }
        if (setup.Record)
        {
            run.Recorder = new ReplayRecorder(refs, sdk, setup.Seed);
            run.Runner.Tap = run.Recorder;
        }
        if (setup.Autoplay)
        {
            run.Autoplay = new Autoplay(refs, setup.Seed) { AllowHiding = setup.AutoplayHides };
            run.Runner.Feeders.Add(run.Autoplay);
        }
        if (setup.SoakChecks)
        {
            run.Invariants = new SoakInvariants(refs, setup.HeapSampleSeconds);
            run.Runner.Observers.Add(run.Invariants);
        }
        return run;
    }

    public World World { get; }
    public DesktopSdk Sdk { get; }
    public FrameRunner Runner { get; }

    /// <summary>Whether the game's scene is loaded (not a test scene).</summary>
    public bool HasGameScene => refs != null;

    /// <summary>The game scene's objects.</summary>
    public SceneRefs Refs => refs ?? throw new InvalidOperationException("This run plays a test scene, not the game's.");

    /// <summary>Kills and the scene's counts; null for a test scene.</summary>
    public RunSummary? Summary { get; private set; }

    public Autoplay? Autoplay { get; private set; }

    public SoakInvariants? Invariants { get; private set; }

    /// <summary>Records the run when its setup asked for it.</summary>
    public ReplayRecorder? Recorder { get; private set; }

    /// <summary>Plays the run from a recording when its setup gave one.</summary>
    public ReplayPlayer? Player { get; private set; }

    /// <summary>The run so far as a replay (null when it is not recorded), ending in <paramref name="crash"/> if it crashed.</summary>
    public ReplayFile? Recording(string? crash = null) => Recorder?.Recording(Summary!.Line(), crash);

    /// <summary>Why the run stopped (the broken invariant, the failed frame), or null.</summary>
    public string? Failure => Invariants?.Broken ?? Runner.StopReason;

    /// <summary>The end-of-run checks (the heap's trend); false if one fails or the run stopped on a failure.</summary>
    public bool Finish()
    {
        if (Runner.Fault != null) return false;
        if (Invariants == null || Invariants.CheckHeapTrend()) return true;
        Runner.Stop(Invariants.Broken!);
        return false;
    }

    public void Dispose()
    {
        Summary?.Dispose();
        if (log != null) World.Log.Sink -= log;
    }
}
