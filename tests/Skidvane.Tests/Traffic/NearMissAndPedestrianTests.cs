/*
 * Checks what happens between the player's car and its surroundings at close range: the combo for
 * a near-miss, the speed at which the near-miss volumes show, and a pedestrian's flight from the
 * car. All but the last test build a TrafficCity, let it run briefly so that traffic or walkers
 * exist, and then place the player by hand. Speeds are given in km/h and distances in metres. The
 * last test calls a pedestrian's steering method directly and needs no city.
 */
using System.Numerics;
using Skidvane.Core;
using Skidvane.Platform;
using Skidvane.Traffic;

namespace Skidvane.Tests.Traffic;

/// <summary>Near-misses against the pool's cars, their volumes' visibility, and pedestrians dodging the player.</summary>
public class NearMissAndPedestrianTests
{
    /// <summary>Holds the player car at a speed along a line, a step at a time.</summary>
    private static void DrivePlayer(TrafficCity city, Vector3 from, Vector3 direction, float kmh, float seconds)
    {
        Quaternion facing = Rotation.LookRotation(direction);
        TrafficCity.Teleport(city.Car.Transform, from, facing);
        int steps = (int)(seconds / TrafficCity.Step);
        // Velocity and facing are written anew before each frame, so friction, drag or contact
        // cannot change the pass. The direction must have length 1, since it is scaled by the
        // speed in m/s: 85 km/h is 23.6 m/s.
        for (int i = 0; i < steps; i++)
        {
            city.Body.Velocity = direction * (kmh / 3.6f);
            city.Car.Transform.Rotation = facing;
            city.Engine.Frame(TrafficCity.Step);
        }
    }

    [Theory]
    [InlineData(85f, 1)]
    [InlineData(50f, 0)]
    public void OvertakingATrafficCarCloselyAbove60PaysACombo(float kmh, int passes)
    {
        using var city = new TrafficCity(poolSize: 1, packageTraffic: false);
        city.Run(0.3f);
        TrafficCarControl car = city.Pool.Single();
        // Waypoint 4 is used below, so the road needs enough of them, and it must be near the
        // player.
        Transform[] road = city.Road(r => r.ChildCount >= 6 && Vector3.Distance(r.GetChild(3).Position, city.Car.Transform.Position) < 150f);
        TrafficCity.Drive(car, road, 4, 0, false, 40f);
        car.GasPressed = 0; // held in place, so the pass takes the same time at every speed
        city.Run(0.5f);
        GameControl game = city.Car.GetComponent<GameControl>()!;
        game.LastCrashTimer = 5f;
        // The reward is checked as a difference, so the starting balance does not matter.
        int coins = Settings.Get(SettingsKeys.TotalCoin);

        Vector3 forward = Vec.Flat(car.Transform.Forward);
        Vector3 beside = car.Transform.Position + car.Transform.Right * -2.9f;
        // The run goes from 30 m behind to 30 m ahead. The time is worked out to cover 60 m at
        // either speed, about 2.5 s at 85 km/h and 4.3 s at 50.
        DrivePlayer(city, beside - forward * 30f + Vec.Up * 0.4f, Vector3.Normalize(forward), kmh, 60f / (kmh / 3.6f));

        Assert.Equal(passes, game.TotalPassedCar);
        Assert.Equal(coins + passes * 100, Settings.Get(SettingsKeys.TotalCoin));
    }

    /// <summary>
    /// The limit is strict: at exactly 60 the volumes stay hidden.
    /// </summary>
    [Theory]
    [InlineData(60f, false)]
    [InlineData(60.5f, true)]
    [InlineData(20f, false)]
    public void TheNearMissVolumeShowsOnlyWhileThePlayerIsAbove60(float speed, bool shown)
    {
        using var city = new TrafficCity(poolSize: 3, packageTraffic: false);
        city.Run(0.3f);
        city.Assistant.Enabled = false; // the speed is set here, not measured
        city.Assistant.Speed = speed;
        city.Run(TrafficCity.Step * 2);
        Assert.All(city.Pool, car => Assert.Equal(shown, car.ComboTrigger!.ActiveSelf));
    }

    [Fact]
    public void APedestrianTouchedByThePlayerTurnsAlongItsHeadingAndRunsUntilTwoSecondsAfterTheLastContact()
    {
        using var city = new TrafficCity(poolSize: 0);
        city.Run(3f);
        PedestrianAgent agent = city.Traffic.Crowd.Walking.First();
        Pedestrian pedestrian = agent.GetComponent<Pedestrian>()!;
        Animator animator = agent.GetComponent<Animator>()!;
        Assert.False(pedestrian.isCarColision);

        // The car comes alongside, heading east, and rests there for a second.
        Vector3 at = agent.Transform.Position;
        city.TeleportPlayer(at + new Vector3(0f, 0.5f, 1.5f), 90f);
        city.Run(TrafficCity.Step * 2);
        Assert.True(pedestrian.isCarColision);
        Assert.Equal(1.15f, animator.speed);
        Assert.Contains(pedestrian.Carsens, new[] { -1, 1 });
        Assert.Equal(90f, pedestrian.Transform.EulerAngles.Y, 1);
        // The pedestrian runs while touched, so the car is put back beside it before each frame to
        // keep up the contact.
        for (int i = 0; i < 50; i++)
        {
            TrafficCity.Teleport(city.Car.Transform, pedestrian.Transform.Position + new Vector3(0f, 0.5f, 1.5f), Rotation.Euler(0f, 90f, 0f));
            city.Engine.Frame(TrafficCity.Step);
        }
        // The countdown is still at its full 2 s after a second of contact, so contact keeps
        // refilling it.
        Assert.Equal(2f, pedestrian.CarColCount, 1);
        Assert.InRange(animator.GetFloat("Speed"), 5f, 5.5f);
        Assert.InRange(MathF.Abs(animator.GetFloat("Direction")), 5f, 6f);

        // Gone: it runs on for two seconds along the car's heading, then walks again.
        city.TeleportPlayer(at + new Vector3(0f, 0.5f, 40f), 0f);
        Vector3 start = pedestrian.Transform.Position;
        city.Run(1.8f);
        Assert.True(pedestrian.isCarColision);
        // Heading 90 points along X, so the run is measured there; it must average more than 3
        // m/s, 5.4 m in 1.8 s.
        Assert.True(pedestrian.Transform.Position.X - start.X > 1.8f * 3f, $"ran only to {pedestrian.Transform.Position} from {start}");
        city.Run(0.4f);
        Assert.False(pedestrian.isCarColision);
        Assert.Equal(1f, animator.speed);
    }

    /// <summary>
    /// Direction is the steering value unchanged. Speed is throttle less brake, but not below 0:
    /// 0.9 - 0.2 gives 0.7, while 0.8 - 1 gives 0 and not -0.2.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 1f, 0.8f, 0.3f, 0f)]
    [InlineData(-1f, 0f, 1f, -1f, 1f)]
    [InlineData(0.5f, 0.2f, 0.9f, 0.5f, 0.7f)]
    public void TheAgentsSteeringBecomesTheWalkingSpeedAndDirection(float steering, float brake, float throttle, float direction, float speed)
    {
        var pedestrian = new Pedestrian();
        pedestrian.OnSteering(steering, brake, throttle, false);
        Assert.Equal(direction, pedestrian.direction);
        Assert.Equal(speed, pedestrian.speed, 4);
    }
}
