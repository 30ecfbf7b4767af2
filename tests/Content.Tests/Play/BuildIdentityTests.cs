using System.Reflection;
using Twinblade.Content.Play;
using Twinblade.Content.Play.Replay;

namespace Twinblade.Content.Tests.Play;

public sealed class BuildIdentityTests
{
    // Without the build's stamp the id falls back to the module id, which differs between the platforms'
    // builds of one release: their replays would no longer travel.
    [Fact]
    public void The_id_comes_from_the_stamped_hash_of_the_rules_sources()
    {
        string? stamp = typeof(GameRun).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .SingleOrDefault(a => a.Key == "TwinbladeRulesHash")?.Value;
        Assert.NotNull(stamp);
        Assert.Matches("^[0-9a-f]{64}$", stamp);
        Assert.Matches("^[0-9a-f]{16}$", BuildIdentity.Current.Id);
        Assert.NotEqual(typeof(GameRun).Assembly.ManifestModule.ModuleVersionId.ToString("N")[..16], BuildIdentity.Current.Id);
    }
}
