using System.Numerics;

namespace Twinblade.Engine;

// Contract used by the game; the tweening layer fills in the bodies.

/// <summary>A running tween. It ends by itself, with its target's object, or when killed.</summary>
public sealed class Tweener
{
    public bool IsComplete { get; internal set; }
    public void Kill() => IsComplete = true;
}

/// <summary>Tweens on game time with the default easing (ease-out quadratic). They start at once and overlap freely.</summary>
public static class Tween
{
    /// <summary>Moves a transform to a world position.</summary>
    public static Tweener MoveTo(Transform target, Vector3 worldPosition, float duration, bool snapping = false) => throw new NotImplementedException();

    /// <summary>Turns a transform about the world up axis only, to face a world point.</summary>
    public static Tweener LookAtYaw(Transform target, Vector3 worldPoint, float duration) => throw new NotImplementedException();

    /// <summary>Shakes a camera's local position and returns it to its rest offset.</summary>
    public static Tweener ShakePosition(Camera camera, float duration, float strength, int vibrato, float randomness, bool fadeOut) => throw new NotImplementedException();

    /// <summary>Fades an image's colour.</summary>
    public static Tweener ColorTo(Image image, Color color, float duration) => throw new NotImplementedException();
}
