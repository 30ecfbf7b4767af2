/*
 * Starts the program, polls the X server until its window has an icon, then compares that icon
 * with the PNG files pixel by pixel. IconOfWindow opens a display connection of its own for a try,
 * finds the window by process id and cuts the icon property into images; Property does the raw
 * reading. A null from either means nothing usable was found, and the test tries again until the
 * program exits or a minute has passed.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Twinblade.Desktop.Tests.Window;

/// <summary>
/// The game's window carries the game's icon (_NET_WM_ICON, which task bars and switchers show): every size
/// the program builds in, each exactly the committed PNG of assets/icon.
/// </summary>
public sealed partial class WindowIconTests
{
    [DisplayFact]
    public void The_window_shows_the_games_icon_at_every_size()
    {
        string shot = Path.Combine(Path.GetTempPath(), $"twinblade-icon-{Guid.NewGuid():N}.png");
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.Environment["HOME"] = ProgramRun.DefaultHome;
        info.Environment["XDG_CONFIG_HOME"] = Path.Combine(ProgramRun.DefaultHome, "config");
        info.Environment["XDG_STATE_HOME"] = Path.Combine(ProgramRun.DefaultHome, "state");
        foreach (var a in new[] { ProgramRun.ProgramDll, "--screenshot", shot, "--frames", "600", "--width", "640", "--height", "360", "--mute" })
            info.ArgumentList.Add(a);
        Dictionary<int, uint[]>? icons = null;
        using (var p = Process.Start(info)!)
        {
            // Both streams are read and thrown away, so that the child cannot block on a full
            // pipe.
            _ = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            var clock = Stopwatch.StartNew();
            // The icon can be read only while the window exists, so the polling runs beside the
            // program and stops as soon as it has one.
            while (icons == null && !p.HasExited && clock.Elapsed < TimeSpan.FromSeconds(60))
            {
                icons = IconOfWindow(p.Id);
                if (icons == null) Thread.Sleep(20);
            }
            p.WaitForExit(60_000);
        }
        File.Delete(shot);

        Assert.NotNull(icons);
        // Sorted first, because a dictionary promises no order. A missing size fails here, and so
        // does an extra one.
        Assert.Equal([16, 32, 48, 64, 128], icons.Keys.Order());
        foreach (var (size, argb) in icons)
        {
            var png = new PngImage(Path.Combine(RepositoryRoot(), "assets", "icon", $"twinblade-{size}.png"));
            for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var c = png[x, y];
                // Packs the pixel as the property holds it, alpha in the top byte: A 255, R 1, G
                // 2, B 3 gives ff010203.
                uint expected = (uint)c.A << 24 | (uint)c.R << 16 | (uint)c.G << 8 | c.B;
                Assert.True(expected == argb[y * size + x], $"{size} px icon at ({x}, {y}): {argb[y * size + x]:x8}, not {expected:x8}");
            }
        }
    }

    /// <summary>
    /// Climbs from the test output to the first folder that holds the solution file, so it does not
    /// depend on the build folder's depth.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Twinblade.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("no Twinblade.slnx above the tests");
    }

    // The icons (by size, ARGB pixels) of the top-level window that process owns, once it has them.
    private static Dictionary<int, uint[]>? IconOfWindow(int pid)
    {
        ForeignWindowErrors.Tolerate(); // a window listed here may be gone by the time it is read
        IntPtr d = XOpenDisplay(IntPtr.Zero);
        if (d == IntPtr.Zero) return null;
        try
        {
            ulong pidAtom = XInternAtom(d, "_NET_WM_PID", 0), iconAtom = XInternAtom(d, "_NET_WM_ICON", 0);
            // Lists the root's direct children only, so the game's window has to be one of them.
            if (XQueryTree(d, XDefaultRootWindow(d), out _, out _, out IntPtr children, out uint count) == 0) return null;
            try
            {
                for (int i = 0; i < count; i++)
                {
                    // Window ids arrive as an array of C longs, 8 bytes each on 64-bit Linux.
                    ulong w = (ulong)Marshal.ReadInt64(children, i * 8);
                    var owner = Property(d, w, pidAtom);
                    // The pattern lets through exactly one value, so a window without a process id
                    // is passed over like one of another process.
                    if (owner is not [var id] || (int)id != pid) continue;
                    var data = Property(d, w, iconAtom);
                    // The window can be there before its icon is; null makes the caller ask again.
                    if (data == null || data.Length == 0) return null;
                    var icons = new Dictionary<int, uint[]>();
                    // The images lie end to end, each as width, height and then its pixels. A 16
                    // by 16 icon takes 2 + 256 items, so the next one starts at 258.
                    for (int at = 0; at + 2 <= data.Length;)
                    {
                        int width = (int)data[at], height = (int)data[at + 1];
                        icons[width] = data.Skip(at + 2).Take(width * height).Select(v => (uint)v).ToArray();
                        at += 2 + width * height;
                    }
                    return icons;
                }
                return null;
            }
            finally
            {
                if (children != IntPtr.Zero) _ = XFree(children);
            }
        }
        finally
        {
            _ = XCloseDisplay(d);
        }
    }

    // A 32-bit property as Xlib hands it over: one C long per item.
    private static ulong[]? Property(IntPtr d, ulong window, ulong atom)
    {
        // Reads from the start, up to 1 << 24 items of 32 bits, without deleting the property and
        // accepting any type. A result other than 0 is a failure, such as a window that has gone.
        if (XGetWindowProperty(d, window, atom, 0, 1 << 24, 0, 0, out _, out int format, out ulong items, out _, out IntPtr data) != 0) return null;
        try
        {
            // A property the window does not have comes back with format 0, so it ends here as
            // null.
            if (format != 32 || data == IntPtr.Zero) return null;
            var values = new ulong[items];
            // Only the low 32 bits of a long carry the item; the mask drops whatever stands above
            // them.
            for (ulong i = 0; i < items; i++) values[i] = (ulong)Marshal.ReadInt64(data, (int)(i * 8)) & 0xFFFFFFFF;
            return values;
        }
        finally
        {
            if (data != IntPtr.Zero) _ = XFree(data);
        }
    }

    /// <summary>
    /// C's long and unsigned long are declared as 64-bit types in these imports, which matches
    /// 64-bit Linux.
    /// </summary>
    [LibraryImport("libX11.so.6")] private static partial IntPtr XOpenDisplay(IntPtr name);
    [LibraryImport("libX11.so.6")] private static partial int XCloseDisplay(IntPtr display);
    [LibraryImport("libX11.so.6")] private static partial ulong XDefaultRootWindow(IntPtr display);
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)] private static partial ulong XInternAtom(IntPtr display, string name, int onlyIfExists);
    [LibraryImport("libX11.so.6")] private static partial int XQueryTree(IntPtr display, ulong window, out ulong root, out ulong parent, out IntPtr children, out uint count);
    [LibraryImport("libX11.so.6")] private static partial int XFree(IntPtr data);
    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowProperty(IntPtr display, ulong window, ulong property, long offset, long length, int delete, ulong type,
        out ulong actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out IntPtr data);
}
