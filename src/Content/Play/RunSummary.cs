using System.Globalization;

namespace Twinblade.Content.Play;

/// <summary>
/// The one line a run ends with:
/// <c>summary: seconds=60.0 frames=3600 kills=12 coins=7050 level=1 exp=60 enemies=14 tiles=3 effects=2 texts=1 bars=14</c>.
/// Kills are counted from the zombies' death lines in the debug log, from the moment this is created.
/// </summary>
public sealed class RunSummary : IDisposable
{
    private readonly SceneRefs refs;
    private readonly Action<string> onLine;

    public RunSummary(SceneRefs refs)
    {
        this.refs = refs;
        onLine = CountLine;
        refs.World.Log.Sink += onLine;
    }

    public int Kills { get; private set; }

    private void CountLine(string line)
    {
        if (line.StartsWith(Enemy.DieLogPrefix, StringComparison.Ordinal)) Kills++;
    }

    /// <summary>The summary line for the scene as it stands now.</summary>
    public string Line()
    {
        var w = refs.World;
        var vm = refs.ViewModel;
        return string.Create(CultureInfo.InvariantCulture,
            $"summary: seconds={w.Clock.Time:0.0} frames={w.Clock.FrameCount} kills={Kills} coins={vm.coin} level={vm.level} exp={vm.exp} " +
            $"enemies={SceneCounts.Enemies(refs)} tiles={SceneCounts.Tiles(refs)} effects={SceneCounts.Effects(refs)} " +
            $"texts={SceneCounts.Texts(refs)} bars={SceneCounts.Bars(refs)}");
    }

    public void Dispose() => refs.World.Log.Sink -= onLine;
}
