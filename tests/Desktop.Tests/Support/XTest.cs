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
    [LibraryImport("libXtst.so.6")] private static partial int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, ulong delay);
    [LibraryImport("libX11.so.6")] private static partial byte XKeysymToKeycode(IntPtr display, ulong keysym);

    public const ulong KeyU = 0x75, KeyQ = 0x71, KeyEscape = 0xff1b, KeyControl = 0xffe3;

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

    /// <summary>
    /// Clicks at a point of a window of <paramref name="windowWidth"/> by <paramref name="windowHeight"/> centred on the
    /// screen (where the window opens without a window manager), in window pixels from its top-left; the
    /// button is held for <paramref name="holdMs"/>.
    /// </summary>
    public static void ClickInCentredWindow(int windowWidth, int windowHeight, int x, int y, int holdMs = 40) => WithDisplay(d =>
    {
        int left = (XDisplayWidth(d, 0) - windowWidth) / 2, top = (XDisplayHeight(d, 0) - windowHeight) / 2;
        _ = XTestFakeMotionEvent(d, -1, left + x, top + y, 0);
        _ = XFlush(d);
        Thread.Sleep(30);
        _ = XTestFakeButtonEvent(d, 1, 1, 0);
        _ = XFlush(d);
        Thread.Sleep(holdMs);
        _ = XTestFakeButtonEvent(d, 1, 0, 0);
    });

    /// <summary>Presses and releases a key (an X keysym), with Ctrl held when asked.</summary>
    public static void PressKey(ulong keysym, bool ctrl = false) => WithDisplay(d =>
    {
        uint control = XKeysymToKeycode(d, KeyControl), key = XKeysymToKeycode(d, keysym);
        if (ctrl) _ = XTestFakeKeyEvent(d, control, 1, 0);
        _ = XTestFakeKeyEvent(d, key, 1, 0);
        _ = XFlush(d);
        Thread.Sleep(40);
        _ = XTestFakeKeyEvent(d, key, 0, 0);
        if (ctrl) _ = XTestFakeKeyEvent(d, control, 0, 0);
    });

    private static void WithDisplay(Action<IntPtr> act)
    {
        var d = XOpenDisplay(IntPtr.Zero);
        if (d == IntPtr.Zero) throw new InvalidOperationException("no X display");
        try
        {
            act(d);
            _ = XFlush(d);
        }
        finally
        {
            _ = XCloseDisplay(d);
        }
    }

    /// <summary>Moves the pointer to the middle of the screen and presses and releases the left button at once.</summary>
    public static void InstantClickAtScreenCentre()
    {
        var d = XOpenDisplay(IntPtr.Zero);
        if (d == IntPtr.Zero) throw new InvalidOperationException("no X display");
        try
        {
            _ = XTestFakeMotionEvent(d, -1, XDisplayWidth(d, 0) / 2, XDisplayHeight(d, 0) / 2, 0);
            _ = XTestFakeButtonEvent(d, 1, 1, 0);
            _ = XTestFakeButtonEvent(d, 1, 0, 0);
            _ = XFlush(d);
        }
        finally
        {
            _ = XCloseDisplay(d);
        }
    }
}
