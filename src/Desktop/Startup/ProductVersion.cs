using System.Reflection;
using Twinblade.Content.Play.Replay;

namespace Twinblade.Desktop.Startup;

/// <summary>Which release this is, as --version, the log's first line and crash reports name it.</summary>
internal static class ProductVersion
{
    /// <summary>The product's version, without the commit ("1.0.0").</summary>
    public static string Version { get; } = Split(Informational()).Version;

    /// <summary>The commit the program was built from, or "unknown" for a build outside git.</summary>
    public static string Commit { get; } = Split(Informational()).Commit;

    /// <summary>"twinblade 1.0.0 (commit 0123456789ab, replay build 89abcdef01234567)".</summary>
    public static string Line { get; } = Describe(Informational(), BuildIdentity.Current.Id);

    internal static string Describe(string informational, string replayBuild)
    {
        var (version, commit) = Split(informational);
        return $"twinblade {version} (commit {commit}, replay build {replayBuild})";
    }

    // The SDK writes the informational version as "1.0.0+<full commit hash>"; twelve digits name a commit plainly.
    internal static (string Version, string Commit) Split(string informational)
    {
        int plus = informational.IndexOf('+');
        if (plus < 0) return (informational, "unknown");
        string commit = informational[(plus + 1)..];
        return (informational[..plus], commit.Length > 12 ? commit[..12] : commit.Length == 0 ? "unknown" : commit);
    }

    private static string Informational() =>
        typeof(ProductVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion is { Length: > 0 } v ? v : "unknown";
}
