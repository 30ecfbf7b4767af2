/*
 * Poses a rig by resolving each track's path to a joint below the root and overwriting that
 * joint's local rotation or position with its keys sampled at the given time.
 */
using System.Numerics;
using Twinblade.Content;
using Twinblade.Engine;

namespace Twinblade.Content.Tests.Support;

/// <summary>Puts a rig into the pose of a clip at a time, straight from the clip's keys (linear between keys).</summary>
public static class PoseSampler
{
    public static void Apply(SceneObject root, ClipRecipe clip, float time)
    {
        foreach (var track in clip.Tracks)
        {
            var target = Resolve(root.Transform, track.Path);
            // Angles are blended as plain numbers before conversion, so 350 to 10 passes through
            // 180; a channel without keys leaves the joint as it was.
            if (track.Rotations.Count > 0) target.LocalRotation = Transform.Euler(Sample(track.Rotations, k => k.Time, k => k.Euler, time));
            if (track.Positions.Count > 0) target.LocalPosition = Sample(track.Positions, k => k.Time, k => k.Position, time);
        }
    }

    public static Transform Resolve(Transform root, string path)
    {
        var t = root;
        foreach (var part in path.Split('/')) t = t.Find(part) ?? throw new InvalidOperationException($"no joint '{part}' in '{path}'");
        return t;
    }

    private static Vector3 Sample<T>(List<T> keys, Func<T, float> timeOf, Func<T, Vector3> valueOf, float time)
    {
        // Keys must be non-empty and in ascending time.
        if (time <= timeOf(keys[0])) return valueOf(keys[0]);
        for (int i = 1; i < keys.Count; i++)
        {
            float t0 = timeOf(keys[i - 1]), t1 = timeOf(keys[i]);
            // Here time is past t0, so the divisor is positive: keys at 0 and 0.5 sampled at 0.2
            // blend by 0.4.
            if (time <= t1) return Vector3.Lerp(valueOf(keys[i - 1]), valueOf(keys[i]), (time - t0) / (t1 - t0));
        }
        return valueOf(keys[^1]);
    }
}
