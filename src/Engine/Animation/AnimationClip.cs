using System.Numerics;

namespace Twinblade.Engine;

/// <summary>How a track moves between two keys.</summary>
public enum Interpolation
{
    /// <summary>Straight from key to key.</summary>
    Linear,
    /// <summary>A curve through the keys (Catmull-Rom on vectors, eased slerp on quaternions); it slows into the first and last key.</summary>
    Smooth,
    /// <summary>Holds each key until the next one.</summary>
    Step,
}

/// <summary>Which local value of a transform a track drives.</summary>
public enum TrackProperty { Position, Rotation, Scale, Active }

/// <summary>A clip event: at <see cref="Time"/> seconds, call <see cref="Function"/> on the animated object's components.</summary>
public readonly record struct ClipEvent(float Time, string Function, int Argument, bool HasArgument);

/// <summary>
/// Keys of one local value of one transform of the rig, addressed by its path below the animated object
/// ("" is the animated object itself, "Body/ArmL" a grandchild).
/// </summary>
public sealed class ClipTrack
{
    private readonly float[] times;
    private readonly Vector3[]? vectors;       // position, scale, or rotation as Euler degrees
    private readonly Quaternion[]? rotations;   // rotation given as quaternions
    private readonly bool[]? flags;             // active
    private Vector3[]? tangents;                // Smooth vector tracks, filled when the clip is prepared

    private ClipTrack(string path, TrackProperty property, Interpolation interpolation, float[] times,
                      Vector3[]? vectors, Quaternion[]? rotations, bool[]? flags)
    {
        if (times.Length == 0) throw new ArgumentException($"Track {property} of \"{path}\" has no keys.");
        Path = path;
        Property = property;
        Interpolation = interpolation;
        this.times = times;
        this.vectors = vectors;
        this.rotations = rotations;
        this.flags = flags;
    }

    public string Path { get; }
    public TrackProperty Property { get; }
    public Interpolation Interpolation { get; }
    public int KeyCount => times.Length;
    public float FirstKeyTime => times[0];
    public float LastKeyTime => times[^1];

    internal static ClipTrack Vectors(string path, TrackProperty property, Interpolation interpolation, (float time, Vector3 value)[] keys)
    {
        var sorted = Sorted(keys);
        var t = new float[sorted.Length];
        var v = new Vector3[sorted.Length];
        for (int i = 0; i < sorted.Length; i++) { t[i] = sorted[i].time; v[i] = sorted[i].value; }
        return new ClipTrack(path, property, interpolation, t, v, null, null);
    }

    internal static ClipTrack Quaternions(string path, Interpolation interpolation, (float time, Quaternion value)[] keys)
    {
        var sorted = Sorted(keys);
        var t = new float[sorted.Length];
        var q = new Quaternion[sorted.Length];
        for (int i = 0; i < sorted.Length; i++)
        {
            t[i] = sorted[i].time;
            q[i] = Quaternion.Normalize(sorted[i].value);
            // Keep neighbours in the same hemisphere so that each segment takes the short way round.
            if (i > 0 && Quaternion.Dot(q[i - 1], q[i]) < 0) q[i] = -q[i];
        }
        return new ClipTrack(path, TrackProperty.Rotation, interpolation, t, null, q, null);
    }

    internal static ClipTrack Flags(string path, (float time, bool value)[] keys)
    {
        var sorted = Sorted(keys);
        var t = new float[sorted.Length];
        var f = new bool[sorted.Length];
        for (int i = 0; i < sorted.Length; i++) { t[i] = sorted[i].time; f[i] = sorted[i].value; }
        return new ClipTrack(path, TrackProperty.Active, Interpolation.Step, t, null, null, f);
    }

    private static (float time, T value)[] Sorted<T>((float time, T value)[] keys)
    {
        var copy = ((float time, T value)[])keys.Clone();
        // Insertion sort: stable, and key lists are short.
        for (int i = 1; i < copy.Length; i++)
        {
            var k = copy[i];
            int j = i - 1;
            while (j >= 0 && copy[j].time > k.time) { copy[j + 1] = copy[j]; j--; }
            copy[j + 1] = k;
        }
        return copy;
    }

    /// <summary>Works out the curve tangents once; a looping clip whose first and last keys meet gets a seamless seam.</summary>
    internal void Prepare(float clipLength, bool loop)
    {
        if (vectors == null || Interpolation != Interpolation.Smooth || tangents != null) return;
        int n = times.Length;
        var m = new Vector3[n];
        for (int i = 1; i < n - 1; i++)
            m[i] = (vectors[i + 1] - vectors[i - 1]) / MathF.Max(1e-6f, times[i + 1] - times[i - 1]);
        bool seamless = loop && n > 2 && times[0] <= 1e-5f && MathF.Abs(times[^1] - clipLength) <= 1e-5f &&
                        Vector3.DistanceSquared(vectors[0], vectors[^1]) < 1e-8f;
        if (seamless)
        {
            var across = (vectors[1] - vectors[n - 2]) / MathF.Max(1e-6f, times[1] - times[0] + times[n - 1] - times[n - 2]);
            m[0] = across;
            m[n - 1] = across;
        }
        tangents = m;
    }

    /// <summary>The segment [i, i+1] that holds t and how far along it t is (0..1); i is the last key when t is past it.</summary>
    private int Locate(float t, out float s)
    {
        s = 0f;
        if (t <= times[0]) return 0;
        int last = times.Length - 1;
        if (t >= times[last]) return last;
        int i;
        if (last <= 8)
        {
            i = 0;
            while (times[i + 1] <= t) i++;
        }
        else
        {
            i = Array.BinarySearch(times, t);
            if (i < 0) i = ~i - 1;
        }
        float span = times[i + 1] - times[i];
        s = span > 0 ? (t - times[i]) / span : 0f;
        return i;
    }

    internal Vector3 SampleVector(float t)
    {
        var v = vectors!;
        int i = Locate(t, out float s);
        if (i == v.Length - 1 || s <= 0f) return v[i];
        switch (Interpolation)
        {
            case Interpolation.Step:
                return v[i];
            case Interpolation.Smooth when tangents != null:
            {
                float h = times[i + 1] - times[i];
                float s2 = s * s, s3 = s2 * s;
                return (2 * s3 - 3 * s2 + 1) * v[i] + (s3 - 2 * s2 + s) * h * tangents[i] +
                       (-2 * s3 + 3 * s2) * v[i + 1] + (s3 - s2) * h * tangents[i + 1];
            }
            default:
                return RunMath.Lerp(v[i], v[i + 1], s);
        }
    }

    internal Quaternion SampleRotation(float t)
    {
        if (vectors != null) return FromEuler(SampleVector(t));
        var q = rotations!;
        int i = Locate(t, out float s);
        if (i == q.Length - 1 || s <= 0f) return q[i];
        switch (Interpolation)
        {
            case Interpolation.Step: return q[i];
            case Interpolation.Smooth: s = s * s * (3 - 2 * s); break;
        }
        return RunMath.Slerp(q[i], q[i + 1], s);
    }

    /// <summary>Same as <see cref="Transform.Euler(Vector3)"/> (yaw × pitch × roll), with one sine-cosine pair per angle.</summary>
    private static Quaternion FromEuler(Vector3 degrees)
    {
        const float halfRadians = MathF.PI / 360f;
        RunMath.SinCos3(degrees.X * halfRadians, degrees.Y * halfRadians, degrees.Z * halfRadians, out var p, out var y, out var r);
        var (sp, cp) = p;
        var (sy, cy) = y;
        var (sr, cr) = r;
        return new Quaternion(
            cy * sp * cr + sy * cp * sr,
            sy * cp * cr - cy * sp * sr,
            cy * cp * sr - sy * sp * cr,
            cy * cp * cr + sy * sp * sr);
    }

    internal bool SampleFlag(float t)
    {
        int i = Locate(t, out _);
        return flags![i];
    }
}

/// <summary>
/// A keyframed clip of local transforms of a rig, with clip events. Clips are shared data: build them once,
/// then hand them to controllers. Once an animator has bound a controller that uses a clip, the clip is frozen.
/// <code>
/// var swing = new AnimationClip("Attack1", 0.8f) { Interpolation = Interpolation.Smooth }
///     .Rotation("Body/ArmR", (0f, new(0, 0, 0)), (0.3f, new(-100, 20, 0)), (0.8f, new(0, 0, 0)))
///     .Position("Body", (0f, new(0, 1, 0)), (0.3f, new(0, 0.9f, 0.2f)), (0.8f, new(0, 1, 0)))
///     .AddEvent(0.3f, "PlayEffect", 0);
/// </code>
/// </summary>
public sealed class AnimationClip
{
    private readonly List<ClipTrack> tracks = new();
    private readonly List<ClipEvent> events = new();
    private ClipEvent[] sortedEvents = Array.Empty<ClipEvent>();
    private bool frozen;

    public AnimationClip(string name, float length, bool loop = false)
    {
        if (!(length > 0)) throw new ArgumentOutOfRangeException(nameof(length), $"Clip \"{name}\" needs a length above 0.");
        Name = name;
        Length = MathF.Max(length, 1e-3f);
        Loop = loop;
    }

    public string Name { get; }
    /// <summary>Seconds at playback speed 1.</summary>
    public float Length { get; }
    public bool Loop { get; }

    /// <summary>Interpolation of tracks added without one of their own.</summary>
    public Interpolation Interpolation { get; set; } = Interpolation.Linear;

    public IReadOnlyList<ClipTrack> Tracks => tracks;
    /// <summary>The tracks as an array, for the animators' per-frame walk.</summary>
    internal ClipTrack[] TrackArray { get; private set; } = Array.Empty<ClipTrack>();
    public IReadOnlyList<ClipEvent> Events => events;

    /// <summary>Events in time order (equal times in the order they were added).</summary>
    internal ClipEvent[] SortedEvents => sortedEvents;

    /// <summary>Local position keys of the transform at <paramref name="path"/>.</summary>
    public AnimationClip Position(string path, params (float time, Vector3 position)[] keys) =>
        Position(path, Interpolation, keys);

    public AnimationClip Position(string path, Interpolation interpolation, params (float time, Vector3 position)[] keys) =>
        Add(ClipTrack.Vectors(path, TrackProperty.Position, interpolation, keys));

    /// <summary>Local rotation keys as Euler degrees (x pitch, y yaw, z roll). Angles are interpolated as numbers, so 0 to 360 is a full turn.</summary>
    public AnimationClip Rotation(string path, params (float time, Vector3 eulerDegrees)[] keys) =>
        Rotation(path, Interpolation, keys);

    public AnimationClip Rotation(string path, Interpolation interpolation, params (float time, Vector3 eulerDegrees)[] keys) =>
        Add(ClipTrack.Vectors(path, TrackProperty.Rotation, interpolation, keys));

    /// <summary>Local rotation keys as quaternions, interpolated the short way round.</summary>
    public AnimationClip RotationQuat(string path, params (float time, Quaternion rotation)[] keys) =>
        RotationQuat(path, Interpolation, keys);

    public AnimationClip RotationQuat(string path, Interpolation interpolation, params (float time, Quaternion rotation)[] keys) =>
        Add(ClipTrack.Quaternions(path, interpolation, keys));

    public AnimationClip Scale(string path, params (float time, Vector3 scale)[] keys) =>
        Scale(path, Interpolation, keys);

    public AnimationClip Scale(string path, Interpolation interpolation, params (float time, Vector3 scale)[] keys) =>
        Add(ClipTrack.Vectors(path, TrackProperty.Scale, interpolation, keys));

    /// <summary>Active-flag keys; each holds until the next.</summary>
    public AnimationClip Active(string path, params (float time, bool active)[] keys) =>
        Add(ClipTrack.Flags(path, keys));

    /// <summary>At <paramref name="time"/> seconds, calls <c>function()</c> (or <c>function(0)</c>) on the animated object.</summary>
    public AnimationClip AddEvent(float time, string function) => AddEvent(new ClipEvent(time, function, 0, false));

    /// <summary>At <paramref name="time"/> seconds, calls <c>function(argument)</c> (or <c>function()</c>) on the animated object.</summary>
    public AnimationClip AddEvent(float time, string function, int argument) => AddEvent(new ClipEvent(time, function, argument, true));

    private AnimationClip AddEvent(ClipEvent e)
    {
        ThrowIfFrozen();
        if (string.IsNullOrEmpty(e.Function)) throw new ArgumentException($"An event of clip \"{Name}\" has no function name.");
        if (e.Time < 0 || e.Time > Length + 1e-5f)
            throw new ArgumentOutOfRangeException(nameof(e), $"Event \"{e.Function}\" at {e.Time} s lies outside clip \"{Name}\" (0 to {Length} s).");
        events.Add(e with { Time = MathF.Min(e.Time, Length) });
        return this;
    }

    private AnimationClip Add(ClipTrack track)
    {
        ThrowIfFrozen();
        tracks.Add(track);
        return this;
    }

    private void ThrowIfFrozen()
    {
        if (frozen) throw new InvalidOperationException($"Clip \"{Name}\" is already in use by an animator and can no longer change.");
    }

    /// <summary>Freezes the clip and works out what sampling needs; called when a controller that uses it is first bound.</summary>
    internal void Prepare()
    {
        if (frozen) return;
        frozen = true;
        foreach (var t in tracks) t.Prepare(Length, Loop);
        TrackArray = tracks.ToArray();
        var sorted = events.ToArray();
        for (int i = 1; i < sorted.Length; i++)
        {
            var k = sorted[i];
            int j = i - 1;
            while (j >= 0 && sorted[j].Time > k.Time) { sorted[j + 1] = sorted[j]; j--; }
            sorted[j + 1] = k;
        }
        sortedEvents = sorted;
    }

    public override string ToString() => $"Clip {Name} ({Length} s{(Loop ? ", loop" : "")})";
}
