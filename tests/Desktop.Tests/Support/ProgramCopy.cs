namespace Twinblade.Desktop.Tests.Support;

/// <summary>
/// A copy of the built program in a temporary folder, for damaging its files without touching the build. It
/// stands as a player's installed copy, or with <c>inCheckout</c> as a build inside a source tree of its own.
/// </summary>
internal sealed class ProgramCopy : IDisposable
{
    public ProgramCopy(bool inCheckout = false)
    {
        root = Path.Combine(Path.GetTempPath(), $"twinblade-copy-{Guid.NewGuid():N}");
        Folder = inCheckout ? Path.Combine(root, "src", "Desktop", "bin", "Release") : root;
        if (inCheckout)
        {
            Directory.CreateDirectory(Folder);
            File.WriteAllText(Path.Combine(root, "Twinblade.slnx"), "<Solution />");
        }
        string from = AppContext.BaseDirectory;
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(from, file);
            if (!IsPartOfTheProgram(relative)) continue;
            string to = Path.Combine(Folder, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
    }

    private readonly string root;

    public string Folder { get; }
    public string ProgramDll => Path.Combine(Folder, "Twinblade.dll");

    public string PathOf(string relative) => Path.Combine(Folder, relative);

    public ProgramRun.Result Run(params string[] args) => ProgramRun.RunProgram(ProgramDll, ProgramRun.DefaultHome, args);

    public void Dispose() => Directory.Delete(root, recursive: true);

    // The program's own files, its assets and native libraries; not the test runner's.
    private static bool IsPartOfTheProgram(string relative)
    {
        string top = relative.Split(Path.DirectorySeparatorChar)[0];
        if (top is "assets" or "runtimes") return true;
        if (top != relative) return false;
        return relative is "Raylib-cs.dll" or "System.CommandLine.dll" ||
               (relative.StartsWith("Twinblade.", StringComparison.Ordinal) && !relative.StartsWith("Twinblade.Desktop.Tests", StringComparison.Ordinal));
    }
}
