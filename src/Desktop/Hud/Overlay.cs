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
    private const int Lines = 6;
    private readonly TextLine[] lines = new TextLine[Lines];
    private readonly TextLine hint = new();
    private double sinceRefresh = double.MaxValue;

    public Overlay()
    {
        for (int i = 0; i < Lines; i++) lines[i] = new TextLine();
        hint.Add("Esc to resume");
    }

    public FrameTimes Frame { get; } = new();
    public FrameTimes Update { get; } = new();
    public FrameTimes Draw { get; } = new();

    /// <summary>Parts, shadows and draw calls of the last drawn frame.</summary>
    public Rendering.RenderStats Render;

    public void Record(double frameMs, double updateMs, double drawMs)
    {
        Frame.Add(frameMs);
        Update.Add(updateMs);
        Draw.Add(drawMs);
        sinceRefresh += frameMs;
    }

    public void Paint(Painter p, int width, int height, DesktopSession session, GameRun run)
    {
        // With a shell, its own screens stand for the veil while they hold the game.
        if (session.Paused && session.Shell is not { HoldsGame: true }) PaintVeil(p, width, height, session.Notice);
        if (session.OverlayVisible) PaintStats(p, run);
    }

    private void PaintStats(Painter p, GameRun run)
    {
        if (sinceRefresh >= 250)
        {
            sinceRefresh = 0;
            double p50 = Frame.Percentile(0.5);
            lines[0].Clear().Add("FPS ").Add(p50 > 0 ? 1000.0 / p50 : 0, "0");
            lines[1].Clear().Add("frame p50 ").Add(p50, "0.0").Add(" ms  p99 ").Add(Frame.Percentile(0.99), "0.0").Add(" ms");
            lines[2].Clear().Add("update ").Add(Update.Percentile(0.5), "0.00").Add(" ms  draw ").Add(Draw.Percentile(0.5), "0.00").Add(" ms");
            lines[3].Clear().Add("enemies ").Add(run.HasGameScene ? SceneCounts.Enemies(run.Refs) : 0).Add("  kills ").Add(run.Summary?.Kills ?? 0);
            lines[4].Clear().Add("parts ").Add(Render.Parts).Add("  shadows ").Add(Render.Shadows).Add("  calls ").Add(Render.DrawCalls);
            lines[5].Clear().Add("GC ").Add(GC.CollectionCount(0)).Add(" / ").Add(GC.CollectionCount(1)).Add(" / ").Add(GC.CollectionCount(2));
        }
        const float size = 16f, line = 20f, x = 12f, y = 80f;
        p.RoundedRect(x - 6, y - 6, 300, Lines * line + 10, 6, new RColor(0, 0, 0, 170));
        for (int i = 0; i < Lines; i++) p.Text(lines[i].Span, x, y + i * line, size, new RColor(235, 240, 245, 255));
    }

    private void PaintVeil(Painter p, int width, int height, string? notice)
    {
        p.Rect(0, 0, width, height, new RColor(10, 14, 22, 150));
        float big = MathF.Max(36f, height * 0.09f);
        p.TextInBox("Paused", 0, height * 0.5f - big, width, big * 1.2f, big, RColor.White, TextAnchor.Center, bold: true);
        p.TextInBox(hint.Span, 0, height * 0.5f + big * 0.4f, width, 30, 22f, new RColor(220, 225, 235, 255), TextAnchor.Center);
        if (notice != null) p.TextInBox(notice, 0, height * 0.5f + big * 0.4f + 36f, width, 30, 22f, new RColor(255, 210, 74, 255), TextAnchor.Center);
    }
}
