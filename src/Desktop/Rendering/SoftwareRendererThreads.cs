using System.Globalization;
using System.Runtime.InteropServices;

namespace Twinblade.Desktop.Rendering;

/// <summary>
/// On a machine without a GPU, Mesa's llvmpipe draws with one thread per processor, and every one of them
/// wakes for every frame whatever is drawn: at the frame cap that costs more cores than the drawing
/// itself. Unless the player chose a number (LP_NUM_THREADS), the program picks one for the window's
/// size before the GL context is made. Mesa reads the variable from the C environment, which .NET's own
/// environment does not reach on Linux, so it is set there; GPU drivers never read it.
/// </summary>
internal static partial class SoftwareRendererThreads
{
    public const string Variable = "LP_NUM_THREADS";

    /// <summary>Threads for a window of this many pixels: enough to hold 60 frames a second, no more.</summary>
    public static int For(int width, int height, int processors)
    {
        long pixels = (long)width * height;
        int threads = pixels <= 1280 * 800 ? 4 : pixels <= 1920 * 1200 ? 6 : 8;
        return Math.Clamp(threads, 1, Math.Max(1, processors));
    }

    /// <summary>Sets the variable for the window about to open, unless the player set it; returns what it set, or null.</summary>
    public static string? Choose(int width, int height)
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable))) return null;
        string value = For(width, height, Environment.ProcessorCount).ToString(CultureInfo.InvariantCulture);
        // Not overwriting: a value in the C environment that .NET does not see stays the player's.
        if (setenv(Variable, value, 0) != 0) return null;
        Environment.SetEnvironmentVariable(Variable, value);
        return value;
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
