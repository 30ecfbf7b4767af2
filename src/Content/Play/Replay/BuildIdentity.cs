using System.Globalization;
using System.IO.Hashing;
using System.Reflection;
using System.Text;

namespace Twinblade.Content.Play.Replay;

/// <summary>
/// Which build of the game's rules this is: its version for people, and an id that changes with any change
/// to the engine, the game or the content, and with the .NET runtime they run on. The build stamps the
/// content's assembly with a hash of those sources (src/RulesHash.targets), so every platform's build of
/// one release (each ships the same runtime) has the same id and plays the others' replays, while another
/// release, or a changed rule, is refused. The id is a 64-bit XXH3 of that stamp and the runtime's version:
/// a label, not a seal, so it needs no cryptographic hash (the system's would load the platform's crypto
/// library on every start for one hash of a hundred bytes).
/// </summary>
public sealed record BuildIdentity(string Version, string Id)
{
    public static BuildIdentity Current { get; } = Of(typeof(GameRun).Assembly);

    private static BuildIdentity Of(Assembly content)
    {
        string rules = content.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == "TwinbladeRulesHash")?.Value
                       ?? content.ManifestModule.ModuleVersionId.ToString("N");
        string id = XxHash3.HashToUInt64(Encoding.ASCII.GetBytes(rules + " " + Environment.Version)).ToString("x16", CultureInfo.InvariantCulture);
        string version = content.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";
        return new BuildIdentity(version, id);
    }
}
