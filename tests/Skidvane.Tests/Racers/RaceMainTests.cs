/*
 * Exercises RaceMain on a small straight course: waypoint order, the hold before the start, lap
 * counting, standings and the test for passing a waypoint. The nested Race builds the scene, and
 * tests set opponents with Place, move the player with PlayerAt and let frames update the
 * standings. Progress depends on the number of frames as well as on position, because the player
 * passes at most one waypoint per frame.
 */
using System.Numerics;
using Skidvane.Missions;
using Skidvane.Platform;
using Skidvane.Testing;

namespace Skidvane.Tests.Racers;

public sealed class RaceMainTests
{
    private const float Step = TimeState.FixedDeltaTime;

    /// <summary>
    /// A race along +Z with waypoints every 20 units from z = 20, opponents that stand still (their driving is
    /// switched off, so their laps and waypoints are what the test sets) and a player that the test moves.
    /// </summary>
    private sealed class Race
    {
        public Race(int opponents, int totalLap = 2)
        {
            Engine = ContentEngine.Create();
            var root = new GameObject("Circuit");
            var container = new GameObject("Waypoints", root.Transform);
            // A nested waypoint still counts, in hierarchy order.
            for (int i = 0; i < 5; i++)
            {
                // Waypoint 3 becomes a child of Waypoint 2. A depth-first walk still reaches it
                // before Waypoint 4, while a walk over direct children would miss it.
                Transform parent = i == 3 ? container.Transform.GetChild(2) : container.Transform;
                var point = new GameObject($"Waypoint {i}", parent);
                point.Transform.Position = new Vector3(0f, 0f, 20f * (i + 1));
            }
            Player = new GameObject("Player").Transform;
            // The root stays inactive while it is filled, so nothing under it becomes active
            // before the race has its container, opponents and player.
            root.SetActive(false);
            for (int i = 0; i < opponents; i++)
            {
                var car = new GameObject($"Opponent {i}", root.Transform);
                car.Transform.Position = new Vector3(3f, 0f, 0f);
                Opponents.Add(car.AddComponent(new AICarController { AvoidObject = false, CheatIfStuck = false, nextWaypointPassRadius = 0 }));
            }
            // The lambda reads the Control field at each call, so a test can give the player
            // control after the race was built.
            Main = root.AddComponent(new RaceMain { WaypointContainer = container, AllIA = Opponents.ToList(), TotalLap = totalLap, PlayerCar = Player, PlayerControlEnabled = () => Control });
            root.SetActive(true);
            Main.MissionReady = true;
        }

        public GameEngine Engine { get; }
        public RaceMain Main { get; }
        public Transform Player { get; }
        public List<AICarController> Opponents { get; } = new();
        /// <summary>
        /// Starts false, which holds the opponents; the player's waypoints and the standings
        /// advance all the same.
        /// </summary>
        public bool Control;

        public void Frame() => Engine.Frame(Step);

        public void Place(AICarController opponent, int lap, int waypoint, float z)
        {
            opponent.lap = lap;
            opponent.currentWaypoint = waypoint;
            opponent.Transform.Position = new Vector3(3f, 0f, z);
        }

        /// <summary>Moves the player to z and lets the standings see it, one waypoint per frame.</summary>
        public void PlayerAt(float z, int frames = 6)
        {
            // The default of six frames is one more than the five waypoints, enough to catch up
            // from anywhere in a lap. From z 120 the sixth frame can already take the first
            // waypoint of the next lap, so tests that count exactly pass their own number.
            Player.Position = new Vector3(0f, 0f, z);
            for (int i = 0; i < frames; i++) Frame();
        }
    }

    [Fact]
    public void TheWaypointsAreEveryTransformUnderTheContainerInHierarchyOrder()
    {
        var race = new Race(0);
        Assert.Equal([20f, 40f, 60f, 80f, 100f], race.Main.AllWaypoints.Select(w => w.Position.Z));
        Assert.Equal(["Waypoint 0", "Waypoint 1", "Waypoint 2", "Waypoint 3", "Waypoint 4"], race.Main.AllWaypoints.Select(w => w.GameObject.Name));
    }

    [Fact]
    public void OpponentsAreHeldUntilTheFirstFrameInWhichThePlayerHasControl()
    {
        var race = new Race(3);
        Assert.All(race.Opponents, o => Assert.True(o.IsWaiting));
        for (int i = 0; i < 10; i++) race.Frame();
        Assert.All(race.Opponents, o => Assert.True(o.IsWaiting));
        // A held driver keeps its brake fully applied rather than just leaving the gas alone.
        Assert.All(race.Opponents, o => Assert.Equal(1f, o.brakeInput));
        Assert.False(race.Main.onceStartMission);

        race.Control = true;
        race.Frame();
        Assert.True(race.Main.onceStartMission);
        Assert.All(race.Opponents, o => Assert.False(o.IsWaiting));
    }

    [Fact]
    public void NothingIsCountedBeforeTheMissionIsReady()
    {
        var race = new Race(1);
        // The constructor has set this to true. The player gets control and stands beyond two
        // waypoints, so the missing readiness alone holds the count back.
        race.Main.MissionReady = false;
        race.Control = true;
        race.PlayerAt(50f);
        Assert.False(race.Main.onceStartMission);
        Assert.Equal(0, race.Main.CurrentWaypoint);
    }

    [Fact]
    public void ThePlayerPassesWaypointsOnePerFrameAndCountsLapsUntilTheLast()
    {
        var race = new Race(0, totalLap: 2);
        race.PlayerAt(50f, frames: 1);
        Assert.Equal(1, race.Main.CurrentWaypoint);
        race.Frame();
        Assert.Equal(2, race.Main.CurrentWaypoint); // z 50 is level with nothing beyond waypoint 1 (z 40)
        race.Frame();
        Assert.Equal(2, race.Main.CurrentWaypoint);

        // Three frames take waypoints 2, 3 and 4; passing the last raises NbLap from 1 to 2 and
        // wraps CurrentWaypoint to 0. A fourth frame at z 120 would pass waypoint 0 at once.
        race.PlayerAt(120f, frames: 3);
        Assert.Equal(2, race.Main.NbLap);
        Assert.Equal(0, race.Main.CurrentWaypoint);
        race.PlayerAt(0f);
        race.PlayerAt(120f);
        Assert.True(race.Main.isFinnished);
        // NbLap is the lap being driven, and finishing the last one does not raise it to 3.
        Assert.Equal(2, race.Main.NbLap);
    }

    /// <summary>
    /// The player's laps count from 1 and the opponents' from 0, so opponent lap 0 and player lap 1
    /// are the same lap. Waypoint 2 stands at z 60: with the player 10 short of it at z 50, an
    /// opponent at 57 is 3 short and ahead, one at 43 is 17 short and behind.
    /// </summary>
    public static TheoryData<int, int, float, bool, int, int, float, int> StandingCases => new()
    {
        // opponent lap (completed), waypoint, z, finished; player lap, waypoint, z; expected standing (0 ahead, 1 behind,
        // 2 behind by waypoints)
        { 1, 0, 10f, false, 1, 2, 50f, 0 },              // a lap more
        { 0, 4, 90f, false, 2, 0, 10f, 1 },             // a lap less
        { 0, 3, 70f, false, 1, 2, 50f, 0 },              // same lap, a waypoint further
        { 0, 1, 30f, false, 1, 2, 50f, 2 },  // same lap, a waypoint short
        { 0, 2, 57f, false, 1, 2, 50f, 0 },              // same waypoint, nearer to it
        { 0, 2, 43f, false, 1, 2, 50f, 1 },             // same waypoint, farther from it
        { 0, 0, 5f, true, 2, 3, 70f, 0 },                // finished: ahead wherever it stands
    };

    [Theory]
    [MemberData(nameof(StandingCases))]
    public void StandingsCompareLapsThenWaypointsThenDistance(int lap, int waypoint, float z, bool finished, int playerLap, int playerWaypoint, float playerZ, int standing)
    {
        var race = new Race(1);
        race.Opponents[0].WaitIfPlayerTooFar = true;
        // None of the expected standings is -1, so a match proves that the frame wrote the value.
        race.Opponents[0].isBehind = -1;
        race.Place(race.Opponents[0], lap, waypoint, z);
        race.Opponents[0].IsFinnished = finished;
        race.Main.NbLap = playerLap;
        race.Main.CurrentWaypoint = playerWaypoint;
        // Each case puts the player short of its current waypoint, so the frame does not advance
        // it before comparing.
        race.Player.Position = new Vector3(0f, 0f, playerZ);
        race.Frame();

        Assert.Equal(standing, race.Opponents[0].isBehind);
        Assert.Equal(standing == 0 ? 2 : 1, race.Main.Place);
        // An opponent ahead, finished or not, is slowed to 70 and one behind by waypoints is
        // raised to 105; one behind by a lap or by distance keeps 100.
        float expectedGoal = standing switch { 0 => 70f, 2 => 105f, _ => 100f };
        Assert.Equal(expectedGoal, race.Opponents[0].goalMaxSpeed, 3);
    }

    [Fact]
    public void WithThreeOpponentsAllAheadThePlayerIsFourthOfFour()
    {
        var race = new Race(3);
        race.Place(race.Opponents[0], 0, 2, 50f);
        race.Place(race.Opponents[1], 0, 1, 35f);
        race.Place(race.Opponents[2], 0, 1, 39f);
        // At z 25 the player has passed z 20 and heads for z 40, as do opponents 1 and 2. They are
        // 5 and 1 short of it against the player's 15, and opponent 0 is a waypoint further.
        race.PlayerAt(25f);
        Assert.Equal(1, race.Main.CurrentWaypoint);
        Assert.Equal(4, race.Main.Place);
        Assert.Equal("4 / 4", $"{race.Main.Place} / {race.Main.AllIA.Count + 1}");

        race.PlayerAt(41f);
        Assert.Equal(2, race.Main.Place); // past two of them; the one at waypoint 2 is still ahead
    }

    [Fact]
    public void AnOpponentThatFinishedStaysAheadWhenThePlayerDrivesPastIt()
    {
        var race = new Race(2, totalLap: 1);
        race.Place(race.Opponents[0], 1, 4, 100f);
        race.Opponents[0].IsFinnished = true;
        // This opponent is far behind, so the expected second place comes from the finished one
        // alone.
        race.Place(race.Opponents[1], 0, 0, 5f);
        race.PlayerAt(90f);
        Assert.Equal(2, race.Main.Place);
        race.PlayerAt(95f, frames: 1);
        Assert.Equal(2, race.Main.Place);
    }

    [Fact]
    public void StandingsFreezeOnceThePlayerHasFinished()
    {
        var race = new Race(1, totalLap: 1);
        race.Place(race.Opponents[0], 0, 0, 5f);
        race.PlayerAt(120f);
        Assert.True(race.Main.isFinnished);
        Assert.Equal(1, race.Main.Place);

        // In a running race a finished opponent counts as ahead and would push the player to
        // second, so an unchanged place shows that the standings no longer update.
        race.Place(race.Opponents[0], 1, 0, 5f);
        race.Opponents[0].IsFinnished = true;
        race.Frame();
        Assert.Equal(1, race.Main.Place);
        race.Main.MissionOK();
        Assert.True(race.Main.isFinnished);
    }

    /// <summary>
    /// The waypoint sits at the origin facing (fx, fz), and what counts is the side of the line
    /// across it, not the distance. In the third case it faces +X, so a player at x 2 is beyond it
    /// although 50 off to the side.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 5f, true)]     // level with the waypoint
    [InlineData(0f, 1f, 0f, -0.1f, false)] // just short of it
    [InlineData(1f, 0f, 2f, -50f, true)]   // beside it, beyond its line
    [InlineData(0f, 1f, 0f, 0f, true)]     // on it: no direction to compare
    [InlineData(0f, 1f, 3f, 0f, true)]     // exactly 90 degrees off counts as passed
    public void AWaypointIsPassedOnceThePlayerIsLevelWithIt(float fx, float fz, float px, float pz, bool passed)
    {
        _ = ContentEngine.Create();
        var waypoint = new GameObject("Waypoint").Transform;
        waypoint.Rotation = Rotation.LookRotation(new Vector3(fx, 0f, fz));
        // The player is placed 10 above the waypoint, so a difference in height must not change
        // the outcome.
        Assert.Equal(passed, RaceMain.IsPassed(waypoint, new Vector3(px, 10f, pz)));
    }
}
