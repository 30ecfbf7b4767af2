using System.Runtime.InteropServices;

namespace Twinblade.Desktop.Tests.Support;

/// <summary>
/// Lets the tests read other programs' windows without dying with them. The test host has no window of its own,
/// but it looks through every top-level window on the display while other tests start and end games: a window
/// can be destroyed between the query that listed it and the one that reads it, and Xlib's default handler then
/// ends the whole test host with BadWindow. With this handler the failed request only returns its error code.
/// </summary>
internal static unsafe partial class ForeignWindowErrors
{
    private static int installed;

    /// <summary>Takes over X's error handling in the test host, once.</summary>
    public static void Tolerate()
    {
        if (Interlocked.Exchange(ref installed, 1) == 0) _ = XSetErrorHandler(&Ignore);
    }

    [UnmanagedCallersOnly]
    private static int Ignore(IntPtr display, IntPtr error) => 0;

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XSetErrorHandler(delegate* unmanaged<IntPtr, IntPtr, int> handler);
}
