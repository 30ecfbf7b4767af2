namespace Twinblade.Desktop.Tests.Support;

/// <summary>A fresh folder of one test's own under the system's temporary folder, removed with all it holds when disposed.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder(string name) => Path = Directory.CreateTempSubdirectory($"twinblade-{name}-").FullName;

    public string Path { get; }

    public void Dispose() => Directory.Delete(Path, recursive: true);
}
