/*
 * Tests the choices behind the mission pilots' driving at three levels. LanePicker is called
 * directly with a made-up line and made-up cars, to see which lane it wants and which cars it
 * counts as being in a lane. RouteDriver is run in an empty city against a wall, to see whether it
 * backs off. GridWander is asked for crossing after crossing on a small grid, with a busyness
 * function standing in for traffic. Positions along a line are metres from its start, and offsets
 * are metres to its right, negative to the left.
 */
using System.Numerics;
using Skidvane.Automation;
using Skidvane.Content;
using Skidvane.Platform;
using Skidvane.Testing;

namespace Skidvane.Tests.Automation;

/// <summary>
/// How the mission pilots get out of the places traffic leaves them in: round a car that stands at a corner, back
/// from something they are pressed against, and on over the street grid toward the traffic.
/// </summary>
public class MissionPilotDrivingTests
{
    /// <summary>North 100 m, then east: the corner is 20 m ahead of a driver 80 m along, near enough to keep to its lane.</summary>
    private static DrivingLine CornerLine() => new([new Vector2(0f, 0f), new Vector2(0f, 100f), new Vector2(100f, 100f)], loop: false);

    /// <summary>
    /// The corner lies at 100 m, so this leaves the driver 20 m short of it.
    /// </summary>
    private const float Here = 80f;

    /// <summary>A car on the line's first leg, metres along it and to its right (east), moving north at the speed given.</summary>
    private static SeenCar Car(float along, float right, float northSpeed = 0f) => new(new Vector2(right, along), new Vector2(0f, northSpeed));

    /// <summary>
    /// Each row gives whether the driver may go round standing cars, its own speed, the cars it
    /// sees and whether it should want another lane. After the first row, each changes one
    /// condition that must keep it in lane. In the last, cars at 4.8 m to the right and at 5.52 m
    /// and 10.32 m to the left leave it no free lane.
    /// </summary>
    public static TheoryData<string, bool, float, SeenCar[], bool> CornerCases => new()
    {
        { "a car standing just ahead of a driver standing behind it", true, 0f, [Car(Here + 7f, 0f)], true },
        { "the same, by a driver that keeps to its lane for corners", false, 0f, [Car(Here + 7f, 0f)], false },
        { "a standing car ahead of a driver still rolling up to it", true, 6f, [Car(Here + 7f, 0f)], false },
        { "a car just ahead moving off", true, 0f, [Car(Here + 7f, 0f, northSpeed: 5f)], false },
        { "a standing car further up the street", true, 0f, [Car(Here + 18f, 0f)], false },
        { "a standing car ahead and both lanes beside it taken", true, 0f, [Car(Here + 7f, 0f), Car(Here + 2f, 4.8f), Car(Here + 2f, -5.52f), Car(Here + 2f, -10.32f)], false },
    };

    [Theory]
    [MemberData(nameof(CornerCases))]
    public void NearACornerTheDriverGoesRoundACarOnlyWhenBothStand(string situation, bool goesRound, float speed, SeenCar[] cars, bool leavesItsLane)
    {
        var picker = new LanePicker { GoesRoundStandingCars = goesRound };

        // A new picker and a single update, so no earlier decision plays a part. Wanted is the
        // lane's offset, and 0 means the driver's own lane.
        picker.Update(CornerLine(), Here, speed, desired: 20f, cars, cornerNear: true, reach: 45f);

        Assert.True(leavesItsLane == (picker.Wanted != 0f), $"{situation}: the driver wants the lane {picker.Wanted:0.##} m to its right.");
    }

    [Fact]
    public void ADriverGoingRoundAStandingCarAtACornerStaysOutUntilItsLaneIsFree()
    {
        // The same picker is kept through the three updates, because the test is about a decision
        // it must remember.
        var picker = new LanePicker { GoesRoundStandingCars = true };
        DrivingLine line = CornerLine();
        picker.Update(line, Here, 0f, 20f, [Car(Here + 7f, 0f)], cornerNear: true, reach: 45f);
        float round = picker.Wanted;
        Assert.NotEqual(0f, round);

        // The driver is now level with the car, both at 87 m. Its lane is still taken, so the
        // offset chosen at first must stay exactly the same.
        picker.Update(line, Here + 7f, 3f, 20f, [Car(Here + 7f, 0f)], cornerNear: true, reach: 45f);
        Assert.Equal(round, picker.Wanted);

        // At 99 m the driver is 12 m past the car and its own lane is free again, even though the
        // corner is now only a metre away.
        picker.Update(line, Here + 19f, 5f, 20f, [Car(Here + 7f, 0f)], cornerNear: true, reach: 45f);
        Assert.Equal(0f, picker.Wanted);
    }

    /// <summary>
    /// Together the rows bracket the two widths: a driving car stops counting somewhere between 2 m
    /// and 3 m off the line, a standing one between 3 m and 4 m.
    /// </summary>
    public static TheoryData<string, float, float, bool> AskewCases => new()
    {
        { "a car driving along 3 m off the lane's line", 3f, 10f, false },
        { "a car standing 3 m off the lane's line, askew after a knock", 3f, 0f, true },
        { "a car standing 4 m off, in the next lane", 4f, 0f, false },
        { "a car driving along 2 m off the lane's line", 2f, 10f, true },
    };

    [Theory]
    [MemberData(nameof(AskewCases))]
    public void AStandingCarIsInTheLaneFromFurtherOffThanADrivingOne(string situation, float right, float northSpeed, bool inLane)
    {
        // Nearest gives null when no car is in the lane. The car is 10 m ahead, well inside the 45
        // m searched, so only its sideways distance and speed decide.
        bool seen = LanePicker.Nearest(CornerLine(), Here, [Car(Here + 10f, right, northSpeed)], offset: 0f, behind: 0f, ahead: 45f) is not null;

        Assert.True(inLane == seen, $"{situation}: {(seen ? "seen" : "not seen")} in the lane.");
    }

    [Fact]
    public void ADriverThatBacksOffReversesFromAWallItIsPressedAgainstAndOneThatDoesNotPushesOn()
    {
        // Both settings run in a new city with the same seed, so the flag is the only difference
        // between the two runs.
        foreach (bool backsOff in new[] { true, false })
        {
            using var city = new CityHarness(new CitySceneOptions { PoolCars = 0, PackageCars = 0, Pedestrians = 0 }, new HeadlessOptions { Seed = 3 });
            city.Frames(1);
            city.PlaceOnTestPad();
            city.Run(0.5f);
            // Read after half a second on the pad, so that the wall and the line are laid out from
            // where the car has come to stand.
            Vector3 start = city.Car.Transform.Position;
            var wall = new GameObject("Wall");
            // The wall is 1 m thick and centred 6 m ahead, which puts its near face at 5.5 m. The
            // line runs straight through it for 100 m, so the driver keeps wanting to go forward.
            wall.Transform.Position = start + new Vector3(0f, 1f, 6f);
            wall.AddComponent(new BoxCollider { Size = new Vector3(8f, 3f, 1f) });
            var line = new DrivingLine([new Vector2(start.X, start.Z), new Vector2(start.X, start.Z + 100f)], loop: false);
            RouteDriver driver = city.Car.AddComponent(new RouteDriver { Line = line, CruiseKmh = 60f, KeepsDistance = false, BacksOffWhenBlocked = backsOff });

            float furthest = float.MinValue;
            bool reversed = false;
            // The condition returns false throughout, so the run lasts its full six seconds and
            // the lambda serves only to take samples.
            city.RunUntil(() =>
            {
                furthest = MathF.Max(furthest, city.Car.Transform.Position.Z - start.Z);
                // Once set, this stays set, so a short spell in reverse is not lost when the car
                // drives forward again.
                reversed |= city.Vehicle.Direction < 0;
                return false;
            }, maxSeconds: 6f);

            // More than 2 m shows that the car did drive up to the wall, and less than 5 m that
            // the wall held it.
            Assert.True(furthest > 2f && furthest < 5f, $"The car reached {furthest:0.0} m toward the wall 6 m ahead.");
            Assert.Equal(backsOff, reversed);
            Assert.Equal(backsOff, driver.BackedOff > 0);
        }
    }

    /// <summary>A 4 × 4 grid 150 m apart with its south-west crossing at the origin.</summary>
    private static GridWander Wander(int[] from, int[] at, Func<Vector2, Vector2, int>? busyness = null) =>
        new(Vector2.Zero + new Vector2(from[0], from[1]) * 150f, [.. from], [.. at], 150f, 4) { Busyness = busyness };

    public static TheoryData<string, int[], int[], int[]> BusiestCases => new()
    {
        // From, at, and the crossing whose street holds the traffic; straight on is what all the streets tie for.
        { "the traffic straight on", [1, 0], [1, 1], [1, 2] },
        { "the traffic to the left", [1, 0], [1, 1], [0, 1] },
        { "the traffic to the right", [1, 0], [1, 1], [2, 1] },
        { "the traffic behind, where the driver never turns back", [1, 0], [1, 1], [1, 0] },
    };

    [Theory]
    [MemberData(nameof(BusiestCases))]
    public void TheWanderTakesTheStreetWithTheMostTraffic(string situation, int[] from, int[] at, int[] busy)
    {
        Vector2 here = new Vector2(at[0], at[1]) * 150f, busyEnd = new Vector2(busy[0], busy[1]) * 150f;
        // Exact comparison of the vectors works because both sides multiply the same small whole
        // numbers by 150. Streets other than the busy one count 0.
        GridWander wander = Wander(from, at, (a, b) => a == here && b == busyEnd ? 3 : 0);
        // The last step repeated: from (150, 0) to (150, 150) leads on to (150, 300).
        Vector2 straight = here + (here - new Vector2(from[0], from[1]) * 150f);

        Vector2? next = wander.Next();

        // With the traffic behind, the remaining streets tie at 0, and a tie goes straight on.
        Vector2 expected = busy.SequenceEqual(from) ? straight : busyEnd;
        Assert.True(next == expected, $"{situation}: went to {next} rather than {expected}.");
    }

    [Fact]
    public void TheWanderNeverLeavesTheGridNorTurnsBack()
    {
        using GameEngine engine = ContentEngine.Create();
        // Starts up the western edge with no busyness function, so the edges and corners of the
        // grid soon limit the choice of street.
        GridWander wander = Wander([0, 0], [0, 1]);
        Vector2 before = Vector2.Zero, at = new(0f, 150f);
        for (int i = 0; i < 200; i++)
        {
            // Next gives null when there is no way on, which must not happen on a grid where each
            // crossing has at least two streets.
            Vector2 next = wander.Next() ?? throw new InvalidOperationException("The wander came to an end on a full grid.");
            Assert.Equal(150f, Vector2.Distance(at, next), 3);
            Assert.NotEqual(before, next);
            // Four crossings 150 m apart run from 0 to 450 m.
            Assert.InRange(next.X, 0f, 450f);
            Assert.InRange(next.Y, 0f, 450f);
            (before, at) = (at, next);
        }
    }
}
