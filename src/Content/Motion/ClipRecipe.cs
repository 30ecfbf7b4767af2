using System.Numerics;

namespace Twinblade.Content;

/// <summary>A key of one joint: its local rotation (Euler degrees: x pitch, y yaw, z roll) at a time.</summary>
public readonly record struct RotationKey(float Time, Vector3 Euler);

/// <summary>A key of one joint's local position.</summary>
public readonly record struct PositionKey(float Time, Vector3 Position);

/// <summary>The keys of one joint, addressed by its path from the animated object ("Body/Hips/Spine").</summary>
public sealed class JointTrack
{
    public JointTrack(string path) => Path = path;
    public string Path { get; }
    public List<RotationKey> Rotations { get; } = new();
    public List<PositionKey> Positions { get; } = new();
}

/// <summary>A call that a clip makes at a moment: a method of a component on the animated object.</summary>
public readonly record struct ClipEventRecipe(float Time, string Function, int? Argument = null);

/// <summary>
/// A keyframed clip as the content writes it, independent of the animation layer's types:
/// joint tracks, events, length and looping. <see cref="ControllerFactory"/> turns it into the engine's clip.
/// </summary>
public sealed class ClipRecipe
{
    public ClipRecipe(string name, float length, bool loop)
    {
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }
    public List<JointTrack> Tracks { get; } = new();
    public List<ClipEventRecipe> Events { get; } = new();

    public ClipRecipe Event(float time, string function, int? argument = null)
    {
        Events.Add(new ClipEventRecipe(time, function, argument));
        return this;
    }

    /// <summary>
    /// Builds a clip from whole-body poses at times. Every joint that any pose names gets a track with a
    /// key at every pose time, taking the value from <paramref name="basePose"/> where a pose leaves it out.
    /// </summary>
    public static ClipRecipe FromPoses(string name, float length, bool loop, Pose basePose, params (float time, Pose pose)[] keys)
    {
        var clip = new ClipRecipe(name, length, loop);
        var joints = new SortedSet<string>(StringComparer.Ordinal);
        var positioned = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var (_, pose) in keys)
        {
            foreach (var j in pose.Rotations.Keys) joints.Add(j);
            foreach (var j in pose.Positions.Keys) positioned.Add(j);
        }
        foreach (var j in basePose.Rotations.Keys) joints.Add(j);
        foreach (var j in basePose.Positions.Keys) positioned.Add(j);

        var tracks = new Dictionary<string, JointTrack>(StringComparer.Ordinal);
        JointTrack TrackOf(string path)
        {
            if (!tracks.TryGetValue(path, out var t))
            {
                t = new JointTrack(path);
                tracks[path] = t;
                clip.Tracks.Add(t);
            }
            return t;
        }

        foreach (var (time, pose) in keys)
        {
            foreach (var j in joints)
            {
                var e = pose.Rotations.TryGetValue(j, out var r) ? r : basePose.Rotation(j);
                TrackOf(j).Rotations.Add(new RotationKey(time, e));
            }
            foreach (var j in positioned)
            {
                var pos = pose.Positions.TryGetValue(j, out var v) ? v : basePose.Position(j);
                TrackOf(j).Positions.Add(new PositionKey(time, pos));
            }
        }
        return clip;
    }
}

/// <summary>
/// A whole-body pose: local rotations of joints (Euler degrees) and, for a few, local positions.
/// Poses are values: <see cref="With"/> makes a changed copy.
/// </summary>
public sealed class Pose
{
    private readonly Dictionary<string, Vector3> rotations;
    private readonly Dictionary<string, Vector3> positions;

    public Pose() : this(new Dictionary<string, Vector3>(StringComparer.Ordinal), new Dictionary<string, Vector3>(StringComparer.Ordinal)) { }

    private Pose(Dictionary<string, Vector3> rotations, Dictionary<string, Vector3> positions)
    {
        this.rotations = rotations;
        this.positions = positions;
    }

    public IReadOnlyDictionary<string, Vector3> Rotations => rotations;
    public IReadOnlyDictionary<string, Vector3> Positions => positions;

    public Vector3 Rotation(string joint) => rotations.TryGetValue(joint, out var r) ? r : Vector3.Zero;
    public Vector3 Position(string joint) => positions.TryGetValue(joint, out var p) ? p : Vector3.Zero;

    /// <summary>A copy with a joint turned to (pitch, yaw, roll) degrees.</summary>
    public Pose With(string joint, float pitch, float yaw = 0f, float roll = 0f)
    {
        var copy = Copy();
        copy.rotations[joint] = new Vector3(pitch, yaw, roll);
        return copy;
    }

    /// <summary>A copy with a joint moved to a local position.</summary>
    public Pose At(string joint, Vector3 position)
    {
        var copy = Copy();
        copy.positions[joint] = position;
        return copy;
    }

    private Pose Copy() =>
        new(new Dictionary<string, Vector3>(rotations, StringComparer.Ordinal), new Dictionary<string, Vector3>(positions, StringComparer.Ordinal));
}
