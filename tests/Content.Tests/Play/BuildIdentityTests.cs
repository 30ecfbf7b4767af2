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

    // The build id's hash is written out to keep the crypto library off the start; it must give the system's bits.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(55)]
    [InlineData(56)]
    [InlineData(63)]
    [InlineData(64)]
    [InlineData(65)]
    [InlineData(119)]
    [InlineData(120)]
    [InlineData(1000)]
    public void The_written_out_hash_is_the_system_s_sha_256(int length)
    {
        var data = new byte[length];
        new Random(length).NextBytes(data);
        Assert.Equal(System.Security.Cryptography.SHA256.HashData(data), Sha256.Hash(data));
    }

    [Fact]
    public void The_id_is_the_one_the_system_s_sha_256_gives()
    {
        string rules = typeof(GameRun).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "TwinbladeRulesHash").Value!;
        string expected = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.ASCII.GetBytes(rules + " " + Environment.Version)))[..16];
        Assert.Equal(expected, BuildIdentity.Current.Id);
    }
}
