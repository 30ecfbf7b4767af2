using System.Runtime.InteropServices;

namespace Twinblade.Desktop.Window;

/// <summary>
/// Answers the X server's errors instead of Xlib's default handler, which prints the error and ends the whole
/// program with exit code 1: another program destroying the game's window (a window manager's kill, `xdotool
/// windowclose`) makes every later request on it fail with BadWindow or BadDrawable. Those say the window is
/// gone, and the window's loop then ends the run as a closed window does, with its summary; any other error
/// is counted and the game goes on.
/// </summary>
/// <remarks>
/// Only where the window is an X11 one (Linux, XWayland); elsewhere <see cref="Install"/> does nothing. The
/// handler runs inside Xlib on the game's thread: it only records, never throws, never calls back into X.
/// </remarks>
internal static unsafe partial class X11Errors
{
    private const int BadWindow = 3, BadDrawable = 9;

    private static int lost, others, lastCode, lastRequest;

    /// <summary>Whether the server has said that the window is no more.</summary>
    public static bool WindowLost => Volatile.Read(ref lost) != 0;

    /// <summary>X errors that did not mean the window was gone, answered and passed over.</summary>
    public static int OtherErrors => Volatile.Read(ref others);

    /// <summary>The last error's code and the request that failed (for the log).</summary>
    public static (int Code, int Request) Last => (lastCode, lastRequest);

    /// <summary>Takes over X's error handling for this process; false where there is no Xlib to ask.</summary>
    public static bool Install()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            XSetErrorHandler(&OnError);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>What the handler makes of one error (the X error code and the failed request's opcode).</summary>
    internal static void Take(int code, int request)
    {
        lastCode = code;
        lastRequest = request;
        if (code is BadWindow or BadDrawable) Volatile.Write(ref lost, 1);
        else Interlocked.Increment(ref others);
    }

    /// <summary>Forgets what was seen (tests).</summary>
    internal static void Reset()
    {
        lost = 0;
        others = 0;
        lastCode = lastRequest = 0;
    }

    [UnmanagedCallersOnly]
    private static int OnError(IntPtr display, XErrorEvent* e)
    {
        Take(e->ErrorCode, e->RequestCode);
        return 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XErrorEvent
    {
        public int Type;
        public IntPtr Display;
        public UIntPtr ResourceId;
        public UIntPtr Serial;
        public byte ErrorCode;
        public byte RequestCode;
        public byte MinorCode;
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XSetErrorHandler(delegate* unmanaged<IntPtr, XErrorEvent*, int> handler);
}
