/*
 * Plays radar passes and sprint runs in a simulated city and checks the coins, experience, HUD
 * texts, saved settings and police calls that follow. Radar tests go through PassRadar, which
 * places the car by hand; sprint tests call StartRun and pass checkpoints until FinishRace is set.
 * Time moves only through Frames and Run, so the checks right after a pass or finish read the
 * immediate effect, and those after a Run read what is shown or reset later. Profile values such
 * as coins or XP are seeded while the city is being constructed.
 */
using System.Numerics;
using Skidvane.Core;
using Skidvane.Missions;
using Skidvane.Platform;

namespace Skidvane.Tests.Missions;

/// <summary>The radar trap and the end-of-mission payouts: tiers, police, rating prompt, ranks and counters.</summary>
public class MissionRewardTests
{
    /// <summary>Drives the car through a radar zone at a held speed; with <paramref name="stay"/> it stops in it.</summary>
    private static void PassRadar(MissionCity city, RacePoint radar, float speed, bool stay = false)
    {
        // The car is placed by hand, so its speed has to be held separately: the jumps between
        // positions are not what the radar should measure.
        city.HoldSpeed(speed);
        // A kinematic body is not moved by forces or gravity, so the car stays exactly where the
        // next lines put it.
        city.Body.IsKinematic = true;
        // Starts 30 m before the zone and runs a frame there, so that the next placement counts as
        // an entry. The 0.5 m lifts the car above the point's own height.
        city.Car.Transform.Position = radar.Transform.Position - radar.Transform.Forward * 30f + new Vector3(0f, 0.5f, 0f);
        city.Frames(1);
        city.Car.Transform.Position = radar.Transform.Position + new Vector3(0f, 0.5f, 0f);
        city.Frames(2);
        if (stay) return;
        city.Car.Transform.Position = radar.Transform.Position + radar.Transform.Forward * 30f + new Vector3(0f, 0.5f, 0f);
        city.Frames(1);
    }

    /// <summary>
    /// With a reward of 1000, speeds above 140 pay 1.5 times (1500), above 120 the full sum, above
    /// 90 half, and the rest an eighth (125). The upper bounds are inclusive: 140 still pays 1000
    /// while 140.5 pays 1500.
    /// </summary>
    [Theory]
    [InlineData(150f, 1500, "AWESOME SPEED", true, "188")]
    [InlineData(140.5f, 1500, "AWESOME SPEED", true, "176")]
    [InlineData(140f, 1000, "GREAT SPEED", true, "175")]
    [InlineData(121f, 1000, "GREAT SPEED", true, "151")]
    [InlineData(120f, 500, "GOOD SPEED", true, "150")]
    [InlineData(90.1f, 500, "GOOD SPEED", true, "113")]
    [InlineData(90f, 125, "LOW SPEED", false, "112")]   // 112.5 shown in fixed point: ties go to even
    [InlineData(40f, 125, "LOW SPEED", false, "50")]
    public void ARadarPaysByTierAtOnceAndSetsThePoliceOnFastCars(float speed, int paid, string tier, bool chased, string shown)
    {
        using var city = new MissionCity();
        FakePolice police = new GameObject("Police").AddComponent<FakePolice>();
        RacePoint radar = city.First(Mode.Radar);
        radar.Reward = 1000;
        PassRadar(city, radar, speed);

        Assert.True(radar.RadarUsed);
        Assert.Equal(MissionCity.StartCoins + paid, MissionCity.Coins);
        Assert.Equal(paid, MissionCity.Experience);
        Assert.Equal("YOUR SPEED", city.Hud.RaceInfoTop!.Content);
        // The display scales the speed by 1.25 and rounds ties to even: 150 gives 187.5, shown as
        // 188, while 90 gives 112.5, shown as 112.
        Assert.Equal(MathF.Round(speed * 1.25f, MidpointRounding.ToEven) + " km/h", city.Hud.RaceInfoMid!.Content);
        Assert.Equal(tier, city.Hud.RaceInfoBottom!.Content);
        Assert.Equal(paid, city.Game.PopupEarnedCoinCount);
        Assert.Equal(chased ? StatusGame.Mission : StatusGame.Freeflight, city.Status);
        // The point's marker is hidden while the radar is used up; both are back after the 6.1
        // seconds run below.
        Assert.False(radar.RacePointTransform!.GameObject.ActiveSelf);
        // The flash fires on entry from 90 up.
        Assert.Equal(speed >= 90f, radar.MyRadar!.enableFlash || radar.MyRadar.timeFlash > 0f);

        city.Run(2.1f);
        Assert.StartsWith("<color=orange>" + shown + "</color> km/h", city.HudManager.MyInstruction!.Typing.msgInstruction);
        city.Run(4f);
        Assert.False(radar.RadarUsed);
        Assert.True(radar.RacePointTransform.GameObject.ActiveSelf);
        // A chase is exactly one call with true, and the mission points stay hidden during it. At
        // 90 the flash fires, yet there is no call and the points remain visible.
        Assert.Equal(chased ? [true] : new List<bool>(), police.Calls);
        Assert.Equal(!chased, city.Game.RacePointParent!.ActiveSelf);
    }

    [Fact]
    public void ACityWithoutItsPoliceLogsItAtAFastPassAndReturnsToFreeDrivingWithThePoints()
    {
        using var city = new MissionCity(pursuit: false);
        RacePoint radar = city.First(Mode.Radar);
        PassRadar(city, radar, 150f);
        // The fast pass enters mission status even with no police to take over; only the reset
        // about six seconds later brings free driving back.
        Assert.Equal(StatusGame.Mission, city.Status);
        city.Run(6.1f);
        Assert.Equal(StatusGame.Freeflight, city.Status);
        Assert.True(city.Game.RacePointParent!.ActiveSelf);
        // The timer restarts on the return to free driving, so after 6.1 seconds it has only run
        // for a moment.
        Assert.InRange(city.Game.LastMissionTimer, 0f, 0.2f);
        string error = Assert.Single(city.Engine.Log.Errors);
        Assert.Contains("needs a IMissionPolice", error);
    }

    [Fact]
    public void ACarStoppedInARadarZoneIsMeasuredAgainEverySixSeconds()
    {
        using var city = new MissionCity();
        RacePoint radar = city.First(Mode.Radar);
        // A standing car falls in the lowest tier, so each measurement pays an eighth: 800 / 8 =
        // 100.
        radar.Reward = 800;
        PassRadar(city, radar, 0f, stay: true);
        Assert.Equal(MissionCity.StartCoins + 100, MissionCity.Coins);
        // The extra 0.1 second carries the run just past the six-second mark; the next 6 seconds
        // then end just past the twelve-second one.
        city.Run(6.1f);
        Assert.Equal(MissionCity.StartCoins + 200, MissionCity.Coins);
        city.Run(6f);
        Assert.Equal(MissionCity.StartCoins + 300, MissionCity.Coins);
    }

    [Theory]
    [InlineData("success", 1000, true, "2,000")]
    [InlineData("failure", 125, true, "1,125")]
    [InlineData("cancel", 0, false, "1,000")]
    public void TheResultPaysCoinsAndExperienceAlike(string outcome, int paid, bool offersDouble, string balance)
    {
        using var city = new MissionCity();
        RacePoint point = city.First(Mode.Sprint);
        point.Reward = 1000;
        // The failure case passes no checkpoint, and a target of 5 lets the run end by itself
        // within the ten seconds below.
        point.TargetValue = outcome == "failure" ? 5f : 100f;
        city.StartRun(point);
        if (outcome == "success") while (!point.FinishRace) city.PassCheckpoint(point);
        if (outcome == "cancel") city.Hud.CancelActiveMission();
        // Past the end, the wait and the balance's count-up on the result panel.
        city.Run(10f);
        Assert.True(point.FinishRace);
        Assert.Equal(MissionCity.StartCoins + paid, MissionCity.Coins);
        Assert.Equal(paid, MissionCity.Experience);
        Assert.Equal("+" + paid, city.Hud.FinalRewardText!.Content);
        Assert.Equal(offersDouble, city.Hud.DoubleRewardGO!.ActiveSelf);
        Assert.Equal(offersDouble ? paid : 0, city.Hud.CurrentCashPrice);
        // A cancelled run shares the failed colour but, unlike a failure, pays nothing and offers
        // no doubling.
        Assert.Equal(outcome == "success" ? city.Hud.MissionCompleteColor : city.Hud.MissionFailedColor, city.Hud.FinalPanelImage!.Color);
        Assert.Equal(balance, city.Hud.TotalCoinTextFinal!.Content);
        Assert.Equal(balance, city.Hud.TotalCoinTextInGame!.Content);
        Assert.True(city.Hud.FinalPanel!.ActiveSelf);
        Assert.False(city.Hud.RaceInfoPanel!.ActiveSelf);
        Assert.False(point.CheckpointContainer!.ActiveSelf);
        Assert.True(city.Vehicle.CanControl);
        // Continue frees itself four seconds after the run ended.
        Assert.False(city.Hud.ContinueCountdownSlider!.RaycastTarget);
    }

    [Fact]
    public void ASecondSuccessDoesNotChangeTheCompletedFlagAgainAndTheCoinCounterGroupsThousands()
    {
        // 9500 plus two rewards of 1000 gives 11,500, which takes the counter across five digits.
        using var city = new MissionCity(seedProfile: () => Settings.Set(SettingsKeys.TotalCoin, 9500));
        RacePoint point = city.First(Mode.Sprint);
        point.Reward = 1000;
        for (int run = 0; run < 2; run++)
        {
            city.StartRun(point);
            while (!point.FinishRace) city.PassCheckpoint(point);
            city.Run(5f);
            // Completion is saved under the race id as a string key, and stays 1 after the second
            // success instead of counting up.
            Assert.Equal(1, Settings.GetInt(point.RaceId.ToString()));
            Assert.True(city.Ui.PressButton(nameof(GameUiController.RaceFinishContinueButton)));
            city.Run(6.5f);
        }
        Assert.Equal("11,500", city.Hud.TotalCoinTextInGame!.Content);
    }

    [Theory]
    [InlineData(0, new[] { false, true, false, true })]
    [InlineData(1, new[] { false, false, false, false })]
    public void TheRatingPanelComesWithEverySecondSuccessUntilThePlayerHasRated(int alreadyRated, bool[] shown)
    {
        using var city = new MissionCity(seedProfile: () => Settings.Set(SettingsKeys.AlreadyRate, alreadyRated));
        RacePoint point = city.First(Mode.Sprint);
        var seen = new List<bool>();
        foreach (bool _ in shown)
        {
            city.StartRun(point);
            while (!point.FinishRace) city.PassCheckpoint(point);
            // Read directly after the finish, before Continue is pressed, because Continue closes
            // the rating panel.
            seen.Add(city.Hud.RateWonPanel!.ActiveSelf);
            city.Run(5f);
            Assert.True(city.Ui.PressButton(nameof(GameUiController.RaceFinishContinueButton)));
            Assert.False(city.Hud.RateWonPanel.ActiveSelf);
            city.Run(6.5f);
        }
        Assert.Equal(shown, seen);
    }

    [Fact]
    public void ARewardOverALevelThresholdRaisesTheRankAndTheBarShowsTheNewLevel()
    {
        // 10000 + 1000 = 11000 passes the threshold of 10500, so the level goes up by one and the
        // new range is 10500 to 22000.
        using var city = new MissionCity(seedProfile: () => Settings.Set(SettingsKeys.XP, 10000f));
        RacePoint point = city.First(Mode.Sprint);
        point.Reward = 1000;
        city.StartRun(point);
        while (!point.FinishRace) city.PassCheckpoint(point);
        Assert.True(Config.Achievment_NewRank);
        Assert.Equal(1, point.Level);
        Assert.Equal((10500f, 22000f, 11000f), (point.MinXp, point.MaxXp, point.CurrentXp));
        city.Run(2.6f);
        // Level counts from zero and the HUD from one, so Level 1 reads as "2".
        Assert.Equal("2", city.Hud.LevelText!.Content);
        Assert.Equal((10500f, 22000f, 11000f), (city.Hud.LevelSlider!.MinValue, city.Hud.LevelSlider.MaxValue, city.Hud.LevelSlider.Value));
        Assert.Equal("2", city.Hud.LevelTextInGame!.Content);
    }
}
