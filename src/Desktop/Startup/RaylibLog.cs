using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Twinblade.Desktop.Startup;

/// <summary>
/// Raylib's own warnings and errors, taken from its trace log and routed into the game's log instead
/// of being printed on the player's terminal. Lines that come before the game's log exists (while the
/// window opens) wait, a bounded few, until <see cref="RouteTo"/> is called.
/// </summary>
internal static unsafe class RaylibLog
{
    private const int MaxWaiting = 64;
    private static readonly Queue<string> waiting = new();
    private static Action<string>? sink;

    /// <summary>Every line as raylib writes it, before it is routed (the window's start-up guard listens).</summary>
    public static event Action<string>? LineWritten;

    /// <summary>Takes over raylib's trace log. This is the program's first call into raylib.</summary>
    public static void Install()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnLine);
    }

    /// <summary>Where the lines go from now on; lines written so far go there first.</summary>
    public static void RouteTo(Action<string> to)
    {
        lock (waiting)
        {
            sink = to;
            while (waiting.TryDequeue(out var line)) to(line);
        }
    }

    /// <summary>
    /// Runs <paramref name="call"/> with raylib's lines kept in <paramref name="kept"/> instead of routed, for a caller
    /// that says in one line of its own what they would have said.
    /// </summary>
    public static T Keeping<T>(List<string> kept, Func<T> call)
    {
        lock (waiting) keeping = kept;
        try
        {
            return call();
        }
        finally
        {
            lock (waiting) keeping = null;
        }
    }

    private static List<string>? keeping;

    internal static void Write(TraceLogLevel level, string message)
    {
        string line = $"raylib: {Name(level)}: {message}";
        LineWritten?.Invoke(line);
        lock (waiting)
        {
            if (keeping != null)
            {
                keeping.Add(line);
                return;
            }
            if (sink != null)
            {
                sink(line);
                return;
            }
            if (waiting.Count == MaxWaiting) waiting.Dequeue();
            waiting.Enqueue(line);
        }
    }

    private static string Name(TraceLogLevel level) => level switch
    {
        TraceLogLevel.Warning => "WARNING",
        TraceLogLevel.Error => "ERROR",
        TraceLogLevel.Fatal => "FATAL",
        TraceLogLevel.Info => "INFO",
        _ => "DEBUG",
    };

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLine(int level, sbyte* text, sbyte* args)
    {
        // Nothing may escape into raylib's C frames: a lost line is better than a dead process.
        try
        {
            Write((TraceLogLevel)level, Raylib_cs.Logging.GetLogMessage((IntPtr)text, (IntPtr)args));
        }
        catch (Exception)
        {
        }
    }
}
