namespace Twinblade.Desktop.Settings;

/// <summary>The run part of the settings: how long the next run lasts.</summary>
public sealed partial class GameSettings
{
    /// <summary>A run with no end of its own: it lasts until the player quits or restarts.</summary>
    public const int Endless = 0;

    /// <summary>The run lengths the title offers, in minutes, in its order (<see cref="Endless"/> first).</summary>
    public static readonly IReadOnlyList<int> RunLengths = [Endless, 5, 10, 20];

    private int runMinutes = Endless;

    /// <summary>Minutes a run lasts before it ends with its results, one of <see cref="RunLengths"/>.</summary>
    public int RunMinutes
    {
        get => runMinutes;
        set => Set(ref runMinutes, IsRunLength(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "not a run length"));
    }

    public static bool IsRunLength(int minutes) => RunLengths.Contains(minutes);
}
