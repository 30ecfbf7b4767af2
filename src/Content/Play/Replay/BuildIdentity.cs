using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using Twinblade.Engine;

namespace Twinblade.Content.Play.Replay;

/// <summary>
/// Which build of the game's rules this is: its version for people, and an id that changes with any change
/// to the engine, the game or the content. The compiler makes each assembly's module id from its inputs, so
/// the same sources give the same id, and a replay is played only by the build that recorded it.
/// </summary>
public sealed record BuildIdentity(string Version, string Id)
{
    public static BuildIdentity Current { get; } = Of(typeof(World).Assembly, typeof(Game).Assembly, typeof(GameRun).Assembly);

    private static BuildIdentity Of(params Assembly[] assemblies)
    {
        var ids = new StringBuilder();
        foreach (var a in assemblies) ids.Append(a.ManifestModule.ModuleVersionId.ToString("N"));
        string id = Convert.ToHexStringLower(SHA256.HashData(Encoding.ASCII.GetBytes(ids.ToString())))[..16];
        string version = typeof(GameRun).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";
        return new BuildIdentity(version, id);
    }
}
