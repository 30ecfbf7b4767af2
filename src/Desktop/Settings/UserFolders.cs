namespace Twinblade.Desktop.Settings;

/// <summary>The operating systems whose conventions decide where the player's files go.</summary>
public enum UserPlatform
{
    Linux,
    Windows,
    MacOS,
}

/// <summary>
/// Where the game keeps the player's files, after each platform's own conventions:
/// <list type="bullet">
/// <item>Linux (and other Unix systems): the XDG base directory rules. Settings in <c>$XDG_CONFIG_HOME/twinblade</c>
/// (else <c>~/.config/twinblade</c>), the log, crash reports, replays and spike dumps in <c>$XDG_STATE_HOME/twinblade</c>
/// (else <c>~/.local/state/twinblade</c>).</item>
/// <item>Windows: settings in <c>%APPDATA%\Twinblade</c> (roaming with the player's profile), the log, crash
/// reports, replays and spike dumps in <c>%LOCALAPPDATA%\Twinblade</c> (this machine's own).</item>
/// <item>macOS: settings and replays in <c>~/Library/Application Support/Twinblade</c>, the log, crash reports and
/// spike dumps in <c>~/Library/Logs/Twinblade</c>, where Console.app shows them.</item>
/// </list>
/// </summary>
/// <remarks>
/// An XDG variable set to an absolute path wins on every platform, so that a player (or a test) who points the
/// program somewhere is followed everywhere; relative values of any variable are ignored, as the XDG rules ask
/// (a relative folder would move with the working directory). Null when nothing gives a place.
/// </remarks>
public static class UserFolders
{
    public const string AppFolder = "twinblade";

    /// <summary>The folder's name where the platform's convention is a product name (Windows, macOS).</summary>
    public const string ProductFolder = "Twinblade";

    public static UserPlatform Current =>
        OperatingSystem.IsWindows() ? UserPlatform.Windows : OperatingSystem.IsMacOS() ? UserPlatform.MacOS : UserPlatform.Linux;

    /// <summary>The settings' folder.</summary>
    public static string? Config(Func<string, string?>? env = null, UserPlatform? platform = null) =>
        Resolve(env ?? Environment.GetEnvironmentVariable, platform ?? Current, Kind.Config);

    /// <summary>The log's folder, also that of crash reports and spike dumps.</summary>
    public static string? State(Func<string, string?>? env = null, UserPlatform? platform = null) =>
        Resolve(env ?? Environment.GetEnvironmentVariable, platform ?? Current, Kind.State);

    /// <summary>The folder that holds the saved replays' folder (the state folder but on macOS).</summary>
    public static string? Data(Func<string, string?>? env = null, UserPlatform? platform = null) =>
        Resolve(env ?? Environment.GetEnvironmentVariable, platform ?? Current, Kind.Data);

    /// <summary>What a player would set to give the settings a folder when <see cref="Config"/> finds none.</summary>
    public static string ConfigMissing(UserPlatform? platform = null) => (platform ?? Current) switch
    {
        UserPlatform.Windows => "neither APPDATA nor USERPROFILE is set",
        UserPlatform.MacOS => "HOME is not set",
        _ => "neither XDG_CONFIG_HOME nor HOME is set",
    };

    /// <summary>What a player would set to give the log a folder when <see cref="State"/> finds none.</summary>
    public static string StateMissing(UserPlatform? platform = null) => (platform ?? Current) switch
    {
        UserPlatform.Windows => "neither LOCALAPPDATA nor USERPROFILE is set",
        UserPlatform.MacOS => "HOME is not set",
        _ => "neither XDG_STATE_HOME nor HOME is set",
    };

    private enum Kind { Config, State, Data }

    private static string? Resolve(Func<string, string?> env, UserPlatform platform, Kind kind)
    {
        string xdgVariable = kind == Kind.Config ? "XDG_CONFIG_HOME" : "XDG_STATE_HOME";
        if (Absolute(env(xdgVariable), platform) is { } xdg) return Join(platform, xdg, AppFolder);
        switch (platform)
        {
            case UserPlatform.Windows:
            {
                string variable = kind == Kind.Config ? "APPDATA" : "LOCALAPPDATA";
                if (Absolute(env(variable), platform) is { } known) return Join(platform, known, ProductFolder);
                // The profile's own layout, for a process started with a stripped environment.
                if (Absolute(env("USERPROFILE"), platform) is { } profile)
                    return Join(platform, profile, "AppData", kind == Kind.Config ? "Roaming" : "Local", ProductFolder);
                return null;
            }
            case UserPlatform.MacOS:
            {
                if (Absolute(env("HOME"), platform) is not { } home) return null;
                return kind == Kind.State
                    ? Join(platform, home, "Library", "Logs", ProductFolder)
                    : Join(platform, home, "Library", "Application Support", ProductFolder);
            }
            default:
            {
                if (Absolute(env("HOME"), platform) is not { } home) return null;
                return kind == Kind.Config ? Join(platform, home, ".config", AppFolder) : Join(platform, home, ".local", "state", AppFolder);
            }
        }
    }

    // Decided by the platform asked about, not the one running, so that each platform's rules can be checked anywhere.
    private static string? Absolute(string? path, UserPlatform platform)
    {
        if (string.IsNullOrEmpty(path)) return null;
        if (platform != UserPlatform.Windows) return path[0] == '/' ? path : null;
        bool drive = path.Length >= 3 && char.IsAsciiLetter(path[0]) && path[1] == ':' && path[2] is '\\' or '/';
        bool share = path.Length >= 3 && path[0] is '\\' or '/' && path[1] is '\\' or '/' && path[2] is not ('\\' or '/');
        return drive || share ? path : null;
    }

    private static string Join(UserPlatform platform, string root, params string[] parts)
    {
        char separator = platform == UserPlatform.Windows ? '\\' : '/';
        string joined = root.Length > 1 ? root.TrimEnd('/', platform == UserPlatform.Windows ? '\\' : '/') : root;
        foreach (var p in parts) joined = joined.EndsWith(separator) ? joined + p : joined + separator + p;
        return joined;
    }
}
