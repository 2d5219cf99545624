/*
 * Eases a displayed steering value toward the car's clamped input each frame and writes it as the
 * picture's Z rotation, which holds while no vehicle is found.
 */
using System.Numerics;
using Skidvane.Platform;

namespace Skidvane.Core;

/// <summary>The on-screen steering-wheel picture, turned to mirror the car's steering (full lock is 110 degrees).</summary>
public sealed class SteerWheel : Component
{
    public const float FullLockDegrees = 110f;
    public const float FollowRate = 6f;

    public float goalSteer;
    public float currentSteer;

    protected override void Start()
    {
        GameScenes.SwitchOffInGarage(this);
    }

    protected override void Update()
    {
        if (CarAssistant.instance?.VehicleControl is not { } vehicle) return;
        goalSteer = Mathf.Clamp(vehicle.SteerInput, -1f, 1f);
        // Closes a share of the remaining gap: at 60 frames per second, 6/60, a tenth per frame.
        currentSteer = Mathf.Lerp(currentSteer, goalSteer, FollowRate * Time.DeltaTime);
        Vector3 euler = Transform.LocalEulerAngles;
        // A steer of 0.5 gives -55 degrees.
        Transform.LocalEulerAngles = new Vector3(euler.X, euler.Y, currentSteer * -FullLockDegrees);
    }
}
