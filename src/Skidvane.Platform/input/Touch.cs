using System.Numerics;

namespace Skidvane.Platform;

public enum TouchPhase { Began, Moved, Stationary, Ended }

/// <summary>One finger on the screen; on the desktop the left mouse button is the only finger (id 0).</summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position, Vector2 DeltaPosition);
