using System.Numerics;
using Skidvane.Chase;
using Skidvane.Missions;
using Skidvane.Testing;
using Skidvane.Tests.Missions;

namespace Skidvane.Tests.Chase;

/// <summary>How the tests play a chase and a pursuit in the city the game builds.</summary>
internal static class ChaseSteps
{
    public static ChaseMain Chase(this CityHarness city) => city.Scene.Pursuit!.Chase;
    public static PoliceCarControl Police(this CityHarness city) => city.Scene.Pursuit!.Police;

    /// <summary>Offers a chase, as the phone does, and runs the twelve seconds until the challenge is put.</summary>
    public static AICarController OfferedChase(MissionCity city)
    {
        ChaseMain chase = city.Chase();
        chase.StartPreChase();
        Assert.Equal(StatusChase.Pre, chase.Status);
        city.Run(12.1f);
        Assert.True(chase.ChallengeAsked, "The challenge was not put twelve seconds after the offer.");
        return chase.CurrentCar!;
    }

    /// <summary>Offers a chase and accepts it once the challenge is put, as the phone's OK does.</summary>
    public static AICarController AcceptedChase(MissionCity city)
    {
        AICarController car = OfferedChase(city);
        city.Chase().StartChase();
        Assert.Equal(StatusChase.Chase, city.Chase().Status);
        return car;
    }

    /// <summary>Stops the chase car where it stands, so that the distance to it is the test's to choose.</summary>
    public static void Freeze(AICarController car)
    {
        car.Enabled = false;
        car.rigid!.IsKinematic = true;
    }

    /// <summary>Holds the player car <paramref name="distance"/> units behind the chase car for the frames of <paramref name="seconds"/>.</summary>
    public static void HoldPlayerBehind(MissionCity city, AICarController car, float distance, float seconds)
    {
        city.Enter();
        city.Body.IsKinematic = true;
        city.Car.Transform.SetPositionAndRotation(car.Transform.Position - car.Transform.Forward * distance, car.Transform.Rotation);
        city.Run(seconds);
    }

    /// <summary>
    /// Holds the police car still at <paramref name="offset"/> from its follow point, with the player car standing
    /// still, so that the pursuit meter sees the distance the test chooses; the player's speed is what the test holds.
    /// </summary>
    public static void HoldPolice(MissionCity city, Vector3 offset, float playerSpeed)
    {
        city.Enter();
        PoliceCarControl police = city.Police();
        city.HoldSpeed(playerSpeed);
        city.Body.IsKinematic = true;
        police.RB!.IsKinematic = true;
        police.Transform.Position = police.FollowPoint!.Position + offset;
    }

    /// <summary>Sets the police on the player and runs the step in which they first come up behind the car.</summary>
    public static PoliceCarControl StartedPursuit(MissionCity city)
    {
        city.Enter();
        PoliceCarControl police = city.Police();
        police.PoliceActivating(true);
        city.Frames(1);
        Assert.True(police.Shown);
        return police;
    }
}
