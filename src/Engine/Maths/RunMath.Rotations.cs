using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Twinblade.Engine;

/// <summary>
/// The rotations, interpolations and matrices the run uses, written out in single-precision multiplies and
/// adds. System.Numerics computes the quaternion product, <c>Vector3.Transform</c>, <c>Lerp</c> and the
/// matrix product with <c>MultiplyAddEstimate</c>, which is fused on processors that have FMA and not on
/// others; its <c>Matrix4x4.Invert</c> takes another path on x64 than on arm64; and its
/// <c>CreateFromYawPitchRoll</c>, <c>CreateFromAxisAngle</c> and <c>Slerp</c> call the platform's sine.
/// Each of these gives the same result as the System.Numerics one up to rounding.
/// </summary>
public static partial class RunMath
{
    /// <summary>The product a * b: the rotation b first, then a (as <see cref="Quaternion"/>'s operator).</summary>
    /// <remarks>
    /// x, y and z in three lanes, each (a.v b.w + b.v a.w) + (a x b), with w = a.w b.w - a.v . b.v: the same
    /// separate multiplies and adds on every processor.
    /// </remarks>
    public static Quaternion Multiply(Quaternion a, Quaternion b)
    {
        var va = a.AsVector128();
        var vb = b.AsVector128();
        var cross = Vector128.Shuffle(va, Yzx) * Vector128.Shuffle(vb, Zxy) - Vector128.Shuffle(va, Zxy) * Vector128.Shuffle(vb, Yzx);
        var v = (va * Vector128.Create(b.W) + vb * Vector128.Create(a.W)) + cross;
        float dot = a.X * b.X + a.Y * b.Y + a.Z * b.Z;
        return v.WithElement(3, a.W * b.W - dot).AsQuaternion();
    }

    private static readonly Vector128<int> Yzx = Vector128.Create(1, 2, 0, 3);
    private static readonly Vector128<int> Zxy = Vector128.Create(2, 0, 1, 3);

    /// <summary>The vector v turned by the rotation q (as <c>Vector3.Transform(v, q)</c>).</summary>
    /// <remarks>v.x, v.y and v.z times the rotation's three rows, summed in that order, in lanes.</remarks>
    public static Vector3 Rotate(Vector3 v, Quaternion q)
    {
        float x2 = q.X + q.X, y2 = q.Y + q.Y, z2 = q.Z + q.Z;
        float wx = q.W * x2, wy = q.W * y2, wz = q.W * z2;
        float xx = q.X * x2, xy = q.X * y2, xz = q.X * z2;
        float yy = q.Y * y2, yz = q.Y * z2, zz = q.Z * z2;
        var r0 = Vector128.Create(1f - yy - zz, xy + wz, xz - wy, 0f);
        var r1 = Vector128.Create(xy - wz, 1f - xx - zz, yz + wx, 0f);
        var r2 = Vector128.Create(xz + wy, yz - wx, 1f - xx - yy, 0f);
        var r = r0 * v.X + r1 * v.Y + r2 * v.Z;
        return r.AsVector3();
    }

    /// <summary>The rotation by <paramref name="angle"/> radians about the unit <paramref name="axis"/>.</summary>
    public static Quaternion FromAxisAngle(Vector3 axis, float angle)
    {
        var (s, c) = SinCos(angle * 0.5f);
        return new Quaternion(axis.X * s, axis.Y * s, axis.Z * s, c);
    }

    /// <summary>Yaw about y, then pitch about x, then roll about z, in radians (as <see cref="Quaternion.CreateFromYawPitchRoll"/>).</summary>
    public static Quaternion FromYawPitchRoll(float yaw, float pitch, float roll)
    {
        SinCos3(roll * 0.5f, pitch * 0.5f, yaw * 0.5f, out var r, out var p, out var y);
        var (sr, cr) = r;
        var (sp, cp) = p;
        var (sy, cy) = y;
        return new Quaternion(
            cy * sp * cr + sy * cp * sr,
            sy * cp * cr - cy * sp * sr,
            cy * cp * sr - sy * sp * cr,
            cy * cp * cr + sy * sp * sr);
    }

    /// <summary>Spherical interpolation from a (t = 0) to b (t = 1) the short way round.</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t)
    {
        float cos = a.X * b.X + a.Y * b.Y + a.Z * b.Z + a.W * b.W;
        float sign = 1f;
        if (cos < 0f)
        {
            cos = -cos;
            sign = -1f;
        }
        float wa, wb;
        if (cos > 0.999999f)
        {
            // Nearly the same rotation: a straight line is as good and has no 0/0.
            wa = 1f - t;
            wb = t * sign;
        }
        else
        {
            float angle = Acos(cos);
            float inv = 1f / Sin(angle);
            wa = Sin((1f - t) * angle) * inv;
            wb = Sin(t * angle) * inv * sign;
        }
        return new Quaternion(
            a.X * wa + b.X * wb,
            a.Y * wa + b.Y * wb,
            a.Z * wa + b.Z * wb,
            a.W * wa + b.W * wb);
    }

    /// <summary>The straight line from a (t = 0) to b (t = 1), exactly a and b at the ends.</summary>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t)
    {
        float u = 1f - t;
        return new Vector3(a.X * u + b.X * t, a.Y * u + b.Y * t, a.Z * u + b.Z * t);
    }

    /// <summary>
    /// Scale, then rotation, then translation in one matrix: the product of the three System.Numerics
    /// builds, each term of which is a single product here.
    /// </summary>
    public static Matrix4x4 ScaleRotateTranslate(Vector3 scale, Quaternion rotation, Vector3 position)
    {
        var r = Matrix4x4.CreateFromQuaternion(rotation);
        // Each row of the rotation times one scale factor; the fourth element is 0 times 0, a plain +0
        // whatever the factor (a negative one would give -0, an infinite one NaN).
        Unsafe.SkipInit(out Matrix4x4 m);
        RowRef(ref m, 0) = Row(r, 0) * new Vector4(scale.X, scale.X, scale.X, 0f);
        RowRef(ref m, 1) = Row(r, 1) * new Vector4(scale.Y, scale.Y, scale.Y, 0f);
        RowRef(ref m, 2) = Row(r, 2) * new Vector4(scale.Z, scale.Z, scale.Z, 0f);
        RowRef(ref m, 3) = new Vector4(position, 1f);
        return m;
    }

    /// <summary>The point p carried by the matrix m, row vectors as in System.Numerics (as <c>Vector3.Transform(p, m)</c>).</summary>
    /// <remarks>
    /// Four lanes at a time, each lane the same products and sums in the same order as written out one by
    /// one: separate multiplies and adds are exact IEEE operations on every processor, only the fused or
    /// estimated forms are not.
    /// </remarks>
    public static Vector3 TransformPoint(Vector3 p, in Matrix4x4 m)
    {
        var r = Row(m, 0) * p.X + Row(m, 1) * p.Y + Row(m, 2) * p.Z + Row(m, 3);
        return r.AsVector128().AsVector3();
    }

    /// <summary>a then b, row vectors as in System.Numerics (as <c>a * b</c>), in four lanes as <see cref="TransformPoint"/>.</summary>
    public static Matrix4x4 Multiply(in Matrix4x4 a, in Matrix4x4 b)
    {
        Vector4 b1 = Row(b, 0), b2 = Row(b, 1), b3 = Row(b, 2), b4 = Row(b, 3);
        var r1 = b1 * a.M11 + b2 * a.M12 + b3 * a.M13 + b4 * a.M14;
        var r2 = b1 * a.M21 + b2 * a.M22 + b3 * a.M23 + b4 * a.M24;
        var r3 = b1 * a.M31 + b2 * a.M32 + b3 * a.M33 + b4 * a.M34;
        var r4 = b1 * a.M41 + b2 * a.M42 + b3 * a.M43 + b4 * a.M44;
        Unsafe.SkipInit(out Matrix4x4 m);
        RowRef(ref m, 0) = r1;
        RowRef(ref m, 1) = r2;
        RowRef(ref m, 2) = r3;
        RowRef(ref m, 3) = r4;
        return m;
    }

    // A row's four floats lie together (M11..M14, then M21..): read and written as one vector.
    private static Vector4 Row(in Matrix4x4 m, int row) => Unsafe.Add(ref Unsafe.As<float, Vector4>(ref Unsafe.AsRef(in m.M11)), row);

    private static ref Vector4 RowRef(ref Matrix4x4 m, int row) => ref Unsafe.Add(ref Unsafe.As<float, Vector4>(ref m.M11), row);

    /// <summary>
    /// The inverse of m by cofactors (the arithmetic of System.Numerics' portable path); false, and NaN
    /// everywhere, when m has no inverse.
    /// </summary>
    public static bool Invert(in Matrix4x4 m, out Matrix4x4 result)
    {
        float a = m.M11, b = m.M12, c = m.M13, d = m.M14;
        float e = m.M21, f = m.M22, g = m.M23, h = m.M24;
        float i = m.M31, j = m.M32, k = m.M33, l = m.M34;
        float mm = m.M41, n = m.M42, o = m.M43, p = m.M44;

        float kpLo = k * p - l * o;
        float jpLn = j * p - l * n;
        float joKn = j * o - k * n;
        float ipLm = i * p - l * mm;
        float ioKm = i * o - k * mm;
        float inJm = i * n - j * mm;

        float a11 = f * kpLo - g * jpLn + h * joKn;
        float a12 = -(e * kpLo - g * ipLm + h * ioKm);
        float a13 = e * jpLn - f * ipLm + h * inJm;
        float a14 = -(e * joKn - f * ioKm + g * inJm);

        float det = a * a11 + b * a12 + c * a13 + d * a14;
        if (MathF.Abs(det) < float.Epsilon)
        {
            result = new Matrix4x4(
                float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN,
                float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN);
            return false;
        }
        float invDet = 1f / det;

        float gpHo = g * p - h * o;
        float fpHn = f * p - h * n;
        float foGn = f * o - g * n;
        float epHm = e * p - h * mm;
        float eoGm = e * o - g * mm;
        float enFm = e * n - f * mm;

        float glHk = g * l - h * k;
        float flHj = f * l - h * j;
        float fkGj = f * k - g * j;
        float elHi = e * l - h * i;
        float ekGi = e * k - g * i;
        float ejFi = e * j - f * i;

        result = new Matrix4x4(
            a11 * invDet,
            -(b * kpLo - c * jpLn + d * joKn) * invDet,
            (b * gpHo - c * fpHn + d * foGn) * invDet,
            -(b * glHk - c * flHj + d * fkGj) * invDet,
            a12 * invDet,
            (a * kpLo - c * ipLm + d * ioKm) * invDet,
            -(a * gpHo - c * epHm + d * eoGm) * invDet,
            (a * glHk - c * elHi + d * ekGi) * invDet,
            a13 * invDet,
            -(a * jpLn - b * ipLm + d * inJm) * invDet,
            (a * fpHn - b * epHm + d * enFm) * invDet,
            -(a * flHj - b * elHi + d * ejFi) * invDet,
            a14 * invDet,
            (a * joKn - b * ioKm + c * inJm) * invDet,
            -(a * foGn - b * eoGm + c * enFm) * invDet,
            (a * fkGj - b * ekGi + c * ejFi) * invDet);
        return true;
    }
}
