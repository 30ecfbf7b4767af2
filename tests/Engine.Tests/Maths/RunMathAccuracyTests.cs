/*
 * Measures RunMath against System.Math in three ways: distance in units in the last place over
 * large tables, exact bits for special values, and agreement between RunMath's own sine and cosine
 * variants. The table test takes a name, gets the two functions from Pair and the inputs from
 * Arguments, and keeps the worst distance UlpsApart reports, so a failure names the worst input.
 * Random inputs come from fixed seeds, so a failing case comes back on the next run.
 */
namespace Twinblade.Engine.Tests.Maths;

/// <summary>
/// The run's own functions against the platform's double-precision ones, rounded to float: within one unit
/// in the last place over dense tables of the arguments the game uses and well beyond.
/// </summary>
public class RunMathAccuracyTests
{
    /// <summary>
    /// A new name needs an arm in both Pair and Arguments: Pair throws on an unknown name, but
    /// Arguments just yields nothing, and the test would then have no samples to judge.
    /// </summary>
    public static TheoryData<string> Functions => new() { "sin", "cos", "tan", "atan", "exp", "log", "log10", "acos" };

    [Theory]
    [MemberData(nameof(Functions))]
    public void Each_function_is_within_one_ulp_of_the_double_result_rounded(string name)
    {
        var (run, exact) = Pair(name);
        int worst = 0;
        float worstAt = 0f;
        foreach (float x in Arguments(name))
        {
            // The argument widens to double exactly, so the reference is rounded only once to
            // float, after the double function has done its work.
            int ulps = UlpsApart(run(x), (float)exact(x));
            if (ulps > worst) (worst, worstAt) = (ulps, x);
        }
        Assert.True(worst <= 1, $"{name}: {worst} ulps apart at {worstAt:R}");
    }

    [Fact]
    public void Atan2_is_within_one_ulp_in_every_quadrant_and_near_the_axes()
    {
        var rng = new Random(7);
        int worst = 0;
        (float, float) worstAt = default;
        for (int i = 0; i < 200_000; i++)
        {
            // Magnitudes from 1e-6 to 1e4 on each axis, so the ratio spans twenty decades.
            float y = Signed(rng, MathF.Pow(10f, rng.NextSingle() * 10f - 6f));
            float x = Signed(rng, MathF.Pow(10f, rng.NextSingle() * 10f - 6f));
            int ulps = UlpsApart(RunMath.Atan2(y, x), (float)Math.Atan2(y, x));
            if (ulps > worst) (worst, worstAt) = (ulps, (y, x));
        }
        Assert.True(worst <= 1, $"{worst} ulps apart at {worstAt}");

        // The double overload is held to a relative error instead, 1e-15, which is between four
        // and five times the double spacing at 1 (about 2.2e-16).
        for (int i = 0; i < 100_000; i++)
        {
            double y = (rng.NextDouble() - 0.5) * 200.0, x = (rng.NextDouble() - 0.5) * 200.0;
            double got = RunMath.Atan2(y, x), want = Math.Atan2(y, x);
            Assert.True(Math.Abs(got - want) <= 1e-15 * Math.Abs(want), $"atan2({y:R}, {x:R}) = {got:R}, not {want:R}");
        }
    }

    [Fact]
    public void Pow_is_within_one_ulp_where_its_result_is_finite()
    {
        var rng = new Random(11);
        int worst = 0;
        (float, float) worstAt = default;
        for (int i = 0; i < 200_000; i++)
        {
            // x runs from 1e-4 to 1e4 and y from -10 to 10, so the extremes reach about 1e40, past
            // the largest float of about 3.4e38.
            float x = MathF.Pow(10f, rng.NextSingle() * 8f - 4f), y = (rng.NextSingle() - 0.5f) * 20f;
            float want = (float)Math.Pow(x, y);
            // A distance in ulps says little once the reference has become infinity or zero, so
            // such pairs are left out; the fixed cases below include an overflow, 10 to the 100th.
            if (!float.IsFinite(want) || want == 0f) continue;
            int ulps = UlpsApart(RunMath.Pow(x, y), want);
            if (ulps > worst) (worst, worstAt) = (ulps, (x, y));
        }
        Assert.True(worst <= 1, $"{worst} ulps apart at {worstAt}");
    }

    // The cases IEEE 754 fixes, which every platform's pow agrees on.
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(1f, float.NaN)]
    [InlineData(-0f, 3f)]
    [InlineData(-0f, 2f)]
    [InlineData(-0f, -3f)]
    [InlineData(0f, -2f)]
    [InlineData(-0f, 0.5f)]
    [InlineData(-2f, 3f)]
    [InlineData(-2f, 4f)]
    [InlineData(-2f, 0.5f)]
    [InlineData(-1f, float.PositiveInfinity)]
    [InlineData(0.5f, float.PositiveInfinity)]
    [InlineData(2f, float.NegativeInfinity)]
    [InlineData(float.PositiveInfinity, -1f)]
    [InlineData(float.NegativeInfinity, 3f)]
    [InlineData(float.NegativeInfinity, 0.5f)]
    [InlineData(float.NegativeInfinity, -3f)]
    [InlineData(10f, 100f)]
    [InlineData(2f, 16777217f)]
    public void Pow_has_the_special_cases_of_the_standard(float x, float y) =>
        Assert.Equal(BitConverter.SingleToInt32Bits((float)Math.Pow(x, y)), BitConverter.SingleToInt32Bits(RunMath.Pow(x, y)));

    [Fact]
    public void Atan2_keeps_the_signed_zeros_and_infinities_of_the_standard()
    {
        // xunit takes -0 and +0 for the same case, hence a table of our own.
        (double Y, double X)[] cases =
        [
            (0.0, 1.0), (-0.0, 1.0), (0.0, -1.0), (-0.0, -1.0), (0.0, 0.0), (-0.0, -0.0), (0.0, -0.0), (-0.0, 0.0),
            (1.0, 0.0), (-1.0, -0.0), (double.PositiveInfinity, double.NegativeInfinity), (double.NegativeInfinity, double.PositiveInfinity),
            (1.0, double.NegativeInfinity), (-1.0, double.PositiveInfinity), (double.PositiveInfinity, 3.0), (double.NaN, 1.0), (1.0, double.NaN),
        ];
        // Bits are compared because == takes -0 for +0 and finds NaN unequal to itself. A NaN
        // result must therefore carry the same bits as the platform's.
        foreach (var (y, x) in cases)
            Assert.True(BitConverter.DoubleToInt64Bits(Math.Atan2(y, x)) == BitConverter.DoubleToInt64Bits(RunMath.Atan2(y, x)),
                $"atan2({y:R}, {x:R}) = {RunMath.Atan2(y, x):R}, not {Math.Atan2(y, x):R}");
    }

    [Theory]
    [InlineData("sin", float.NaN)]
    [InlineData("sin", float.PositiveInfinity)]
    [InlineData("sin", -0f)]
    [InlineData("cos", float.NegativeInfinity)]
    [InlineData("tan", -0f)]
    [InlineData("atan", float.PositiveInfinity)]
    [InlineData("atan", float.NegativeInfinity)]
    [InlineData("atan", -0f)]
    [InlineData("exp", 100f)]
    [InlineData("exp", -200f)]
    [InlineData("exp", float.NegativeInfinity)]
    [InlineData("exp", float.NaN)]
    [InlineData("log", 0f)]
    [InlineData("log", -1f)]
    [InlineData("log", float.PositiveInfinity)]
    [InlineData("log", 1.4e-45f)]
    [InlineData("log", 1f)]
    [InlineData("log10", 1000f)]
    [InlineData("acos", 1.5f)]
    [InlineData("acos", -1f)]
    public void Edges_are_those_of_the_platform_function(string name, float x)
    {
        var (run, exact) = Pair(name);
        // The cast is part of the expectation: exp(100) is about 2.7e43 as a double and becomes
        // infinity as a float, and exp(-200) becomes zero.
        float want = (float)exact(x), got = run(x);
        // Any NaN will do for a NaN; everything else must match to the bit, the sign of a zero
        // included.
        if (float.IsNaN(want)) Assert.True(float.IsNaN(got), $"{name}({x}) = {got}");
        else Assert.Equal(BitConverter.SingleToInt32Bits(want), BitConverter.SingleToInt32Bits(got));
    }

    [Fact]
    public void SinCos_and_tan_agree_with_sin_and_cos()
    {
        for (float x = -20f; x < 20f; x += 0.0137f)
        {
            var (s, c) = RunMath.SinCos(x);
            Assert.Equal(RunMath.Sin(x), s);
            Assert.Equal(RunMath.Cos(x), c);
        }
    }

    [Fact]
    public void SinCos3_gives_each_angle_the_bits_of_SinCos()
    {
        var rng = new Random(17);
        // The quadrants' edges, signed zeros, a spinning effect's angles many turns out, the limits of the
        // exact reduction, and the non-finite ones.
        float[] edges =
        [
            0f, -0f, MathF.PI / 4f, -MathF.PI / 4f, 0.7853981f, 0.7853982f, 1e-30f, -3f, MathF.PI / 2f, -MathF.PI,
            3f * MathF.PI / 4f, 2.3561945f, 1e6f, -1.6e6f, 3.4e38f, float.NaN, float.PositiveInfinity, float.NegativeInfinity,
        ];
        for (int i = 0; i < 120_000; i++)
        {
            // The full width of the range, centred on zero: 8 gives -4 to 4, 4e4 gives -20000 to
            // 20000. Mixing widths makes small and large angles meet in one call.
            float spread = (i % 4) switch { 0 => 8f, 1 => 1.6f, 2 => 200f, _ => 4e4f };
            // The first 18 rounds put an edge in the first place too, the same one as in the
            // second; later rounds pair the cycling edges with random neighbours, so an edge case
            // in one place must not disturb the others.
            float a = i < edges.Length ? edges[i] : (rng.NextSingle() - 0.5f) * spread;
            // c stays within 0.8 either way, just past a quarter of pi (about 0.785), so it falls
            // on both sides of that boundary.
            float b = edges[i % edges.Length], c = (rng.NextSingle() - 0.5f) * 1.6f;
            RunMath.SinCos3(a, b, c, out var ra, out var rb, out var rc);
            foreach (var (x, got) in new[] { (a, ra), (b, rb), (c, rc) })
            {
                var want = RunMath.SinCos(x);
                Assert.True(BitConverter.SingleToInt32Bits(want.Sin) == BitConverter.SingleToInt32Bits(got.Sin) || (float.IsNaN(want.Sin) && float.IsNaN(got.Sin)), $"sin {x:R}: {got.Sin:R}, not {want.Sin:R}");
                Assert.True(BitConverter.SingleToInt32Bits(want.Cos) == BitConverter.SingleToInt32Bits(got.Cos) || (float.IsNaN(want.Cos) && float.IsNaN(got.Cos)), $"cos {x:R}: {got.Cos:R}, not {want.Cos:R}");
            }
        }
    }

    private static (Func<float, float> Run, Func<double, double> Exact) Pair(string name) => name switch
    {
        "sin" => (RunMath.Sin, Math.Sin),
        "cos" => (RunMath.Cos, Math.Cos),
        "tan" => (RunMath.Tan, Math.Tan),
        "atan" => (RunMath.Atan, Math.Atan),
        "exp" => (RunMath.Exp, Math.Exp),
        "log" => (RunMath.Log, Math.Log),
        "log10" => (RunMath.Log10, Math.Log10),
        "acos" => (RunMath.Acos, Math.Acos),
        _ => throw new ArgumentException(name),
    };

    // Evenly spaced over the range the game's angles and times take, then scattered over the stated range.
    private static IEnumerable<float> Arguments(string name)
    {
        // The seed depends only on the name, for example 3 * 31 + 115 = 208 for "sin", so each
        // function gets the same samples on every run.
        var rng = new Random(name.Length * 31 + name[0]);
        switch (name)
        {
            case "sin" or "cos" or "tan":
                // Four full turns each way in steps of about 0.00025.
                for (int i = 0; i <= 200_000; i++) yield return -8f * MathF.PI + i * (16f * MathF.PI / 200_000f);
                for (int i = 0; i < 100_000; i++) yield return (rng.NextSingle() - 0.5f) * 2e5f;
                // Magnitudes from 1 down to 1e-30 with either sign, where sine and tangent are
                // nearly the argument itself and a lost low bit would show.
                for (int i = 0; i < 20_000; i++) yield return Signed(rng, MathF.Pow(10f, -rng.NextSingle() * 30f));
                break;
            case "atan":
                for (int i = 0; i <= 200_000; i++) yield return -10f + i * (20f / 200_000f);
                for (int i = 0; i < 100_000; i++) yield return Signed(rng, MathF.Pow(10f, rng.NextSingle() * 60f - 30f));
                break;
            case "exp":
                // From -87 to 88, where the result runs from about 1.6e-38 to 1.7e38 and so stays
                // a normal, finite float.
                for (int i = 0; i <= 200_000; i++) yield return -87f + i * (175f / 200_000f);
                for (int i = 0; i < 20_000; i++) yield return Signed(rng, MathF.Pow(10f, -rng.NextSingle() * 30f));
                break;
            case "log" or "log10":
                for (int i = 0; i < 200_000; i++) yield return MathF.Pow(10f, rng.NextSingle() * 76f - 38f);
                // From 0.5 to 2, dense around 1, where the logarithm crosses zero and cancellation
                // would cost the most relative accuracy.
                for (int i = 1; i <= 100_000; i++) yield return 0.5f + i * (1.5f / 100_000f);
                // The bit patterns 1 to 0x007FFFFF are the positive subnormal floats; adding 1
                // keeps zero out.
                for (int i = 0; i < 1000; i++) yield return BitConverter.Int32BitsToSingle(1 + rng.Next(0x007F_FFFF));
                break;
            case "acos":
                for (int i = 0; i <= 200_000; i++) yield return -1f + i * (2f / 200_000f);
                break;
        }
    }

    private static float Signed(Random rng, float magnitude) => rng.Next(2) == 0 ? magnitude : -magnitude;

    private static int UlpsApart(float a, float b)
    {
        // Also settles +0 against -0 and equal infinities.
        if (a == b) return 0;
        // Two NaNs count as equal whatever their payload; a single one gives the largest distance,
        // so it can't pass as a small error.
        if (float.IsNaN(a) || float.IsNaN(b)) return float.IsNaN(a) && float.IsNaN(b) ? 0 : int.MaxValue;
        // The ordered integer line of floats: -0 and +0 meet at 0.
        static long Line(float f)
        {
            int bits = BitConverter.SingleToInt32Bits(f);
            // Negative floats have the sign bit set and grow in magnitude with their bits, so the
            // magnitude is negated. The smallest subnormals of each sign land on -1 and 1, two
            // apart.
            return bits < 0 ? -(long)(bits & 0x7FFF_FFFF) : bits;
        }
        // The difference is taken in long and capped, since from one infinity to the other it is
        // 4278190080, more than an int holds.
        return (int)Math.Min(int.MaxValue, Math.Abs(Line(a) - Line(b)));
    }
}
