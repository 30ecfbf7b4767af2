namespace Twinblade.Desktop.Tests;

public class ProgramTests
{
    [Fact]
    public void A_malformed_command_line_is_explained_and_exits_with_2()
    {
        var r = ProgramRun.Run("--width", "tiny");
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("twinblade: --width takes a whole number, not 'tiny'.", r.Stderr);
        Assert.Equal("", r.Stdout);
    }

    [Fact]
    public void Help_prints_the_usage()
    {
        var r = ProgramRun.Run("--help");
        Assert.Equal(0, r.ExitCode);
        Assert.Contains("--screenshot FILE", r.Stdout);
    }
}
