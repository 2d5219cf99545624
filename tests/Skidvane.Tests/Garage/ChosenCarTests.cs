/*
 * Starts the city with a car number in the settings and checks that the car on the road is built
 * from that catalogue entry plus its bought levels and parts. The data runs one way: City stores
 * the choice, the scene builds the car from it, and the tests read the result from the vehicle,
 * the driving assistant and the CarAndUpgrades holder. That is why a frame is run before anything
 * is inspected. The last test plays the whole game from a first launch and compares the state dump
 * in the garage and in the city.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Skidvane.Content;
using Skidvane.Core;
using Skidvane.Garage;
using Skidvane.Platform;
using Skidvane.Testing;

namespace Skidvane.Tests.Garage;

/// <summary>The shipped city drives the car chosen in the garage, with its own build, its bought levels and its parts.</summary>
public class ChosenCarTests
{
    /// <summary>
    /// Traffic, pedestrians and services are switched off so that nothing else disturbs the car
    /// being measured. The selected car is stored before the extra profile runs, so a profile could
    /// still override it.
    /// </summary>
    private static CityHarness City(int car, Action? profile = null) =>
        new(new CitySceneOptions { PoolCars = 0, PackageCars = 0, Pedestrians = 0, Services = false }, profile: () =>
        {
            Settings.SetInt("SELECTED CAR", car);
            profile?.Invoke();
        });

    private static CarAndUpgrades Holder(CityHarness city) => city.Car.GetComponent<CarAndUpgrades>()!;

    [Theory]
    [InlineData(0, 0, 0, 0)]
    [InlineData(5, 2, 1, 3)]
    [InlineData(12, 4, 4, 4)]
    public void TheCarIsTheSelectedCatalogueCarAndItsVehicleTakesItsRatingsPlusItsLevels(int car, int speed, int brake, int handling)
    {
        CarDefinition definition = CarCatalogue.Shipped.Cars[car];
        using CityHarness city = City(car, () =>
        {
            // Level keys end in the car's number, so each car keeps its own levels and a level
            // bought for another car would have no effect here.
            Settings.SetInt($"CAR SPEED LEVEL{car}", speed);
            Settings.SetInt($"CAR BRAKE LEVEL{car}", brake);
            Settings.SetInt($"CAR HANDLING LEVEL{car}", handling);
        });
        city.Frames(1);

        Assert.Equal(car, Holder(city).SelectedCarNo);
        // Exactly one entry of CarBody is filled in the city, the selected car's. In the garage
        // the other bodies exist as well and are merely inactive.
        Assert.Equal($"Car {car} {definition.Id}", Assert.Single(Holder(city).CarBody, b => b is not null)!.Name);
        Assert.Equal(definition.Tuning.Mass, city.Body.Mass);
        Assert.All(city.Vehicle.Wheels, w => Assert.Equal(definition.Wheels.Radius, w.Radius, 4));
        // Each level adds 0.04 to a rating. Two speed levels therefore add 0.08, which the formula
        // below turns into 120 × 0.08 = 9.6 of top speed.
        float speedStat = definition.Speed + 0.04f * speed, brakeStat = definition.Brake + 0.04f * brake, handlingStat = definition.Handling + 0.04f * handling;
        Assert.Equal(220f + 120f * speedStat, city.Vehicle.MaxSpeed, 2);
        Assert.Equal(6000f + 6000f * brakeStat, city.Vehicle.BrakeTorque, 1);
        Assert.Equal(0.6f + 0.5f * handlingStat, city.Vehicle.SteerHelperLinearStrength, 4);
        Assert.Empty(city.Engine.Log.Errors);
    }

    [Fact]
    public void ACarsOwnTorqueFactorEngineLoopsCollisionBoxAndCameraHeightApplyInTheCity()
    {
        // Each city is disposed of before the next one starts, because they share the static
        // Settings.
        using (CityHarness muscle = City(8))
        {
            muscle.Frames(1);
            Assert.Equal(1.12f, muscle.Assistant.CarItemSpeed, 4);
            VehicleController vehicle = muscle.Vehicle;
            // The four sound slots are filled from three clips: EngineLowOff serves both the off
            // slot and the low slot, which moves EngineLow to the medium slot and EngineMedium to
            // the high one.
            Assert.Equal(["EngineLowOff", "EngineLowOff", "EngineLow", "EngineMedium"],
                new[] { vehicle.EngineSoundLowOff, vehicle.EngineSoundLow, vehicle.EngineSoundMedium, vehicle.EngineSoundHigh }.Select(s => s!.Clip!.Name));
        }
        using (CityHarness pickup = City(3))
        {
            pickup.Frames(1);
            Transform box = pickup.Car.Transform.Find("Colliders")!.GetChild(0);
            Assert.Equal(new Vector3(1.9f, 0.84f, 5.2f), box.GetComponent<BoxCollider>()!.Size);
            // The expected centre is given in the car's own space and carried into the world, so
            // the check holds wherever the car spawned and whichever way it faces.
            Assert.True(Vector3.Distance(pickup.Car.Transform.TransformPoint(new Vector3(0f, 0.84f, 0f)), box.Position) < 0.01f);
        }
        using (CityHarness van = City(6))
        {
            van.Frames(1);
            Assert.Equal(1.5f, van.Car.Transform.Find("CameraLookAt")!.LocalPosition.Y, 3);
        }
        using CityHarness saloon = City(1);
        saloon.Frames(1);
        // The saloon is the counterpart to the cars above: a torque factor of 1 and a look-at
        // height of 1.1, which shows that the other values belong to their cars and not to the
        // city.
        Assert.Equal(1f, saloon.Assistant.CarItemSpeed);
        Assert.Equal(1.1f, saloon.Car.Transform.Find("CameraLookAt")!.LocalPosition.Y, 3);
        Assert.Equal(0.34f, saloon.Vehicle.Wheels[0].Radius, 4);
    }

    [Fact]
    public void TheBoughtPaintWheelsCamberSpoilerNeonAndThePlateShowOnTheCarInTheCity()
    {
        using CityHarness city = City(2, () =>
        {
            // Part keys end in the car number, here 2, while the value is the part's number. The
            // plate has no number in its key, so one text serves all the cars.
            Settings.SetInt("PAINT2", 5);
            Settings.SetInt("WHEEL2", 4);
            Settings.SetInt("CAMBER2", 5);
            Settings.SetInt("SPOILER2", 2);
            Settings.SetInt("NEON2", 3);
            Settings.SetString("PLATE", "CITY 99");
        });
        city.Frames(1);
        CarAndUpgrades holder = Holder(city);

        Assert.Equal(CarPalette.Shipped.Paints[5].Color, holder.BodyMaterial[2]!.Color);
        // Each wheel position holds the whole range of designs and shows one of them; all four
        // positions have to agree on design 4.
        Assert.All(new[] { holder.CarWheel1, holder.CarWheel2, holder.CarWheel3, holder.CarWheel4 },
            slot => Assert.Equal(4, Array.FindIndex(slot, w => w.ActiveSelf)));
        // One camber step sets two values: step 5 gives 8 on the first two wheels in the list and
        // 18 on the last two.
        Assert.Equal([8f, 8f, 18f, 18f], city.Vehicle.Wheels.Select(w => w.camber));
        Assert.Equal(2, Array.FindIndex(holder.SpoilerObj, s => s.ActiveSelf));
        // The two indices mean different things: SpoilerPosition goes by car number, SpoilerObj by
        // spoiler number. Both happen to be 2 here.
        Assert.True(Vector3.Distance(holder.SpoilerPosition[2]!.Position, holder.SpoilerObj[2].Transform.Parent!.Position) < 0.01f);
        Assert.Equal(3, Array.FindIndex(holder.NeonObj, n => n.ActiveSelf));
        Assert.Equal("CITY 99", holder.PlateText!.Content);
        Assert.True(Vector3.Distance(holder.PlatePosition[2]!.Position, holder.PlateObj!.Transform.Position) < 0.01f);
    }

    [Fact]
    public void TheCarsDimTailLampsAreJoinedByItsBrakeLampsWhileThePlayerBrakes()
    {
        using CityHarness city = City(9);
        city.Frames(1);
        GameObject flare = Holder(city).FlareStopObj[9]!;
        // The assistant switches the lamps, so it has to hold the very object that belongs to car
        // 9 in the holder's list.
        Assert.Same(flare, city.Assistant.FlareStop);
        Assert.False(flare.ActiveSelf);

        city.Devices = new DriverDevices { BrakeKey = true };
        city.Frames(3);
        Assert.True(flare.ActiveSelf);
        city.Devices = default;
        city.Frames(3);
        Assert.False(flare.ActiveSelf);
    }

    /// <summary>The speed the car settles at on the flat with the throttle held, from just above its limit.</summary>
    private static float TopSpeedOnTheFlat(int car, int speedLevel)
    {
        using CityHarness city = City(car, () => Settings.SetInt($"CAR SPEED LEVEL{car}", speedLevel));
        city.Frames(1);
        city.PlaceOnTestPad();
        // Starting 280 units behind the pad's centre leaves room to run, and starting 6 above the
        // limit lets the car settle down onto it instead of slowly climbing. MaxSpeed is read
        // here, so the frame run above is needed first.
        city.Place(CityHarness.TestPadCentre + new Vector3(0f, 0f, -280f), 0f, city.Vehicle.MaxSpeed + 6f);
        city.Devices = new DriverDevices { ThrottleKey = true };
        city.Run(5f);
        float sum = 0f;
        // The mean over 50 frames evens out small swings of the speed round its settled value.
        for (int i = 0; i < 50; i++)
        {
            city.Frames(1);
            sum += city.Vehicle.Speed;
        }
        return sum / 50f;
    }

    [Fact]
    public void OnTheFlatTheTopSpeedRisesWithTheBoughtCarsRatingAndTwoSpeedSteps()
    {
        CarDefinition first = CarCatalogue.Shipped.Cars[0], bought = CarCatalogue.Shipped.Cars[5];
        // Two speed steps on car 5's rating of 0.48 give 0.56, so its limit is 220 + 67.2 = 287.2.
        float firstLimit = 220f + 120f * first.Speed, boughtLimit = 220f + 120f * (bought.Speed + 2 * 0.04f);

        float firstTop = TopSpeedOnTheFlat(0, 0), boughtTop = TopSpeedOnTheFlat(5, 2);

        // The engine eases off over the last 2 % below the limit, so each car holds just under it.
        Assert.InRange(firstTop, firstLimit * 0.97f, firstLimit);
        Assert.InRange(boughtTop, boughtLimit * 0.97f, boughtLimit);
        // The gap is checked on its own because each car may sit up to 3 % below its limit, which
        // could hide a missing step.
        Assert.InRange(boughtTop - firstTop, (boughtLimit - firstLimit) * 0.9f, (boughtLimit - firstLimit) * 1.1f);
    }

    [Fact]
    public void TheStateDumpTellsTheGaragesCarsInTheGarageAndTheCarThePlayerDrivesInTheCity()
    {
        // A fresh folder for each run means that no earlier profile is found, so the game behaves
        // as on a first launch.
        string folder = Path.Combine(Path.GetTempPath(), $"skidvane-test-{Guid.NewGuid():N}");
        using (var host = new GameHost(new NullBackend(), new GameHostOptions { DataDirectory = folder }))
        {
            SkidvaneGame game = SkidvaneGame.Start(host, seed: 1);
            host.Engine.RunFrames(1);
            // The first launch asks for consent; once given, the splash hands over to the menu.
            Assert.True(host.Ui.PressButton("onClickAdUnpersonalised"));
            host.Engine.RunFrames(2);
            // These are written while the garage is already running; the dump has to show them
            // without the scene being loaded again.
            Settings.Set(SettingsKeys.CarSpeedLevel(5), 2);
            Settings.Set(SettingsKeys.Paint(5), 7);
            Settings.Set(SettingsKeys.CarStatus(5), 1);
            Settings.Set(SettingsKeys.SelectedCar, 5);

            JsonNode garage = game.State.Capture()["garage"]!;
            Assert.Equal(5, (int)garage["selected"]!);
            Assert.Equal(13, garage["cars"]!.AsArray().Count);
            JsonNode coupe = garage["cars"]![5]!;
            Assert.Equal(("coupe", true, 2, 7), ((string)coupe["id"]!, (bool)coupe["owned"]!, (int)coupe["levels"]!["speed"]!, (int)coupe["parts"]!["paint"]!));
            JsonNode locked = garage["cars"]![GarageHarness.CarWhere(c => c.UnlockTimeDay == 1)]!;
            // The first launch was only moments ago, so the one-day lock still holds and the car
            // is not usable.
            Assert.Equal(("time", 1, false), ((string)locked["lock"]!["type"]!, (int)locked["lock"]!["days"]!, (bool)locked["usable"]!));
            Assert.Equal(["MainMenuPanel", "CoinPanel"], garage["panels"]!.AsArray().Select(p => (string)p!));

            host.Engine.Scenes.LoadScene(GameScenes.City);
            host.Engine.RunFrames(2);
            JsonNode car = game.State.Capture()["player"]!["car"]!;
            Assert.Equal("coupe", (string)car["id"]!);
            // Written out with the coupe's numbers: speed 0.48 plus two levels. Brake and handling
            // have no levels, so their ratings 0.46 and 0.5 stand alone and give 8760 and 0.85.
            Assert.Equal(220f + 120f * (0.48f + 0.08f), (float)car["maxSpeed"]!, 2);
            Assert.Equal(6000f + 6000f * 0.46f, (float)car["brakeTorque"]!, 1);
            Assert.Equal(0.6f + 0.5f * 0.5f, (float)car["steerHelper"]!, 4);
            Assert.NotNull(game.State.Capture()["garage"]);
        }
        // Placed after the using block, so that the host is closed before its data folder is
        // removed.
        Directory.Delete(folder, recursive: true);
    }
}
