using System.Globalization;
using Twinblade.Engine;

namespace Twinblade.Desktop.Records;

/// <summary>
/// The clock of a timed run: watches the world's game time after each frame and says once when the run's
/// length is reached. It only reads the clock, so a timed run plays exactly as an endless one stopped at
/// the same frame; what happens then (the results, a stop) is the host's.
/// </summary>
/// <remarks>
/// The moment is the one a headless run of that many seconds stops at: the first frame whose game time
/// reaches the length (frames with time stopped, behind a menu, do not count).
/// </remarks>
public sealed class RunTimer : IFrameObserver
{
    private readonly World world;
    private readonly Action timeUp;

    public RunTimer(World world, double seconds, Action timeUp)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(seconds);
        this.world = world;
        this.timeUp = timeUp;
        Length = seconds;
    }

    /// <summary>A timer for a run of <paramref name="minutes"/> minutes, or null for an endless run.</summary>
    public static RunTimer? For(World world, int minutes, Action timeUp) =>
        minutes > 0 ? new RunTimer(world, minutes * 60.0, timeUp) : null;

    /// <summary>The run's length in game seconds.</summary>
    public double Length { get; }

    /// <summary>Whole minutes of the run's length (a record's table).</summary>
    public int Minutes => (int)Math.Round(Length / 60.0);

    public bool Over { get; private set; }

    /// <summary>Game seconds left, never below zero.</summary>
    public double Left => Math.Max(0, Length - world.Clock.Time);

    public void AfterFrame(FrameRunner runner)
    {
        if (Over || world.Clock.Time < Length - 1e-9) return;
        Over = true;
        timeUp();
    }

    /// <summary>Time left as the HUD shows it: m:ss, counting whole seconds up so that 0:00 is the end itself.</summary>
    public static string Shown(double secondsLeft)
    {
        int s = (int)Math.Ceiling(Math.Max(0, secondsLeft) - 1e-9);
        return string.Create(CultureInfo.InvariantCulture, $"{s / 60}:{s % 60:00}");
    }
}
