using System.Numerics;

namespace Twinblade.Engine;

/// <summary>A running tween. It ends by itself, with its target's object, or when killed.</summary>
public sealed class Tweener
{
    internal Tweener(TweenAction action, float duration)
    {
        Action = action;
        Duration = MathF.Max(0f, duration);
    }

    public bool IsComplete { get; internal set; }

    /// <summary>Stops the tween where it is (a killed shake still lets go of its camera, see <see cref="Tween.ShakePosition"/>).</summary>
    public void Kill() => IsComplete = true;

    /// <summary>Seconds of game time from start to end.</summary>
    public float Duration { get; }

    /// <summary>Seconds of game time run so far.</summary>
    public float Elapsed { get; internal set; }

    public Ease Ease { get; private set; } = Ease.OutQuad;

    /// <summary>Raised once when the tween reaches its end (not when it is killed or its target goes).</summary>
    public event Action? Completed;

    internal TweenAction Action { get; }

    /// <summary>Chooses another easing curve; the default is <see cref="Ease.OutQuad"/>.</summary>
    public Tweener SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    internal void RaiseCompleted() => Completed?.Invoke();
}

/// <summary>Tweens on game time with the default easing (ease-out quadratic). They start at once and overlap freely.</summary>
public static class Tween
{
    /// <summary>Moves a transform to a world position.</summary>
    public static Tweener MoveTo(Transform target, Vector3 worldPosition, float duration, bool snapping = false) =>
        SystemOf(target.SceneObject).Start(new MoveAction(target, worldPosition, snapping), duration);

    /// <summary>Turns a transform about the world up axis only, to face a world point.</summary>
    public static Tweener LookAtYaw(Transform target, Vector3 worldPoint, float duration) =>
        SystemOf(target.SceneObject).Start(new LookYawAction(target, worldPoint), duration);

    /// <summary>Shakes a camera's local position and returns it to its rest offset.</summary>
    public static Tweener ShakePosition(Camera camera, float duration, float strength, int vibrato, float randomness, bool fadeOut)
    {
        var system = SystemOf(camera.SceneObject);
        return system.Start(new ShakeAction(system, camera.Transform, duration, strength, vibrato, randomness, fadeOut), duration);
    }

    /// <summary>Fades an image's colour.</summary>
    public static Tweener ColorTo(Image image, Color color, float duration) =>
        SystemOf(image.SceneObject).Start(new ColorAction(image, color), duration);

    private static TweenSystem SystemOf(SceneObject target)
    {
        var world = target.World ?? throw new InvalidOperationException($"Cannot tween \"{target.Name}\": it is not in a world.");
        return world.Tweens;
    }
}

/// <summary>
/// Advances every running tween once per frame at the tween stage, on game time (nothing moves at time scale 0).
/// A tween that reaches its end is set exactly to its end value.
/// </summary>
public sealed class TweenSystem : WorldSystem
{
    private readonly List<Tweener> running = new();
    private readonly Dictionary<Transform, ShakeGroup> shakes = new();

    internal TweenSystem(World world) : base(world) { }

    /// <summary>Tweens started and not yet removed.</summary>
    public int Count => running.Count;

    internal Tweener Start(TweenAction action, float duration)
    {
        var t = new Tweener(action, duration);
        action.Begin(t);
        running.Add(t);
        return t;
    }

    public override void Step()
    {
        float dt = World.DeltaTime;
        // Tweens started by a completion handler during this walk begin next frame.
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var t = running[i];
            if (t.IsComplete) continue;
            if (!t.Action.TargetAlive) { t.IsComplete = true; continue; }
            if (!(dt > 0f)) continue;
            t.Elapsed += dt;
            if (t.Elapsed >= t.Duration)
            {
                t.Elapsed = t.Duration;
                t.Action.Finish(t);
                t.IsComplete = true;
                t.RaiseCompleted();
            }
            else
            {
                t.Action.Apply(t, t.Elapsed / t.Duration);
            }
        }

        int w = 0;
        for (int r = 0; r < running.Count; r++)
        {
            var t = running[r];
            if (t.IsComplete) t.Action.Release();
            else running[w++] = t;
        }
        if (w < running.Count) running.RemoveRange(w, running.Count - w);
    }

    /// <summary>
    /// Carries the running moves of a transform, and of everything below it, along by a shift that something
    /// else gave it (the HUD layout following a resize), so that a slide goes on from where the element now is
    /// and ends where it was going, shifted the same way.
    /// </summary>
    internal void ShiftMoves(Transform moved, Vector3 worldShift)
    {
        for (int i = 0; i < running.Count; i++)
            if (!running[i].IsComplete && running[i].Action is MoveAction move) move.ShiftIfWithin(moved, worldShift);
    }

    internal ShakeGroup JoinShake(Transform target, ShakeAction shake)
    {
        if (!shakes.TryGetValue(target, out var group))
        {
            group = new ShakeGroup(target, target.LocalPosition);
            shakes[target] = group;
        }
        group.Members.Add(shake);
        return group;
    }

    internal void LeaveShake(ShakeGroup group, ShakeAction shake)
    {
        if (!group.Members.Remove(shake)) return;
        if (group.Members.Count == 0)
        {
            shakes.Remove(group.Target);
            if (group.Target.IsAlive()) group.Target.LocalPosition = group.Rest;
        }
        else
        {
            group.Write();
        }
    }
}

/// <summary>What one tween drives: it reads its start value when it begins and writes eased values until its end.</summary>
internal abstract class TweenAction
{
    public abstract bool TargetAlive { get; }
    public virtual void Begin(Tweener tweener) { }
    /// <summary>Writes the value at progress t (0..1 of the duration, not yet eased).</summary>
    public abstract void Apply(Tweener tweener, float t);
    /// <summary>Writes the exact end value.</summary>
    public abstract void Finish(Tweener tweener);
    /// <summary>Called once when the tween leaves the system, however it ended.</summary>
    public virtual void Release() { }
}

internal sealed class MoveAction : TweenAction
{
    private readonly Transform target;
    private Vector3 to;
    private readonly bool snapping;
    private Vector3 from;

    public MoveAction(Transform target, Vector3 to, bool snapping)
    {
        this.target = target;
        this.to = to;
        this.snapping = snapping;
    }

    public override bool TargetAlive => target.IsAlive();
    public override void Begin(Tweener tweener) => from = target.Position;

    public override void Apply(Tweener tweener, float t)
    {
        var p = RunMath.Lerp(from, to, Easing.Evaluate(tweener.Ease, t));
        target.Position = snapping ? Round(p) : p;
    }

    public override void Finish(Tweener tweener) => target.Position = snapping ? Round(to) : to;

    public void ShiftIfWithin(Transform moved, Vector3 worldShift)
    {
        for (var t = target; t != null; t = t.Parent)
        {
            if (t != moved) continue;
            from += worldShift;
            to += worldShift;
            return;
        }
    }

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z));
}

/// <summary>
/// Turns about the world up axis by the yaw that brings the forward axis over the point, as seen at the start.
/// Applying a world-up yaw in front of the rotation leaves its pitch and roll as they were.
/// </summary>
internal sealed class LookYawAction : TweenAction
{
    private readonly Transform target;
    private readonly Vector3 point;
    private Quaternion from;
    private float turn;

    public LookYawAction(Transform target, Vector3 point)
    {
        this.target = target;
        this.point = point;
    }

    public override bool TargetAlive => target.IsAlive();

    public override void Begin(Tweener tweener)
    {
        from = target.Rotation;
        var d = point - target.Position;
        if (d.X * d.X + d.Z * d.Z < 1e-12f) { turn = 0f; return; }
        float wanted = RunMath.Atan2(d.X, d.Z);
        turn = WrapPi(wanted - Yaw(from));
    }

    public override void Apply(Tweener tweener, float t) =>
        target.Rotation = RunMath.Multiply(RunMath.FromAxisAngle(Vector3.UnitY, turn * Easing.Evaluate(tweener.Ease, t)), from);

    public override void Finish(Tweener tweener) =>
        target.Rotation = RunMath.Multiply(RunMath.FromAxisAngle(Vector3.UnitY, turn), from);

    /// <summary>The yaw of a rotation composed yaw × pitch × roll: the heading of its forward axis.</summary>
    internal static float Yaw(Quaternion q) =>
        RunMath.Atan2(2f * (q.X * q.Z + q.W * q.Y), 1f - 2f * (q.X * q.X + q.Y * q.Y));

    private static float WrapPi(float a)
    {
        a %= 2f * MathF.PI;
        if (a > MathF.PI) a -= 2f * MathF.PI;
        else if (a <= -MathF.PI) a += 2f * MathF.PI;
        return a;
    }
}

/// <summary>The shakes running on one transform and the local position they shake around.</summary>
internal sealed class ShakeGroup
{
    public ShakeGroup(Transform target, Vector3 rest)
    {
        Target = target;
        Rest = rest;
    }

    public Transform Target { get; }
    public Vector3 Rest { get; }
    public List<ShakeAction> Members { get; } = new(2);

    public void Write()
    {
        var p = Rest;
        for (int i = 0; i < Members.Count; i++) p += Members[i].Offset;
        Target.LocalPosition = p;
    }
}

/// <summary>
/// A position shake: a zig-zag through points drawn at the start, about vibrato per second, each roughly opposite the
/// last (off by up to the randomness in degrees), of the strength, shrinking to nothing when fading out. Overlapping
/// shakes of one transform add up around the rest position the first of them found, and the last one to end puts the
/// transform back exactly there.
/// </summary>
internal sealed class ShakeAction : TweenAction
{
    private readonly TweenSystem system;
    private readonly Transform target;
    private readonly Vector3[] points;
    private ShakeGroup? group;

    public ShakeAction(TweenSystem system, Transform target, float duration, float strength, int vibrato, float randomness, bool fadeOut)
    {
        this.system = system;
        this.target = target;
        var random = system.World.Random;
        int shakes = Math.Max(1, (int)MathF.Round(MathF.Max(0, vibrato) * MathF.Max(0f, duration)));
        points = new Vector3[shakes + 2];   // rest, the shakes, rest
        var dir = RandomUnit(random);
        float spread = Math.Clamp(randomness, 0f, 180f) * MathF.PI / 180f;
        for (int k = 1; k <= shakes; k++)
        {
            if (k > 1) dir = Deviate(-dir, spread, random);
            float size = fadeOut ? strength * (1f - (k - 1f) / shakes) : strength;
            points[k] = dir * size;
        }
    }

    public Vector3 Offset { get; private set; }

    public override bool TargetAlive => target.IsAlive();

    public override void Begin(Tweener tweener) => group = system.JoinShake(target, this);

    public override void Apply(Tweener tweener, float t)
    {
        float along = t * (points.Length - 1);
        int k = Math.Min((int)along, points.Length - 2);
        Offset = RunMath.Lerp(points[k], points[k + 1], along - k);
        group!.Write();
    }

    public override void Finish(Tweener tweener) => Offset = Vector3.Zero;

    public override void Release()
    {
        Offset = Vector3.Zero;
        if (group != null) system.LeaveShake(group, this);
        group = null;
    }

    private static Vector3 RandomUnit(GameRandom random)
    {
        float z = random.Range(-1f, 1f);
        float a = random.Range(0f, 2f * MathF.PI);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * RunMath.Cos(a), r * RunMath.Sin(a), z);
    }

    /// <summary>Tilts a direction by up to <paramref name="spread"/> radians towards a random side.</summary>
    private static Vector3 Deviate(Vector3 dir, float spread, GameRandom random)
    {
        if (spread <= 0f) return dir;
        var side = Vector3.Cross(dir, MathF.Abs(dir.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        side = Vector3.Normalize(side);
        var axis = RunMath.Rotate(side, RunMath.FromAxisAngle(dir, random.Range(0f, 2f * MathF.PI)));
        return Vector3.Normalize(RunMath.Rotate(dir, RunMath.FromAxisAngle(axis, random.Range(0f, spread))));
    }
}

internal sealed class ColorAction : TweenAction
{
    private readonly Image target;
    private readonly Color to;
    private Color from;

    public ColorAction(Image target, Color to)
    {
        this.target = target;
        this.to = to;
    }

    public override bool TargetAlive => target.IsAlive();
    public override void Begin(Tweener tweener) => from = target.Color;
    public override void Apply(Tweener tweener, float t) => target.Color = Color.Lerp(from, to, Easing.Evaluate(tweener.Ease, t));
    public override void Finish(Tweener tweener) => target.Color = to;
}
