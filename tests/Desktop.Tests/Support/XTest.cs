using System.Runtime.InteropServices;

namespace Twinblade.Desktop.Tests.Support;

/// <summary>Real mouse events on the X display through the XTEST extension, as if a person clicked.</summary>
internal static partial class XTest
{
    [LibraryImport("libX11.so.6")] private static partial IntPtr XOpenDisplay(IntPtr name);
    [LibraryImport("libX11.so.6")] private static partial int XCloseDisplay(IntPtr display);
    [LibraryImport("libX11.so.6")] private static partial int XFlush(IntPtr display);
    [LibraryImport("libX11.so.6")] private static partial int XDisplayWidth(IntPtr display, int screen);
    [LibraryImport("libX11.so.6")] private static partial int XDisplayHeight(IntPtr display, int screen);
    [LibraryImport("libXtst.so.6")] private static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
    [LibraryImport("libXtst.so.6")] private static partial int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, ulong delay);

    public static bool Available
    {
        get
        {
            try
            {
                return NativeLibrary.TryLoad("libXtst.so.6", out _) && NativeLibrary.TryLoad("libX11.so.6", out _);
            }
            catch (DllNotFoundException) { return false; }
        }
    }

    /// <summary>Moves the pointer to the middle of the screen and presses and releases the left button at once.</summary>
    public static void InstantClickAtScreenCentre()
    {
        var d = XOpenDisplay(IntPtr.Zero);
        if (d == IntPtr.Zero) throw new InvalidOperationException("no X display");
        try
        {
            XTestFakeMotionEvent(d, -1, XDisplayWidth(d, 0) / 2, XDisplayHeight(d, 0) / 2, 0);
            XTestFakeButtonEvent(d, 1, 1, 0);
            XTestFakeButtonEvent(d, 1, 0, 0);
            XFlush(d);
        }
        finally
        {
            XCloseDisplay(d);
        }
    }
}
