using System.Numerics;

namespace Skidvane.Platform;

/// <summary>
/// The follow-offset part of a <see cref="FollowCamera"/>: where the camera sits relative to its target, in the
/// target's heading frame (x right, y up, z forward; the target's pitch and roll are ignored), and how softly it
/// gets there. The damping acts on the offset from the target, so a car at any speed is not left behind;
/// changes of the offset and of the target's heading are smoothed. A teleported target is followed at once;
/// snap the camera when placing one.
/// </summary>
public sealed class FollowTransposer
{
    private Vector3 _currentOffset;
    private float _heading;
    private Vector3 _lastTargetPosition;

    public Vector3 FollowOffset { get; set; } = new(0f, 2.2f, -5.2f);

    /// <summary>Seconds to close 99 % of a gap along the heading frame's x, y and z.</summary>
    public Vector3 Damping { get; set; } = new(0.5f, 0.5f, 0.5f);

    /// <summary>Seconds to close 99 % of a change of the target's heading.</summary>
    public float YawDamping { get; set; } = 0.6f;

    /// <summary>The offset the camera holds now, in the heading frame.</summary>
    public Vector3 CurrentOffset => _currentOffset;

    /// <summary>The damped heading the camera sits behind, in degrees.</summary>
    public float Heading => _heading;

    internal Vector3 Track(Vector3 cameraPosition, Vector3 targetPosition, float targetHeading, float deltaTime, bool snap)
    {
        if (snap)
        {
            _heading = targetHeading;
            _currentOffset = FollowOffset;
        }
        else
        {
            _heading = Platform.Damping.DampAngle(_heading, targetHeading, YawDamping, deltaTime);
            // The camera's offset from where the target was: the target's own motion is carried along, and a
            // move of the camera by another script is honoured.
            Vector3 held = Rotation.Rotate(Quaternion.Inverse(HeadingRotation), cameraPosition - _lastTargetPosition);
            _currentOffset = new Vector3(
                Platform.Damping.Damp(held.X, FollowOffset.X, Damping.X, deltaTime),
                Platform.Damping.Damp(held.Y, FollowOffset.Y, Damping.Y, deltaTime),
                Platform.Damping.Damp(held.Z, FollowOffset.Z, Damping.Z, deltaTime));
        }
        _lastTargetPosition = targetPosition;
        return targetPosition + Rotation.Rotate(HeadingRotation, _currentOffset);
    }

    private Quaternion HeadingRotation => Rotation.Euler(0f, _heading, 0f);
}
