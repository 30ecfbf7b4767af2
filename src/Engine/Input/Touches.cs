using System.Numerics;

namespace Twinblade.Engine;

// Contract used by the game; the input layer fills in the rest.

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position);
