using System.Diagnostics;
using Twinblade.Desktop.Hud;
using Twinblade.Engine;

namespace Twinblade.Desktop.Tests.Hud;

/// <summary>
/// The overlay's spike recorder on a small world whose one component is slow in chosen frames: the slow
/// frame is kept with its time in the right stage and its clone count, recording allocates nothing, and
/// F4's file lists the kept frames.
/// </summary>
public sealed class SpikeRecorderTests : IDisposable
{
    private readonly TempFolder folder = new("spikes");

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_slow_frame_is_kept_with_its_stage_and_counts_and_recording_allocates_nothing()
    {
        var world = new World(1);
        var template = world.CreateObject("Spark");
        template.SetActive(false);
        var slow = world.CreateObject("Slow").AddComponent<SlowInFrames>();
        slow.Template = template;
        slow.SlowFrame = 150;
        slow.SlowAgain = 190;
        var runner = new FrameRunner(world);
        var recorder = new SpikeRecorder();
        runner.Observers.Add(recorder);

        // The clone of the first slow frame allocates; the second is slow without one, and is measured.
        runner.Step(160);
        long before = GC.GetAllocatedBytesForCurrentThread();
        runner.Step(40);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // A busy machine may make other frames slow too: the two slow ones must be among those kept.
        var kept = Enumerable.Range(0, recorder.SpikeCount).Select(i => recorder.Spike(i).Frame).ToList();
        Assert.Contains(190, kept);
        Assert.Contains(150, kept);
        ref readonly var spike = ref recorder.Spike(kept.IndexOf(150));
        Assert.Equal(150, spike.Frame);
        Assert.True(spike.Stages[(int)FrameStage.Steps] >= 8, $"the slow step shows {spike.Stages[(int)FrameStage.Steps]:0.000} ms");
        Assert.True(spike.Stages[(int)FrameStage.Physics] < 8);
        Assert.Equal(1, spike.Clones);

        string? path = recorder.Save(folder.Path, _ => { });
        Assert.NotNull(path);
        var lines = File.ReadAllLines(path!);
        Assert.StartsWith("#", lines[0]);
        Assert.Contains("physics", lines[2]);
        Assert.Contains(lines, l => l.StartsWith("150\t", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_state_folder_nothing_is_written_and_the_log_says_so()
    {
        string? said = null;
        Assert.Null(new SpikeRecorder().Save(null, s => said = s));
        Assert.Contains("nothing written", said);
    }

    private sealed class SlowInFrames : Component
    {
        public SceneObject? Template;
        public int SlowFrame, SlowAgain;

        protected override void Update()
        {
            int frame = World.Clock.FrameCount;
            // Every frame takes a little time, so that the median is not the timer's grain.
            bool slow = frame == SlowFrame || frame == SlowAgain;
            if (frame == SlowFrame) World.Clone(Template!);
            long until = Stopwatch.GetTimestamp() + Stopwatch.Frequency / (slow ? 100 : 5000);
            while (Stopwatch.GetTimestamp() < until) { }
        }
    }
}
