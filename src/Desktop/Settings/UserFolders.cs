namespace Twinblade.Desktop.Settings;

/// <summary>
/// Where the game keeps the player's files, after the XDG base directory rules: settings in
/// <c>$XDG_CONFIG_HOME/twinblade</c> (else <c>~/.config/twinblade</c>), the log and crash reports in
/// <c>$XDG_STATE_HOME/twinblade</c> (else <c>~/.local/state/twinblade</c>).
/// </summary>
/// <remarks>Relative values of the XDG variables are ignored, as the rules ask; null when neither they nor HOME give a place.</remarks>
public static class UserFolders
{
    public const string AppFolder = "twinblade";

    public static string? Config(Func<string, string?>? env = null) => Resolve(env ?? Environment.GetEnvironmentVariable, "XDG_CONFIG_HOME", ".config");

    public static string? State(Func<string, string?>? env = null) => Resolve(env ?? Environment.GetEnvironmentVariable, "XDG_STATE_HOME", Path.Combine(".local", "state"));

    private static string? Resolve(Func<string, string?> env, string variable, string underHome)
    {
        string? xdg = env(variable);
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg)) return Path.Combine(xdg, AppFolder);
        string? home = env("HOME");
        if (!string.IsNullOrEmpty(home) && Path.IsPathFullyQualified(home)) return Path.Combine(home, underHome, AppFolder);
        return null;
    }
}
