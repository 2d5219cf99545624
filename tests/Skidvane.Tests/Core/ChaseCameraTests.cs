/*
 * Checks how the chase camera rolls, keeps clear of obstacles and widens its view. The first class
 * calls the roll functions directly with fixed numbers. The second drives the player car in one
 * PadCity shared by its tests and reads the main camera after the frames have run. Each of those
 * tests therefore begins with Start, which sets the mode, speed and controls afresh, and has to
 * remove whatever it adds to the city.
 */
using System.Numerics;
using Skidvane.Core;
using Skidvane.Platform;
using Xunit.Abstractions;

namespace Skidvane.Tests.Core;

public class ChaseCameraRollTests
{
    /// <summary>
    /// The sine takes half the travel angle: 10° of travel gives −40 × sin 5° = −3.486, and −20°
    /// gives +6.946. At 30° the result would be −10.35, which is cut to −10.
    /// </summary>
    [Theory]
    [InlineData(30f, 15f, -10f)]        // −40 × sin 15° lies beyond the ten-degree limit
    [InlineData(10f, 15f, -3.486f)]     // −40 × sin 5°
    [InlineData(-20f, 15f, 6.946f)]     // a slide the other way leans the other way
    [InlineData(180f, -5f, 0f)]         // reversing is no slide
    [InlineData(90f, 0f, 0f)]           // nor is being pushed sideways at a standstill
    [InlineData(40f, 1.5f, 0f)]         // nor creeping at a walking pace
    public void TheCameraLeansWithAForwardSlideOnlyAndNeverBeyondTenDegrees(float travelDegrees, float forwardSpeed, float roll) =>
        Assert.Equal(roll, ChaseCameraRoll.Target(Rotation.Euler(0f, travelDegrees, 0f), forwardSpeed), 2);

    [Fact]
    public void OnceTheSlideEndsTheCameraIsLevelWithinHalfASecond()
    {
        float roll = 10f;
        // 25 steps of 0.02 s are half a second, in which a roll of 10 must shrink to a hundredth
        // of its size.
        for (int step = 0; step < 25; step++) roll = ChaseCameraRoll.Step(roll, 0f, 0.02f);
        Assert.InRange(roll, -0.1f, 0.1f);
    }
}

/// <summary>The chase camera in the city: level unless the car slides forward, never in a wall or a car, wider at speed.</summary>
public class ChaseCameraTests : IClassFixture<PadCity>
{
    private readonly PadCity _city;
    private readonly ITestOutputHelper _output;

    /// <summary>
    /// Runs before each test, while the city itself is built once for the class.
    /// </summary>
    public ChaseCameraTests(PadCity city, ITestOutputHelper output)
    {
        _city = city;
        _output = output;
        city.Enter();
    }

    [Fact]
    public void ReversingForThreeSecondsWithTheWheelTurnedKeepsTheHorizonLevel()
    {
        _city.Start(driftMode: false, kmh: 0f);
        _city.Devices = PadCity.Keys(brake: true, left: true);
        float worst = 0f, fastest = 0f;
        // The condition is never true, so this runs the full three seconds and samples every
        // frame. A brief tilt counts as much as a lasting one.
        _city.RunUntil(() => false, 3f, () =>
        {
            worst = MathF.Max(worst, MathF.Abs(_city.CameraRoll));
            fastest = MathF.Max(fastest, _city.Vehicle.Speed);
        });
        _output.WriteLine($"reversing for 3 s up to {fastest:0} km/h: |roll| at most {worst:0.0} degrees");
        // A car that stood still would also keep the horizon level, so the reversing is proved
        // first.
        Assert.Equal(-1, _city.Vehicle.Direction);
        Assert.True(fastest > 10f, "the car did not reverse");
        Assert.InRange(worst, 0f, 10f);
        Assert.InRange(worst, 0f, 1f);
    }

    [Fact]
    public void AHeldDriftLeansTheCameraAgainstTheSlideWithinTenDegreesAndALevelStopFollows()
    {
        _city.Start(driftMode: true, kmh: 70f);
        _city.SpeedUpTo(70f);
        // Full left lock with the handbrake breaks the car loose, then slight right steering on
        // full throttle holds the slide.
        _city.Devices = PadCity.Pad(-1f, throttle: 0.8f, handbrake: true);
        _city.Run(0.35f);
        _city.Devices = PadCity.Pad(0.15f, throttle: 1f);
        float least = float.MaxValue, most = float.MinValue;
        _city.RunUntil(() => false, 2.5f, () =>
        {
            least = MathF.Min(least, _city.CameraRoll);
            most = MathF.Max(most, _city.CameraRoll);
        });
        float leaning = _city.CameraRoll;
        _output.WriteLine($"drifting at {_city.SlipDegrees:0} degrees: roll {leaning:0.0} (from {least:0.0} to {most:0.0})");
        Assert.True(_city.SlipDegrees > 20f);
        // The car travels to the right of its nose, so the lean has to be negative, and by at
        // least 3° to count as one.
        Assert.InRange(leaning, -10f, -3f);
        Assert.InRange(least, -10.01f, 10.01f);
        Assert.InRange(most, -10.01f, 10.01f);

        // A teleport to a standstill with the car still moving sideways: the horizon is level within half a second.
        _city.PlaceOnTestPad(90f, 0f);
        // All the speed is sideways and none is forward, which must not count as a slide.
        _city.Body.Velocity = _city.Car.Transform.Right * 4f;
        _city.Devices = default;
        _city.Run(0.5f);
        Assert.InRange(_city.CameraRoll, -0.5f, 0.5f);
    }

    [Theory]
    [InlineData(GameLayers.World)]
    [InlineData(GameLayers.Cars)]
    public void WhatStandsBehindTheCarPullsTheCameraInFrontOfIt(int layer)
    {
        _city.Start(driftMode: false, kmh: 0f);
        const float face = 5f;
        Vector3 back = -_city.Car.Transform.Forward;
        // A wall or a van just behind the car, its face 5 m behind, taller than the camera's height.
        var block = new GameObject("Block Behind") { Layer = layer };
        // The box is 3 m deep, so its centre lies 1.5 m beyond the face, 6.5 m behind the car. The
        // free camera stands more than 6 m back, which puts the face between it and the car.
        block.Transform.SetPositionAndRotation(_city.Car.Transform.Position + back * (face + 1.5f) + new Vector3(0f, 2.5f, 0f), _city.Car.Transform.Rotation);
        block.AddComponent(new BoxCollider { Size = new Vector3(6f, 5f, 3f) });
        if (layer == GameLayers.Cars) block.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        try
        {
            _city.Run(1.5f);
            Vector3 camera = Camera.Main!.Transform.Position;
            // Measures along the car's backward axis only, so the camera's height does not add to
            // the distance.
            float beforeBlock = Vector3.Dot(camera - _city.Car.Transform.Position, back);
            _output.WriteLine($"camera {beforeBlock:0.00} m behind the car, the block's face {face} m behind");
            Assert.True(beforeBlock < face - 0.3f, $"the camera is {beforeBlock:0.00} m behind the car, in the block or touching it");
            Assert.True(beforeBlock > 1f, "the camera was pulled into the car");
        }
        finally
        {
            // Removed at once, even after a failed assert, because later tests share the city and
            // the run below needs the way clear.
            GameObject.DestroyImmediate(block);
        }
        _city.Run(1.5f);
        Vector3 free = Camera.Main!.Transform.Position - _city.Car.Transform.Position;
        Assert.True(Vector3.Dot(free, -_city.Car.Transform.Forward) > 6f, "the camera did not ease back out once the way was clear");
    }

    [Fact]
    public void TheViewWidensWithSpeedFromSixtyDegreesAtRestToSeventyTwoAtOneHundredEighty()
    {
        _city.Start(driftMode: false, kmh: 0f);
        _city.Run(2f);
        Assert.Equal(60f, Camera.Main!.FieldOfView, 1);
        // The view grows evenly with speed, 12° over 180 km/h, so 90 km/h must give 60 + 6 = 66°.
        _city.HoldSpeed(180f);
        _city.Run(1.5f);
        float fast = Camera.Main.FieldOfView;
        _city.HoldSpeed(90f);
        _city.Run(1.5f);
        float middle = Camera.Main.FieldOfView;
        // Comes before the asserts, so a failure cannot skip it and affect the shared city.
        _city.Assistant.Enabled = true;
        Assert.Equal(72f, fast, 1);
        Assert.Equal(66f, middle, 1);
    }
}
