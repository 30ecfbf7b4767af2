using Twinblade.Desktop.Settings;

namespace Twinblade.Desktop.Logging;

/// <summary>The log of this program run, as the command line asks for it.</summary>
internal static class ProgramLog
{
    public static GameLog Open(Options options) => GameLog.Open(options.Log, UserFolders.State(), Console.Error);
}
