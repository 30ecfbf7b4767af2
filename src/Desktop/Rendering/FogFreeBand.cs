using System.Numerics;

namespace Twinblade.Desktop.Rendering;

/// <summary>
/// The rows at the bottom of the frame where everything at or above the ground lies nearer than the fog's
/// start. The ground covers most of the window and software GL pays for its fog at every pixel; in this band
/// the fog is exactly zero, so the big parts are drawn there by a program without it, pixel for pixel the same.
/// </summary>
/// <remarks>
/// A ray going down from the eye meets everything at or above the height <c>groundY</c> before it meets the
/// plane at that height. The rays through the band meet that plane in a convex patch whose farthest point
/// from the eye is one of the band's four corners; so when those four lie within the distance, every point
/// at or above that height seen through the band does too. A band that holds a ray going level or up is
/// never taken.
/// </remarks>
internal static class FogFreeBand
{
    /// <summary>
    /// How many rows, counted from the bottom of a frame <paramref name="height"/> pixels high, see only
    /// points at or above <paramref name="groundY"/> that lie within <paramref name="distance"/> of the eye.
    /// </summary>
    /// <param name="halfHeight">tan of half the vertical field of view.</param>
    /// <param name="halfWidth">tan of half the horizontal one (half height times the aspect).</param>
    public static int Rows(Vector3 eye, Vector3 right, Vector3 up, Vector3 forward, float halfWidth, float halfHeight,
        int height, float groundY, float distance)
    {
        if (height <= 0 || distance <= 0f || !(eye.Y > groundY)) return 0;
        float reach2 = distance * distance;
        // Rows [0, rows) from the bottom: screen y from -1 up to -1 + 2 rows / height.
        bool Clear(int rows)
        {
            float top = -1f + 2f * rows / height;
            return Near(-1f, -1f) && Near(1f, -1f) && Near(-1f, top) && Near(1f, top);
        }
        bool Near(float x, float y)
        {
            var ray = forward + right * (x * halfWidth) + up * (y * halfHeight);
            if (!(ray.Y < 0f)) return false;
            var hit = ray * ((groundY - eye.Y) / ray.Y);
            return hit.LengthSquared() <= reach2;
        }

        if (!Clear(1)) return 0;
        int lo = 1, hi = height; // Clear(lo) holds; the answer lies in [lo, hi]
        while (lo < hi)
        {
            int mid = lo + (hi - lo + 1) / 2;
            if (Clear(mid)) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }
}
