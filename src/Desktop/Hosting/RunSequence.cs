using System.Globalization;
using Twinblade.Content;
using Twinblade.Content.Play;

namespace Twinblade.Desktop.Hosting;

/// <summary>
/// The runs of one program: the first with the command line's seed, and each restart a fresh run (new
/// progress record, new scene, new world) with the same seed or a new one. The run before is disposed
/// first, so nothing of it lives on.
/// </summary>
/// <param name="sceneDetail">The player's scene detail, read as each run starts (the command line's wins).</param>
internal sealed class RunSequence(Options options, Action<string> log, Func<LookQuality>? sceneDetail = null) : IDisposable
{
    private readonly Random seeds = new();

    public int Seed { get; private set; } = options.Seed;

    public GameRun? Current { get; private set; }

    /// <summary>Runs started so far, the current one included.</summary>
    public int Count { get; private set; }

    public GameRun Start(int screenWidth, int screenHeight)
    {
        Current?.Dispose();
        Current = GameSetup.Start(options, screenWidth, screenHeight, log, Seed, sceneDetail?.Invoke());
        Count++;
        return Current;
    }

    public GameRun Restart(bool newSeed, int screenWidth, int screenHeight)
    {
        // A new seed is the player's choice of another run, not chance inside one: it comes from outside the world.
        if (newSeed) Seed = seeds.Next(1, int.MaxValue);
        log(string.Create(CultureInfo.InvariantCulture, $"run: restarted with seed {Seed}"));
        return Start(screenWidth, screenHeight);
    }

    public void Dispose()
    {
        Current?.Dispose();
        Current = null;
    }
}
