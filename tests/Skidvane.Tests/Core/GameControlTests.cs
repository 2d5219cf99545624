/*
 * Drives the player car's GameControl inside a small test city and checks where the car is placed,
 * how it comes back from the sea and how near misses are paid. Each test builds and disposes its
 * own CityFixture, advances it by frames or by seconds, and moves the car in and out of trigger
 * volumes tagged for the sea or for combos. Timing matters throughout: the start has a two-second
 * spawn guard and a fading respawn flash, so tests of later behaviour first let these run out.
 * Results are read from GameControl, the HUD widgets and the stored settings.
 */
using System.Numerics;
using Skidvane.Content;
using Skidvane.Core;
using Skidvane.Garage;
using Skidvane.Platform;

namespace Skidvane.Tests.Core;

public class GameControlSpawnTests
{
    /// <summary>
    /// The fixture has five entrances, so 0 to 4 are taken as stored, while 7 and -1 lie outside
    /// the list on either side and both fall back to entrance 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(4, 4)]
    [InlineData(7, 0)]   // an index from another layout: the first entrance
    [InlineData(-1, 0)]
    public void CityStartPlacesTheCarAtTheStoredEntranceFacingItsSpawn(int stored, int expected)
    {
        using var city = new CityFixture(stored);
        // The car is placed during the first frame, so the stored index has to be handed to the
        // fixture before it.
        city.Frames(1);

        Transform spawn = city.Garages[expected].Spawn!;
        Assert.Equal(spawn.Position.X, city.Car.Transform.Position.X, 2);
        Assert.Equal(spawn.Position.Z, city.Car.Transform.Position.Z, 2);
        // For unit vectors a dot product above 0.99 means the headings differ by less than about 8
        // degrees.
        Assert.True(Vector3.Dot(city.Car.Transform.Forward, spawn.Forward) > 0.99f);
        Assert.Equal(5, city.Game.PlayerSpawnGarageList.Length);
        // The placement at the start counts as a respawn too, which is why later tests wait before
        // they expect this flag to be false.
        Assert.True(city.Game.ReSpawn);
    }

    [Fact]
    public void SpawnGuardHoldsForTheFirstTwoSeconds()
    {
        using var city = new CityFixture();
        city.Frames(1);
        Assert.True(Config.SpawnOnce);
        // The checks lie on either side of the two-second limit: still guarded after about 1.9 s,
        // released after about 2.1 s.
        city.Run(1.9f);
        Assert.True(Config.SpawnOnce);
        city.Run(0.2f);
        Assert.False(Config.SpawnOnce);
    }

    [Fact]
    public void InTheGarageSceneTheCarOnlyShowsItself()
    {
        using var city = new CityFixture();
        city.Engine.Scenes.LoadScene(GameScenes.Garage);
        // The car under test is created after the garage scene is loaded, so its start-up runs
        // with that scene active; the fixture's own city car is not looked at.
        GameObject car = PlayerCarTemplate.Create().Instantiate();
        car.Transform.Position = new Vector3(0f, 0.2f, 0f);
        city.Frames(2);

        GameControl game = car.GetComponent<GameControl>()!;
        Assert.False(game.Enabled);
        Assert.False(car.GetComponent<CarAssistant>()!.Enabled);
        // The car keeps the X it was given, so no entrance placement has taken place.
        Assert.Equal(0f, car.Transform.Position.X, 2);
        Assert.False(game.ReSpawn);
    }

    [Fact]
    public void RespawnFlashStartsWhiteAndFadesOut()
    {
        using var city = new CityFixture();
        city.Frames(1);
        CanvasGroup flash = city.Hud.FlashEffect!;
        Assert.True(city.Game.ReSpawn);
        // One fading step may already have run in the first frame, which leaves 0.96; the lower
        // bound of 0.95 allows for it.
        Assert.InRange(flash.Alpha, 0.95f, 1f);
        // Half a second is 25 steps of 0.02 s, 26 with the first frame, and 0.96 to the 26th power
        // is about 0.35.
        city.Run(0.5f);
        Assert.InRange(flash.Alpha, 0.3f, 0.45f); // (1 − 2 × 0.02)^26
        city.Run(2f);
        Assert.False(city.Game.ReSpawn);
        // Multiplying by 0.96 alone would leave about 0.006 after 126 steps, so an exact zero
        // requires the fade to be finished off explicitly.
        Assert.Equal(0f, flash.Alpha);
    }

    [Fact]
    public void WithoutTheHudTheCityStillRunsAndPays()
    {
        using var city = new CityFixture(withHud: false);
        // This outlasts the two-second spawn guard before the near miss is tried.
        city.Run(2.5f);
        GameObject nearMiss = CityFixture.Volume("ComboTrigger", new Vector3(3f, 2f, 6f));
        city.HoldSpeed(90f);
        city.PassThrough(nearMiss);

        // The respawn state must end by itself, since there is no flash widget here whose fading
        // could end it.
        Assert.False(city.Game.ReSpawn);
        Assert.Equal(CityFixture.StartCoins + 100, CityFixture.Coins);
    }

    /// <summary>
    /// Entrance 2 is left out because it is the value stored beforehand; each row must therefore
    /// change the setting to pass.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(4)]
    public void NearestGarageIsStoredAndFlushed(int near)
    {
        using var city = new CityFixture(storedSpawnPoint: 2);
        city.Frames(1);
        // A kinematic body is not moved by gravity or contacts, so the car stays exactly where the
        // test puts it.
        city.Body.IsKinematic = true;
        // The offset is 15 units long, so the entrance is found by distance and not by standing in
        // it.
        city.Car.Transform.Position = city.Garages[near].Transform.Position + new Vector3(12f, 0f, -9f);

        city.Game.FindNearGarage();

        Assert.Equal(near, Settings.Get(SettingsKeys.SpawnPoint));
    }

    [Fact]
    public void AtEqualDistanceTheEarlierEntranceIsStored()
    {
        using var city = new CityFixture();
        city.Frames(1);
        city.Body.IsKinematic = true;
        // High above the middle of two entrances, both are nearer than any other.
        List<GaragePoint> garages = city.Garages;
        Vector3 a = garages[0].Transform.Position, b = garages[1].Transform.Position;
        city.Car.Transform.Position = (a + b) / 2f + new Vector3(0f, 5000f, 0f);

        city.Game.FindNearGarage();

        // On a tie the lower index stays: a later entrance has to be strictly nearer to replace
        // it.
        Assert.Equal(0, Settings.Get(SettingsKeys.SpawnPoint));
    }

    [Fact]
    public void SecondGameControlRemovesItselfAndTheFirstStaysRegistered()
    {
        using var city = new CityFixture();
        city.Frames(1);
        var intruder = new GameObject("Intruder");
        var second = intruder.AddComponent<GameControl>();
        // The frame gives the second component time to start, notice the registered instance and
        // destroy itself.
        city.Frames(1);

        Assert.Same(city.Game, GameControl.instance);
        Assert.True(second.IsDestroyed);
    }
}

/// <summary>
/// Covers the choice of a respawn place after the car touches the sea: a free active waypoint if
/// the traffic offers one, otherwise the nearest entry of PlayerSpawnPosList.
/// </summary>
public class GameControlSeaTests
{
    /// <summary>The city after its start, with stand-ins for the traffic's active waypoints and the fixed spawn points, placed about the car.</summary>
    private static CityFixture CityWithSea(out GameObject sea, int waypointCount, params Vector3[] spawnOffsets)
    {
        var city = new CityFixture();
        city.Run(3f); // spawned, guard over, flash gone
        // Taken after the car has settled, since the waypoints and spawn points are all laid out
        // relative to it.
        Vector3 car = city.Car.Transform.Position;
        var traffic = new GameObject("Traffic").AddComponent<FixedWaypoints>();
        for (int i = 0; i < waypointCount; i++)
        {
            var waypoint = new GameObject($"Waypoint{i}") { Tag = "Waypoint" };
            // Three waypoints stand 20 units apart at yaws of 10, 40 and 70 degrees. Neighbouring
            // headings have a dot product of about 0.87, so a car facing along the wrong waypoint
            // fails the 0.99 check.
            waypoint.Transform.SetPositionAndRotation(car + new Vector3(20f * i - 20f, 0.05f, 150f), Rotation.Euler(0f, 30f * i + 10f, 0f));
            traffic.Waypoints.Add(waypoint.Transform);
        }
        // Replaces the game's own list, so with no offsets given there is no fixed point to fall
        // back on.
        city.Game.PlayerSpawnPosList = spawnOffsets.Select(p => new GameObject("SpawnPoint") { Transform = { Position = car + p } }.Transform).ToArray();
        sea = CityFixture.Volume("Sea", new Vector3(50f, 4f, 50f));
        city.Frames(1);
        return city;
    }

    [Fact]
    public void FallingIntoTheSeaPlacesTheCarOnAnActiveWaypointFacingAlongIt()
    {
        using var city = CityWithSea(out GameObject sea, 3);
        // Makes sure the start's respawn is over, so that a true flag further down can only come
        // from the sea.
        Assert.False(city.Game.ReSpawn);

        city.Enter(sea);

        // Whichever waypoint is chosen will do. With 20 units between them, at most one can be
        // within 0.5 of the car.
        Transform? on = ((FixedWaypoints)Partners.Optional<ITrafficWaypoints>()!).Waypoints
            .FirstOrDefault(w => Vector3.Distance(w.Position, city.Car.Transform.Position) < 0.5f);
        Assert.NotNull(on);
        Assert.True(Vector3.Dot(city.Car.Transform.Forward, on!.Forward) > 0.99f);
        Assert.True(city.Game.ReSpawn);
        city.Run(3f);
        Assert.False(city.Game.ReSpawn);
    }

    [Fact]
    public void TheRespawnPassesOverWaypointsWhereACarStands()
    {
        using var city = CityWithSea(out GameObject sea, 3);
        // A traffic car parked on two of the three waypoints: only the free one will do, whichever is drawn first.
        List<Transform> waypoints = ((FixedWaypoints)Partners.Optional<ITrafficWaypoints>()!).Waypoints;
        foreach (Transform taken in waypoints.Take(2))
        {
            var parked = new GameObject("Parked Car") { Tag = "TrafficCar", Layer = GameLayers.Cars };
            // The box is 1.9 wide, so at 2.76 to the side its near face is 1.81 from the waypoint.
            // The waypoint must be refused although the parked car does not cover the point
            // itself.
            parked.Transform.Position = taken.Position + new Vector3(2.76f, 0.9f, 0f);
            parked.AddComponent(new BoxCollider { Size = new Vector3(1.9f, 1.5f, 4.6f) });
            parked.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        }
        city.Frames(1);

        // Repeated falls make luck unlikely: if occupancy were ignored and all three waypoints
        // were equally likely, four hits in a row on the free one would happen once in 81 tries.
        for (int fall = 0; fall < 4; fall++)
        {
            city.Enter(sea);
            Assert.True(Vector3.Distance(waypoints[2].Position, city.Car.Transform.Position) < 0.5f, $"respawn {fall} at {city.Car.Transform.Position}");
            // The car has to leave the volume, so that the next Enter is a new entry and triggers
            // another respawn.
            city.Leave(sea);
        }
    }

    [Fact]
    public void WithoutActiveWaypointsTheNearestFixedSpawnPointIsUsed()
    {
        // The near point, about 22 units away against 150 for the others, sits in the middle of
        // the list, so taking simply the first or last entry fails.
        using var city = CityWithSea(out GameObject sea, 0, new Vector3(150f, 0.05f, 0f), new Vector3(10f, 0.05f, 20f), new Vector3(-150f, 0.05f, 0f));

        // Saved before the fall, because the respawn moves the car.
        Vector3 start = city.Car.Transform.Position;
        city.Enter(sea);

        Assert.Equal(start.X + 10f, city.Car.Transform.Position.X, 1);
        Assert.Equal(start.Z + 20f, city.Car.Transform.Position.Z, 1);
    }
}

/// <summary>
/// Covers the near-miss reward. Entering a ComboTrigger volume fast enough arms a two-second timer,
/// and leaving a volume while that timer runs pays 100 coins and counts one passed car. A collision
/// with traffic ends the chain and blocks new arming for a second.
/// </summary>
public class GameControlComboTests
{
    private static CityFixture City(out GameObject nearMiss)
    {
        var city = new CityFixture();
        // Near misses are tried only once the two-second spawn guard has run out.
        city.Run(2.5f);
        nearMiss = CityFixture.Volume("ComboTrigger", new Vector3(3f, 2f, 6f));
        return city;
    }

    /// <summary>
    /// The limit itself does not arm: exactly 60 stays unpaid, 60.1 is enough.
    /// </summary>
    [Theory]
    [InlineData(60f, false)]
    [InlineData(60.1f, true)]
    [InlineData(120f, true)]
    public void ANearMissArmsOnlyAboveSixty(float speed, bool arms)
    {
        using var city = City(out GameObject nearMiss);
        city.HoldSpeed(speed);

        // Entry only arms; the coins come with the exit, so both steps are needed before the
        // balance is checked.
        city.Enter(nearMiss);
        Assert.Equal(arms, city.Game.ComboActive);
        city.Leave(nearMiss);

        Assert.Equal(arms ? CityFixture.StartCoins + 100 : CityFixture.StartCoins, CityFixture.Coins);
        Assert.Equal(arms ? 1 : 0, city.Game.TotalPassedCar);
    }

    [Fact]
    public void PassesArmedWithinTwoSecondsChainAndALateOneStartsAgain()
    {
        using var city = City(out GameObject nearMiss);
        city.HoldSpeed(90f);

        Text combo = city.Hud.ComboText!;
        city.PassThrough(nearMiss);
        Assert.Equal(1, city.Game.ComboCount);
        Assert.Equal("1x COMBO", combo.Content);
        Assert.True(combo.GameObject.ActiveSelf);
        // The second pass follows the first by about 1.5 s, inside the two-second window, so the
        // count rises to 2. The pay does not grow with the count: two passes give 200 coins and
        // 200 experience.
        city.Run(1.5f - 2 * CityFixture.Step);
        city.PassThrough(nearMiss);
        Assert.Equal(2, city.Game.ComboCount);
        Assert.Equal("2x COMBO", combo.Content);
        Assert.Equal(CityFixture.StartCoins + 200, CityFixture.Coins);
        Assert.Equal(200f, CityFixture.Experience);

        // About 2.5 s is past the window, so the chain restarts at 1, while the coins and
        // TotalPassedCar keep adding up over both chains.
        city.Run(2.5f - 2 * CityFixture.Step);
        city.PassThrough(nearMiss);
        Assert.Equal(1, city.Game.ComboCount);
        Assert.Equal("1x COMBO", combo.Content);
        Assert.Equal(CityFixture.StartCoins + 300, CityFixture.Coins);
        city.Run(2.1f);
        Assert.False(combo.GameObject.ActiveSelf);
        // The label shows the whole balance with a thousands separator: 4,400 at the start plus
        // three times 100.
        Assert.Equal("4,700", city.Hud.TotalCoinTextInGame!.Content);
        Assert.Equal(3, city.Game.TotalPassedCar);
    }

    [Fact]
    public void EveryPassShowsTheCoinPopupForTwoSeconds()
    {
        using var city = City(out GameObject nearMiss);
        city.HoldSpeed(90f);
        city.PassThrough(nearMiss);

        Text popup = city.Hud.PopupCoinText!;
        Assert.Equal(100, city.Game.PopupEarnedCoinCount);
        Assert.Equal("+100", popup.Content);
        Assert.True(popup.GameObject.ActiveSelf);
        Assert.InRange(city.Hud.PopupCoinTextParent!.LocalScale.X, 1.28f, 1.3f);
        // The popup lives for two seconds and its opacity follows the time left, capped at 1: full
        // after 0.9 s, about 0.5 after 1.5 s, and hidden after 2.1 s.
        city.Run(0.9f);
        Assert.Equal(1f, city.Hud.PopupCoinAlpha!.Alpha); // opaque through the first second
        city.Run(0.6f);
        Assert.InRange(city.Hud.PopupCoinAlpha.Alpha, 0.45f, 0.55f);
        city.Run(0.6f);
        Assert.True(city.Game.PopupGoldTimer <= 0f);
        Assert.False(popup.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(false, false)] // entered slowly with nothing armed: no pay
    [InlineData(true, true)]   // an earlier arming still runs: the slow exit pays
    public void LeavingAVolumeEnteredSlowlyPaysOnlyWhileAnEarlierArmingRuns(bool armedBefore, bool pays)
    {
        using var city = City(out GameObject nearMiss);
        // A second volume lets the arming come from one trigger and the slow exit from another,
        // since the timer belongs to the car and not to a volume.
        GameObject other = CityFixture.Volume("ComboTrigger", new Vector3(3f, 2f, 6f));
        if (armedBefore)
        {
            city.HoldSpeed(90f);
            city.Enter(other); // armed, still inside
        }
        int before = CityFixture.Coins;
        // At 40 the next entry cannot arm anything, so a payment can come only from the arming
        // above, whose two seconds are still running.
        city.HoldSpeed(40f);

        city.PassThrough(nearMiss);

        Assert.Equal(pays ? before + 100 : before, CityFixture.Coins);
    }

    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(1.1f, true)]
    public void HittingATrafficCarBlocksNearMissesForASecond(float secondsAfterHit, bool arms)
    {
        using var city = City(out GameObject nearMiss);
        city.HoldSpeed(90f);
        city.Enter(nearMiss); // a chain is running
        Assert.True(city.Game.ComboActive);

        HitByTrafficCar(city);
        // The hit empties the timer at once, but ComboActive is cleared only in the next update,
        // hence the extra frame before it is checked.
        Assert.True(city.Game.ComboTimer <= 0f);
        city.Frames(1);
        Assert.False(city.Game.ComboActive);
        city.Leave(nearMiss);
        Assert.Equal(CityFixture.StartCoins, CityFixture.Coins); // the chain ended with the hit

        // LastCrashTimer holds the seconds since the hit. Taking it and one more step off the wait
        // brings the next entry to about 0.5 s or 1.1 s after the hit, on either side of the
        // one-second block.
        city.Run(secondsAfterHit - city.Game.LastCrashTimer - CityFixture.Step);
        city.Enter(nearMiss);
        Assert.Equal(arms, city.Game.ComboActive);
    }

    /// <summary>Drops a traffic car body onto the player's roof and removes it once it hit.</summary>
    private static void HitByTrafficCar(CityFixture city)
    {
        var traffic = new GameObject("TrafficBody") { Tag = "TrafficCar" };
        traffic.Transform.Position = city.Car.Transform.Position + new Vector3(0f, 2.2f, 0f);
        traffic.AddComponent(new BoxCollider { Size = new Vector3(1f, 0.4f, 1f) });
        traffic.AddComponent(new Rigidbody { Mass = 5f }).Velocity = new Vector3(0f, -4f, 0f);
        // The hit resets LastCrashTimer, so the loop ends once it reads about one step; the factor
        // 1.01 absorbs float rounding. If no contact happens within 100 frames the test fails
        // instead of looping forever.
        for (int frame = 0; city.Game.LastCrashTimer > CityFixture.Step * 1.01f; frame++)
        {
            Assert.True(frame < 100, "The traffic car never touched the player car.");
            city.Frames(1);
        }
        // Removed immediately, because another touch would restart the one-second block and spoil
        // the caller's timing.
        GameObject.DestroyImmediate(traffic);
    }
}
