using Twinblade.Desktop.Settings;

namespace Twinblade.Desktop.Logging;

/// <summary>The log of this program run, as the command line asks for it.</summary>
internal static class ProgramLog
{
    /// <summary>Opens the log; its first line names the release, so that a log sent in says what wrote it.</summary>
    public static GameLog Open(Options options)
    {
        var log = GameLog.Open(options.Log, UserFolders.State(), Console.Error);
        log.Write(Startup.ProductVersion.Line);
        return log;
    }
}
