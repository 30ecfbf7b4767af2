/*
 * Checks how output paths are judged before a run and what happens to the files behind them. Some
 * tests call OutputTargets.Problem or ScreenshotTarget.Problem directly, where null means the path
 * is accepted; others run the program and look at its exit code, its streams and the disk
 * afterwards. Every path lies in a temporary folder that is disposed after each test.
 */
using Twinblade.Desktop.Startup;

namespace Twinblade.Desktop.Tests.Startup;

/// <summary>What the program writes never replaces a special file or a link, nor makes a folder the player did not.</summary>
public sealed class OutputTargetTests : IDisposable
{
    private readonly TempFolder folder = new("outputs");

    public void Dispose() => folder.Dispose();

    public static TheoryData<string, HostileFiles.Special> OptionsAndSpecials()
    {
        // Every option is paired with every kind in the enum, so a kind added there is tested
        // without a change here, and the expectations below must then cover it.
        var data = new TheoryData<string, HostileFiles.Special>();
        foreach (var option in new[] { "--record", "--record-audio", "--log" })
            foreach (var kind in Enum.GetValues<HostileFiles.Special>())
                data.Add(option, kind);
        return data;
    }

    private static string FileFor(string option) => option switch { "--record" => "out.twinreplay", "--record-audio" => "out.wav", _ => "out.log" };

    [Theory]
    [MemberData(nameof(OptionsAndSpecials))]
    public void A_special_file_or_folder_as_an_output_is_refused_at_the_start_and_a_regular_place_is_taken(string option, HostileFiles.Special kind)
    {
        string path = Path.Combine(folder.Path, FileFor(option));
        // Held until the test ends, so the special file is still in place when the path is judged.
        using var alive = HostileFiles.Make(kind, path);
        string? problem = OutputTargets.Problem(Options.Parse([option, path]));

        // The log is written in place, never renamed over: a device or a pipe there is the player's own choice.
        bool special = kind is HostileFiles.Special.Fifo or HostileFiles.Special.Socket or HostileFiles.Special.DevZeroLink;
        // A Fifo is refused for --record but accepted for --log, while a Folder is refused for all
        // three options. A kind in neither list, such as HugeFileLink, is expected to be accepted.
        bool refused = kind is HostileFiles.Special.Folder or HostileFiles.Special.LinkLoop || (special && option != "--log");
        if (!refused)
        {
            Assert.Null(problem);
            return;
        }
        Assert.NotNull(problem);
        Assert.StartsWith($"{option} {path} ", problem);
        Assert.Contains(kind switch
        {
            HostileFiles.Special.Folder => "is a folder",
            HostileFiles.Special.LinkLoop => "is a link that leads nowhere",
            _ => "is not a regular file",
        }, problem);
    }

    [Theory]
    [InlineData("--record")]
    [InlineData("--record-audio")]
    [InlineData("--log")]
    public void An_output_in_a_folder_that_is_not_there_is_refused_and_no_folder_is_made(string option)
    {
        string missing = Path.Combine(folder.Path, "no-such-folder");
        string path = Path.Combine(missing, FileFor(option));
        Assert.Equal($"{option} {path} is in a folder that does not exist.", OutputTargets.Problem(Options.Parse([option, path])));
        // The check must not create the folder in order to test it.
        Assert.False(Directory.Exists(missing));
    }

    [Fact]
    public void A_recorded_run_into_a_device_or_a_missing_folder_exits_2_before_playing_and_leaves_them_as_they_were()
    {
        string fifo = Path.Combine(folder.Path, "pipe.twinreplay");
        HostileFiles.Make(HostileFiles.Special.Fifo, fifo);
        var r = ProgramRun.Run("--headless", "--seconds", "1", "--record", fifo);
        Assert.Equal(2, r.ExitCode);
        // Empty standard output shows that the run reported nothing before it was refused.
        Assert.Equal("", r.Stdout);
        Assert.Contains($"--record {fifo} is not a regular file", r.Stderr);
        // The pipe must still exist at its path, neither deleted nor replaced by a replay.
        Assert.True(File.Exists(fifo) && new FileInfo(fifo).Length == 0);

        string missing = Path.Combine(folder.Path, "nonexistent");
        r = ProgramRun.Run("--headless", "--seconds", "1", "--record", Path.Combine(missing, "r.twinreplay"));
        Assert.Equal(2, r.ExitCode);
        Assert.False(Directory.Exists(missing));
    }

    [Fact]
    public void A_replay_recorded_through_a_link_goes_to_the_linked_file_and_the_link_stays()
    {
        string real = Path.Combine(folder.Path, "kept", "real.twinreplay"), link = Path.Combine(folder.Path, "run.twinreplay");
        Directory.CreateDirectory(Path.GetDirectoryName(real)!);
        File.WriteAllText(real, "an older replay");
        File.CreateSymbolicLink(link, real);
        var r = ProgramRun.Run("--headless", "--seconds", "1", "--record", link);
        Assert.True(r.ExitCode == 0, r.Stderr);
        // Renaming a finished file over the link would replace the link itself, so its target is
        // compared.
        Assert.Equal(real, new FileInfo(link).LinkTarget);
        // The first eight bytes show that the older text behind the link was replaced by a replay.
        Assert.Equal("TBREPLAY"u8.ToArray(), File.ReadAllBytes(real)[..8]);
        // The real file must be alone in its folder, so no temporary file may stay beside it.
        Assert.Equal([Path.Combine(folder.Path, "kept", "real.twinreplay")], Directory.GetFiles(Path.Combine(folder.Path, "kept")));
    }

    [Theory]
    [InlineData(HostileFiles.Special.Fifo, "is not a regular file")]
    [InlineData(HostileFiles.Special.DevZeroLink, "is not a regular file")]
    [InlineData(HostileFiles.Special.LinkLoop, "is a link that leads nowhere")]
    public void A_screenshot_onto_a_special_file_is_refused_without_waiting_on_it(HostileFiles.Special kind, string problem)
    {
        string path = Path.Combine(folder.Path, "shot.png");
        using var alive = HostileFiles.Make(kind, path);
        // Opening a pipe with nobody at its other end can block, so the check runs through
        // HostileFiles.Read, which is given the path only for a Fifo.
        var outcome = HostileFiles.Read(() => ScreenshotTarget.Problem(path), fifo: kind == HostileFiles.Special.Fifo ? path : null);
        Assert.Contains(problem, (string?)outcome.Result);
    }
}
