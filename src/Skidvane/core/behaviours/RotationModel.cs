using System.Numerics;
using Skidvane.Platform;

namespace Skidvane.Core;

/// <summary>Turns a model about an axis; the scene's widgets set its speed.</summary>
public sealed class RotationModel : Component
{
    public Vector3 direction = Vector3.UnitY;

    /// <summary>Degrees per second.</summary>
    public float speed = 1f;

    public float initSpeed = 800f;

    protected override void Update() =>
        Transform.LocalRotation *= Rotation.AngleAxis(speed * Time.DeltaTime, direction);

    /// <summary>Speed relative to the initial spin.</summary>
    public void setSpeed(float s) => speed = initSpeed + s;

    public void setSpeedAbs(float s) => speed = s;
}
