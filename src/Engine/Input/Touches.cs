using System.Numerics;

namespace Twinblade.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>
/// One finger (or the mouse) as seen in one frame: its id, what it did since the last frame and where it
/// is, in screen pixels from the bottom-left corner.
/// </summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position)
{
    /// <summary>How far it moved since the last frame, in pixels.</summary>
    public Vector2 DeltaPosition { get; init; }
}
