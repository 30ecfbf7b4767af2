namespace Twinblade.Engine;

/// <summary>The one source of chance of a world: the same seed and inputs give the same run, and each seed its own.</summary>
public sealed class GameRandom
{
    private Random random;

    public GameRandom(int seed) { Seed = seed; random = Stream(seed); }

    public int Seed { get; private set; }

    public void Reseed(int seed) { Seed = seed; random = Stream(seed); }

    /// <summary>A whole number uniformly from <paramref name="min"/> to <paramref name="maxExclusive"/> − 1.</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : random.Next(min, maxExclusive);

    /// <summary>A float uniformly from <paramref name="min"/> to <paramref name="max"/>, both ends included.</summary>
    public float Range(float min, float max) => min + (float)random.NextDouble() * (max - min);

    /// <summary>A float in [0, 1].</summary>
    public float Value => (float)random.NextDouble();

    // The seeded System.Random drops a seed's sign (n and -n draw alike, int.MinValue as int.MaxValue). The
    // non-negative seeds keep it, and with it every run they have played; each negative seed gets a stream of
    // its own.
    private static Random Stream(int seed) => seed >= 0 ? new Random(seed) : new NegativeSeedStream(seed);

    // SplitMix64 from a start that differs for every seed.
    private sealed class NegativeSeedStream(int seed) : Random
    {
        private ulong state = (ulong)(uint)seed ^ 0x6A09E667F3BCC908UL;

        private ulong Next64()
        {
            ulong z = state += 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }

        public override double NextDouble() => (Next64() >> 11) * (1.0 / (1UL << 53));

        protected override double Sample() => NextDouble();

        public override int Next() => (int)(Next64() >> 33);

        public override int Next(int maxValue) => Next(0, maxValue);

        // Lemire's bounded draw with its rejection: every value of the range equally likely.
        public override int Next(int minValue, int maxValue)
        {
            if (maxValue <= minValue) return minValue;
            ulong range = (ulong)((long)maxValue - minValue);
            ulong m = (Next64() >> 32) * range;
            if ((uint)m < range)
            {
                ulong floor = (0x1_0000_0000UL - range) % range;
                while ((uint)m < floor) m = (Next64() >> 32) * range;
            }
            return (int)(minValue + (long)(m >> 32));
        }
    }
}
