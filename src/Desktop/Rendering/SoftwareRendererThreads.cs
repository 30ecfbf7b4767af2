using System.Globalization;
using System.Runtime.InteropServices;

namespace Twinblade.Desktop.Rendering;

/// <summary>
/// On a machine without a GPU, Mesa's llvmpipe draws with one thread per processor, and all of them take part
/// in every frame. With the frame capped at 60 or less a window up to 1920x1200 needs far fewer. Measured at the
/// 60 fps cap in play on 15 processors: 1280x720 costs 1.01-1.07 cores with 15 threads, 0.86-0.90 with 6 and 0.76
/// with 4; 1920x1080 1.70, 1.51-1.59 and 1.34-1.49; with 4 threads the frame's work at 1920x1080 is 7.5-8 ms
/// (p99 9.4) and late in a run 10 ms (p99 12.3), inside the cap's 16.7 ms, while 3 threads reach a p99 of 15 ms
/// there. Without a cap (or above 60, or a bigger window) the frame's own time is what counts, and all threads
/// are kept. Chosen once, before the GL context is made, unless the player set LP_NUM_THREADS; Mesa reads it
/// from the C environment, which .NET's own environment does not reach on Linux, so it is set there. GPU
/// drivers never read it.
/// </summary>
internal static partial class SoftwareRendererThreads
{
    public const string Variable = "LP_NUM_THREADS";
    private const int Capped = 4;
    private const long MostPixels = 1920L * 1200;

    /// <summary>Threads for a window of this size and frame cap (0: none), or null to leave Mesa's own choice.</summary>
    public static int? For(int width, int height, int frameCap, int processors)
    {
        if (frameCap is <= 0 or > 60 || (long)width * height > MostPixels || processors <= Capped) return null;
        return Capped;
    }

    /// <summary>Sets the variable for the window about to open, unless the player set it; returns what it set, or null.</summary>
    public static string? Choose(int width, int height, int frameCap)
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable))) return null;
        if (For(width, height, frameCap, Environment.ProcessorCount) is not { } threads) return null;
        string value = threads.ToString(CultureInfo.InvariantCulture);
        // Not overwriting: a value in the C environment that .NET does not see stays the player's.
        if (setenv(Variable, value, 0) != 0) return null;
        Environment.SetEnvironmentVariable(Variable, value);
        return value;
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
