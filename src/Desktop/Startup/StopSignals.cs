using System.Runtime.InteropServices;

namespace Twinblade.Desktop.Startup;

/// <summary>
/// A polite stop from outside (SIGTERM, SIGINT, SIGHUP): the first ends the run as Quit does, with its
/// summary line, its replay and its sound recording closed so that it plays; the second is let through and
/// the program ends at once, for a run that does not end politely.
/// </summary>
internal static class StopSignals
{
    private static readonly List<PosixSignalRegistration> registrations = new();
    private static readonly StopRequest request = new();

    /// <summary>True once a stop signal has come; the run loops test it before each frame.</summary>
    public static bool Requested => request.Requested;

    /// <summary>The signal that asked for the stop, for the log.</summary>
    public static string? Name => request.Signal?.ToString();

    /// <summary>Takes the stop signals for the rest of the program (again: nothing more).</summary>
    public static void Listen()
    {
        lock (registrations)
        {
            if (registrations.Count > 0) return;
            foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
            {
                try
                {
                    registrations.Add(PosixSignalRegistration.Create(signal, request.Take));
                }
                catch (Exception e) when (e is PlatformNotSupportedException or IOException)
                {
                    // A platform without this signal cannot send it either.
                }
            }
        }
    }
}

/// <summary>The first stop signal is the program's to handle; any later one takes the system's way out.</summary>
internal sealed class StopRequest
{
    private int received;

    public bool Requested => Volatile.Read(ref received) != 0;

    public PosixSignal? Signal => Volatile.Read(ref received) is var s and not 0 ? (PosixSignal)s : null;

    // Called on the runtime's signal thread.
    public void Take(PosixSignalContext context) =>
        context.Cancel = Interlocked.CompareExchange(ref received, (int)context.Signal, 0) == 0;
}
