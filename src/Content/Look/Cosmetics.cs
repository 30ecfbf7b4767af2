using Twinblade.Engine;

namespace Twinblade.Content;

/// <summary>How much of the scene's dressing is drawn: slower machines take <see cref="Low"/>.</summary>
public enum LookQuality { Low, High }

/// <summary>
/// The scene's cosmetic choices: the quality of the look and a chance of its own for everything that
/// varies only in appearance (which zombie look a spawn wears, where a spark flies). It never touches
/// the world's <see cref="World.Random"/>, so a seed plays the same run whatever is drawn and however.
/// A host sets it as a world service before loading the scene; without one the scene looks its best.
/// </summary>
public sealed class Cosmetics
{
    // Mixed into the world's seed so that the cosmetic stream is not a copy of the run's own numbers.
    private const int StreamSalt = 0x1F3D5B79;

    public Cosmetics(LookQuality quality, int seed)
    {
        Quality = quality;
        Chance = new GameRandom(seed ^ StreamSalt);
    }

    public LookQuality Quality { get; }

    /// <summary>True when the additions to the plain scene (looks, sky, particles, verge) are drawn.</summary>
    public bool Rich => Quality == LookQuality.High;

    /// <summary>The cosmetic stream; nothing that decides the run may draw from it.</summary>
    public GameRandom Chance { get; }

    /// <summary>The world's cosmetics, set up at high quality from the world's seed when the host gave none.</summary>
    public static Cosmetics Of(World world)
    {
        var c = world.Services.Get<Cosmetics>();
        if (c != null) return c;
        c = new Cosmetics(LookQuality.High, world.Random.Seed);
        world.Services.Set(c);
        return c;
    }
}
