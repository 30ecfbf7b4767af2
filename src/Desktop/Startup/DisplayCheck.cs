using System.Runtime.InteropServices;

namespace Twinblade.Desktop.Startup;

/// <summary>
/// Opening a window without a reachable X display crashes inside GLFW (the process dies, nothing
/// can catch it), so the program asks libX11 first and explains instead.
/// </summary>
/// <remarks>
/// The connection that asked stays open while the program runs. An X server without -noreset starts
/// over whenever its last client leaves, and refuses connections for that moment; had the check
/// closed its connection just before GLFW opened its own, GLFW could land in exactly that moment
/// (seen under load with several programs on one Xvfb) and raylib would go on without a window and
/// crash. For the same reason a refusal of that kind is asked again a few times before giving up.
/// </remarks>
internal static partial class DisplayCheck
{
    private const int Tries = 10;
    private static readonly TimeSpan Pause = TimeSpan.FromMilliseconds(100);

    // What a server that is starting over gives (measured on Xvfb): a connection reset, a busy
    // accept queue, a closed pipe; now and then a handshake cut short, which leaves no error number
    // (as do a refused authorisation and an unknown host). Anything else (no server there, no
    // route to it) does not get better by asking again.
    private static bool Restarting(int errno) => errno is 11 or 32 or 104;
    private static bool Passing(int errno) => errno == 0 || Restarting(errno);

    [LibraryImport("libX11.so.6", SetLastError = true)]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    /// <summary>An open connection to the X display, held for the run; disposing closes it.</summary>
    public sealed class Connection : IDisposable
    {
        private IntPtr display;

        internal Connection(IntPtr display) => this.display = display;

        public void Dispose()
        {
            if (display == IntPtr.Zero) return;
            // Its result says nothing the program could act on: the connection is gone either way.
            _ = XCloseDisplay(display);
            display = IntPtr.Zero;
        }
    }

    /// <summary>Connects to the X display; null with the reason when there is none to reach.</summary>
    public static Connection? Connect(out string? problem)
    {
        problem = null;
        if (!OperatingSystem.IsLinux()) return new Connection(IntPtr.Zero);
        string? x = Environment.GetEnvironmentVariable("DISPLAY"), wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        problem = MissingDisplay(x, wayland);
        if (problem != null) return null;
        try
        {
            int error = 0;
            for (int attempt = 1; attempt <= Tries; attempt++)
            {
                var d = XOpenDisplay(IntPtr.Zero);
                if (d != IntPtr.Zero) return new Connection(d);
                error = Marshal.GetLastPInvokeError();
                if (!Passing(error)) break;
                Thread.Sleep(Pause);
            }
            string reason = error != 0 ? $" ({Marshal.GetPInvokeErrorMessage(error)})" : "";
            problem = Restarting(error)
                ? $"The X display '{x}' keeps refusing the connection{reason}; the X server may be restarting or overloaded. Try again in a moment."
                : $"Cannot open the X display '{x}'{reason}. Is the X server (or Xvfb) running, and may this user connect to it?";
            return null;
        }
        catch (DllNotFoundException)
        {
            problem = "libX11 is missing: install libx11-6 (and the other GLFW libraries, see README.md).";
            return null;
        }
    }

    /// <summary>Why there is no X display to try, from the environment alone; null when there may be one.</summary>
    public static string? MissingDisplay(string? display, string? waylandDisplay)
    {
        if (!string.IsNullOrEmpty(display)) return null;
        if (!string.IsNullOrEmpty(waylandDisplay))
            return $"No X display: this is a Wayland session ('{waylandDisplay}') without X. The game's window needs X: enable XWayland (it sets DISPLAY), or use --headless.";
        return $"No display: DISPLAY is not set. Run on a desktop, or under Xvfb ({(Startup.SourceCheckout.IsCheckout ? "xvfb-run -a dotnet run ..." : "xvfb-run -a twinblade")}), or use --headless.";
    }
}
