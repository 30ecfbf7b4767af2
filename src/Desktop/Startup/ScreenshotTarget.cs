namespace Twinblade.Desktop.Startup;

/// <summary>
/// The --screenshot file, checked before the first frame: otherwise a typo in the folder shows only
/// after every frame has played.
/// </summary>
internal static class ScreenshotTarget
{
    /// <summary>Why the screenshot could not be written there, or null when it can.</summary>
    public static string? Problem(string file)
    {
        if (!string.Equals(Path.GetExtension(file), ".png", StringComparison.OrdinalIgnoreCase))
            return $"the screenshot '{file}' must be a .png file.";
        string full = Path.GetFullPath(file);
        string folder = Path.GetDirectoryName(full) ?? full;
        if (!Directory.Exists(folder)) return $"the folder of the screenshot '{file}' does not exist.";
        if (Directory.Exists(full)) return $"the screenshot '{file}' is a folder.";
        // Opening a FIFO to write waits for a reader, and a device or a link loop is never the picture's place.
        if (Twinblade.Engine.OwnFile.Problem(full) is { } special) return $"the screenshot '{file}' {special}.";
        bool existed = File.Exists(full);
        try
        {
            // Opened for writing without changing it: an existing file keeps its bytes until the frame is written.
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite)) { }
            if (!existed) File.Delete(full);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the screenshot '{file}' cannot be written ({e.Message}).";
        }
    }
}
