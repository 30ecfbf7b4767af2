using System.Runtime.Intrinsics;

namespace Twinblade.Engine;

/// <summary>
/// The sine, cosine, tangent, arc tangent, exponential and logarithms the run's state is computed with:
/// the same bits on every operating system and processor, so that a seed or a replay plays the same run
/// everywhere. The platform's <see cref="MathF"/> calls the C library of the system it runs on, and those
/// differ in the last bits (glibc and Windows do); these are built only from +, -, *, / and square root
/// in double precision, each rounded as IEEE 754 says (the JIT never fuses a multiply and an add on its
/// own), with fixed range reductions and polynomials.
/// </summary>
/// <remarks>
/// Accuracy: a float result is within one unit in the last place of the correctly rounded value for
/// arguments of magnitude up to 10^5 (angles of the game are a few turns at most); <see cref="Atan2(double, double)"/>
/// is within 1e-15 relative. Further out the sine and cosine lose accuracy but keep their bits on every
/// platform. The build refuses the platform's functions in the engine, the game and the content (see
/// BannedSymbols.txt); drawing and sound, which never feed the run, may use them.
/// </remarks>
public static partial class RunMath
{
    // pi/2 in three 33-bit pieces: k * piece is exact for |k| < 2^20, so the reduction loses nothing there.
    private const double HalfPi1 = 1.57079632673412561417e+00;
    private const double HalfPi2 = 6.07710050630396597660e-11;
    private const double HalfPi3 = 2.02226624871116645580e-21;
    private const double TwoOverPi = 6.36619772367581382433e-01;
    private const double QuarterPi = 7.85398163397448278999e-01;
    private const double HalfPi = 1.57079632679489655800e+00;
    private const double Pi = 3.14159265358979311600e+00;
    // ln 2 in two pieces: k * Ln2Hi is exact for the exponents a double has.
    private const double Ln2Hi = 6.93147180369123816490e-01;
    private const double Ln2Lo = 1.90821492927058770002e-10;
    private const double Log2E = 1.44269504088896338700e+00;
    private const double InvLn10 = 4.34294481903251816668e-01;
    private const double Sqrt2 = 1.41421356237309514547e+00;
    private const double TanEighthPi = 4.14213562373095145475e-01;

    public static float Sin(float x)
    {
        if (x == 0f) return x; // -0 stays -0
        double r = Reduce(x, out int q);
        double v = (q & 1) == 0 ? SinKernel(r) : CosKernel(r);
        return (float)((q & 2) == 0 ? v : -v);
    }

    public static float Cos(float x)
    {
        double r = Reduce(x, out int q);
        double v = (q & 1) == 0 ? CosKernel(r) : SinKernel(r);
        return (float)(((q + 1) & 2) == 0 ? v : -v);
    }

    public static (float Sin, float Cos) SinCos(float x)
    {
        if (x == 0f) return (x, 1f);
        double r = Reduce(x, out int q);
        // Both kernels written out on one square: the same operations as SinKernel and CosKernel.
        double z = r * r, w = z * z, rz = z * r;
        double s = (r + rz * (S1 + z * S2)) + rz * w * (S3 + z * S4);
        double c = ((1.0 + z * C0) + w * C1) + (w * z) * (C2 + z * C3);
        if ((q & 1) != 0) (s, c) = (c, -s);
        return (q & 2) == 0 ? ((float)s, (float)c) : ((float)-s, (float)-c);
    }

    /// <summary>
    /// The sines and cosines of three angles at once, each exactly as <see cref="SinCos(float)"/> gives it:
    /// the reduction and the kernels run two angles to a vector of doubles, whose lanes do the same
    /// separate multiplies, adds and roundings as the scalar code.
    /// </summary>
    /// <remarks>
    /// The scalar reduction skips angles within pi/4; the lanes reduce them too, with k = 0 (a float within
    /// pi/4 times 2/pi stays below 1/2), which leaves them as they are. An infinite or NaN angle takes the
    /// scalar path.
    /// </remarks>
    public static void SinCos3(float a, float b, float c, out (float Sin, float Cos) ra, out (float Sin, float Cos) rb, out (float Sin, float Cos) rc)
    {
        if (!(float.IsFinite(a) && float.IsFinite(b) && float.IsFinite(c)))
        {
            ra = SinCos(a);
            rb = SinCos(b);
            rc = SinCos(c);
            return;
        }
        Vector128<double> s1, c1, s2, c2;
        if (Math.Abs(a) <= QuarterPi && Math.Abs(b) <= QuarterPi && Math.Abs(c) <= QuarterPi)
        {
            // All three within pi/4 (the half angles of most clip rotations): the kernels alone.
            Kernels(Vector128.Create(a, (double)b), out s1, out c1);
            Kernels(Vector128.Create((double)c, c), out s2, out c2);
        }
        else
        {
            LanesSinCos(Vector128.Create(a, (double)b), out s1, out c1);
            LanesSinCos(Vector128.Create((double)c, c), out s2, out c2);
        }
        // -0 keeps its sign, as in SinCos; the kernel would give +0.
        ra = (a == 0f ? a : (float)s1.GetElement(0), (float)c1.GetElement(0));
        rb = (b == 0f ? b : (float)s1.GetElement(1), (float)c1.GetElement(1));
        rc = (c == 0f ? c : (float)s2.GetElement(0), (float)c2.GetElement(0));
    }

    // Reduce, then both kernels, then SinCos's quadrant swap and signs, lane by lane. Negation flips the
    // sign bit, as the scalar minus does.
    private static void LanesSinCos(Vector128<double> x, out Vector128<double> s, out Vector128<double> c)
    {
        var k = Vector128.Round(x * Vector128.Create(TwoOverPi));
        var q = k - Vector128.Create(4.0) * Vector128.Floor(k * Vector128.Create(0.25));
        var r = ((x - k * Vector128.Create(HalfPi1)) - k * Vector128.Create(HalfPi2)) - k * Vector128.Create(HalfPi3);
        Kernels(r, out var ks, out var kc);
        var odd = Vector128.Equals(q, Vector128.Create(1.0)) | Vector128.Equals(q, Vector128.Create(3.0));
        var sign = Vector128.Create(-0.0);
        var flip = Vector128.GreaterThanOrEqual(q, Vector128.Create(2.0)) & sign;
        s = Vector128.ConditionalSelect(odd, kc, ks) ^ flip;
        c = Vector128.ConditionalSelect(odd, ks ^ sign, kc) ^ flip;
    }

    private static void Kernels(Vector128<double> r, out Vector128<double> s, out Vector128<double> c)
    {
        Vector128<double> z = r * r, w = z * z, rz = z * r;
        s = (r + rz * (Vector128.Create(S1) + z * Vector128.Create(S2))) + rz * w * (Vector128.Create(S3) + z * Vector128.Create(S4));
        c = ((Vector128.Create(1.0) + z * Vector128.Create(C0)) + w * Vector128.Create(C1)) + (w * z) * (Vector128.Create(C2) + z * Vector128.Create(C3));
    }

    public static float Tan(float x)
    {
        if (x == 0f) return x;
        double r = Reduce(x, out int q);
        double s = SinKernel(r), c = CosKernel(r);
        return (float)((q & 1) == 0 ? s / c : -c / s);
    }

    public static float Atan(float x) => (float)Atan(x, full: false);

    public static float Atan2(float y, float x) => (float)Atan2(y, x, full: false);

    /// <summary>Arc cosine, in 0..pi; NaN outside -1..1.</summary>
    public static float Acos(float x)
    {
        if (float.IsNaN(x) || x > 1f || x < -1f) return float.NaN;
        double d = x;
        return (float)Atan2(Math.Sqrt((1.0 - d) * (1.0 + d)), d, full: false);
    }

    public static float Exp(float x) => (float)Exp((double)x);

    /// <summary>Natural logarithm.</summary>
    public static float Log(float x) => (float)Log((double)x);

    public static float Log10(float x) => (float)(Log((double)x) * InvLn10);

    /// <summary>x to the power y, with the special cases of <see cref="MathF.Pow"/> (0^0 = 1, a negative base only to a whole power).</summary>
    public static float Pow(float x, float y)
    {
        if (y == 0f || x == 1f) return 1f;
        if (float.IsNaN(x) || float.IsNaN(y)) return float.NaN;
        if (float.IsInfinity(y))
        {
            float a = MathF.Abs(x);
            return a == 1f ? 1f : (a > 1f) == (y > 0f) ? float.PositiveInfinity : 0f;
        }
        bool whole = MathF.Floor(y) == y;
        // A whole y below 2^24 is odd when its last bit is: beyond that every float is even.
        bool odd = whole && MathF.Abs(y) < 16777216f && ((long)y & 1) != 0;
        if (x < 0f || (x == 0f && float.IsNegative(x)))
        {
            if (float.IsNegativeInfinity(x) && !whole) return y > 0f ? float.PositiveInfinity : 0f;
            if (!whole) return x == 0f ? (y > 0f ? 0f : float.PositiveInfinity) : float.NaN;
            float m = Pow(-x, y);
            return odd ? -m : m;
        }
        if (x == 0f) return y > 0f ? 0f : float.PositiveInfinity;
        if (float.IsPositiveInfinity(x)) return y > 0f ? float.PositiveInfinity : 0f;
        return (float)Exp(y * Log((double)x));
    }

    // ---- double-precision cores ----

    // x - k pi/2 with k the nearest whole number, and k's quadrant (k mod 4). NaN and the infinities
    // come out as NaN.
    private static double Reduce(double x, out int quadrant)
    {
        // Within pi/4 k is 0 and the reduction gives x itself: skipped, with the same bits.
        if (Math.Abs(x) <= QuarterPi)
        {
            quadrant = 0;
            return x;
        }
        double k = Math.Round(x * TwoOverPi);
        double q = k - 4.0 * Math.Floor(k * 0.25);
        quadrant = double.IsFinite(q) ? (int)q : 0;
        return ((x - k * HalfPi1) - k * HalfPi2) - k * HalfPi3;
    }

    // Minimax polynomials on |r| <= pi/4, evaluated in double for a float result: the sine's relative
    // error is below 2^-37.5, the cosine's absolute error below 2^-34, so only the final rounding to float
    // is seen. Short chains of operations: a sine or cosine costs some ten multiplies and adds.
    private const double S1 = -1.66666666416265235595e-01, S2 = 8.33333293858894631756e-03;
    private const double S3 = -1.98393348360966317347e-04, S4 = 2.71831149398982190640e-06;
    private const double C0 = -4.99999997251031003120e-01, C1 = 4.16666233237390631894e-02;
    private const double C2 = -1.38867637746099294692e-03, C3 = 2.43904487962774090654e-05;

    private static double SinKernel(double r)
    {
        double z = r * r, w = z * z, s = z * r;
        return (r + s * (S1 + z * S2)) + s * w * (S3 + z * S4);
    }

    private static double CosKernel(double r)
    {
        double z = r * r, w = z * z;
        return ((1.0 + z * C0) + w * C1) + (w * z) * (C2 + z * C3);
    }

    // full: to the last bit of a double (the game's double Atan2); otherwise enough for a float result.
    private static double Atan(double x, bool full)
    {
        if (double.IsNaN(x)) return x;
        double a = Math.Abs(x);
        bool flip = a > 1.0;
        if (flip) a = 1.0 / a;
        // atan a = pi/4 + atan((a - 1) / (a + 1)) puts a within tan(pi/8) of zero...
        double offset = 0.0;
        if (a > TanEighthPi)
        {
            a = (a - 1.0) / (a + 1.0);
            offset = QuarterPi;
        }
        // ...and the half-angle step, atan t = 2 atan(t / (1 + sqrt(1 + t^2))), within 0.2.
        double t = a / (1.0 + Math.Sqrt(1.0 + a * a));
        double result = offset + 2.0 * (full ? AtanPoly(t) : AtanPolyShort(t));
        if (flip) result = HalfPi - result;
        return double.CopySign(result, x);
    }

    // Taylor series to the 25th power on |t| <= 0.2: the first term left out is below 1e-19.
    private static double AtanPoly(double t)
    {
        double z = t * t;
        // The coefficients are folded by the compiler, each the same double as a division would give.
        double p = 1.0 / 25.0;
        p = p * -z + 1.0 / 23.0;
        p = p * -z + 1.0 / 21.0;
        p = p * -z + 1.0 / 19.0;
        p = p * -z + 1.0 / 17.0;
        p = p * -z + 1.0 / 15.0;
        p = p * -z + 1.0 / 13.0;
        p = p * -z + 1.0 / 11.0;
        p = p * -z + 1.0 / 9.0;
        p = p * -z + 1.0 / 7.0;
        p = p * -z + 1.0 / 5.0;
        p = p * -z + 1.0 / 3.0;
        return t - t * z * p;
    }

    // To the 13th power: the first term left out is below 3.2e-10 of the result, well under a float's unit.
    private static double AtanPolyShort(double t)
    {
        double z = t * t;
        double p = 1.0 / 13.0;
        p = p * -z + 1.0 / 11.0;
        p = p * -z + 1.0 / 9.0;
        p = p * -z + 1.0 / 7.0;
        p = p * -z + 1.0 / 5.0;
        p = p * -z + 1.0 / 3.0;
        return t - t * z * p;
    }

    /// <summary>The angle of (x, y) from the x axis, in -pi..pi, with the signed zeros and infinities of <see cref="Math.Atan2"/>.</summary>
    public static double Atan2(double y, double x) => Atan2(y, x, full: true);

    private static double Atan2(double y, double x, bool full)
    {
        if (double.IsNaN(x) || double.IsNaN(y)) return double.NaN;
        if (y == 0.0)
            return x > 0.0 || (x == 0.0 && !double.IsNegative(x)) ? y : double.CopySign(Pi, y);
        if (x == 0.0) return double.CopySign(HalfPi, y);
        if (double.IsInfinity(x))
        {
            if (double.IsInfinity(y)) return double.CopySign(x > 0 ? QuarterPi : 3.0 * QuarterPi, y);
            return x > 0 ? double.CopySign(0.0, y) : double.CopySign(Pi, y);
        }
        if (double.IsInfinity(y)) return double.CopySign(HalfPi, y);
        double r = Atan(Math.Abs(y) / Math.Abs(x), full);
        if (x < 0.0) r = Pi - r;
        return double.CopySign(r, y);
    }

    internal static double Exp(double x)
    {
        if (double.IsNaN(x)) return x;
        if (x > 709.79) return double.PositiveInfinity;
        if (x < -745.2) return 0.0;
        double k = Math.Round(x * Log2E);
        double r = (x - k * Ln2Hi) - k * Ln2Lo;
        // Taylor series to the 9th power on |r| <= ln2 / 2: the first term left out is below 3e-11 of the
        // result, far under a float's unit (every caller wants a float).
        double p = 1.0 / 362880.0;
        p = p * r + 1.0 / 40320.0;
        p = p * r + 1.0 / 5040.0;
        p = p * r + 1.0 / 720.0;
        p = p * r + 1.0 / 120.0;
        p = p * r + 1.0 / 24.0;
        p = p * r + 1.0 / 6.0;
        p = p * r + 0.5;
        p = p * r + 1.0;
        p = p * r + 1.0;
        // 2^k in two halves, each a normal power of two, so only the last product can round (into the subnormals).
        int n = (int)k, n1 = n / 2;
        return p * PowerOfTwo(n1) * PowerOfTwo(n - n1);
    }

    private static double PowerOfTwo(int n) => BitConverter.Int64BitsToDouble((long)(n + 1023) << 52);

    internal static double Log(double x)
    {
        if (double.IsNaN(x) || x < 0.0) return double.NaN;
        if (x == 0.0) return double.NegativeInfinity;
        if (double.IsPositiveInfinity(x)) return x;
        int e = 0;
        if (x < 2.2250738585072014e-308)
        {
            x *= 18014398509481984.0; // 2^54 lifts a subnormal into the normal range
            e = -54;
        }
        long bits = BitConverter.DoubleToInt64Bits(x);
        e += (int)((bits >> 52) & 0x7FF) - 1023;
        double m = BitConverter.Int64BitsToDouble((bits & 0x000F_FFFF_FFFF_FFFFL) | 0x3FF0_0000_0000_0000L);
        if (m > Sqrt2)
        {
            m *= 0.5;
            e++;
        }
        // log m = 2 atanh s with s = (m - 1) / (m + 1), |s| <= 0.172: the series to s^13 leaves out less than
        // 5e-11 of it, far under a float's unit (every caller wants a float).
        double s = (m - 1.0) / (m + 1.0);
        double z = s * s;
        double p = 1.0 / 13.0;
        p = p * z + 1.0 / 11.0;
        p = p * z + 1.0 / 9.0;
        p = p * z + 1.0 / 7.0;
        p = p * z + 1.0 / 5.0;
        p = p * z + 1.0 / 3.0;
        double series = 2.0 * s + 2.0 * s * z * p;
        return e * Ln2Hi + (e * Ln2Lo + series);
    }
}
