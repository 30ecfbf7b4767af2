using System.Globalization;
using Twinblade.Engine;

namespace Twinblade.Desktop.Hosting;

/// <summary>
/// Ends a screenshot run: after its last frame writes the picture as a PNG and prints one line with the
/// figures of the run (scene parts, draw calls, frame times, start-up, drawing's allocation), which the
/// benchmark reads.
/// </summary>
internal sealed class ScreenshotExport(WindowDrawing drawing, string file, int frames) : IFrameObserver
{
    /// <summary>0 once written; 1 when the file could not be written.</summary>
    public int ExitCode { get; private set; }

    private int drawn;

    public void AfterFrame(FrameRunner runner)
    {
        // Counted here rather than by the runner: a late run was played ahead before its first drawn frame.
        if (++drawn < frames) return;
        runner.Stop("screenshot taken");
        if (!drawing.Target.Export(file))
        {
            Console.Error.WriteLine($"twinblade: could not write the screenshot '{file}'.");
            ExitCode = 1;
            return;
        }
        Console.WriteLine(FiguresLine(runner.World.Screen.Width, runner.World.Screen.Height));
    }

    private string FiguresLine(int w, int h)
    {
        var s = drawing.Renderer.Stats;
        var o = drawing.Overlay;
        return string.Create(CultureInfo.InvariantCulture,
            $"screenshot: {file} {w}x{h} frames={frames} parts={s.Parts} culled={s.Culled} shadows={s.Shadows} drawcalls={s.DrawCalls} " +
            $"vertices={s.Vertices} hud={drawing.Hud.Elements} frame_ms_p50={o.Frame.Percentile(0.5):0.00} frame_ms_p99={o.Frame.Percentile(0.99):0.00} " +
            $"draw_ms_p50={o.Draw.Percentile(0.5):0.00} update_ms_p50={o.Update.Percentile(0.5):0.00} startup_ms={drawing.StartupMs:0} " +
            $"draw_alloc_bytes_per_frame={drawing.AllocatedPerFrame:0} font_atlas_bytes={drawing.FontAtlasBytes}");
    }
}
