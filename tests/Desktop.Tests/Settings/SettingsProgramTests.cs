/*
 * Plays the built game twice in one temporary home: a headless run records a replay under ordinary
 * settings, then a hostile file is put at the settings path and the replay is rendered to a
 * screenshot. The second run must exit 0, write its picture and name the trouble in its log.
 */
using Twinblade.Desktop.Settings;

namespace Twinblade.Desktop.Tests.Settings;

/// <summary>The replay window reads the player's settings even for a screenshot: a hostile settings file there never stops it.</summary>
public sealed class SettingsProgramTests
{
    public static TheoryData<string> Files() => new() { "undecodable text", "fifo", "dev-zero link" };

    [DisplayTheory]
    [MemberData(nameof(Files))]
    public void The_replay_window_starts_with_a_hostile_settings_file_and_says_why_in_the_log(string kind)
    {
        using var temp = new TempFolder("settings-program");
        string home = temp.Path, replay = Path.Combine(home, "run.twinreplay");
        Assert.Equal(0, ProgramRun.RunIn(home, "--headless", "--seconds", "2", "--record", replay).ExitCode);
        string settings = Path.Combine(home, "config", "twinblade", SettingsStore.FileName);
        Directory.CreateDirectory(Path.GetDirectoryName(settings)!);
        switch (kind)
        {
            case "undecodable text": File.WriteAllBytes(settings, [.. "{ \"sceneDetail\": \"\\ud800\", \"keyPause\": \""u8, 0xFF, .. "\" }"u8]); break;
            case "fifo": HostileFiles.Make(HostileFiles.Special.Fifo, settings); break;
            default: HostileFiles.Make(HostileFiles.Special.DevZeroLink, settings); break;
        }
        var outcome = HostileFiles.Read(() => ProgramRun.RunIn(home, "--replay", replay, "--screenshot", Path.Combine(home, "shot.png"), "--frames", "10"),
            fifo: kind == "fifo" ? settings : null);
        var r = (ProgramRun.Result)outcome.Result!;
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        Assert.True(File.Exists(Path.Combine(home, "shot.png")));
        string log = File.ReadAllText(Path.Combine(home, "state", "twinblade", "twinblade.log"));
        Assert.Contains(kind == "undecodable text" ? "'sceneDetail'" : "is not a regular file", log);
    }
}
