namespace Skidvane.Platform;

/// <summary>How <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/> interprets its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, acting over one physics step.</summary>
    Force,
    /// <summary>An acceleration in m/s², acting over one physics step; ignores the mass.</summary>
    Acceleration,
    /// <summary>An impulse in N·s, applied at once.</summary>
    Impulse,
    /// <summary>A velocity change in m/s, applied at once; ignores the mass.</summary>
    VelocityChange,
}

/// <summary>Axes a body may not move along or turn about. Axes are world axes.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>Whether a query reports trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Follow <see cref="Physics.QueriesHitTriggers"/>.</summary>
    UseGlobal,
    Ignore,
    Collide,
}
