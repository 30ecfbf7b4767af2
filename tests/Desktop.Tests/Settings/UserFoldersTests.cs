/*
 * Checks which folders the game picks for settings (config), logs (state) and replays (data) on
 * Linux, Windows and macOS. Each row describes an environment as one string, which Env turns into
 * a lookup function handed to UserFolders together with a platform. Because both are passed in,
 * the rules of all three platforms are tested on any machine. A null result means that no usable
 * folder could be worked out.
 */
using Twinblade.Desktop.Settings;

namespace Twinblade.Desktop.Tests.Settings;

public class UserFoldersTests
{
    // The environment as "NAME=value;NAME=value" ("NAME=" sets it empty); every other variable is unset.
    private static Func<string, string?> Env(string variables)
    {
        // Splitting at the first '=' only keeps any later one in the value, and dropping empty
        // entries makes "" an environment with nothing set. An entry needs its '=', and a name
        // given twice makes ToDictionary throw.
        var map = variables.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(v => v.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
        // An unset name gives null while "NAME=" gives an empty string, so rows can test the two
        // apart.
        return name => map.GetValueOrDefault(name);
    }

    /// <summary>
    /// The last three values are config, state and data. Empty or relative paths count as unset:
    /// XDG_CONFIG_HOME=cfg on Linux falls back to /home/p/.config. On Windows a path without a
    /// drive, such as /tmp/c, is passed over too, while E:\cfg wins and gets the lower-case folder
    /// name. A trailing separator is not doubled, so \\server\profiles\p\ gives
    /// \\server\profiles\p\Twinblade.
    /// </summary>
    [Theory]
    // Linux: the XDG rules.
    [InlineData(UserPlatform.Linux, "HOME=/home/p", "/home/p/.config/twinblade", "/home/p/.local/state/twinblade", "/home/p/.local/state/twinblade")]
    [InlineData(UserPlatform.Linux, "HOME=/home/p;XDG_CONFIG_HOME=/cfg;XDG_STATE_HOME=/st", "/cfg/twinblade", "/st/twinblade", "/st/twinblade")]
    [InlineData(UserPlatform.Linux, "HOME=/home/p;XDG_CONFIG_HOME=;XDG_STATE_HOME=", "/home/p/.config/twinblade", "/home/p/.local/state/twinblade", "/home/p/.local/state/twinblade")]
    [InlineData(UserPlatform.Linux, "HOME=/home/p;XDG_CONFIG_HOME=cfg;XDG_STATE_HOME=./st", "/home/p/.config/twinblade", "/home/p/.local/state/twinblade", "/home/p/.local/state/twinblade")]
    [InlineData(UserPlatform.Linux, "XDG_STATE_HOME=/st", null, "/st/twinblade", "/st/twinblade")]
    [InlineData(UserPlatform.Linux, "HOME=home/p", null, null, null)]
    [InlineData(UserPlatform.Linux, "HOME=", null, null, null)]
    [InlineData(UserPlatform.Linux, "", null, null, null)]
    // Windows: roaming settings, this machine's own log and replays; HOME means nothing there.
    [InlineData(UserPlatform.Windows, @"APPDATA=C:\Users\p\AppData\Roaming;LOCALAPPDATA=C:\Users\p\AppData\Local;HOME=/home/p",
        @"C:\Users\p\AppData\Roaming\Twinblade", @"C:\Users\p\AppData\Local\Twinblade", @"C:\Users\p\AppData\Local\Twinblade")]
    [InlineData(UserPlatform.Windows, @"APPDATA=\\server\profiles\p\;LOCALAPPDATA=D:/Local", @"\\server\profiles\p\Twinblade", @"D:/Local\Twinblade", @"D:/Local\Twinblade")]
    [InlineData(UserPlatform.Windows, @"APPDATA=;LOCALAPPDATA=AppData\Local;USERPROFILE=C:\Users\p",
        @"C:\Users\p\AppData\Roaming\Twinblade", @"C:\Users\p\AppData\Local\Twinblade", @"C:\Users\p\AppData\Local\Twinblade")]
    [InlineData(UserPlatform.Windows, @"APPDATA=C:\Roaming;XDG_CONFIG_HOME=/tmp/c;XDG_STATE_HOME=\rooted\only", @"C:\Roaming\Twinblade", null, null)]
    [InlineData(UserPlatform.Windows, @"APPDATA=C:\Roaming;XDG_CONFIG_HOME=E:\cfg", @"E:\cfg\twinblade", null, null)]
    [InlineData(UserPlatform.Windows, @"USERPROFILE=p;HOME=/home/p", null, null, null)]
    // macOS: the Library, settings and replays apart from the logs.
    [InlineData(UserPlatform.MacOS, "HOME=/Users/p", "/Users/p/Library/Application Support/Twinblade", "/Users/p/Library/Logs/Twinblade", "/Users/p/Library/Application Support/Twinblade")]
    [InlineData(UserPlatform.MacOS, "HOME=/Users/p/;XDG_CONFIG_HOME=/cfg;XDG_STATE_HOME=", "/cfg/twinblade", "/Users/p/Library/Logs/Twinblade", "/Users/p/Library/Application Support/Twinblade")]
    [InlineData(UserPlatform.MacOS, "HOME=/Users/p;XDG_CONFIG_HOME=Library", "/Users/p/Library/Application Support/Twinblade", "/Users/p/Library/Logs/Twinblade", "/Users/p/Library/Application Support/Twinblade")]
    [InlineData(UserPlatform.MacOS, "HOME=~;APPDATA=C:\\x", null, null, null)]
    public void Each_platform_puts_the_players_files_where_its_convention_says(UserPlatform platform, string variables, string? config, string? state, string? data)
    {
        var env = Env(variables);
        Assert.Equal(config, UserFolders.Config(env, platform));
        Assert.Equal(state, UserFolders.State(env, platform));
        Assert.Equal(data, UserFolders.Data(env, platform));
    }

    [Fact]
    public void The_running_platform_is_the_default()
    {
        // Holds a usable value for each platform, so the comparison below is between real paths
        // and not two nulls.
        var env = Env("HOME=/home/p;APPDATA=C:\\R;LOCALAPPDATA=C:\\L");
        Assert.Equal(UserFolders.Config(env, UserFolders.Current), UserFolders.Config(env));
        // With the next line this pins Current in both directions; on Linux both sides of each
        // comparison are false.
        Assert.Equal(OperatingSystem.IsWindows(), UserFolders.Current == UserPlatform.Windows);
        Assert.Equal(OperatingSystem.IsMacOS(), UserFolders.Current == UserPlatform.MacOS);
    }
}
