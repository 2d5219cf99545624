/*
 * Places or drives the player in a TrafficCity and measures where traffic cars come into play
 * relative to its car. The reset theory places the pool anew five times for each player heading
 * and judges the fresh cars through TrafficWatch.SpawnSeenFrom. The drive sends the player along a
 * wandering lane route in full traffic, while a TrafficWatch sampled after each frame collects
 * spawns and overlaps to be judged at the end.
 */
using Skidvane.Automation;
using Skidvane.Content;
using Skidvane.Platform;
using Skidvane.Testing;
using Skidvane.Traffic;

namespace Skidvane.Tests.Traffic;

/// <summary>
/// No traffic car appears where the player cannot avoid it: never within 40 m of the player's car, nor in its lane
/// ahead within 80 m, whether the pool recycles it or the traffic package places it.
/// </summary>
[LongRun(30)]
public class SpawnDistanceTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(180f)]
    [InlineData(270f)]
    public void EveryPoolCarOfAResetLandsAwayFromThePlayerAndOutOfItsWay(float turn)
    {
        using var city = new TrafficCity(packageTraffic: false);
        city.Run(0.5f);
        Transform spawn = city.Find(CityPlan.SpawnPointsParentName).Transform.GetChild(0);
        city.TeleportPlayer(spawn.Position + Vec.Up * 0.3f, spawn.EulerAngles.Y + turn);
        for (int reset = 0; reset < 5; reset++)
        {
            city.Manager.ResetAllTrafficCars();
            city.Run(TrafficCity.Step * 2);
            // A reset may leave some cars where they were, so a life under 0.1 s picks out those
            // placed just now.
            foreach (TrafficCarControl car in city.Pool.Where(c => c.CarLifeTime < 0.1f))
            {
                TrafficSpawn seen = TrafficWatch.SpawnSeenFrom(city.Car.Transform, car.Transform.Position, pool: true);
                Assert.True(seen.Distance >= 40f, $"{car.Name} placed {seen.Distance:0.0} m from the player");
                Assert.False(seen.InLaneAhead, $"{car.Name} placed in the player's way, {seen.Distance:0.0} m ahead");
            }
            // Without this minimum, a reset that placed no car would pass the loop above
            // unchecked.
            Assert.True(city.Pool.Count(c => c.CarLifeTime < 0.1f) >= 20, "the reset left most of the pool where it was");
        }
    }

    [Fact]
    public void OnADriveThroughFullTrafficNoCarAppearsNearThePlayerOrInItsWay()
    {
        using var city = new TrafficCity();
        Transform spawn = city.Find(CityPlan.SpawnPointsParentName).Transform.GetChild(0);
        (LaneWander wander, DrivingLine line) = LaneWander.From(city.Traffic.Spawner.Network!, spawn.Position, spawn.Forward)!.Value;
        city.Car.AddComponent(new RouteDriver { Line = line, Extend = wander.Next, RescuesWhenStuck = true });
        var watch = new TrafficWatch(city);
        // At 0.02 s a frame, 45 * 50 frames make 45 s of driving.
        for (int frame = 0; frame < 45 * 50; frame++)
        {
            city.Frames(1);
            watch.Sample();
        }

        // Both kinds must have spawned, since Assert.All accepts an empty list.
        Assert.Contains(watch.Spawns, s => s.Pool);
        Assert.Contains(watch.Spawns, s => !s.Pool);
        Assert.All(watch.Spawns, s => Assert.True(s.Distance >= 40f && !s.InLaneAhead, $"{(s.Pool ? "pool" : "package")} car put into play {s.Distance:0.0} m from the player{(s.InLaneAhead ? ", in its way" : "")}"));
        Assert.Equal(0, watch.Overlaps);
    }
}
