using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Twinblade.Desktop.Startup;

/// <summary>
/// Where the time to the first frame went, stage by stage: one line in the log once the first frame is
/// drawn ("startup: first frame 203 ms after the process began: runtime 18, options 11, ..."), so that a
/// slow start shows its cause in any log, the benchmark's as a player's. Costs a time stamp a stage.
/// </summary>
internal static class StartupStages
{
    private static readonly List<(string Stage, long At)> marks = new(12);
    private static bool written;

    /// <summary>The program's own start (the runtime's share ends here).</summary>
    public static void Begin() => Mark("runtime");

    /// <summary>The end of a stage; a stage of a later run (a restart) is not start-up and is not kept.</summary>
    public static void Mark(string stage)
    {
        if (!written) marks.Add((stage, Stopwatch.GetTimestamp()));
    }

    /// <summary>The log's line, once: null after the first frame's, or when the stages were never begun.</summary>
    /// <param name="firstFrameMs">The first frame's time after the process' start.</param>
    public static string? Line(double firstFrameMs)
    {
        if (written || marks.Count == 0) return null;
        written = true;
        long now = Stopwatch.GetTimestamp();
        var b = new StringBuilder("startup: first frame ");
        b.Append(firstFrameMs.ToString("0", CultureInfo.InvariantCulture)).Append(" ms after the process began: ");
        // The first stage's share counts from the process' start (the runtime's own start-up).
        double previous = 0;
        for (int i = 0; i < marks.Count; i++)
        {
            double at = firstFrameMs - Stopwatch.GetElapsedTime(marks[i].At, now).TotalMilliseconds;
            b.Append(marks[i].Stage).Append(' ').Append((at - previous).ToString("0", CultureInfo.InvariantCulture)).Append(", ");
            previous = at;
        }
        b.Append("first frame ").Append((firstFrameMs - previous).ToString("0", CultureInfo.InvariantCulture));
        return b.ToString();
    }
}
