namespace Twinblade.Desktop.Startup;

/// <summary>
/// Where the program's own read-only files are: beside the program, or, when it runs inside a macOS app
/// bundle (which keeps only code beside its executable), in the bundle's Resources folder.
/// </summary>
internal static class ProgramFiles
{
    public static string Assets { get; } = AssetsFor(AppContext.BaseDirectory, Directory.Exists);

    internal static string AssetsFor(string programFolder, Func<string, bool> exists)
    {
        string beside = Path.Combine(programFolder, "assets");
        if (exists(beside)) return beside;
        // Twinblade.app/Contents/MacOS/Twinblade keeps them in Twinblade.app/Contents/Resources/assets.
        string folder = Path.TrimEndingDirectorySeparator(programFolder);
        if (Path.GetFileName(folder) == "MacOS" && Path.GetDirectoryName(folder) is { } contents)
        {
            string resources = Path.Combine(contents, "Resources", "assets");
            if (exists(resources)) return resources;
        }
        // Missing everywhere: the font check then names the place a build puts them.
        return beside;
    }
}
