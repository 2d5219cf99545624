using System.Numerics;
using Skidvane.Platform;
using Skidvane.Traffic;
using Xunit.Abstractions;

namespace Skidvane.Tests.Traffic;

/// <summary>
/// A traffic car is a car, not a wall: the player driving into one at 70 km/h shoves it aside and keeps a good part
/// of its speed, as between two cars of about the same mass.
/// </summary>
public class SideImpactTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(90f)]   // square into its side
    [InlineData(30f)]   // into its tail at an angle
    public void DrivingIntoATrafficCarAt70LeavesThePlayerAbove25(float angle)
    {
        using var city = new TrafficCity(poolSize: 1, packageTraffic: false);
        city.Run(0.3f);
        // On a long straight road, the player at 70 km/h and the traffic car standing 15 m ahead, turned across the
        // player's way by the angle of the blow.
        Transform[] road = city.Road(r => r.ChildCount >= 6 && Vector3.Distance(r.GetChild(0).Position, r.GetChild(r.ChildCount - 1).Position) > 80f);
        Vector3 start = road[0].Position, end = road[^1].Position, along = Vec.Normalized(Vec.Flat(end - start));
        Vector3 middle = (start + end) / 2f;
        float yaw = MathF.Atan2(along.X, along.Z) * Mathf.Rad2Deg;
        TrafficCarControl pooled = city.Pool.Single();
        pooled.GasPressed = 0;
        Vector3 standing = middle + along * 15f + Vec.Up * 0.2f;
        TrafficCity.Teleport(pooled.Transform, standing, Rotation.Euler(0f, yaw + angle, 0f));
        city.Place(middle, yaw, 70f);
        city.Devices = default;

        Assert.True(city.RunUntil(() => Vector3.Distance(city.Car.Transform.Position, pooled.Transform.Position) < 5.5f, 2f), "the player never reached the traffic car");
        city.Run(0.5f);

        float speed = city.Vehicle.Speed, shoved = Vec.Flat(pooled.Transform.Position - standing).Length();
        output.WriteLine($"blow at {angle}°: the player leaves at {speed:0.0} km/h, the traffic car was shoved {shoved:0.0} m");
        Assert.True(speed > 25f, $"the player was left at {speed:0.0} km/h");
        Assert.True(shoved > 1f, $"the traffic car moved only {shoved:0.00} m");
    }
}
