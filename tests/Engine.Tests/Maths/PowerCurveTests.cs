namespace Twinblade.Engine.Tests.Maths;

/// <summary>
/// The memo of a fixed power gives exactly the bits of <see cref="RunMath.Pow"/>, on the first ask and on
/// every later one, including the arguments whose slot another argument took in between and the ones an
/// empty slot could be mistaken for.
/// </summary>
public class PowerCurveTests
{
    [Theory]
    [InlineData(1.6f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(-2.5f)]
    public void Gives_the_bits_of_pow_first_and_again(float power)
    {
        var curve = new PowerCurve(power);
        var xs = new List<float>
        {
            0f, -0f, 1f, -1f, 2f, -2f, 0.5f, float.Epsilon, -float.Epsilon, float.MaxValue,
            float.PositiveInfinity, float.NegativeInfinity, float.NaN,
            // Every NaN payload a slot's empty word could stand for, and the plain ones.
            BitConverter.UInt32BitsToSingle(0xFFFF_FFFFu), BitConverter.UInt32BitsToSingle(0x7FFF_FFFFu),
            BitConverter.UInt32BitsToSingle(0x7FC0_0000u),
        };
        // Enough fades (the 1 - t / fade-out an effect part asks for, frame after frame) that slots are shared.
        for (int frame = 0; frame < 40_000; frame++) xs.Add(1f - frame / 60f / 700f);
        var rng = new Random(3);
        for (int i = 0; i < 20_000; i++) xs.Add((float)(rng.NextDouble() * 4.0 - 1.0));

        for (int round = 0; round < 2; round++)
            foreach (float x in xs)
                Assert.True(
                    BitConverter.SingleToUInt32Bits(RunMath.Pow(x, power)) == BitConverter.SingleToUInt32Bits(curve.At(x)),
                    $"Pow({x:R}, {power:R}) round {round}: {curve.At(x):R} instead of {RunMath.Pow(x, power):R}");
    }
}
