using Skidvane.Platform;

namespace Skidvane.Traffic;

/// <summary>
/// The forward sensor volume of a traffic car. Trigger callbacks of every volume on a car also reach the car's
/// own object, so the sensor reports for itself: only what enters this volume, not the near-miss volume, brakes.
/// </summary>
public sealed class TrafficCarSensor : Component
{
    public TrafficCarControl? Car;

    protected override void OnTriggerEnter(Collider other) => Car?.SensorEnter(other);

    protected override void OnTriggerExit(Collider other) => Car?.SensorExit(other);
}
