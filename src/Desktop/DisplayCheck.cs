using System.Runtime.InteropServices;

namespace Twinblade.Desktop;

/// <summary>
/// Opening a window without a reachable X display crashes inside GLFW (the process dies, nothing
/// can catch it), so the program asks libX11 first and explains instead.
/// </summary>
internal static partial class DisplayCheck
{
    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            return "No display: DISPLAY is not set. Run on a desktop, or under Xvfb (xvfb-run -a dotnet run ...), or use --headless.";
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero)
                return $"Cannot open the X display '{Environment.GetEnvironmentVariable("DISPLAY")}'. Is the X server (or Xvfb) running?";
            XCloseDisplay(d);
            return null;
        }
        catch (DllNotFoundException)
        {
            return "libX11 is missing: install libx11-6 (and the other GLFW libraries, see README.md).";
        }
    }
}
