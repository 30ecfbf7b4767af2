namespace Twinblade.Content.Play;

/// <summary>
/// Brings an autoplay run to the state it reaches late: some ordinary play first (the crowd fills, the
/// upgrades start), then the fighter's speed raised to what some two hundred and fifty speed upgrades give
/// (x50) until the effects reach their steady number (each lives three seconds). For measuring the late
/// game without playing an hour of it.
/// </summary>
public static class LateRunStart
{
    public const float SpeedFactor = 50f;
    public const double OrdinarySeconds = 30;
    public const double RampSeconds = 20;

    public static void Advance(GameRun run)
    {
        if (run.Autoplay == null) throw new InvalidOperationException("A late run is reached by the autoplay.");
        if (!run.Runner.RunSeconds(OrdinarySeconds)) throw new InvalidOperationException(run.Failure);
        Jump();
        // Not input, but it changes the run as input does: the replay makes the same jump at the same moment.
        run.Recorder?.LateStarted();
        if (!run.Runner.RunSeconds(RampSeconds)) throw new InvalidOperationException(run.Failure);
    }

    /// <summary>The jump itself: the fighter's speed raised at once.</summary>
    internal static void Jump() => Game.model.playerSpeed = SpeedFactor;
}
