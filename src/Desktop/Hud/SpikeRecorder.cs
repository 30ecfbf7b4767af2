using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using Twinblade.Engine;

namespace Twinblade.Desktop.Hud;

/// <summary>The stages of a world's step, in milliseconds.</summary>
[InlineArray(FrameStageTimes.StageCount)]
internal struct StageMilliseconds
{
    private double first;
}

/// <summary>One frame as the recorder saw it: its update by stage, drawing, waiting, and what happened in it.</summary>
internal struct FrameSplit
{
    public int Frame;
    public double GameTime;
    public StageMilliseconds Stages;
    /// <summary>The window's own input before the step (added to the input stage in the graph).</summary>
    public double FeedMs;
    public double UpdateMs;
    /// <summary>Everything after the step until the frame is on screen: drawing, sound, the HUD.</summary>
    public double DrawMs;
    /// <summary>Time slept (or spent outside the frame) before the next frame began; 0 for the newest frame.</summary>
    public double WaitMs;
    public int Clones, Rebuilds, Collections0, Collections1, Collections2;

    /// <summary>The frame's work, without its wait: what a spike is judged by.</summary>
    public readonly double WorkMs => FeedMs + UpdateMs + DrawMs;
}

/// <summary>
/// Keeps the split of every frame of the last few seconds for the overlay's graph, and every frame whose
/// work took more than <see cref="Threshold"/> times the recent median, with its split and that frame's
/// clone, navigation rebuild and collection counts. Listed after the drawing. Preallocated: recording
/// allocates nothing; only <see cref="Save"/> does.
/// </summary>
internal sealed class SpikeRecorder : IFrameObserver
{
    public const int RecentFrames = 600, KeptSpikes = 128;
    // The median is taken again every this many frames (a sort of the recent frames).
    private const int MedianEvery = 30;
    // Frames before the first median: start-up is not play.
    private const int SettleFrames = 60;

    private readonly FrameSplit[] recent = new FrameSplit[RecentFrames];
    private readonly FrameSplit[] spikes = new FrameSplit[KeptSpikes];
    private readonly double[] scratch = new double[RecentFrames];
    private int next, spikeNext, sinceMedian;
    private World? world;
    private long clones, rebuilds;
    private int gc0, gc1, gc2;
    private long lastEnd;
    // Where the last frame's copy went when it was kept as a spike (its wait is known only a frame later), else -1.
    private int lastSpike = -1;

    /// <summary>A frame is a spike when its work exceeds this many times the median.</summary>
    public double Threshold { get; set; } = 2.0;

    public int Count { get; private set; }
    public int SpikeCount { get; private set; }
    public int SpikesSeen { get; private set; }
    public double Median { get; private set; }

    /// <summary>The <paramref name="age"/>-th newest frame (0: the last).</summary>
    public ref readonly FrameSplit Recent(int age) => ref recent[(next - 1 - age + 2 * RecentFrames) % RecentFrames];

    /// <summary>The <paramref name="age"/>-th newest kept spike.</summary>
    public ref readonly FrameSplit Spike(int age) => ref spikes[(spikeNext - 1 - age + 2 * KeptSpikes) % KeptSpikes];

    public void AfterFrame(FrameRunner runner)
    {
        long end = Stopwatch.GetTimestamp();
        var w = runner.World;
        if (!ReferenceEquals(w, world)) StartOver(w);
        if (Count > 0 && lastEnd != 0)
        {
            double wait = Ms(runner.FrameStarted - lastEnd);
            recent[(next - 1 + RecentFrames) % RecentFrames].WaitMs = wait;
            if (lastSpike >= 0) spikes[lastSpike].WaitMs = wait;
        }
        lastEnd = end;
        lastSpike = -1;

        ref var f = ref recent[next];
        f = default;
        f.Frame = runner.Frame;
        f.GameTime = w.Clock.Time;
        var stages = w.StageTimes;
        for (int i = 0; i < FrameStageTimes.StageCount; i++) f.Stages[i] = stages.Milliseconds((FrameStage)i);
        f.FeedMs = Ms(runner.StepStarted - runner.FrameStarted);
        f.UpdateMs = Ms(runner.StepEnded - runner.StepStarted);
        f.DrawMs = Ms(end - runner.StepEnded);
        f.Clones = (int)(w.ClonesMade - clones);
        f.Rebuilds = (int)(w.Navigation.Rebuilds - rebuilds);
        int c0 = GC.CollectionCount(0), c1 = GC.CollectionCount(1), c2 = GC.CollectionCount(2);
        f.Collections0 = c0 - gc0;
        f.Collections1 = c1 - gc1;
        f.Collections2 = c2 - gc2;
        (clones, rebuilds, gc0, gc1, gc2) = (w.ClonesMade, w.Navigation.Rebuilds, c0, c1, c2);
        next = (next + 1) % RecentFrames;
        if (Count < RecentFrames) Count++;

        if (++sinceMedian >= MedianEvery && Count >= SettleFrames)
        {
            sinceMedian = 0;
            for (int i = 0; i < Count; i++) scratch[i] = recent[i].WorkMs;
            Array.Sort(scratch, 0, Count);
            Median = scratch[Count / 2];
        }
        if (Median > 0 && f.WorkMs > Threshold * Median) Keep(f);
    }

    private void Keep(in FrameSplit f)
    {
        lastSpike = spikeNext;
        spikes[spikeNext] = f;
        spikeNext = (spikeNext + 1) % KeptSpikes;
        if (SpikeCount < KeptSpikes) SpikeCount++;
        SpikesSeen++;
    }

    // A new run's world: its counters start again, and so do the frames.
    private void StartOver(World w)
    {
        world = w;
        (clones, rebuilds) = (w.ClonesMade, w.Navigation.Rebuilds);
        (gc0, gc1, gc2) = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
        Count = next = sinceMedian = 0;
        Median = 0;
        lastEnd = 0;
        lastSpike = -1;
    }

    /// <summary>The kept spikes as a text table, oldest first.</summary>
    public string Report()
    {
        var inv = CultureInfo.InvariantCulture;
        var b = new StringBuilder();
        b.Append(inv, $"# frame spikes: work over {Threshold:0.0}x the median ({Median:0.000} ms); {SpikesSeen} seen, the last {SpikeCount} kept\n");
        b.Append("# times in ms; update split by stage; counts of that frame\n");
        b.Append("frame\tgame_s\twork\tinput");
        for (int i = 1; i < FrameStageTimes.StageCount; i++) b.Append('\t').Append(((FrameStage)i).ToString().ToLowerInvariant());
        b.Append("\tupdate\tdraw\twait\tclones\trebuilds\tgc0\tgc1\tgc2\n");
        for (int age = SpikeCount - 1; age >= 0; age--)
        {
            ref readonly var s = ref Spike(age);
            b.Append(inv, $"{s.Frame}\t{s.GameTime:0.000}\t{s.WorkMs:0.000}\t{s.Stages[0] + s.FeedMs:0.000}");
            for (int i = 1; i < FrameStageTimes.StageCount; i++) b.Append(inv, $"\t{s.Stages[i]:0.000}");
            b.Append(inv, $"\t{s.UpdateMs:0.000}\t{s.DrawMs:0.000}\t{s.WaitMs:0.000}\t{s.Clones}\t{s.Rebuilds}\t{s.Collections0}\t{s.Collections1}\t{s.Collections2}\n");
        }
        return b.ToString();
    }

    /// <summary>Writes <see cref="Report"/> to a new file in <paramref name="folder"/>; returns its path, or null with the reason logged.</summary>
    public string? Save(string? folder, Action<string> log)
    {
        if (folder == null)
        {
            log($"spikes: no state folder ({Settings.UserFolders.StateMissing()}); nothing written");
            return null;
        }
        try
        {
            Directory.CreateDirectory(folder);
            string path = Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"spikes-{DateTime.UtcNow:yyyyMMdd-HHmmss-fff}.txt"));
            File.WriteAllText(path, Report());
            Logging.StateFiles.KeepNewest(folder, "spikes-", ".txt", Logging.StateFiles.Kept);
            log($"spikes: {SpikeCount} frame spikes written to {path}");
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException)
        {
            log($"spikes: could not write to {folder} ({e.Message})");
            return null;
        }
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
