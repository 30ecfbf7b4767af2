/*
 * Compares RunMath's quaternion, vector and matrix operations with their System.Numerics
 * counterparts on seeded random inputs. RandomRotation and RandomVector supply the inputs, and the
 * Near overloads judge the results within Close, widened by a size the caller picks to suit the
 * magnitudes involved. Where rounding is no excuse, such as the ends of Lerp or the last column of
 * a matrix, the tests ask for exact values instead.
 */
using System.Numerics;

namespace Twinblade.Engine.Tests.Maths;

/// <summary>The run's rotations and matrices against System.Numerics, whose results they keep up to rounding.</summary>
public class RunMathRotationTests
{
    /// <summary>
    /// Allowed error for values of about unit size. Vectors and matrices multiply it by their size
    /// argument, so 50 allows 1e-3.
    /// </summary>
    private const float Close = 2e-5f;

    [Fact]
    public void Quaternion_products_and_rotated_vectors_match_System_Numerics()
    {
        var rng = new Random(3);
        for (int i = 0; i < 20_000; i++)
        {
            Quaternion a = RandomRotation(rng), b = RandomRotation(rng);
            // Pins the operand order as well: Multiply(a, b) must equal a * b, and quaternion
            // products don't commute.
            Near(a * b, RunMath.Multiply(a, b));
            var v = RandomVector(rng, 50f);
            Near(Vector3.Transform(v, a), RunMath.Rotate(v, a), 50f);
        }
    }

    [Fact]
    public void Rotations_built_from_angles_match_System_Numerics()
    {
        var rng = new Random(5);
        for (int i = 0; i < 20_000; i++)
        {
            // Each angle spans -10 to 10 radians, over one and a half turns each way, so angles
            // beyond a full turn are covered.
            float yaw = (rng.NextSingle() - 0.5f) * 20f, pitch = (rng.NextSingle() - 0.5f) * 20f, roll = (rng.NextSingle() - 0.5f) * 20f;
            Near(Quaternion.CreateFromYawPitchRoll(yaw, pitch, roll), RunMath.FromYawPitchRoll(yaw, pitch, roll));
            // The small offset keeps a draw of exactly zero from being normalised into NaN.
            var axis = Vector3.Normalize(RandomVector(rng, 1f) + new Vector3(0f, 0f, 1e-3f));
            Near(Quaternion.CreateFromAxisAngle(axis, yaw), RunMath.FromAxisAngle(axis, yaw));
        }
    }

    [Fact]
    public void Slerp_matches_System_Numerics_and_takes_the_short_way()
    {
        var rng = new Random(9);
        for (int i = 0; i < 20_000; i++)
        {
            Quaternion a = RandomRotation(rng), b = RandomRotation(rng);
            float t = rng.NextSingle();
            Near(Quaternion.Slerp(a, b, t), RunMath.Slerp(a, b, t));
        }
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f);
        // -q is the same rotation: halfway from q to -q is q itself, not a turn through the identity.
        Near(q, RunMath.Slerp(q, -q, 0.5f));
        // Nearly equal ends take the straight line, which has no 0/0.
        var n = RunMath.Slerp(q, q, 0.3f);
        Assert.False(float.IsNaN(n.W));
        Near(q, n);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(0.25f)]
    [InlineData(-0.5f)]
    [InlineData(1.5f)]
    public void Lerp_matches_System_Numerics_and_is_exact_at_its_ends(float t)
    {
        // The sizes of Z are far apart on purpose. At t = 1, a + (b - a) * t would round b - a to
        // -1e6 and end at 0 instead of -0.004, so only a form that is exact at its ends passes.
        var a = new Vector3(0.1f, -3.7f, 1e6f);
        var b = new Vector3(-2.9f, 0.3f, -4e-3f);
        var got = RunMath.Lerp(a, b, t);
        if (t == 0f) Assert.Equal(a, got);
        else if (t == 1f) Assert.Equal(b, got);
        else Near(Vector3.Lerp(a, b, t), got, 1e6f);
    }

    [Fact]
    public void Matrix_products_points_and_inverses_match_System_Numerics()
    {
        var rng = new Random(13);
        for (int i = 0; i < 5_000; i++)
        {
            // Factors from 0.2 to 3.2 keep the matrix well away from singular, so Invert must
            // succeed and the inverse enlarges errors at most about fivefold.
            var scale = new Vector3(0.2f + rng.NextSingle() * 3f, 0.2f + rng.NextSingle() * 3f, 0.2f + rng.NextSingle() * 3f);
            var rotation = RandomRotation(rng);
            var position = RandomVector(rng, 100f);
            var m = RunMath.ScaleRotateTranslate(scale, rotation, position);
            // System.Numerics multiplies row vectors from the left, so this product scales first,
            // then rotates, then moves, and the position ends up in the fourth row.
            Near(Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), m, 100f);

            var n = RunMath.ScaleRotateTranslate(Vector3.One, RandomRotation(rng), RandomVector(rng, 10f));
            Near(m * n, RunMath.Multiply(m, n), 100f);

            var p = RandomVector(rng, 10f);
            Near(Vector3.Transform(p, m), RunMath.TransformPoint(p, m), 200f);

            Assert.True(RunMath.Invert(m, out var inverse));
            Assert.True(Matrix4x4.Invert(m, out var expected));
            Near(expected, inverse, 100f);
            // And back: the inverse carries the moved point home.
            Near(p, RunMath.TransformPoint(RunMath.TransformPoint(p, m), inverse), 10f);
        }
    }

    /// <summary>
    /// A mirrored or infinite scale keeps the plain +0 and 1 of the last column: a -0 or a NaN there would
    /// flip the sign of a zero or spread a NaN through every product with a child's matrix.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(-1f, 2f, -0.5f)]
    [InlineData(-0f, 0f, 3f)]
    [InlineData(float.PositiveInfinity, 1f, float.NegativeInfinity)]
    public void Scale_rotate_translate_keeps_the_last_column_plain(float sx, float sy, float sz)
    {
        var rotation = Quaternion.Normalize(new Quaternion(0.3f, -0.2f, 0.5f, 0.8f));
        var m = RunMath.ScaleRotateTranslate(new Vector3(sx, sy, sz), rotation, new Vector3(4, -5, 6));
        var r = Matrix4x4.CreateFromQuaternion(rotation);
        // Each row of the rotation times its own scale factor, written out as single products so
        // that the expected bits, signed zeros included, are exact.
        float[] want =
        {
            sx * r.M11, sx * r.M12, sx * r.M13, 0f, sy * r.M21, sy * r.M22, sy * r.M23, 0f,
            sz * r.M31, sz * r.M32, sz * r.M33, 0f, 4f, -5f, 6f, 1f,
        };
        float[] got =
        {
            m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24,
            m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44,
        };
        // Compared as bits, since float equality would let a -0 pass for +0.
        Assert.Equal(want.Select(BitConverter.SingleToInt32Bits), got.Select(BitConverter.SingleToInt32Bits));
    }

    [Fact]
    public void A_singular_matrix_has_no_inverse()
    {
        // A zero scale on Y makes the determinant zero; Invert must then return false and leave
        // NaN in the result.
        var flat = Matrix4x4.CreateScale(1f, 0f, 1f);
        Assert.False(RunMath.Invert(flat, out var result));
        Assert.True(float.IsNaN(result.M11) && float.IsNaN(result.M44));
    }

    private static Quaternion RandomRotation(Random rng) =>
        Quaternion.Normalize(new Quaternion(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f));

    /// <summary>
    /// Each component lies within size of zero, so the length can reach about 1.7 times size.
    /// </summary>
    private static Vector3 RandomVector(Random rng, float size) =>
        new((rng.NextSingle() - 0.5f) * 2f * size, (rng.NextSingle() - 0.5f) * 2f * size, (rng.NextSingle() - 0.5f) * 2f * size);

    /// <summary>
    /// Compares components, not rotations, so q and -q count as different. A NaN in any component
    /// carries through MathF.Max, and the comparison with Close then fails.
    /// </summary>
    private static void Near(Quaternion want, Quaternion got)
    {
        float d = MathF.Max(MathF.Max(MathF.Abs(want.X - got.X), MathF.Abs(want.Y - got.Y)), MathF.Max(MathF.Abs(want.Z - got.Z), MathF.Abs(want.W - got.W)));
        Assert.True(d <= Close, $"{got} is {d} from {want}");
    }

    private static void Near(Vector3 want, Vector3 got, float size = 1f)
    {
        float d = Vector3.Distance(want, got);
        Assert.True(d <= Close * size, $"{got} is {d} from {want}");
    }

    /// <summary>
    /// One bound serves all sixteen entries, so with size 100 the rotation part is also only held
    /// to 2e-3.
    /// </summary>
    private static void Near(Matrix4x4 want, Matrix4x4 got, float size)
    {
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.True(MathF.Abs(want[r, c] - got[r, c]) <= Close * size, $"M{r + 1}{c + 1}: {got[r, c]}, not {want[r, c]}");
    }
}
