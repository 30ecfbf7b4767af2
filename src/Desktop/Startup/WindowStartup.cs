namespace Twinblade.Desktop.Startup;

/// <summary>
/// What the window needs, checked before any of it reaches native code, in the order a player would
/// mend it: the screenshot's file (a usage error, exit 2), raylib's library and the HUD fonts (a broken
/// build, exit 1), the display (exit 3). On success the display connection is held for the run.
/// </summary>
internal sealed class WindowStartup
{
    private WindowStartup(int exitCode, string? problem, DisplayCheck.Connection? display)
    {
        ExitCode = exitCode;
        Problem = problem;
        Display = display;
    }

    public int ExitCode { get; }

    /// <summary>One line for the player, or null when the window can open.</summary>
    public string? Problem { get; }

    public DisplayCheck.Connection? Display { get; }

    public static string FontFolder => Path.Combine(ProgramFiles.Assets, "fonts");
    public static readonly string[] FontFiles = ["DejaVuSans.ttf", "DejaVuSans-Bold.ttf", "WenQuanYiMicroHei.ttf"];

    /// <summary>The HUD's regular and bold fonts, as checked here before the window opens.</summary>
    public static string RegularFont => Path.Combine(FontFolder, FontFiles[0]);
    public static string BoldFont => Path.Combine(FontFolder, FontFiles[1]);

    /// <summary>The font for the characters DejaVu lacks (Japanese, Chinese, Korean), checked with the others.</summary>
    public static string FallbackFont => Path.Combine(FontFolder, FontFiles[2]);

    public static WindowStartup Check(Options options)
    {
        if (options.ScreenshotFile != null && ScreenshotTarget.Problem(options.ScreenshotFile) is { } shot)
            return Refused(2, shot);
        if (NativeRaylib.Load() is { } library)
            return Refused(1, library);
        foreach (var name in FontFiles)
        {
            string path = Path.Combine(FontFolder, name);
            if (TrueTypeCheck.Problem(path) is { } font)
                return Refused(1, $"the HUD font {path} {font}: {SourceCheckout.Restore("delete it and run `dotnet build`, which copies the fonts from assets/fonts anew")}.");
        }
        var display = DisplayCheck.Connect(out var noDisplay);
        if (display == null) return Refused(3, noDisplay!);
        WindowStartGuard.Watch();
        return new WindowStartup(0, null, display);
    }

    private static WindowStartup Refused(int exitCode, string problem) => new(exitCode, problem, null);
}
