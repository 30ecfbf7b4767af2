using System.Globalization;
using Twinblade.Content.Play.Replay;
using Twinblade.Desktop.Hud;
using Twinblade.Desktop.Lang;
using Twinblade.Desktop.Shell;

namespace Twinblade.Desktop.Replay;

/// <summary>What the viewer of a replay can ask for.</summary>
internal enum ReplayCommand { PauseOrResume, StepFrame, Faster, Slower, Leave }

/// <summary>
/// The controls of a replay in the window: pause and resume, one frame forward, a speed from x0.25 to x8, and
/// leaving; and which recorded frames are due in each drawn frame. Recorded frames are played at their own
/// pace times the speed; frames in which the recorded game stood still (hidden, in a menu) pass at once, a
/// good many a drawn frame, so that a long pause of the player is not watched again.
/// </summary>
internal sealed class ReplayControls
{
    public static readonly float[] Speeds = [0.25f, 0.5f, 1f, 2f, 4f, 8f];
    public const int MaxStillFramesPerDraw = 2000;
    private const int NormalSpeed = 2;
    // A drawn frame much later than the last (the window dragged, a slow machine) does not turn into a burst.
    private const float MaxLag = 0.25f;

    private int speed = NormalSpeed;
    private bool stepOnce;
    private double due;
    // This drawn frame's state: whether it may take more recorded frames, whether it takes exactly one (a
    // step), and how many still frames it has passed.
    private bool open, single;
    private int still;

    /// <summary>The bar's words in the player's language.</summary>
    public Texts Texts { get; init; } = Languages.EnglishTexts;

    public bool Paused { get; private set; }
    public bool Leaving { get; private set; }
    public float Speed => Speeds[speed];

    /// <summary>
    /// What the viewer is told over the bar: where the replay went another way, from the frame it did; at the end,
    /// whether it played as recorded. Null before either.
    /// </summary>
    public string? Verdict { get; private set; }

    /// <summary>Whether <see cref="Verdict"/> tells of a replay that did not play as recorded.</summary>
    public bool VerdictIsBad { get; private set; }

    private bool judgedEnd;

    /// <summary>After each recorded frame: brings <see cref="Verdict"/> up to date, <paramref name="judge"/> giving the problems found at the end.</summary>
    public void Follow(ReplayPlayer player, Func<IReadOnlyList<string>> judge)
    {
        if (judgedEnd) return;
        if (player.Finished)
        {
            judgedEnd = true;
            var problems = judge();
            VerdictIsBad = problems.Count > 0;
            // The terminal gets each problem in full; the screen names the divergence, or says to look there.
            Verdict = problems.Count == 0 ? Texts["replay.verdict.same"]
                : player.Divergence is { } d ? Diverged(d)
                : Texts["replay.verdict.other"];
        }
        else if (Verdict == null && player.Divergence is { } d)
        {
            VerdictIsBad = true;
            Verdict = Diverged(d);
        }
    }

    private string Diverged(ReplayDivergence d) => Texts.Format("replay.verdict.diverged",
        d.Second.ToString(CultureInfo.InvariantCulture), d.Frame.ToString(CultureInfo.InvariantCulture));


    public void Command(ReplayCommand c)
    {
        switch (c)
        {
            case ReplayCommand.PauseOrResume: Paused = !Paused; break;
            case ReplayCommand.StepFrame: Paused = true; stepOnce = true; break;
            case ReplayCommand.Faster: speed = Math.Min(speed + 1, Speeds.Length - 1); break;
            case ReplayCommand.Slower: speed = Math.Max(speed - 1, 0); break;
            case ReplayCommand.Leave: Leaving = true; break;
        }
    }

    /// <summary>
    /// Plays the recorded frames due after <paramref name="realSeconds"/> of the viewer's time: <paramref name="step"/>
    /// runs one, <paramref name="stillNow"/> says whether game time stands still in the next one. Returns how many
    /// were played.
    /// </summary>
    public int Play(float realSeconds, ReplayPlayer player, Func<bool> stillNow, Action step)
    {
        BeginDrawnFrame(realSeconds, player);
        int played = 0;
        while (TakeFrame(player, stillNow))
        {
            step();
            played++;
        }
        return played;
    }

    /// <summary>Starts a drawn frame, <paramref name="realSeconds"/> of the viewer's time after the last.</summary>
    public void BeginDrawnFrame(float realSeconds, ReplayPlayer player)
    {
        open = true;
        single = false;
        still = 0;
        if (player.Finished) { due = 0; stepOnce = false; open = false; return; }
        if (stepOnce)
        {
            stepOnce = false;
            single = true;
            return;
        }
        if (Paused) { due = 0; open = false; return; }
        due = Math.Min(due + realSeconds * Speed, MaxLag * Speed);
    }

    /// <summary>Whether the next recorded frame is played in this drawn frame; taking it counts it as played.</summary>
    public bool TakeFrame(ReplayPlayer player, Func<bool> stillNow) => Next(player, stillNow, take: true);

    /// <summary>Whether the next recorded frame will be played in this drawn frame (the frame just played is then not the one to draw).</summary>
    public bool NextIsDue(ReplayPlayer player, Func<bool> stillNow) => Next(player, stillNow, take: false);

    private bool Next(ReplayPlayer player, Func<bool> stillNow, bool take)
    {
        if (!open || player.Finished) return false;
        if (single)
        {
            if (take) single = open = false;
            return true;
        }
        if (still >= MaxStillFramesPerDraw) return false;
        if (stillNow())
        {
            if (take) still++;
            return true;
        }
        float t = player.NextFrameTimeToPlay;
        if (due < t)
        {
            if (take) open = false;
            return false;
        }
        if (take) due -= t;
        return true;
    }

    /// <summary>The bar along the bottom: progress, time, speed and the keys.</summary>
    public void Paint(Painter p, int width, int height, ReplayPlayer player, double gameTime)
    {
        float u = Math.Clamp(height / 720f, 0.75f, 3f);
        float barH = 34f * u, pad = 12f * u;
        float y = height - barH;
        p.Begin();
        p.Rect(0, y, width, barH, ShellStyle.Veil);
        string state = player.Finished ? Texts["replay.ended"] : Paused ? Texts["replay.paused"] : string.Create(CultureInfo.InvariantCulture, $"x{Speed:0.##}");
        string text = $"{Clock(gameTime)} / {Clock(player.File.GameTime)}   {state}";
        string keys = Texts["replay.keys"];
        // The time and the keys as wide as their words; the track takes what is left (at most 45 %), so that in a
        // narrow window a language with long words does not write its keys over the time.
        float statusW = p.MeasureText(text, 18f * u, bold: true), keysW = p.MeasureText(keys, 16f * u);
        float trackX = pad, trackW = Math.Clamp(width - 4 * pad - statusW - keysW, 0f, width * 0.45f), trackY = y + barH * 0.5f - 4f * u;
        p.Rect(trackX, trackY, trackW, 8f * u, ShellStyle.Row);
        float done = player.File.GameTime > 0 ? (float)Math.Clamp(gameTime / player.File.GameTime, 0, 1) : player.Finished ? 1f : 0f;
        p.Rect(trackX, trackY, trackW * done, 8f * u, ShellStyle.Gold);
        float statusX = trackX + trackW + pad, keysX = statusX + statusW + pad;
        p.TextInBox(text, statusX, y, statusW, barH, 18f * u, ShellStyle.Text, TextAnchor.Left, bold: true);
        p.TextInBox(keys, keysX, y, Math.Max(0f, width - pad - keysX), barH, 16f * u, ShellStyle.TextDim, TextAnchor.Right);
        if (Verdict != null)
        {
            // Right above the bar, where the eye already is; a replay that went another way says so in red.
            float lineH = 30f * u;
            p.Rect(0, y - lineH, width, lineH, ShellStyle.Veil);
            p.TextInBox(Verdict, pad, y - lineH, width - 2 * pad, lineH, 17f * u, VerdictIsBad ? Wrong : ShellStyle.Gold, TextAnchor.Left, bold: true);
        }
        p.End();
    }

    private static readonly Raylib_cs.Color Wrong = new(240, 96, 84, 255);

    private static string Clock(double seconds)
    {
        int s = (int)Math.Floor(seconds);
        return string.Create(CultureInfo.InvariantCulture, $"{s / 60}:{s % 60:00}");
    }
}
