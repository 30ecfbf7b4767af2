namespace Twinblade.Desktop.Rendering;

/// <summary>
/// The "Auto" 3D resolution: lowers the scene's resolution in steps when frames come later than the cap
/// allows and the frame's own work is what fills the time, and raises it again after a calm spell with
/// room to spare. Decisions are made on windows of frames (one slow frame changes nothing), a raise is
/// left to settle for a window before it is judged, and a raise that has to be taken back makes the next
/// raise wait twice as long, so the picture does not pump between two resolutions.
/// </summary>
internal sealed class AutoSceneScale
{
    public const int WindowFrames = 30;
    public const int Step = 10;
    /// <summary>Frames later than the cap by this much are late.</summary>
    public const double LateFactor = 1.08;
    /// <summary>Work above this share of the frame's time is what makes it late (not the system's pauses).</summary>
    public const double BusyShare = 0.8;
    /// <summary>Work below this share of the frame's time leaves room for a higher resolution.</summary>
    public const double RoomShare = 0.55;
    /// <summary>Work above this many frames' time takes two steps down at once.</summary>
    public const double FarTooSlow = 1.4;
    private const int FirstRaiseWindows = 3, MaxRaiseWindows = 32;

    private readonly double[] work = new double[WindowFrames];
    private readonly double[] interval = new double[WindowFrames];
    private readonly double[] sorted = new double[WindowFrames];
    private int filled;
    private int calmWindows;
    private int raiseWindows = FirstRaiseWindows;
    private int windowsSinceRaise = int.MaxValue;
    private bool settling;

    /// <summary>The scene's resolution in percent, from the lowest setting to 100.</summary>
    public int Percent { get; private set; } = 100;

    /// <summary>Forgets what was seen (a new run, the setting switched to Auto), keeping the scale.</summary>
    public void Reset()
    {
        filled = 0;
        calmWindows = 0;
        settling = false;
    }

    /// <summary>One drawn frame: its work (update and drawing, swap included), the time since the last frame began, and the cap's frame time.</summary>
    public void Observe(double workMs, double intervalMs, double budgetMs)
    {
        if (budgetMs <= 0) return;
        work[filled] = workMs;
        interval[filled] = intervalMs;
        if (++filled < WindowFrames) return;
        filled = 0;
        if (windowsSinceRaise < int.MaxValue) windowsSinceRaise++;
        if (settling)
        {
            settling = false;
            return;
        }
        double medianWork = Median(work), medianInterval = Median(interval);
        bool late = medianInterval > budgetMs * LateFactor && medianWork > budgetMs * BusyShare;
        if (late)
        {
            calmWindows = 0;
            if (Percent <= SceneResolutionLimits.Min) return;
            // Far too slow (a 4K window on software GL): two steps at once, so that it is fast again in seconds.
            int drop = medianWork > budgetMs * FarTooSlow ? 2 * Step : Step;
            Percent = Math.Max(SceneResolutionLimits.Min, Percent - drop);
            // Raised a moment ago and already too slow: the next raise waits longer.
            if (windowsSinceRaise <= 2) raiseWindows = Math.Min(MaxRaiseWindows, raiseWindows * 2);
            return;
        }
        if (medianWork < budgetMs * RoomShare && Percent < SceneResolutionLimits.Max)
        {
            if (++calmWindows < raiseWindows) return;
            calmWindows = 0;
            Percent = Math.Min(SceneResolutionLimits.Max, Percent + Step);
            windowsSinceRaise = 0;
            settling = true;
            return;
        }
        calmWindows = 0;
    }

    private double Median(double[] values)
    {
        Array.Copy(values, sorted, WindowFrames);
        Array.Sort(sorted);
        return sorted[WindowFrames / 2];
    }
}
