namespace Twinblade.Desktop.Startup;

/// <summary>
/// Raylib does not stop when GLFW fails to start (no connection to the display, no usable GL): it goes
/// on to set up drawing without a window and the process dies in native code. Its log says so first,
/// so the guard watches the log while the window opens and ends the program with a clear line instead.
/// </summary>
internal static class WindowStartGuard
{
    public const int ExitCode = 3;
    private static string? lastError;

    public static void Watch() => RaylibLog.LineWritten += OnLine;

    public static void Stop() => RaylibLog.LineWritten -= OnLine;

    private static void OnLine(string line)
    {
        var failure = Failure(line, lastError);
        if (line.Contains("GLFW: Error:", StringComparison.Ordinal)) lastError = line;
        if (failure == null) return;
        Console.Error.WriteLine($"twinblade: {failure}");
        Environment.Exit(ExitCode);
    }

    /// <summary>What to tell the player when a raylib line means the window cannot open, else null.</summary>
    public static string? Failure(string line, string? lastGlfwError)
    {
        if (!line.Contains("GLFW: Failed to initialize", StringComparison.Ordinal) &&
            !line.Contains("PLATFORM: Failed to initialize", StringComparison.Ordinal)) return null;
        string reason = "";
        if (lastGlfwError != null)
        {
            int at = lastGlfwError.IndexOf("Description:", StringComparison.Ordinal);
            reason = at >= 0 ? $" ({lastGlfwError[(at + "Description:".Length)..].Trim()})" : "";
        }
        return $"The window could not be opened{reason}. If the X server is running, start the game again.";
    }
}
