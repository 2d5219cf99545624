/*
 * Checks how a garage entrance in the city takes the player in. A slow car inside the entrance
 * fills a timer, shown on the HUD slider; once two seconds are full, the entrance takes the
 * controls away, stores its number as the spawn point and, about two seconds later, the garage
 * scene loads. The tests place the car by hand in or out of entrance 1 and then let simulated time
 * run. An entrance at which the car spawned does not accept it until it has left once.
 */
using System.Numerics;
using Skidvane.Core;
using Skidvane.Garage;
using Skidvane.Platform;
using Skidvane.Tests.Core;

namespace Skidvane.Tests.Garage;

public class GaragePointTests
{
    /// <summary>The car starts at entrance 0 and the spawn guard is over; the tests use entrance 1.</summary>
    private static CityFixture CityPastTheGuard()
    {
        var city = new CityFixture();
        city.Run(2.5f);
        return city;
    }

    /// <summary>Puts the car, standing still, on the fixed spawn point in the street: inside no garage's volume.</summary>
    private static void DriveAway(CityFixture city)
    {
        Transform street = city.Game.PlayerSpawnPosList[0];
        // The body is kinematic while it is moved, so the jump is a plain placement and not a
        // motion for the physics to answer.
        city.Body.IsKinematic = true;
        city.Car.Transform.Position = street.Position + new Vector3(0f, 0.05f, 0f);
        city.Body.IsKinematic = false;
        // Runs the frames in which the entrance notices that the car has gone; callers check its
        // state straight afterwards.
        city.Frames(2);
    }

    /// <summary>Puts the car inside entrance 1, standing still.</summary>
    private static GaragePoint DriveInto(CityFixture city)
    {
        GaragePoint garage = city.Garages[1];
        city.Body.IsKinematic = true;
        city.Car.Transform.Position = garage.Spawn!.Position + new Vector3(0f, 0.05f, 0f);
        city.Body.IsKinematic = false;
        city.Frames(1);
        return garage;
    }

    [Fact]
    public void StoppingInsideForJustOverTwoSecondsTakesThePlayerToThatGarage()
    {
        using CityFixture city = CityPastTheGuard();
        GaragePoint garage = DriveInto(city);
        Assert.Equal("GARAGE ACCEPTING", city.Hud.RaceAcceptText!.Content);
        Assert.True(garage.myAnimDoor!.Open);

        // Just short of the two seconds. The slider's value is the time in seconds, so it reads
        // about 1.9.
        city.Run(1.9f);
        Assert.False(garage.isAccept);
        Assert.True(city.Hud.RaceAcceptSlider!.GameObject.ActiveSelf);
        Assert.InRange(city.Hud.RaceAcceptSlider.Value, 1.85f, 1.95f);
        city.Run(0.2f);

        Assert.True(garage.isAccept);
        Assert.False(city.Vehicle.CanControl);
        Assert.False(garage.myAnimDoor.Open);
        Assert.False(city.Hud.RaceAcceptSlider.GameObject.ActiveSelf);
        // This is the entrance's index; the next city starts the car there, as the test with a
        // stored spawn point shows.
        Assert.Equal(1, Settings.Get(SettingsKeys.SpawnPoint));
        // The scene changes about two seconds after acceptance, time in which the door closes. At
        // 1.9 the city is still active, and 0.2 later the garage is.
        city.Run(1.9f);
        Assert.Equal("City", city.Engine.Scenes.Active.Name);
        Assert.True(city.Hud.LoadingPanel!.ActiveSelf == false);
        city.Run(0.2f);
        Assert.Equal("Garage", city.Engine.Scenes.Active.Name);
    }

    /// <summary>
    /// The limit is 25 and is itself too fast: 24.9 fills one second's worth in one second, 25
    /// fills nothing.
    /// </summary>
    [Theory]
    [InlineData(25f, 0f)]
    [InlineData(40f, 0f)]
    [InlineData(24.9f, 1f)]
    public void OnlyASlowCarFillsTheSlider(float speed, float filledAfterOneSecond)
    {
        using CityFixture city = CityPastTheGuard();
        city.HoldSpeed(speed);
        GaragePoint garage = DriveInto(city);
        city.Run(1f);
        Assert.InRange(garage.AcceptTimer, filledAfterOneSecond - 0.05f, filledAfterOneSecond + 0.05f);
    }

    [Fact]
    public void SpeedingUpInsideDrainsTheSliderAtTheRateItFilled()
    {
        using CityFixture city = CityPastTheGuard();
        city.HoldSpeed(10f);
        GaragePoint garage = DriveInto(city);
        city.Run(1.2f);
        // The filled value is read instead of assumed, so the drain is measured from where the
        // timer really stood.
        float filled = garage.AcceptTimer;
        city.HoldSpeed(50f);
        city.Run(0.5f);
        Assert.Equal(filled - 0.5f, garage.AcceptTimer, 1);
        city.Run(1f);
        // From about 1.2, half a second of drain leaves 0.7. Another full second would reach -0.3
        // if nothing stopped it, so the range allows no more than a frame's overshoot below zero.
        Assert.InRange(garage.AcceptTimer, -0.03f, 0f);
        Assert.False(garage.isAccept);
    }

    [Fact]
    public void LeavingResetsTheSliderTextDoorAndMarker()
    {
        using CityFixture city = CityPastTheGuard();
        GaragePoint garage = DriveInto(city);
        city.Run(1f);
        DriveAway(city);

        // Leaving clears the timer at once to exactly zero, unlike speeding up inside, which only
        // drains it.
        Assert.Equal(0f, garage.AcceptTimer);
        Assert.Equal("RACE ACCEPTING", city.Hud.RaceAcceptText!.Content);
        Assert.False(garage.myAnimDoor!.Open);
        Assert.True(garage.RacePointTransform!.GameObject.ActiveSelf);
        Assert.False(city.Hud.RaceAcceptSlider!.GameObject.ActiveSelf);
    }

    [Fact]
    public void ACarPlacedAtTheGarageOpensTheDoorAfterASecondAndMustLeaveBeforeAccepting()
    {
        using var city = new CityFixture(storedSpawnPoint: 1);
        city.Frames(2);
        GaragePoint garage = city.Garages[1];
        // Spawning inside sets isSpawn, which holds back acceptance. It is cleared by driving out
        // and in again, after which the usual two seconds apply.
        Assert.True(garage.isSpawn);
        Assert.False(garage.RacePointTransform!.GameObject.ActiveSelf);
        Assert.False(garage.myAnimDoor!.Open);
        city.Run(1.1f);
        Assert.True(garage.myAnimDoor.Open);

        city.Run(3f); // standing still inside, long past two seconds
        Assert.False(garage.isAccept);
        Assert.Equal("City", city.Engine.Scenes.Active.Name);

        DriveAway(city);
        DriveInto(city);
        Assert.False(garage.isSpawn);
        city.Run(2.2f);
        Assert.True(garage.isAccept);
    }

    [Fact]
    public void OtherCollidersAreIgnored()
    {
        using CityFixture city = CityPastTheGuard();
        var crate = new GameObject("Crate");
        crate.Transform.Position = city.Garages[1].Spawn!.Position + new Vector3(0f, 0.5f, 0f);
        crate.AddComponent(new BoxCollider { Size = Vector3.One });
        // With a rigid body the crate takes part in the physics as the car does, so it is ignored
        // for what it is and not for want of contact.
        crate.AddComponent<Rigidbody>();
        city.Run(3f);
        Assert.Equal(0f, city.Garages[1].AcceptTimer);
    }

    [Fact]
    public void AttachEquipsACityEntrance()
    {
        using var city = new CityFixture();
        var entrance = new GameObject("GaragePoint 7", city.GarageParent);
        new GameObject("Marker", entrance.Transform);
        var door = new GameObject("Door", entrance.Transform);
        var spawn = new GameObject("Spawn", entrance.Transform);

        // The children have to exist before this call, since Attach takes the spawn point and the
        // door panel from them.
        GaragePoint garage = GaragePoint.Attach(entrance);

        Assert.Same(spawn.Transform, garage.Spawn);
        Assert.Same(door.Transform, garage.myAnimDoor!.Panel);
    }
}
