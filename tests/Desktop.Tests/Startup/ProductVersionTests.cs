/*
 * Checks that an informational version is split at the plus sign into version and commit: forty
 * digits are cut to twelve, "abc123" stays whole, and a missing or empty commit reads "unknown" in
 * the described line too.
 */
using Twinblade.Desktop.Startup;

namespace Twinblade.Desktop.Tests.Startup;

public class ProductVersionTests
{
    [Theory]
    [InlineData("1.0.0+3134fb6c658065b9421e5c4d1167285dd3f1b2f1", "1.0.0", "3134fb6c6580")]
    [InlineData("2.1.0-beta.1+abc123", "2.1.0-beta.1", "abc123")]
    [InlineData("1.0.0", "1.0.0", "unknown")]
    [InlineData("1.0.0+", "1.0.0", "unknown")]
    public void The_informational_version_splits_into_the_version_and_a_short_commit(string informational, string version, string commit)
    {
        Assert.Equal((version, commit), ProductVersion.Split(informational));
        Assert.Equal($"twinblade {version} (commit {commit}, replay build 0123456789abcdef)", ProductVersion.Describe(informational, "0123456789abcdef"));
    }
}
