using System.Collections;
using System.Collections.Concurrent;

namespace Twinblade.Engine;

/// <summary>
/// What a timed routine can yield besides null (one frame): <see cref="Wait.Seconds"/> or
/// <see cref="Wait.Until"/>. Anything else is a mistake in the routine and throws where it was yielded.
/// </summary>
public abstract class WaitInstruction
{
    private protected WaitInstruction() { }
}

public sealed class WaitSeconds : WaitInstruction
{
    public WaitSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

public sealed class WaitUntil : WaitInstruction
{
    public WaitUntil(Func<bool> condition) => Condition = condition;
    public Func<bool> Condition { get; }
}

public static class Wait
{
    // Routines wait for the same few lengths again and again (an effect's three seconds, a camera's tenth):
    // a wait is never changed, so one per length serves every routine, and late in a run, with a hundred
    // effects a second, that is a hundred fewer objects a second. Lengths drawn by chance stop being kept
    // once the table is full, and are made afresh as before.
    private const int MaxKeptLengths = 256;
    private static readonly ConcurrentDictionary<float, WaitSeconds> KeptLengths = new();

    public static WaitSeconds Seconds(float seconds)
    {
        if (KeptLengths.TryGetValue(seconds, out var kept)) return kept;
        var wait = new WaitSeconds(seconds);
        if (KeptLengths.Count < MaxKeptLengths) KeptLengths.TryAdd(seconds, wait);
        return wait;
    }

    public static WaitUntil Until(Func<bool> condition) => new(condition);
}

/// <summary>A running timed routine. It ends when its iterator ends, when stopped, or with its owner's object.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator body) { Owner = owner; Body = body; }

    public Component Owner { get; }
    internal IEnumerator Body { get; }
    internal object? Current { get; set; }
    internal double WaitStart { get; set; }
    internal int LastStepFrame { get; set; }
    public bool IsDone { get; internal set; }

    public void Stop() => IsDone = true;
}

/// <summary>Resumes timed routines once per frame, on game time.</summary>
public sealed class RoutineRunner
{
    // Absorbs float rounding so that 30 frames of 1/60 s complete a wait of 0.5 s.
    private const double Epsilon = 1e-6;
    private readonly World world;
    private readonly List<Routine> routines = new();

    internal RoutineRunner(World world) => this.world = world;

    public int Count => routines.Count;

    public Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body) { LastStepFrame = world.Clock.FrameCount };
        routines.Add(r);
        Advance(r);
        return r;
    }

    private bool OwnerGone(Routine r) => r.Owner.IsDestroyed || r.Owner.SceneObject.IsDestroyed;

    private void Advance(Routine r)
    {
        if (!r.Body.MoveNext()) { r.IsDone = true; return; }
        var yielded = r.Body.Current;
        if (yielded is not (null or WaitSeconds or WaitUntil))
        {
            // Waiting a frame instead would hide the mistake (a nested routine, a number of seconds).
            r.IsDone = true;
            throw new InvalidOperationException(
                $"A timed routine of {r.Owner} yielded {yielded} ({yielded.GetType().Name}); it may yield null, Wait.Seconds or Wait.Until.");
        }
        r.Current = yielded;
        r.WaitStart = world.Clock.Time;
    }

    internal void Step()
    {
        int frame = world.Clock.FrameCount;
        int n = routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = routines[i];
            if (r.IsDone) continue;
            if (OwnerGone(r)) { r.IsDone = true; continue; }
            if (r.LastStepFrame == frame) continue;
            bool ready = r.Current switch
            {
                WaitSeconds w => world.Clock.Time - r.WaitStart + Epsilon >= w.Seconds,
                WaitUntil u => u.Condition(),
                _ => true, // null: one frame
            };
            if (!ready) continue;
            r.LastStepFrame = frame;
            Advance(r);
        }
        int write = 0;
        for (int read = 0; read < routines.Count; read++)
            if (!routines[read].IsDone) routines[write++] = routines[read];
        if (write < routines.Count) routines.RemoveRange(write, routines.Count - write);
    }
}
