/*
 * Holds a collider's world-space volume as an immutable value and answers overlap, point-distance
 * and ray questions about it. The factories bake scale and rotation in once, so later queries work
 * in world units without the matrix. Overlaps picks a test by the pair of kinds: separating axes
 * for two boxes, a search along the segment for a box and a capsule, segment distance for two
 * capsules. Box queries first move points into the box's own frame with ToLocal and then treat it
 * as axis-aligned. Raycast shares the slab clipping with the box-capsule test and uses the segment
 * distance to reject origins inside a capsule.
 */
using System.Numerics;

namespace Twinblade.Engine;

/// <summary>
/// A collider's volume in world space: an oriented box, or a capsule (a segment with a radius; a sphere
/// is a capsule whose segment has no length). Boxes assume their transform chain has no shear, which
/// holds for everything built from translations, rotations and per-object scales.
/// </summary>
internal readonly struct WorldShape
{
    /// <summary>
    /// Decides which group of fields below has meaning; the factories leave the other at default. A
    /// default WorldShape has false here and so acts as a capsule of radius 0 at the origin.
    /// </summary>
    public readonly bool IsBox;
    public readonly Vector3 Center;
    // Box: unit axes and half sizes along them.
    public readonly Vector3 AxisX, AxisY, AxisZ;
    /// <summary>
    /// Not negative, as both box factories take absolute values; DistanceSquaredToBox relies on
    /// this when it clamps between -Half and Half.
    /// </summary>
    public readonly Vector3 Half;
    // Capsule: the segment and the radius.
    public readonly Vector3 P0, P1;
    public readonly float Radius;

    private WorldShape(bool isBox, Vector3 center, Vector3 ax, Vector3 ay, Vector3 az, Vector3 half, Vector3 p0, Vector3 p1, float radius)
    {
        IsBox = isBox; Center = center; AxisX = ax; AxisY = ay; AxisZ = az; Half = half; P0 = p0; P1 = p1; Radius = radius;
    }

    /// <summary>The lengths of the matrix's x, y and z axes: the world scale along the local axes.</summary>
    public static Vector3 AxisScales(in Matrix4x4 m) => new(
        new Vector3(m.M11, m.M12, m.M13).Length(),
        new Vector3(m.M21, m.M22, m.M23).Length(),
        new Vector3(m.M31, m.M32, m.M33).Length());

    public static WorldShape Box(in Matrix4x4 m, Vector3 localCenter, Vector3 localSize)
    {
        var s = AxisScales(m);
        var ax = Unit(new Vector3(m.M11, m.M12, m.M13), s.X, Vector3.UnitX);
        var ay = Unit(new Vector3(m.M21, m.M22, m.M23), s.Y, Vector3.UnitY);
        var az = Unit(new Vector3(m.M31, m.M32, m.M33), s.Z, Vector3.UnitZ);
        // The scale goes into the half sizes because the axes are made unit length: a local size
        // of 2 under a scale of 3 gives a half size of 3. A mirrored axis only points the other
        // way, which leaves a symmetric box unchanged.
        var half = Vector3.Abs(localSize) * 0.5f * s;
        return new WorldShape(true, RunMath.TransformPoint(localCenter, m), ax, ay, az, half, default, default, 0f);
    }

    public static WorldShape AxisAligned(in Bounds b) =>
        new(true, b.Center, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, Vector3.Abs(b.Extents), default, default, 0f);

    /// <summary>
    /// Equal end points make a sphere. The radius loses its sign here so that sums of radii and the
    /// bounds stay correct.
    /// </summary>
    public static WorldShape Capsule(Vector3 p0, Vector3 p1, float radius) =>
        new(false, (p0 + p1) * 0.5f, default, default, default, default, p0, p1, MathF.Abs(radius));

    /// <summary>
    /// An axis scaled to nothing has no direction, and dividing by its length would give NaN. The
    /// fallback keeps the axis usable while the half size along it is about 0, leaving a flat box.
    /// </summary>
    private static Vector3 Unit(Vector3 v, float length, Vector3 fallback) => length > 1e-12f ? v / length : fallback;

    public Bounds Bounds
    {
        get
        {
            if (IsBox)
            {
                // Adds up how far each half axis reaches along the world axes. A box with half
                // sizes of 1 turned 45 degrees about y reaches 0.707 + 0.707 = 1.414 in x and z,
                // and 1 in y.
                var e = Vector3.Abs(AxisX) * Half.X + Vector3.Abs(AxisY) * Half.Y + Vector3.Abs(AxisZ) * Half.Z;
                return new Bounds(Center - e, Center + e);
            }
            var r = new Vector3(Radius);
            return new Bounds(Vector3.Min(P0, P1) - r, Vector3.Max(P0, P1) + r);
        }
    }

    // ---- overlap ----

    /// <summary>True when the two volumes share at least one point (touching counts).</summary>
    public static bool Overlaps(in WorldShape a, in WorldShape b)
    {
        if (a.IsBox && b.IsBox) return BoxBox(a, b);
        if (a.IsBox) return BoxCapsule(a, b);
        if (b.IsBox) return BoxCapsule(b, a);
        float r = a.Radius + b.Radius;
        return SegmentSegmentDistanceSquared(a.P0, a.P1, b.P0, b.P1) <= r * r;
    }

    /// <summary>
    /// The axes are unit length, so this only moves and rotates: distances measured in the box's
    /// frame are world distances.
    /// </summary>
    private Vector3 ToLocal(Vector3 p)
    {
        var d = p - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    private static bool BoxCapsule(in WorldShape box, in WorldShape cap)
    {
        var a = box.ToLocal(cap.P0);
        var b = box.ToLocal(cap.P1);
        var h = box.Half;
        float r2 = cap.Radius * cap.Radius;
        // Catches a segment that passes through the box. The sampling below could step over a thin
        // box when the radius is tiny.
        if (SegmentHitsBox(a, b - a, h)) return true;
        // The squared distance from a point of the segment to the box is convex along the segment,
        // so a golden-section search finds its minimum.
        float lo = 0f, hi = 1f;
        const float g = 0.618034f;
        float x1 = hi - g * (hi - lo), x2 = lo + g * (hi - lo);
        float f1 = DistanceSquaredToBox(a + (b - a) * x1, h), f2 = DistanceSquaredToBox(a + (b - a) * x2, h);
        for (int i = 0; i < 24; i++)
        {
            if (f1 <= r2 || f2 <= r2) return true;
            // The minimum lies on the side of the lower sample, so the far part is dropped. The
            // golden ratio lets one old sample serve again, costing one new evaluation per round;
            // 24 rounds narrow the range to about 0.00001 of the segment.
            if (f1 < f2) { hi = x2; x2 = x1; f2 = f1; x1 = hi - g * (hi - lo); f1 = DistanceSquaredToBox(a + (b - a) * x1, h); }
            else { lo = x1; x1 = x2; f1 = f2; x2 = lo + g * (hi - lo); f2 = DistanceSquaredToBox(a + (b - a) * x2, h); }
        }
        // The search samples only points between the ends, so the ends are tested on their own.
        return MathF.Min(f1, f2) <= r2 || DistanceSquaredToBox(a, h) <= r2 || DistanceSquaredToBox(b, h) <= r2;
    }

    /// <summary>Squared distance from a point to this volume (0 inside).</summary>
    public float DistanceSquaredTo(Vector3 p)
    {
        if (IsBox) return DistanceSquaredToBox(ToLocal(p), Half);
        // The point is passed as a segment without length. The root is needed because the radius
        // must come off before squaring: 5 away from the segment with radius 2 gives 9.
        float d = MathF.Max(0f, MathF.Sqrt(SegmentSegmentDistanceSquared(p, p, P0, P1)) - Radius);
        return d * d;
    }

    private static float DistanceSquaredToBox(Vector3 p, Vector3 half)
    {
        var d = p - Vector3.Clamp(p, -half, half);
        return d.LengthSquared();
    }

    private static bool SegmentHitsBox(Vector3 origin, Vector3 delta, Vector3 half)
    {
        float tMin = 0f, tMax = 1f;
        return Slab(origin.X, delta.X, half.X, ref tMin, ref tMax)
            && Slab(origin.Y, delta.Y, half.Y, ref tMin, ref tMax)
            && Slab(origin.Z, delta.Z, half.Z, ref tMin, ref tMax);
    }

    /// <summary>
    /// Narrows tMin..tMax to the part where o + d * t lies within -h..h, and returns false once
    /// nothing is left. With o = -3, d = 6 and h = 1 the range becomes 1/3..2/3.
    /// </summary>
    private static bool Slab(float o, float d, float h, ref float tMin, ref float tMax)
    {
        // Movement parallel to the faces never crosses them, so only the starting position counts
        // and the range stays as it is.
        if (MathF.Abs(d) < 1e-12f) return o >= -h && o <= h;
        float inv = 1f / d;
        float t0 = (-h - o) * inv, t1 = (h - o) * inv;
        if (t0 > t1) (t0, t1) = (t1, t0);
        if (t0 > tMin) tMin = t0;
        if (t1 < tMax) tMax = t1;
        return tMin <= tMax;
    }

    // Separating axis test of two oriented boxes: the 3 + 3 face normals and the 9 edge cross products.
    private static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        Span<Vector3> ua = stackalloc Vector3[3] { a.AxisX, a.AxisY, a.AxisZ };
        Span<Vector3> ub = stackalloc Vector3[3] { b.AxisX, b.AxisY, b.AxisZ };
        Span<float> ea = stackalloc float[3] { a.Half.X, a.Half.Y, a.Half.Z };
        Span<float> eb = stackalloc float[3] { b.Half.X, b.Half.Y, b.Half.Z };
        var t = b.Center - a.Center;
        for (int i = 0; i < 3; i++) if (Separated(ua[i], t, ua, ub, ea, eb)) return false;
        for (int i = 0; i < 3; i++) if (Separated(ub[i], t, ua, ub, ea, eb)) return false;
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(ua[i], ub[j]);
                if (axis.LengthSquared() < 1e-10f) continue; // parallel edges: covered by the face axes
                if (Separated(axis, t, ua, ub, ea, eb)) return false;
            }
        return true;
    }

    /// <summary>
    /// The axis need not be unit length, since both sides of the comparison grow with it. The
    /// strict comparison makes touching boxes overlap: half sizes of 1 with centres 2 apart give 2
    /// &gt; 2, which is false.
    /// </summary>
    private static bool Separated(Vector3 axis, Vector3 t, ReadOnlySpan<Vector3> ua, ReadOnlySpan<Vector3> ub, ReadOnlySpan<float> ea, ReadOnlySpan<float> eb)
    {
        float ra = 0f, rb = 0f;
        for (int i = 0; i < 3; i++)
        {
            ra += ea[i] * MathF.Abs(Vector3.Dot(ua[i], axis));
            rb += eb[i] * MathF.Abs(Vector3.Dot(ub[i], axis));
        }
        return MathF.Abs(Vector3.Dot(t, axis)) > ra + rb;
    }

    /// <summary>Squared distance between segments p0-p1 and q0-q1 (either may be a point).</summary>
    public static float SegmentSegmentDistanceSquared(Vector3 p0, Vector3 p1, Vector3 q0, Vector3 q1)
    {
        var d1 = p1 - p0;
        var d2 = q1 - q0;
        var r = p0 - q0;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        const float eps = 1e-12f;
        if (a <= eps && e <= eps) return r.LengthSquared();
        if (a <= eps)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= eps)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // Parallel segments have no single closest pair, so s starts at 0 and t follows
                // from it.
                s = denom > eps ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // Once t is clamped to an end, s must be found again for that end. For
                // (0,0,0)-(4,0,0) and (1,1,0)-(3,3,0), s = 0 and t = -0.5 become t = 0 and s =
                // 0.25, giving 1 rather than 2.
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        var diff = p0 + d1 * s - (q0 + d2 * t);
        return diff.LengthSquared();
    }

    // ---- ray ----

    /// <summary>The distance along a unit-direction ray to where it enters this volume; false when it misses or starts inside.</summary>
    public bool Raycast(in Ray ray, out float distance)
    {
        distance = 0f;
        if (IsBox)
        {
            var o = ToLocal(ray.Origin);
            var d = new Vector3(Vector3.Dot(ray.Direction, AxisX), Vector3.Dot(ray.Direction, AxisY), Vector3.Dot(ray.Direction, AxisZ));
            // The range is open backwards so that a negative entry shows up; starting at 0 would
            // report a hit at 0 from inside.
            float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
            if (!Slab(o.X, d.X, Half.X, ref tMin, ref tMax) || !Slab(o.Y, d.Y, Half.Y, ref tMin, ref tMax) || !Slab(o.Z, d.Z, Half.Z, ref tMin, ref tMax))
                return false;
            if (tMin < 0f) return false; // behind, or the origin is inside
            distance = tMin;
            return true;
        }
        return RayCapsule(ray, P0, P1, Radius, out distance);
    }

    private static bool RayCapsule(in Ray ray, Vector3 pa, Vector3 pb, float r, out float distance)
    {
        distance = 0f;
        // Without this, a ray from the middle of a long capsule could hit an end sphere's inner
        // face: radius 1, end 5 ahead, would report 4.
        if (SegmentSegmentDistanceSquared(ray.Origin, ray.Origin, pa, pb) < r * r) return false; // origin inside
        float best = float.PositiveInfinity;
        var ba = pb - pa;
        float baba = Vector3.Dot(ba, ba);
        if (baba > 1e-12f)
        {
            // The side: the infinite cylinder around the axis, kept between the two ends.
            var oa = ray.Origin - pa;
            float bard = Vector3.Dot(ba, ray.Direction);
            float baoa = Vector3.Dot(ba, oa);
            float rdoa = Vector3.Dot(ray.Direction, oa);
            float oaoa = Vector3.Dot(oa, oa);
            float a = baba - bard * bard;
            // A ray almost parallel to the axis makes the quadratic degenerate; it can then enter
            // only through an end sphere. Scaling the limit by baba keeps it independent of the
            // capsule's length.
            if (a > 1e-9f * baba)
            {
                float b = baba * rdoa - baoa * bard;
                float c = baba * oaoa - baoa * baoa - r * r * baba;
                float h = b * b - a * c;
                if (h >= 0f)
                {
                    float t = (-b - MathF.Sqrt(h)) / a;
                    // The position along the axis times baba: 0 at pa, baba at pb. Hits beyond
                    // either are left to the spheres.
                    float y = baoa + t * bard;
                    if (t >= 0f && y > 0f && y < baba) best = t;
                }
            }
        }
        if (RaySphere(ray, pa, r, out float t0) && t0 < best) best = t0;
        if (RaySphere(ray, pb, r, out float t1) && t1 < best) best = t1;
        if (float.IsPositiveInfinity(best)) return false;
        distance = best;
        return true;
    }

    /// <summary>
    /// Solves the quadratic with a leading factor of 1, which needs a unit direction. Only the
    /// nearer root counts; a negative one means the sphere is behind or around the origin.
    /// </summary>
    private static bool RaySphere(in Ray ray, Vector3 c, float r, out float t)
    {
        var oc = ray.Origin - c;
        float b = Vector3.Dot(oc, ray.Direction);
        float cc = Vector3.Dot(oc, oc) - r * r;
        float h = b * b - cc;
        t = 0f;
        if (h < 0f) return false;
        t = -b - MathF.Sqrt(h);
        return t >= 0f;
    }
}
