using Twinblade.Content.Play;
using Twinblade.Desktop.Window;
using RColor = Raylib_cs.Color;

namespace Twinblade.Desktop.Hud;

/// <summary>
/// What the window draws over the game itself: the performance overlay (F3) and the "Paused" veil.
/// The overlay's figures are refreshed a few times a second, so that they can be read.
/// </summary>
internal sealed class Overlay
{
    private const int Lines = 8;
    private readonly TextLine[] lines = new TextLine[Lines];
    private double sinceRefresh = double.MaxValue;

    public Overlay()
    {
        for (int i = 0; i < Lines; i++) lines[i] = new TextLine();
    }

    /// <summary>The veil's words in the player's language (the figures stay as they are: they are for developers).</summary>
    public Func<Lang.Texts> Texts { get; set; } = () => Lang.Languages.EnglishTexts;

    /// <summary>The work of each frame: its update and drawing, before any wait for the frame cap or vsync.</summary>
    public FrameTimes Frame { get; } = new();

    /// <summary>Time from one frame's start to the next's, waits included: what the player sees as the rate.</summary>
    public FrameTimes Interval { get; } = new();
    public FrameTimes Update { get; } = new();
    public FrameTimes Draw { get; } = new();

    /// <summary>Every frame's split for the graph, and the kept spikes (F4 writes them out).</summary>
    public SpikeRecorder Spikes { get; } = new();

    private readonly FrameGraph graph = new();
    private const float PanelWidth = 440f;

    /// <summary>Parts, shadows and draw calls of the last drawn frame.</summary>
    public Rendering.RenderStats Render;

    /// <summary>The 3D resolution of the last drawn frame, in percent.</summary>
    public int ScenePercent = 100;

    public void Record(double frameMs, double updateMs, double drawMs, double intervalMs = 0)
    {
        if (intervalMs > 0) Interval.Add(intervalMs);
        Frame.Add(frameMs);
        Update.Add(updateMs);
        Draw.Add(drawMs);
        sinceRefresh += frameMs;
    }

    public void Paint(Painter p, int width, int height, DesktopSession session, GameRun run)
    {
        // With a shell, its own screens stand for the veil while they hold the game.
        if (session.Paused && session.Shell is not { HoldsGame: true }) PaintVeil(p, width, height, session.Notice);
        if (ShowsStats(session)) PaintStats(p, run);
    }

    /// <summary>
    /// Whether the figures are drawn: when asked for, and not while a title or menu holds the game, whose panels
    /// they would lie over (the game stands still then; the figures come back with play).
    /// </summary>
    public static bool ShowsStats(DesktopSession session) => session.OverlayVisible && session.Shell is not { HoldsGame: true };

    private void PaintStats(Painter p, GameRun run)
    {
        if (sinceRefresh >= 250)
        {
            sinceRefresh = 0;
            RateLines(lines[0], lines[1], Interval, Frame);
            lines[2].Clear().Add("update ").Add(Update.Percentile(0.5), "0.00").Add(" ms  draw ").Add(Draw.Percentile(0.5), "0.00").Add(" ms");
            lines[3].Clear().Add("enemies ").Add(run.HasGameScene ? SceneCounts.Enemies(run.Refs) : 0).Add("  kills ").Add(run.Summary?.Kills ?? 0);
            lines[4].Clear().Add("parts ").Add(Render.Parts).Add("  shadows ").Add(Render.Shadows).Add("  calls ").Add(Render.DrawCalls)
                .Add("  3D ").Add(ScenePercent).Add(" %");
            lines[5].Clear().Add("GC ").Add(GC.CollectionCount(0)).Add(" / ").Add(GC.CollectionCount(1)).Add(" / ").Add(GC.CollectionCount(2))
                .Add("  clones ").Add((int)run.World.ClonesMade).Add(" (").Add((int)run.World.ClonesReused).Add(" reused)");
            lines[6].Clear().Add("spikes ").Add(Spikes.SpikesSeen).Add(" over ").Add(Spikes.Threshold, "0.0").Add("x median ").Add(Spikes.Median, "0.00").Add(" ms");
            lines[7].Clear();
            if (Spikes.SpikeCount > 0)
            {
                ref readonly var last = ref Spikes.Spike(0);
                lines[7].Add("last ").Add(last.WorkMs, "0.0").Add(" ms: update ").Add(last.UpdateMs, "0.0").Add(" draw ").Add(last.DrawMs, "0.0")
                    .Add(" clones ").Add(last.Clones).Add(" gc ").Add(last.Collections0).Add("  (F4 saves)");
            }
        }
        const float size = 16f, line = 20f, x = 12f, y = 80f;
        float graphY = y + Lines * line + 10f;
        p.RoundedRect(x - 6, y - 6, PanelWidth, Lines * line + FrameGraph.Height + 40, 6, new RColor(0, 0, 0, 170));
        for (int i = 0; i < Lines; i++) p.Text(lines[i].Span, x, y + i * line, size, new RColor(235, 240, 245, 255));
        graph.Paint(p, Spikes, x, graphY);
        float lx = x;
        for (int i = 0; i < FrameGraph.Names.Length; i++)
        {
            p.Rect(lx, graphY + FrameGraph.Height + 8, 6, 10, FrameGraph.Colors[i]);
            lx = p.Text(FrameGraph.Names[i], lx + 8, graphY + FrameGraph.Height + 5, 11f, new RColor(220, 225, 235, 255)) + 6;
        }
    }

    /// <summary>
    /// The rate frames are shown at (from the time between them, waits included) and, apart, the work each
    /// takes: a frame of 4 ms shown every 33 ms is 30 frames a second, not 250.
    /// </summary>
    public static void RateLines(TextLine rate, TextLine work, FrameTimes interval, FrameTimes frame)
    {
        double mean = interval.Mean();
        rate.Clear().Add("FPS ").Add(mean > 0 ? 1000.0 / mean : 0, "0.0").Add("  (a frame every ").Add(mean, "0.0").Add(" ms)");
        work.Clear().Add("work p50 ").Add(frame.Percentile(0.5), "0.0").Add(" ms  p99 ").Add(frame.Percentile(0.99), "0.0").Add(" ms");
    }

    internal void PaintVeil(Painter p, int width, int height, string? notice)
    {
        var t = Texts();
        if (notice == DesktopSession.PadLostNotice) notice = t["pause.padLost"];
        p.Rect(0, 0, width, height, new RColor(10, 14, 22, 150));
        float big = MathF.Max(36f, height * 0.09f);
        p.TextInBox(t["pause.title"], 0, height * 0.5f - big, width, big * 1.2f, big, RColor.White, TextAnchor.Center, bold: true);
        p.TextInBox(t["pause.veilHint"], 0, height * 0.5f + big * 0.4f, width, 30, 22f, new RColor(220, 225, 235, 255), TextAnchor.Center);
        if (notice != null) p.TextInBox(notice, 0, height * 0.5f + big * 0.4f + 36f, width, 30, 22f, new RColor(255, 210, 74, 255), TextAnchor.Center);
    }
}
