namespace Twinblade.Desktop.Tests.Support;

/// <summary>A copy of the built program in a temporary folder, for damaging its files without touching the build.</summary>
internal sealed class ProgramCopy : IDisposable
{
    public ProgramCopy()
    {
        Folder = Path.Combine(Path.GetTempPath(), $"twinblade-copy-{Guid.NewGuid():N}");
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

    public string Folder { get; }
    public string ProgramDll => Path.Combine(Folder, "Twinblade.dll");

    public string PathOf(string relative) => Path.Combine(Folder, relative);

    public ProgramRun.Result Run(params string[] args) => ProgramRun.RunProgram(ProgramDll, ProgramRun.DefaultHome, args);

    public void Dispose() => Directory.Delete(Folder, recursive: true);

    // The program's own files, its assets and native libraries; not the test runner's.
    private static bool IsPartOfTheProgram(string relative)
    {
        string top = relative.Split(Path.DirectorySeparatorChar)[0];
        if (top is "assets" or "runtimes") return true;
        if (top != relative) return false;
        return relative == "Raylib-cs.dll" ||
               (relative.StartsWith("Twinblade.", StringComparison.Ordinal) && !relative.StartsWith("Twinblade.Desktop.Tests", StringComparison.Ordinal));
    }
}
