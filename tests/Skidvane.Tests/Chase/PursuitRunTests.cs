using System.Numerics;
using Skidvane.Automation;
using Skidvane.Chase;
using Skidvane.Content;
using Skidvane.Core;
using Skidvane.Missions;
using Skidvane.Platform;
using Skidvane.Testing;
using Xunit.Abstractions;

namespace Skidvane.Tests.Chase;

/// <summary>
/// Police pursuits played out in the city the game ships, with all its traffic and pedestrians: a radar passed flat
/// out sets the police on the player, who then either keeps driving fast and gets away, or stops and is busted.
/// </summary>
[LongRun(12)]
public class PursuitRunTests(ITestOutputHelper output)
{
    /// <summary>The coins of a new profile.</summary>
    private const int StartCoins = 4400;

    /// <summary>The radar on the island's west edge, which the car passes heading north.</summary>
    private const int WestRadar = 501;

    /// <summary>The east-west street the car turns into just after that radar, clear for a kilometre ahead.</summary>
    private const float OpenStreetZ = 225f;

    private const float Cruise = 140f;

    /// <summary>
    /// The line a fleeing driver takes: up the west edge through the radar, then right into the long street and
    /// along it, a hair right of the middle line, between the lanes the traffic keeps to.
    /// </summary>
    private static DrivingLine FleeingLine(float fromZ)
    {
        const float west = -525f + 0.3f, street = OpenStreetZ - 0.3f;
        return new DrivingLine([new Vector2(west, fromZ), new Vector2(west, street), new Vector2(600f, street)], loop: false);
    }

    private sealed record Pass(float MeasuredAt, float Speed, int Paid);

    /// <summary>Puts the car a few metres before the radar at 152 km/h, flat out, and runs until the radar has measured it.</summary>
    private static Pass PassTheRadar(CityHarness city, RacePoint radar, Action<Vector3> drive)
    {
        city.Run(1f);
        Vector3 start = new(-525f + 0.3f, radar.Transform.Position.Y, radar.Transform.Position.Z - 12f);
        city.Place(start, 0f, 152f);
        drive(start);
        Assert.True(city.RunUntil(() => radar.RadarUsed, maxSeconds: 1f), "The radar did not measure the car.");
        return new Pass(Time.GameTime, radar.TempSpeedForRadar, RacePoint.RadarTier(radar.TempSpeedForRadar, radar.Reward).Amount);
    }

    /// <summary>Watches the police car on every frame: how long at most it stood inside a building, or off the asphalt, in one go.</summary>
    private sealed class StreetWatch(CityHarness city, PoliceCarControl police)
    {
        private float _inside, _offStreet;
        public float LongestInside { get; private set; }
        public float LongestOffStreet { get; private set; }

        public void Sample()
        {
            if (!police.Shown) return;
            Vector3 p = police.Transform.Position;
            _inside = city.Layout.Buildings.Any(b => b.Footprint.Contains(p.X, p.Z)) ? _inside + city.FrameSeconds : 0f;
            _offStreet = city.Layout.IsOnAsphalt(p.X, p.Z) ? 0f : _offStreet + city.FrameSeconds;
            LongestInside = MathF.Max(LongestInside, _inside);
            LongestOffStreet = MathF.Max(LongestOffStreet, _offStreet);
        }

        public override string ToString() => $"police inside a building for {LongestInside:F2} s and off the asphalt for {LongestOffStreet:F2} s at most";
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(8)]
    public void ARadarPassedAt150SetsThePoliceOnThePlayerSixSecondsLaterAndAPlayerWhoKeepsDrivingFastEscapesAndIsPaid(int seed)
    {
        // The streets are empty: a driver that keeps its speed is the premise, and a crash into traffic, which the
        // seed decides, would make it a different run.
        using var city = new CityHarness(new CitySceneOptions { Services = false, PoolCars = 0, PackageCars = 0 }, new HeadlessOptions { Seed = seed });
        RacePoint radar = city.Point(WestRadar);
        PoliceCarControl police = city.Police();
        RouteDriver? driver = null;
        Pass pass = PassTheRadar(city, radar, start =>
            driver = city.Car.AddComponent(new RouteDriver { Line = FleeingLine(start.Z), CruiseKmh = 150f, CornerKmh = 45f, Deceleration = 8f, KeepsDistance = false, RescuesWhenStuck = true }));
        driver!.CruiseKmh = Cruise;
        Assert.InRange(pass.Speed, 140f, 155f);
        Assert.Equal(StatusGame.Mission, city.Status);

        Assert.True(city.RunUntil(() => police.Shown, maxSeconds: 6.5f), "The police did not come.");
        Assert.InRange(Time.GameTime - pass.MeasuredAt, 5.95f, 6.1f);
        Assert.True(police.CanEscape);
        Assert.Equal("THE POLICE FOLLOWED YOU!", city.Hud.PoliceWarningText!.Content);
        Assert.False(city.Game.RacePointParent!.ActiveSelf);
        Assert.True(police.GetComponent<AudioSource>()!.IsPlaying, "The siren is silent.");

        var watch = new StreetWatch(city, police);
        float started = Time.GameTime;
        float slowest = float.MaxValue;
        Assert.True(city.RunUntil(() =>
        {
            watch.Sample();
            slowest = MathF.Min(slowest, city.Assistant.Speed);
            return !police.Shown;
        }, maxSeconds: 40f), "The player did not get away.");

        float took = Time.GameTime - started;
        output.WriteLine($"seed {seed}: radar at {pass.Speed:F0}, {(city.Hud.PoliceBusted ? "busted" : "escaped")} after {took:F1} s, never slower than {slowest:F0}, {watch}");
        Assert.False(city.Hud.PoliceBusted);
        Assert.InRange(took, 14.2f, 40f);
        // Every near miss on the way pays its own 100 coins and 100 experience.
        int nearMisses = city.Game.TotalPassedCar * GameControl.NearMissReward;
        Assert.Equal(StartCoins + pass.Paid + 1200 + nearMisses, city.Coins);
        Assert.Equal(pass.Paid + 1200 + nearMisses, city.Experience);
        // Back to free driving, or to the zone of a mission point the car is in now that the points are back.
        Assert.Contains(city.Status, new[] { StatusGame.Freeflight, StatusGame.PreLoading });
        Assert.True(city.Game.RacePointParent.ActiveSelf);
        Assert.Equal("YOU ESCAPED FROM THE POLICE", city.Hud.PoliceWarningText.Content);
        Assert.Equal(new PoliceSnapshot(false, police.TargetHealth, true, null), PursuitState.ReadPolice());
        Assert.InRange(watch.LongestInside, 0f, 0.5f);
        Assert.Empty(city.Engine.Log.Errors);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void APlayerWhoStopsAfterTheRadarIsBustedAndPaidNothingMore(int seed)
    {
        using var city = new CityHarness(new CitySceneOptions { Services = false }, new HeadlessOptions { Seed = seed });
        RacePoint radar = city.Point(WestRadar);
        PoliceCarControl police = city.Police();
        Pass pass = PassTheRadar(city, radar, _ => city.Devices = new DriverDevices(false, false, false, false, false, 0f, 1f, 0f, false));
        city.Devices = new DriverDevices(false, false, false, false, true, 0f, 0f, 1f, true);
        Assert.True(city.RunUntil(() => city.Assistant.Speed < 1f, maxSeconds: 6f), "The car did not stop.");
        city.Devices = new DriverDevices(false, false, false, false, true, 0f, 0f, 0f, true);
        Assert.True(city.RunUntil(() => police.Shown, maxSeconds: 6.5f), "The police did not come.");

        var watch = new StreetWatch(city, police);
        float started = Time.GameTime;
        Assert.True(city.RunUntil(() => { watch.Sample(); return !police.Shown; }, maxSeconds: 40f), "The police never stopped the player.");

        output.WriteLine($"seed {seed}: busted after {Time.GameTime - started:F1} s, {watch}");
        GameUiController hud = city.Hud;
        Assert.True(hud.PoliceBusted || hud.FinalPanel!.ActiveSelf);
        Assert.Equal(("BUSTED", "+0"), (hud.MissionStatusText!.Content, hud.FinalRewardText!.Content));
        int nearMisses = city.Game.TotalPassedCar * GameControl.NearMissReward;
        Assert.Equal(StartCoins + pass.Paid + nearMisses, city.Coins);
        Assert.Equal(pass.Paid + nearMisses, city.Experience);
        Assert.Equal(StatusGame.Mission, city.Status);
        Assert.False(PursuitState.ReadPolice()!.Shown);
        Assert.InRange(watch.LongestInside, 0f, 0.5f);
        Assert.Empty(city.Engine.Log.Errors);
    }
}
