/*
 * Plays the chase challenge from offer to payout in a test city, reading the chase, the HUD and
 * the player's coins after set spans of simulated time. A test that needs a city builds and
 * disposes its own, and the shared steps offer a chase, run the twelve seconds to the challenge
 * and accept it. Tests about distance then freeze the chase car and hold the player at a chosen
 * gap, so that only the clock moves. Time limits are checked in pairs: one run stops just short of
 * the limit and the next steps just past it.
 */
using Skidvane.Chase;
using Skidvane.Content;
using Skidvane.Core;
using Skidvane.Missions;
using Skidvane.Platform;
using Skidvane.Testing;
using Skidvane.Tests.Missions;

namespace Skidvane.Tests.Chase;

/// <summary>The chase challenge in the city the game builds: the offer, the time and distance rules, its ends and its pay.</summary>
public class ChaseRuleTests
{
    /// <summary>
    /// Kept in ascending order, because the reward draw test compares it as a sequence with the
    /// sorted values it drew.
    /// </summary>
    private static readonly int[] Rewards = [4900, 5000, 5100, 5200, 5300];

    [Fact]
    public void AnOfferPlacesTheCarBehindThePlayerAndPutsTheChallengeTwelveSecondsLater()
    {
        using var city = new MissionCity();
        ChaseMain chase = city.Chase();
        Assert.All(chase.AllIA, car => Assert.False(car.GameObject.ActiveSelf));

        chase.StartPreChase();
        AICarController car = chase.CurrentCar!;
        Assert.Equal(StatusChase.Pre, chase.Status);
        Assert.Equal(StatusChase.Pre, car.ChaseStatus);
        Assert.Equal(StatusGame.Mission, city.Status);
        Assert.NotNull(chase.DefautlLastWaypointSeen);
        Assert.True(car.GameObject.ActiveSelf);
        Assert.InRange(System.Numerics.Vector3.Distance(car.Transform.Position, city.Car.Transform.Position), 14f, 17f);
        Assert.False(car.Fleche!.ActiveSelf);

        // 11.9 s leaves the challenge unasked and 0.2 s more makes 12.1 s, so the two runs bracket
        // the twelve-second mark.
        city.Run(11.9f);
        Assert.False(chase.ChallengeAsked);
        Assert.False(city.Hud.MinimapChaseIcon!.GameObject.ActiveSelf);
        city.Run(0.2f);
        Assert.True(chase.ChallengeAsked);
        Assert.True(car.Fleche.ActiveSelf);
        Assert.True(city.Hud.MinimapChaseIcon.GameObject.ActiveSelf);
        Assert.True(city.Game.ArrowNavigator!.GameObject.ActiveSelf);
    }

    [Fact]
    public void AcceptingStartsTheClockAtSixtySecondsAndTellsThePlayerToFollow()
    {
        using var city = new MissionCity();
        AICarController car = ChaseSteps.AcceptedChase(city);
        ChaseMain chase = city.Chase();

        Assert.Equal(StatusChase.ChaseSearch, car.ChaseStatus);
        Assert.Equal(60f, chase.LeftTime);
        Assert.False(city.Game.RacePointParent!.ActiveSelf);
        Assert.True(city.Hud.RaceInfoPanel!.ActiveSelf);
        Assert.True(city.Hud.ChaseSlider!.GameObject.ActiveSelf);
        Assert.Equal("<color=orange>Follow</color> this car during <color=orange>60 sec</color>, don't get left behind!",
            city.HudManager.MyInstruction!.Typing.msgInstruction);
        ChaseSteps.Freeze(car);
        // One second at 200 units gives the readings below: 60 - 1 = 59 on the clock, and 200 of
        // the 400 units allowed puts the slider at 0.5.
        ChaseSteps.HoldPlayerBehind(city, car, 200f, 1f);
        Assert.Equal(" RACE TIME", city.Hud.RaceInfoTop!.Content);
        Assert.Equal("59", city.Hud.RaceInfoMid!.Content);
        Assert.Equal("200m", city.Hud.ChaseSliderTxt!.Content);
        Assert.Equal(0.5f, city.Hud.ChaseSlider.Value, 3);
    }

    [Fact]
    public void StayingWithin400UnitsFor60SecondsWinsTheChaseAndPaysCoinsAndExperienceAlike()
    {
        using var city = new MissionCity();
        AICarController car = ChaseSteps.AcceptedChase(city);
        ChaseMain chase = city.Chase();
        GameUiController hud = city.Hud;
        ChaseSteps.Freeze(car);

        // 390 units stays inside the limit of 400. The chase must still be on at 59.9 s and be won
        // by 60.1 s.
        ChaseSteps.HoldPlayerBehind(city, car, 390f, 59.9f);
        Assert.Equal(StatusChase.Chase, chase.Status);
        ChaseSteps.HoldPlayerBehind(city, car, 390f, 0.2f);

        Assert.Equal(StatusChase.Finish, chase.Status);
        Assert.Equal(StatusGame.Finish, city.Status);
        Assert.True(hud.GameMinVolumeAudioSources!.IsPlaying);
        // The reward is drawn at random, so it is taken from the change in coins, checked against
        // the possible values, and then used for what the texts and the experience should show.
        int reward = MissionCity.Coins - MissionCity.StartCoins;
        Assert.Contains(reward, Rewards);
        Assert.Equal(reward, MissionCity.Experience);
        Assert.Equal(("MISSION COMPLETE", "+" + reward, "YOUR MAX DISTANCE: 390m"),
            (hud.MissionStatusText!.Content, hud.FinalRewardText!.Content, hud.FinalMissionScoreText!.Content));
        Assert.Equal(hud.MissionCompleteColor, hud.FinalPanelImage!.Color);
        Assert.True(hud.DoubleRewardGO!.ActiveSelf);
        Assert.Equal(reward, hud.CurrentCashPrice);
        Assert.False(city.Vehicle.CanControl);
        Assert.False(hud.FinalPanel!.ActiveSelf);

        // The result panel stays hidden at the win itself and is up 2.6 s later, when the player
        // has control of the car again.
        city.Run(2.6f);
        Assert.True(hud.FinalPanel.ActiveSelf);
        Assert.False(hud.RaceInfoPanel!.ActiveSelf);
        Assert.False(hud.ChaseSlider!.GameObject.ActiveSelf);
        Assert.True(city.Vehicle.CanControl);
        Assert.True(car.GameObject.ActiveSelf);
        // This brings the time since the win to 5.1 s, past the five seconds after which the chase
        // car is taken away.
        city.Run(2.5f);
        Assert.False(car.GameObject.ActiveSelf);
        Assert.Null(chase.CurrentCar);

        // Continue frees itself four seconds after the panel came up, and takes the player back to free driving.
        city.Run(1.6f);
        Assert.False(hud.ContinueCountdownSlider!.RaycastTarget);
        Assert.True(city.Press(nameof(GameUiController.RaceFinishContinueButton)));
        Assert.Equal(StatusGame.Freeflight, city.Status);
        Assert.True(city.Game.RacePointParent!.ActiveSelf);
        Assert.False(hud.GameMinVolumeAudioSources.IsPlaying);
        Assert.Empty(city.Engine.Log.Errors);
    }

    /// <summary>
    /// The two distances sit one unit either side of the limit of 400, after 59 s spent well within
    /// it, so the time already survived must not soften the loss.
    /// </summary>
    [Theory]
    [InlineData(399f, false)]
    [InlineData(401f, true)]
    public void TheFirstFrameBeyond400UnitsLosesTheChaseEvenAt59Seconds(float distance, bool lost)
    {
        using var city = new MissionCity();
        AICarController car = ChaseSteps.AcceptedChase(city);
        ChaseMain chase = city.Chase();
        ChaseSteps.Freeze(car);
        ChaseSteps.HoldPlayerBehind(city, car, 100f, 59f);

        // Only 0.02 s is run: the clock stays short of 60 s, so the 399 case cannot be won here
        // and the 401 case must be lost at once.
        ChaseSteps.HoldPlayerBehind(city, car, distance, 0.02f);

        Assert.Equal(lost ? StatusChase.Finish : StatusChase.Chase, chase.Status);
        // The rest describes a lost chase; at 399 units the chase is still running and there is no
        // result to read.
        if (!lost) return;
        // A loss leaves 2000 on the clock, whereas the win by the sea leaves 0, so LeftTime after
        // the end is not the time that remained.
        Assert.Equal(2000f, chase.LeftTime);
        Assert.Equal(("MISSION FAILED", "+0"), (city.Hud.MissionStatusText!.Content, city.Hud.FinalRewardText!.Content));
        Assert.Equal(city.Hud.MissionFailedColor, city.Hud.FinalPanelImage!.Color);
        Assert.False(city.Hud.DoubleRewardGO!.ActiveSelf);
        Assert.Equal((MissionCity.StartCoins, 0f), (MissionCity.Coins, MissionCity.Experience));
        Assert.Equal(StatusGame.Finish, city.Status);
    }

    [Fact]
    public void AChaseCarThatFallsIntoTheSeaWinsTheChaseAtOnceWhateverTheTimeLeft()
    {
        using var city = new MissionCity();
        AICarController car = ChaseSteps.AcceptedChase(city);
        ChaseMain chase = city.Chase();
        // Ten seconds in, about fifty are left, so the win that follows cannot come from the clock
        // running out.
        city.Run(10f);
        Assert.Equal(StatusChase.Chase, chase.Status);

        Bounds sea = city.Layout.SeaVolumes[0];
        // The body is made kinematic before it is moved, so that physics does not carry the car
        // off the centre of the sea volume before the chase looks at it.
        car.rigid!.IsKinematic = true;
        car.Transform.Position = sea.Center;
        city.Frames(2);

        Assert.Equal(StatusChase.Finish, chase.Status);
        Assert.Equal(0f, chase.LeftTime);
        Assert.Contains(MissionCity.Coins - MissionCity.StartCoins, Rewards);
        Assert.Equal("MISSION COMPLETE", city.Hud.MissionStatusText!.Content);
    }

    [Fact]
    public void ACarLostBeforeTheChaseBeganWithdrawsTheOfferAtOnce()
    {
        using var city = new MissionCity();
        AICarController car = ChaseSteps.OfferedChase(city);

        // The challenge has been put but not accepted, so the same call that wins a running chase
        // must pay nothing here and return the game to free driving.
        city.Chase().InstantWin();

        Assert.Equal(StatusChase.Finish, city.Chase().Status);
        Assert.False(car.GameObject.ActiveSelf);
        Assert.Equal(MissionCity.StartCoins, MissionCity.Coins);
        Assert.Equal(StatusGame.Freeflight, city.Status);
    }

    /// <summary>
    /// The test makes the same StopChase(false) call for both cases: 0 s stands for a refusal as
    /// soon as the challenge is put, 12 s for one left unanswered.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(12f)]
    public void AnOfferDeclinedOrLeftUntilThePhoneHangsUpTakesTheCarAwayFiveSecondsLater(float answeredAfter)
    {
        using var city = new MissionCity();
        AICarController car = ChaseSteps.OfferedChase(city);
        ChaseMain chase = city.Chase();
        city.Run(answeredAfter);

        chase.StopChase(false);

        Assert.Equal(StatusChase.Finish, chase.Status);
        Assert.Equal(StatusGame.Freeflight, city.Status);
        Assert.True(car.IsFinnished);
        Assert.False(car.Fleche!.ActiveSelf);
        Assert.False(city.Hud.MinimapChaseIcon!.GameObject.ActiveSelf);
        Assert.False(city.Game.ArrowNavigator!.GameObject.ActiveSelf);
        Assert.True(city.Game.RacePointParent!.ActiveSelf);
        // 4.9 s and then 0.2 s bracket the five seconds: the car is still there at 4.9 s and gone
        // by 5.1 s.
        city.Run(4.9f);
        Assert.True(car.GameObject.ActiveSelf);
        city.Run(0.2f);
        Assert.False(car.GameObject.ActiveSelf);
        Assert.False(city.Hud.FinalPanel!.ActiveSelf);
        Assert.Equal(MissionCity.StartCoins, MissionCity.Coins);
    }

    /// <summary>The chase proper hides the mission points, so it is the offer that a mission can break off.</summary>
    [Fact]
    public void PreparingAMissionWhileAChaseIsOfferedTakesTheCarAwayAtOnceAndShowsNoResult()
    {
        using var city = new MissionCity();
        AICarController car = ChaseSteps.OfferedChase(city);

        // Accepting a mission removes the car with no time run, unlike a declined offer, which
        // leaves it about for five seconds.
        city.Accept(city.First(Mode.Sprint));

        Assert.Equal(StatusChase.Finish, city.Chase().Status);
        Assert.False(car.GameObject.ActiveSelf);
        Assert.False(city.Hud.FinalPanel!.ActiveSelf);
        Assert.False(city.Hud.ChaseSlider!.GameObject.ActiveSelf);
        Assert.Equal(StatusGame.Loading, city.Status);
        Assert.Equal(MissionCity.StartCoins, MissionCity.Coins);
    }

    [Fact]
    public void ThePoliceComingDuringTheChaseEndItWithoutAResult()
    {
        using var city = new MissionCity();
        AICarController car = ChaseSteps.AcceptedChase(city);
        city.Run(3f);

        // The music has to be playing before the police come, or finding it silent afterwards
        // would prove nothing.
        Assert.True(city.Hud.GameMinVolumeAudioSources!.IsPlaying);

        city.Police().PoliceActivating(true);

        Assert.Equal(StatusChase.Finish, city.Chase().Status);
        // The status stays at Mission rather than Freeflight, because the pursuit takes over from
        // the chase.
        Assert.Equal(StatusGame.Mission, city.Status);
        Assert.False(city.Hud.GameMinVolumeAudioSources.IsPlaying);
        // 5.1 s passes the five-second delay before the car is removed, and a result panel would
        // have had time to appear as well.
        city.Run(5.1f);
        Assert.False(car.GameObject.ActiveSelf);
        Assert.False(city.Hud.FinalPanel!.ActiveSelf);
        Assert.Equal(MissionCity.StartCoins, MissionCity.Coins);
    }

    [Fact]
    public void WithNoRoadNearThePlayerTheChaseTriesTenTimesTwoSecondsApartAndThenGivesUp()
    {
        using var city = new MissionCity();
        city.PlaceOnTestPad();
        // Half a second lets the traffic catch up with the car's new place; the empty waypoint
        // list is the condition that makes each placement fail.
        city.Run(0.5f);
        Assert.Empty(city.TrafficManager.ActiveWaypointList);
        ChaseMain chase = city.Chase();

        chase.StartPreChase();
        // The first try is made within StartPreChase and fails there, so the count is 1 before any
        // time has run.
        Assert.Equal((1, StatusGame.Mission), (chase.StopVerifyError, city.Status));
        // Each retry comes on the first frame at or past its due time, a frame's length late at most.
        city.Run(16.4f);
        // Retries fall due at 2, 4 and so on up to 16 s, which makes nine tries with the first.
        // The extra 0.4 s allows for each coming up to a frame late.
        Assert.Equal(9, chase.StopVerifyError);
        city.Run(2.2f);

        // By 18.6 s the tenth try, due at 18 s, has failed too. Giving up sets the count back to
        // 0, so it does not read 10 here.
        Assert.Equal(0, chase.StopVerifyError);
        Assert.Equal(StatusChase.Finish, chase.Status);
        Assert.Equal(StatusGame.Freeflight, city.Status);
        Assert.All(chase.AllIA, car => Assert.False(car.GameObject.ActiveSelf));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void AWonChaseCountsTowardsTheRatingPromptWithTheWonMissions(int alreadyRated, bool offered)
    {
        using var city = new MissionCity(seedProfile: () => Settings.Set(SettingsKeys.AlreadyRate, alreadyRated));
        AICarController car = ChaseSteps.AcceptedChase(city);
        // Starting from 1, the win raises the count to 2. That brings up the prompt and resets the
        // count to 0, unless the player has already rated, when it stays at 2.
        city.Hud.RateCount = 1;
        ChaseSteps.Freeze(car);

        ChaseSteps.HoldPlayerBehind(city, car, 50f, 60.1f);

        Assert.Equal(offered, city.Hud.RateWonPanel!.ActiveSelf);
        Assert.Equal(offered ? 0 : 2, city.Hud.RateCount);
    }

    /// <summary>
    /// The shares add up to one: 1/3 + 4 × 1/6. Of 6000 draws about 2000 should be 5100 and about
    /// 1000 each of the others.
    /// </summary>
    [Fact]
    public void TheRewardIs5100OneTimeInThreeAndEachStepOfAHundredEitherSideOneTimeInSix()
    {
        _ = ContentEngine.Create();
        // A fixed seed makes the draws repeat from run to run, so the ranges below cannot fail by
        // chance on some runs only.
        Rng.Seed(7);
        const int draws = 6000;
        Dictionary<int, double> shares = Enumerable.Range(0, draws).Select(_ => ChaseMain.RandomReward())
            .GroupBy(r => r).ToDictionary(g => g.Key, g => g.Count() / (double)draws);

        Assert.Equal(Rewards, shares.Keys.Order());
        Assert.InRange(shares[5100], 0.30, 0.37);
        Assert.All(Rewards.Where(r => r != 5100), r => Assert.InRange(shares[r], 0.14, 0.195));
    }

    [Fact]
    public void TheShippedCityChallengesWithTheCarsItsDataLists()
    {
        using var city = new MissionCity();
        ChaseConfig config = ChaseConfig.LoadDefault();
        // The sequences are compared in order, so each car must stand at the same index as its
        // candidate in the config.
        Assert.Equal(config.Candidates.Select(c => c.MaxSpeed), city.Chase().AllIA.Select(car => car.originalMaxSpeed));
        Assert.All(city.Chase().AllIA, car => Assert.Equal(AIType.ChasePlayer, car._AIType));
    }
}
