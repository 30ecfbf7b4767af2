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

    // The id is a label for the same rules on the same runtime: the same inputs give the same id on every platform
    // (XXH3 is defined to the bit), and a change of either input gives another.
    [Fact]
    public void The_id_is_the_xxh3_of_the_stamp_and_the_runtime_version()
    {
        string rules = typeof(GameRun).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "TwinbladeRulesHash").Value!;
        // XXH3-64 of "abc" with seed 0, as published with the algorithm: a check that the package is the algorithm we name.
        Assert.Equal(0x78af5f94892f3950UL, System.IO.Hashing.XxHash3.HashToUInt64("abc"u8));
        string expected = System.IO.Hashing.XxHash3.HashToUInt64(System.Text.Encoding.ASCII.GetBytes(rules + " " + Environment.Version)).ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(expected, BuildIdentity.Current.Id);
    }
}
