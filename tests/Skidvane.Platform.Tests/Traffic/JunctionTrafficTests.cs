/*
 * Replays timed requests to cross one junction against JunctionTraffic and checks each answer,
 * then checks where SpawnFairness lets traffic appear around the player. A case is a script of
 * asks run in order on a single JunctionTraffic, so an answer depends on the asks before it: who
 * is crossing, who has waited and since when, and who has fallen silent. Approach, Way and a
 * dictionary of cars turn the names in the script into the objects the junction works with. Time
 * comes only from the asks.
 */
using System.Numerics;

namespace Skidvane.Platform.Tests.Traffic;

public class JunctionTrafficTests
{
    /// <summary>
    /// Bare objects serve as keys, told apart by reference. The tests share them, but each asks a
    /// JunctionTraffic of its own.
    /// </summary>
    private static readonly object Junction = new();
    private static readonly object North = new(), East = new(), South = new(), West = new();

    /// <summary>
    /// One ask: at this time, this car, from this road end, along this way across (none when unknown), with the
    /// player's priority or not; whether it may cross.
    /// </summary>
    public readonly record struct Ask(float Time, string Car, string From, bool MayCross, string? Way = null, bool Priority = false);

    /// <summary>
    /// Times within a case never go back, and a car must keep asking to stay known. In the
    /// longest-wait case a asks only at 0 s, so by 0.6 s it has been silent for over half a second
    /// and no longer holds the junction. b and c asked again at 0.4 s and still count; c asks first
    /// at 0.6 s but is refused, because b has waited since 0.1 s and c since 0.2 s.
    /// </summary>
    public static TheoryData<string, Ask[]> Cases => new()
    {
        { "a lone car crosses", [new(0f, "a", "north", true)] },
        {
            "a car from another road waits while one crosses, and goes once it has left",
            [new(0f, "a", "north", true), new(0.1f, "b", "east", false), new(0.2f, "a", "north", true), new(0.3f, "b", "east", false)]
        },
        {
            "cars from the same road end follow each other across",
            [new(0f, "a", "north", true), new(0.1f, "b", "north", true)]
        },
        {
            "no car follows across while a car from another road has been waiting longer",
            [new(0f, "a", "north", true), new(0.1f, "b", "east", false), new(0.2f, "c", "north", false), new(0.2f, "a", "north", true)]
        },
        {
            "a car that stops asking is forgotten after half a second",
            [new(0f, "a", "north", true), new(0.2f, "b", "east", false), new(0.45f, "b", "east", false), new(0.75f, "b", "east", true)]
        },
        {
            "a road end compared by value: the same end in another lane is another approach",
            [new(0f, "a", "north lane 0", true), new(0.1f, "b", "north lane 1", false)]
        },
        {
            "cars going straight on from opposite ends cross together",
            [new(0f, "a", "north", true, "north to south"), new(0.1f, "b", "south", true, "south to north")]
        },
        {
            "cars turning right from opposite ends go together",
            [new(0f, "a", "south", true, "south right into east"), new(0.1f, "b", "north", true, "north right into west")]
        },
        {
            "a car turning right waits for the oncoming car going straight on, whose lane its curve comes near",
            [new(0f, "a", "south", true, "south to north"), new(0.1f, "b", "north", false, "north right into west")]
        },
        {
            "a car whose way crosses the way of a crossing car waits",
            [new(0f, "a", "north", true, "north to south"), new(0.1f, "b", "east", false, "east to west")]
        },
        {
            "a car whose way is unknown meets every other",
            [new(0f, "a", "north", true, "north to south"), new(0.1f, "b", "south", false)]
        },
        {
            "the player never waits, and the cars of the other roads wait for it",
            [new(0f, "a", "north", true, "north to south"), new(0.1f, "player", "east", true, Priority: true), new(0.2f, "b", "west", false, "west to east")]
        },
        {
            "with nobody crossing, the car that has waited longest goes first",
            [
                new(0f, "a", "east", true), new(0.1f, "b", "west", false), new(0.2f, "c", "north", false),
                new(0.4f, "b", "west", false), new(0.4f, "c", "north", false),
                new(0.6f, "c", "north", false), new(0.6f, "b", "west", true),
            ]
        },
        {
            "the car ahead of the player on its road goes on before those that waited longer",
            [
                new(0f, "a", "east", true), new(0.1f, "b", "west", false), new(0.2f, "c", "north", false),
                new(0.4f, "b", "west", false), new(0.4f, "c", "north", false), new(0.45f, "player", "north", true, Priority: true),
                new(0.6f, "c", "north", true), new(0.6f, "b", "west", false),
            ]
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void CarsFromOneRoadEndAtATimeCrossAJunction(string description, Ask[] asks)
    {
        var junctions = new JunctionTraffic();
        var cars = new Dictionary<string, object>();
        foreach (Ask ask in asks)
        {
            // The same name has to give the same object throughout a case, or a repeated ask would
            // look like a new car and lose its place.
            object car = cars.TryGetValue(ask.Car, out object? known) ? known : cars[ask.Car] = new object();
            bool mayCross = junctions.MayCross(Junction, Approach(ask.From), car, ask.Time, Way(ask.Way), ask.Priority);
            Assert.True(ask.MayCross == mayCross, $"{description}: {ask.Car} from {ask.From} at {ask.Time} s");
        }
    }

    /// <summary>
    /// a last asked 0.12 s before b's second ask, so the half-second silence can't be what frees
    /// the junction; Leave must do it. The count of 1 then shows that b has taken a's place and not
    /// joined it.
    /// </summary>
    [Fact]
    public void ACarThatLeavesGivesTheJunctionToTheNextAtOnce()
    {
        var junctions = new JunctionTraffic();
        object a = new(), b = new();
        Assert.True(junctions.MayCross(Junction, North, a, 0f));
        Assert.False(junctions.MayCross(Junction, East, b, 0.1f));
        junctions.Leave(Junction, a);
        Assert.True(junctions.MayCross(Junction, East, b, 0.12f));
        Assert.Equal(1, junctions.CrossingCount(Junction, 0.12f));
        junctions.LeaveAll(b);
        Assert.Equal(0, junctions.CrossingCount(Junction, 0.12f));
    }

    // A crossing 20 m across, cars keeping to the right 2 m from the middle of each road (x east, y north).
    private static JunctionPath? Way(string? name) => name switch
    {
        null => null,
        "north to south" => new(new Vector2(-2f, 10f), new Vector2(-2f, -10f)),
        "south to north" => new(new Vector2(2f, -10f), new Vector2(2f, 10f)),
        "east to west" => new(new Vector2(10f, 2f), new Vector2(-10f, 2f)),
        "west to east" => new(new Vector2(-10f, -2f), new Vector2(10f, -2f)),
        "north right into west" => new(new Vector2(-2f, 10f), new Vector2(-10f, 2f)),
        "south right into east" => new(new Vector2(2f, -10f), new Vector2(10f, -2f)),
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// A lane name boxes a new tuple on every call, so two asks from one lane match only through
    /// Equals, not by reference. An unknown name throws, so a misspelt case fails at once.
    /// </summary>
    private static object Approach(string name) => name switch
    {
        "north" => North,
        "east" => East,
        "south" => South,
        "west" => West,
        // A road end and a lane, as the traffic names them: equal when both are.
        "north lane 0" => (North, 0),
        "north lane 1" => (North, 1),
        _ => throw new ArgumentException(name),
    };
}

public class SpawnFairnessTests
{
    /// <summary>
    /// The player is at the origin facing +Z, so east and north are offsets from it; the limits are
    /// 40 all round, 80 ahead and 3 to either side of the way. (-30, -20) is about 36 away and
    /// refused although it lies behind, while (4, 60) is 1 outside the width and allowed.
    /// </summary>
    [Theory]
    [InlineData(0f, 30f, false)]    // within the clearance all round
    [InlineData(30f, 0f, false)]
    [InlineData(-30f, -20f, false)]
    [InlineData(0f, 60f, false)]    // in the way ahead
    [InlineData(2.5f, 79f, false)]
    [InlineData(0f, 85f, true)]     // beyond the way ahead
    [InlineData(4f, 60f, true)]     // beside the way, in the next lane
    [InlineData(0f, -60f, true)]    // behind
    [InlineData(-45f, 10f, true)]
    public void TrafficAppearsOnlyAwayFromThePlayerAndOutOfItsWayAhead(float east, float north, bool fair) =>
        Assert.Equal(fair, SpawnFairness.IsFair(new Vector3(east, 0f, north), Vector3.Zero, Vector3.UnitZ, 40f, 80f, 3f));
}
