using Twinblade.Engine;
using System.Runtime.InteropServices;

namespace Twinblade.Desktop.Startup;

/// <summary>
/// Raylib's native library, loaded by the program's first call into it (installing the log route).
/// A missing or damaged library shows then, as one line instead of a stack trace.
/// </summary>
internal static class NativeRaylib
{
    public static string RelativePath => Path.Combine("runtimes", RuntimeInformation.RuntimeIdentifier, "native",
        OperatingSystem.IsWindows() ? "raylib.dll" : OperatingSystem.IsMacOS() ? "libraylib.dylib" : "libraylib.so");

    /// <summary>Loads the library; null when it works, else what is wrong and how to mend it.</summary>
    public static string? Load()
    {
        // Checked before the loader maps it: a cut or zeroed library would end the process without a word.
        if (Present() is { } present && NativeLibraryCheck.Problem(present) is { } damage)
            return $"raylib's native library {present} {damage}; {SourceCheckout.Restore("`dotnet build` restores it")}.";
        try
        {
            RaylibLog.Install();
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            var file = new FileInfo(Path.Combine(AppContext.BaseDirectory, RelativePath));
            string what = !file.Exists ? "is missing" : file.Length == 0 ? "is empty" : "cannot be loaded";
            return $"raylib's native library {file.FullName} {what}; {SourceCheckout.Restore("`dotnet build` restores it")}.";
        }
    }

    // Where the build puts it, or beside the program as a published build does; null when at neither (the loader then says).
    private static string? Present()
    {
        foreach (var relative in new[] { RelativePath, Path.GetFileName(RelativePath) })
        {
            string path = Path.Combine(AppContext.BaseDirectory, relative);
            if (OwnFile.Taken(path)) return path;
        }
        return null;
    }
}
