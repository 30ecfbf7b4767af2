using Twinblade.Content;
using Twinblade.Content.Play;

namespace Twinblade.Desktop.Shell;

/// <summary>What the results panel shows of a run, read from the run as it stands.</summary>
public sealed record RunResults(double Seconds, int Kills, int Coins, int Level, int AttackBought, int SpeedBought)
{
    public double KillsPerMinute => Seconds > 0 ? Kills * 60.0 / Seconds : 0;

    public static RunResults Of(SceneRefs refs, RunSummary summary)
    {
        var vm = refs.ViewModel;
        return new RunResults(refs.World.Clock.Time, summary.Kills, vm.coin, vm.level,
            refs.Hud.AttackPanel.PowerLevel - 1, refs.Hud.SpeedPanel.PowerLevel - 1);
    }

    /// <summary>Time played as m:ss (h:mm:ss past an hour).</summary>
    public string TimePlayed => Clock(Seconds);

    /// <summary>Seconds as m:ss (h:mm:ss past an hour).</summary>
    public static string Clock(double seconds)
    {
        var t = TimeSpan.FromSeconds(Math.Floor(seconds));
        return t.TotalHours >= 1 ? $"{(int)t.TotalHours}:{t.Minutes:00}:{t.Seconds:00}" : $"{t.Minutes}:{t.Seconds:00}";
    }
}
