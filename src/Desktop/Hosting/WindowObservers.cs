using Twinblade.Desktop.Shell;
using Twinblade.Engine;

namespace Twinblade.Desktop.Hosting;

/// <summary>
/// The observers a window mode lists after the step, and their one order: the looks the settings give the scene,
/// the prompts, the sound, the drawing, the looks put back, the timing, the spikes, then the screenshot or the
/// frame cap last. A mode leaves out what it has not (a replay: prompts, sound, timing).
/// </summary>
internal sealed record WindowObservers(WindowDrawing Drawing)
{
    public SceneLooks? Looks { get; init; }
    public IFrameObserver? Prompts { get; init; }
    public IFrameObserver? Sound { get; init; }
    public IFrameObserver? Timing { get; init; }
    public IFrameObserver? Spikes { get; init; }

    /// <summary>The screenshot, or the frame cap: after the frame is drawn and timed.</summary>
    public IFrameObserver? Last { get; init; }

    public IEnumerable<IFrameObserver> InOrder()
    {
        if (Looks != null) yield return Looks;
        if (Prompts != null) yield return Prompts;
        if (Sound != null) yield return Sound;
        yield return Drawing;
        if (Looks != null) yield return Looks.AfterDrawing;
        if (Timing != null) yield return Timing;
        if (Spikes != null) yield return Spikes;
        if (Last != null) yield return Last;
    }
}
