using System.Diagnostics;

namespace Twinblade.Engine;

/// <summary>Puts this frame's input into the world just before it steps: a window's mouse and keys, the autoplay, a replay.</summary>
public interface IInputFeeder
{
    void BeforeFrame();
}

/// <summary>Looks at the world right after it has stepped: checks, timing, drawing, a screenshot. May stop the run.</summary>
public interface IFrameObserver
{
    void AfterFrame(FrameRunner runner);
}

/// <summary>Sees each frame whole: once all its input is in (before the step), and once it has stepped (before the observers).</summary>
public interface IFrameTap
{
    void InputComplete(FrameRunner runner);
    void FrameStepped(FrameRunner runner);
}

/// <summary>
/// The one frame loop of every host. Each frame it takes the frame time from its clock, lets the input
/// feeders put in their input, steps the world, and shows the result to the observers, in the order
/// they were listed. The window, the headless run, the benchmark and the tests differ only in their
/// clock and in what they list.
/// </summary>
/// <remarks>
/// An exception anywhere inside a frame leaves it as a <see cref="FrameFailedException"/> carrying the
/// frame and the game time, and the runner stops: hosts catch that one type to report a crash.
/// </remarks>
public sealed class FrameRunner
{
    public FrameRunner(World world, IFrameClock? clock = null)
    {
        World = world;
        Clock = clock ?? new FixedFrameClock();
    }

    public World World { get; }

    /// <summary>Where frame times come from; a host may swap it between frames (a replay plays recorded ones).</summary>
    public IFrameClock Clock { get; set; }

    /// <summary>Run before each step, in list order.</summary>
    public List<IInputFeeder> Feeders { get; } = new();

    /// <summary>Run after each step, in list order.</summary>
    public List<IFrameObserver> Observers { get; } = new();

    /// <summary>
    /// A replay's recorder or player, outside the feeder and observer lists: it sees every feeder's input
    /// however those lists are ordered, and the state right after the step, before any observer looks.
    /// </summary>
    public IFrameTap? Tap { get; set; }

    /// <summary>Frames this runner has run, the current one included while it runs.</summary>
    public int Frame { get; private set; }

    /// <summary>The real frame time the clock gave the current (or last) frame, in seconds.</summary>
    public float FrameTime { get; private set; }

    /// <summary>Stopwatch timestamps of the current frame: its start (before the clock), and around the world's step.</summary>
    public long FrameStarted { get; private set; }
    public long StepStarted { get; private set; }
    public long StepEnded { get; private set; }

    /// <summary>Managed bytes this thread allocated inside the world's step of the current (or last) frame.</summary>
    public long StepAllocatedBytes { get; private set; }

    /// <summary>Why the run stopped (an observer's reason, or the failed frame), or null while it goes on.</summary>
    public string? StopReason { get; private set; }

    public bool Stopped => StopReason != null;

    /// <summary>The frame that threw, once one has.</summary>
    public FrameFailedException? Fault { get; private set; }

    /// <summary>Ends the run after the current frame; the first reason sticks.</summary>
    public void Stop(string reason) => StopReason ??= reason;

    /// <summary>Runs <paramref name="frames"/> frames, or fewer if the run stops; false once it has stopped.</summary>
    public bool Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            if (!RunFrame()) return false;
        return true;
    }

    /// <summary>Runs until <paramref name="seconds"/> of game time have passed (frames with time stopped do not count), the frame limit, or a stop.</summary>
    public bool RunSeconds(double seconds, int maxFrames = int.MaxValue)
    {
        double end = World.Clock.Time + seconds - 1e-9;
        for (int n = 0; World.Clock.Time < end && n < maxFrames; n++)
            if (!RunFrame()) return false;
        return true;
    }

    /// <summary>Runs until the condition (tested before each frame) holds; false if the frame limit or a stop came first.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            if (!RunFrame()) return false;
        }
        return condition();
    }

    /// <summary>Runs while <paramref name="keepGoing"/> (tested before each frame) holds and the run has not stopped.</summary>
    public void RunWhile(Func<bool> keepGoing)
    {
        while (keepGoing() && RunFrame()) { }
    }

    private bool RunFrame()
    {
        if (Stopped) return false;
        Frame++;
        FrameStarted = Stopwatch.GetTimestamp();
        try
        {
            FrameTime = Clock.NextFrameTime();
            var feeders = Feeders;
            for (int i = 0; i < feeders.Count; i++) feeders[i].BeforeFrame();
            Tap?.InputComplete(this);
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            StepStarted = Stopwatch.GetTimestamp();
            World.Step(FrameTime);
            StepEnded = Stopwatch.GetTimestamp();
            StepAllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
            Tap?.FrameStepped(this);
            var observers = Observers;
            for (int i = 0; i < observers.Count; i++) observers[i].AfterFrame(this);
        }
        catch (Exception e)
        {
            Fault = new FrameFailedException(Frame, World.Clock.Time, e);
            Stop(Fault.Message);
            throw Fault;
        }
        return !Stopped;
    }
}

/// <summary>An exception that escaped a frame, with the frame (counted by the runner) and the game time it happened at.</summary>
public sealed class FrameFailedException : Exception
{
    public FrameFailedException(int frame, double gameTime, Exception inner)
        : base(FormattableString.Invariant($"frame {frame} at t={gameTime:0.000} s: {inner.GetType().Name}: {inner.Message}"), inner)
    {
        Frame = frame;
        GameTime = gameTime;
    }

    public int Frame { get; }
    public double GameTime { get; }
}
