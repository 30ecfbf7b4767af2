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
/// reaches the length (frames with time stopped, behind a menu, do not count). In the window the length is
/// chosen on the title, over a run that already stands there with its time stopped, so it is read when the
/// run's time first moves.
/// </remarks>
public sealed class RunTimer : IFrameObserver
{
    private readonly World world;
    private readonly Action timeUp;
    private readonly Func<int>? minutes;
    private bool begun;

    /// <summary>A run of <paramref name="seconds"/> game seconds.</summary>
    public RunTimer(World world, double seconds, Action timeUp)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(seconds);
        this.world = world;
        this.timeUp = timeUp;
        Length = seconds;
        begun = true;
    }

    /// <summary>A run whose length in minutes (0: endless) is read from <paramref name="minutes"/> when its time first moves.</summary>
    public RunTimer(World world, Func<int> minutes, Action timeUp)
    {
        this.world = world;
        this.timeUp = timeUp;
        this.minutes = minutes;
    }

    /// <summary>The run's length in game seconds; null for an endless run (or one whose time has not moved yet).</summary>
    public double? Length { get; private set; }

    public bool Timed => Length != null;

    /// <summary>Whole minutes of the run's length (a record's table); 0 for an endless run.</summary>
    public int Minutes => Length is { } l ? (int)Math.Round(l / 60.0) : 0;

    public bool Over { get; private set; }

    /// <summary>Game seconds left, never below zero; null for an endless run.</summary>
    public double? Left => Length is { } l ? Math.Max(0, l - world.Clock.Time) : null;

    public void AfterFrame(FrameRunner runner)
    {
        if (!begun)
        {
            if (world.Clock.Time <= 0) return;
            begun = true;
            int m = minutes!();
            if (m > 0) Length = m * 60.0;
        }
        if (Over || Length is not { } length || world.Clock.Time < length - 1e-9) return;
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
