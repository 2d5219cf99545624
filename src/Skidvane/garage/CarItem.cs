using Skidvane.Platform;

namespace Skidvane.Garage;

/// <summary>
/// A car body's own overrides and unlock rule, on each body of the car model holder: its wheel anchors, engine
/// loops, engine-torque factor, collision box and camera height, and whether it is locked until some days after the
/// first launch or until some rewarded adverts were watched for it. A body without one has none of these.
/// </summary>
public sealed class CarItem : Component
{
    public bool OverrideWheels;

    /// <summary>The four wheel anchors (position and scale) in the order front left, front right, rear left, rear right.</summary>
    public Transform[] WheelsOverride = [];

    public bool OverrideSounds;
    public AudioClip? engineSoundLowOff;
    public AudioClip? engineSoundLow;
    public AudioClip? engineSoundMed;
    public AudioClip? engineSoundHigh;

    public bool OverrideSpeed;
    public float SpeedOverride = 1.1f;

    public bool OverrideCol;

    /// <summary>The collision box: its position and, as its local scale, its size.</summary>
    public Transform? ColOverride;

    public bool OverrideCamY;
    public float CamYOverride;

    public bool UnlockTime;
    public int UnlockTimeDay;
    public bool UnlockVideo;
    public int UnlockAdsNumber;
}
