namespace Twinblade.Desktop.Startup;

/// <summary>
/// Whether this program runs from a build inside the game's source tree, where the remedies are developer
/// commands (dotnet build, dotnet run); a player's installed copy is told to reinstall instead.
/// </summary>
internal static class SourceCheckout
{
    /// <summary>The root of the source tree the program was built in, or null for an installed copy.</summary>
    public static string? Root { get; } = Find(AppContext.BaseDirectory);

    public static bool IsCheckout => Root != null;

    /// <summary>The nearest folder at or above <paramref name="from"/> that holds the solution and the sources.</summary>
    public static string? Find(string from)
    {
        for (var d = new DirectoryInfo(from); d != null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Twinblade.slnx")) && Directory.Exists(Path.Combine(d.FullName, "src", "Desktop")))
                return d.FullName;
        }
        return null;
    }

    /// <summary>The remedy for a damaged or missing file of the program.</summary>
    public static string Restore(string checkoutCommand) =>
        IsCheckout ? checkoutCommand : "reinstall Twinblade (unpack its download again) to restore it";
}
