/*
 * Drives the police pursuit in a test city and checks its meter, its two endings and how the
 * police car recovers its place. A test starts the pursuit first, then usually pins the police car
 * at an offset from its follow point with the player's speed held, so that pressure or escape
 * depends on time alone. Tests of movement release the police body again after placing it. The
 * meter starts at 340: pressure and rams raise it towards a bust, while keeping away drains it to
 * an escape. Each test builds its own city, and both coins and HUD are read from it.
 */
using System.Numerics;
using Skidvane.Chase;
using Skidvane.Content;
using Skidvane.Core;
using Skidvane.Missions;
using Skidvane.Platform;
using Skidvane.Tests.Missions;

namespace Skidvane.Tests.Chase;

/// <summary>
/// The pursuit meter and the police car's own rules in the city the game builds: pressure, escape and its 160 s
/// rule, rams, the catch-up behind the player, righting itself, and the two ends with what they pay.
/// </summary>
public class PoliceMeterTests
{
    /// <summary>
    /// Added to the follow point, so the police car stands exactly where it wants to be and the
    /// distance is zero.
    /// </summary>
    private static readonly Vector3 AtItsPoint = Vector3.Zero;
    /// <summary>
    /// The offset is along the world's Z axis, not the player's heading; what counts is the
    /// distance of 20 units it gives.
    /// </summary>
    private static readonly Vector3 WellBehind = new(0f, 0f, -20f);

    /// <summary>
    /// The limit is strict: 19.9 is still slow enough to be busted and 20 is not. The runs end at
    /// 8.15 s and 8.35 s, either side of the bust at 8.25 s.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(19.9f, true)]
    [InlineData(20f, false)]
    public void APlayerBelowSpeed20BesideThePoliceIsBustedAfterEightAndAQuarterSecondsFromAFreshMeter(float speed, bool busted)
    {
        using var city = new MissionCity();
        PoliceCarControl police = ChaseSteps.StartedPursuit(city);
        ChaseSteps.HoldPolice(city, AtItsPoint, speed);

        city.Run(8.15f);
        Assert.True(police.Shown);
        city.Run(0.2f);

        Assert.Equal(!busted, police.Shown);
        Assert.Equal(busted, city.Hud.PoliceBusted);
        // At speed 20 the meter has not moved from its starting value, so there was no pressure at
        // all, not merely less of it.
        if (!busted) Assert.Equal(340f, police.TargetHealth);
    }

    [Fact]
    public void ABustPaysNothingAndShowsTheResultPanelUntilContinue()
    {
        using var city = new MissionCity();
        PoliceCarControl police = ChaseSteps.StartedPursuit(city);
        ChaseSteps.HoldPolice(city, AtItsPoint, 0f);
        // Nine seconds is about 0.75 s past the bust at 8.25 s, so the panel is up but Continue is
        // still locked.
        city.Run(9f);

        GameUiController hud = city.Hud;
        Assert.False(police.Shown);
        Assert.Equal(("BUSTED", "+0", "YOU MUST BE FASTER"), (hud.MissionStatusText!.Content, hud.FinalRewardText!.Content, hud.FinalMissionScoreText!.Content));
        Assert.Equal(GameTheme.Red, hud.MissionStatusText.Color);
        Assert.Equal(hud.MissionFailedColor, hud.FinalPanelImage!.Color);
        Assert.True(hud.FinalPanel!.ActiveSelf);
        Assert.False(hud.DoubleRewardGO!.ActiveSelf);
        Assert.False(hud.RateWonPanel!.ActiveSelf);
        Assert.False(hud.PoliceSlider!.GameObject.ActiveSelf);
        Assert.False(hud.PoliceWarning!.ActiveSelf);
        Assert.Equal((MissionCity.StartCoins, 0f), (MissionCity.Coins, MissionCity.Experience));
        Assert.Equal("1,000", hud.TotalCoinTextInGame!.Content);
        // The bust restarts this timer, which therefore reads about 0.75 s, not the age of the
        // whole pursuit.
        Assert.InRange(city.Game.LastMissionTimer, 0f, 1f);
        Assert.Equal(StatusGame.Mission, city.Status);

        // The panel fades in and Continue frees itself four seconds after the bust, 8.25 s into the pressure.
        city.Run(2.9f);
        // The slider still catches presses at 11.9 s, 3.65 s after the bust. The next run ends at
        // 12.5 s, 4.25 s after it, when the lock must be gone.
        Assert.True(hud.ContinueCountdownSlider!.RaycastTarget);
        city.Run(0.6f);
        Assert.False(hud.ContinueCountdownSlider.RaycastTarget);
        Assert.True(city.Press(nameof(GameUiController.RaceFinishContinueButton)));
        Assert.Equal(StatusGame.Freeflight, city.Status);
        Assert.True(city.Game.RacePointParent!.ActiveSelf);
        Assert.Empty(city.Engine.Log.Errors);
    }

    /// <summary>
    /// The meter holds for ten seconds, then drains from 340 in 4.25 s, or 80 a second. At 14.1 s
    /// about 12 is left, and by 14.3 s the player has escaped.
    /// </summary>
    [Fact]
    public void APlayerWhoKeepsAwayDrainsTheMeterAfterTenSecondsAndEscapesFourAndAQuarterSecondsLater()
    {
        using var city = new MissionCity();
        PoliceCarControl police = ChaseSteps.StartedPursuit(city);
        ChaseSteps.HoldPolice(city, WellBehind, 100f);
        // The mission points are hidden by hand so that finding them active at the end shows that
        // the escape brought them back.
        city.Game.RacePointParent!.SetActive(false);

        city.Run(9.9f);
        Assert.Equal(340f, police.TargetHealth);
        city.Run(4.2f);
        Assert.True(police.Shown);
        Assert.InRange(police.TargetHealth, 0.1f, 20f);
        city.Run(0.2f);

        Assert.False(police.Shown);
        Assert.False(city.Hud.PoliceBusted);
        Assert.Equal((MissionCity.StartCoins + 1200, 1200f), (MissionCity.Coins, MissionCity.Experience));
        Assert.Equal(1200, city.Game.PopupEarnedCoinCount);
        Assert.True(Config.Achievment_Police);
        Assert.Equal(StatusGame.Freeflight, city.Status);
        Assert.True(city.Game.RacePointParent.ActiveSelf);
        Assert.True(city.Hud.PoliceWarning!.ActiveSelf);
        Assert.Equal("YOU ESCAPED FROM THE POLICE", city.Hud.PoliceWarningText!.Content);
        Assert.Equal(city.Hud.PoliceGreen, city.Hud.PoliceWarningText.Color);
        Assert.False(city.Hud.FinalPanel!.ActiveSelf);
        // The coin text is read two seconds after the payment: 1,000 to start with plus 1,200 for
        // the escape.
        city.Run(2f);
        Assert.Equal("2,200", city.Hud.TotalCoinTextInGame!.Content);
        city.Run(2.1f);
        Assert.False(city.Hud.PoliceWarning.ActiveSelf);
    }

    /// <summary>
    /// Exactly 160 s still allows an escape and 160.5 s does not.
    /// </summary>
    [Theory]
    [InlineData(160f, true)]
    [InlineData(160.5f, false)]
    public void APursuitStartedMoreThan160SecondsAfterTheLastResultBustOrRadarCannotBeEscaped(float sinceLastResult, bool escapable)
    {
        using var city = new MissionCity();
        // The timer has to be set before the pursuit starts, because CanEscape is expected to be
        // settled by the time the police appear.
        city.Game.LastMissionTimer = sinceLastResult;
        PoliceCarControl police = ChaseSteps.StartedPursuit(city);
        Assert.Equal(escapable, police.CanEscape);
        ChaseSteps.HoldPolice(city, WellBehind, 100f);

        // Twenty seconds is well past the 14.25 s an escape takes, so police who are still out,
        // with the meter at 340, are not merely late to leave.
        city.Run(20f);

        Assert.Equal(!escapable, police.Shown);
        if (!escapable) Assert.Equal(340f, police.TargetHealth);
    }

    /// <summary>
    /// From 340, a ram at speed 20 adds 80 - 20 = 60 and gives 400; one at speed 5 adds 75 and
    /// gives 415. The slower ram costs the player more.
    /// </summary>
    [Theory]
    [InlineData(20f, 400f)]
    [InlineData(5f, 415f)]
    public void ARamAddsEightyLessThePoliceSpeedAndStartsTheTimeAwayAgain(float policeSpeed, float meterAfter)
    {
        using var city = new MissionCity();
        PoliceCarControl police = ChaseSteps.StartedPursuit(city);
        ChaseSteps.HoldPolice(city, WellBehind, 100f);
        // Three seconds without contact bring the timer to about 3, so its fall to nearly 0 after
        // the ram can be seen.
        city.Run(3f);
        Assert.InRange(police.LastContactTimer, 2.9f, 3.1f);

        // The police car comes at the standing player from just behind it.
        Transform player = city.Car.Transform;
        float gap = new CarTuning().BodySize.Z / 2f + 2.35f + 0.1f;
        police.Transform.SetPositionAndRotation(player.Position - player.Forward * gap, player.Rotation);
        // HoldPolice left the body kinematic; it is released so that the velocity set next can
        // carry the car into the player.
        police.RB!.IsKinematic = false;
        police.RB.Velocity = player.Forward * policeSpeed;
        // The run stops at the first change of the meter, so the value read is that of one ram,
        // before further contact or pressure adds to it.
        city.RunUntil(() => police.TargetHealth != 340f, maxSeconds: 0.5f);

        Assert.Equal(meterAfter, police.TargetHealth, 0.5f);
        Assert.InRange(police.LastContactTimer, 0f, 0.05f);
        Assert.True(city.Hud.GameMinVolumeAudioSources!.IsPlaying);
    }

    [Fact]
    public void APoliceCarFarFromItsFollowPointReappearsEightUnitsBehindThePlayerFacingItsWay()
    {
        using var city = new MissionCity();
        PoliceCarControl police = ChaseSteps.StartedPursuit(city);
        ChaseSteps.HoldPolice(city, new Vector3(60f, 0f, 0f), 0f);
        // The car is free again before the frame runs, so the jump behind the player is the police
        // car's own doing.
        police.RB!.IsKinematic = false;

        city.Frames(1);

        Transform player = city.Car.Transform;
        Assert.True(Vector3.Distance(player.Position - player.Forward * 8f, police.Transform.Position) < 0.5f, $"The police car is at {police.Transform.Position}.");
        // DeltaAngle takes the short way round, so headings of 359 and 1 degrees count as 2 apart,
        // not 358.
        Assert.InRange(MathF.Abs(Mathf.DeltaAngle(player.EulerAngles.Y, police.Transform.EulerAngles.Y)), 0f, 2f);
    }

    /// <summary>
    /// Each pose starts outside the limits the test checks: rolls of 180 and 90 degrees against 20,
    /// and a pitch of 300, which is -60, against 30.
    /// </summary>
    public static TheoryData<string, Vector3> Upsets => new()
    {
        { "on its roof", new Vector3(0f, 0f, 180f) },
        { "on its side", new Vector3(0f, 0f, 90f) },
        { "nose up", new Vector3(300f, 0f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Upsets))]
    public void APoliceCarTippedOverSetsItselfLevel(string how, Vector3 euler)
    {
        using var city = new MissionCity();
        PoliceCarControl police = ChaseSteps.StartedPursuit(city);
        ChaseSteps.HoldPolice(city, WellBehind, 0f);
        police.Transform.EulerAngles = euler;

        city.Frames(1);

        // Angles are measured from 0 through DeltaAngle because a slight tilt the other way may
        // read as 350 rather than -10.
        Vector3 after = police.Transform.EulerAngles;
        Assert.True(MathF.Abs(Mathf.DeltaAngle(0f, after.X)) <= 30f && MathF.Abs(Mathf.DeltaAngle(0f, after.Z)) <= 20f, $"{how}: {after}");
    }

    [Fact]
    public void APoliceCarStuckBehindABuildingComesBackBehindThePlayerOnceItIsFarOff()
    {
        using var city = new MissionCity();
        PoliceCarControl police = ChaseSteps.StartedPursuit(city);
        city.Run(1f);
        // Wedged in a building's far side, out of the chase; the player drives off on the street.
        var player2D = new Vector2(city.Car.Transform.Position.X, city.Car.Transform.Position.Z);
        // Picks the nearest building whose centre is more than 60 units from the player, so the
        // police car is certain to be far off; First throws if the city has none.
        BuildingPlan building = city.Layout.Buildings.Where(b => Vector2.Distance(b.Footprint.Center, player2D) > 60f)
            .OrderBy(b => Vector2.Distance(b.Footprint.Center, player2D)).First();
        police.RB!.IsKinematic = true;
        // The car is set one unit above the roof, over the centre of the footprint, and its body
        // is released only once it is there.
        police.Transform.Position = new Vector3(building.Footprint.CenterX, building.TopY + 1f, building.Footprint.CenterZ);
        police.RB.IsKinematic = false;
        city.Frames(1);

        Transform player = city.Car.Transform;
        Assert.True(Vector3.Distance(player.Position - player.Forward * 8f, police.Transform.Position) < 1f, $"The police car is at {police.Transform.Position}.");
    }

    [Fact]
    public void APoliceCarThatOvershotAStandingPlayerTurnsBackAndComesAlongside()
    {
        using var city = new MissionCity();
        PoliceCarControl police = ChaseSteps.StartedPursuit(city);
        ChaseSteps.HoldPolice(city, AtItsPoint, 0f);
        // Fifteen units past its point, facing on, away from the player.
        Transform player = city.Car.Transform;
        // The offset follows the player's heading, so the police car has the player behind it and
        // must turn round to get back to its point.
        police.Transform.SetPositionAndRotation(police.FollowPoint!.Position + player.Forward * 15f, player.Rotation);
        police.RB!.IsKinematic = false;

        // RunUntil returns false if eight seconds pass first; the failure message then gives the
        // distance still left.
        Assert.True(city.RunUntil(() => police.DistanceToPlayer < 5f, maxSeconds: 8f), $"The police car stayed {police.DistanceToPlayer:F1} units off its point.");
    }

    /// <summary>
    /// The offset flips between -3 and 3. The checks fall at 4.9, 5.1 and 10.1 s, around the swaps
    /// due at 5 and 10 s.
    /// </summary>
    [Fact]
    public void ThePoliceGoForThePlayersOtherSideEveryFiveSeconds()
    {
        using var city = new MissionCity();
        PoliceCarControl police = ChaseSteps.StartedPursuit(city);
        ChaseSteps.HoldPolice(city, WellBehind, 100f);
        Assert.Equal(-3f, police.SideOffset);
        city.Run(4.9f);
        Assert.Equal(-3f, police.SideOffset);
        city.Run(0.2f);
        Assert.Equal(3f, police.SideOffset);
        city.Run(5f);
        Assert.Equal(-3f, police.SideOffset);

        // Set on the player again while they are out, the police keep their meter and one beat of side swaps.
        police.TargetHealth = 600f;
        police.PoliceActivating(true);
        Assert.Equal(600f, police.TargetHealth);
        // Setting the police on the player again swaps the side at once, from -3 to 3, and the
        // five seconds count from here.
        Assert.Equal(3f, police.SideOffset);
        city.Run(4.9f);
        Assert.Equal(3f, police.SideOffset);
        // 5.1 s after the second call one swap is due. Had the earlier beat gone on as well, its
        // own swap at about the same time would have cancelled this one and left 3.
        city.Run(0.2f);
        Assert.Equal(-3f, police.SideOffset);
    }

    [Fact]
    public void PreparingAMissionSendsThePoliceAwayWithoutABannerOrAResult()
    {
        using var city = new MissionCity();
        PoliceCarControl police = ChaseSteps.StartedPursuit(city);
        ChaseSteps.HoldPolice(city, WellBehind, 0f);
        // 4.1 s lets the opening banner run out, so a banner seen after the mission is accepted
        // could only be a new one.
        city.Run(4.1f);
        Assert.False(city.Hud.PoliceWarning!.ActiveSelf);

        city.Accept(city.First(Mode.Sprint));

        Assert.False(police.Shown);
        // The second argument is the failure message: it shows which banner text came up.
        Assert.False(city.Hud.PoliceWarning.ActiveSelf, city.Hud.PoliceWarningText!.Content);
        Assert.False(city.Hud.PoliceSlider!.GameObject.ActiveSelf);
        Assert.False(city.Hud.PoliceLight!.GameObject.ActiveSelf);
        Assert.False(city.Hud.MinimapPoliceIcon!.GameObject.ActiveSelf);
        Assert.False(city.Hud.FinalPanel!.ActiveSelf);
        Assert.Equal(StatusGame.Loading, city.Status);
        Assert.Equal(MissionCity.StartCoins, MissionCity.Coins);
    }

    [Fact]
    public void WhileThePoliceAreOutTheHudShowsTheMeterTheFlashingLightsAndThePoliceOnTheMinimap()
    {
        using var city = new MissionCity();
        PoliceCarControl police = ChaseSteps.StartedPursuit(city);
        GameUiController hud = city.Hud;
        Assert.Equal("THE POLICE FOLLOWED YOU!", hud.PoliceWarningText!.Content);
        Assert.Equal(hud.PoliceRed, hud.PoliceWarningText.Color);
        Assert.True(hud.PoliceWarning!.ActiveSelf);
        Assert.Equal(StatusGame.Mission, city.Status);
        ChaseSteps.HoldPolice(city, AtItsPoint, 0f);

        var alphas = new List<float>();
        var lit = new HashSet<bool>();
        PoliceLightBar bar = police.GetComponent<PoliceLightBar>()!;
        // Fifty frames are sampled because one reading could not show a flash. The alpha must come
        // close to both 0 and 1, and the set must hold both true and false for the light bar.
        for (int i = 0; i < 50; i++)
        {
            city.Frames(1);
            alphas.Add(hud.PoliceLight!.Alpha);
            lit.Add(bar.RedOn);
        }
        Assert.True(hud.PoliceSlider!.GameObject.ActiveSelf);
        Assert.True(hud.PoliceLight!.GameObject.ActiveSelf);
        Assert.InRange(alphas.Min(), 0f, 0.1f);
        Assert.InRange(alphas.Max(), 0.9f, 1f);
        Assert.Equal(2, lit.Count);
        Assert.True(police.GetComponent<AudioSource>()!.IsPlaying, "The siren is silent.");
        // The meter eases towards the pursuit meter.
        Assert.InRange(hud.PoliceSlider.Value, 340f, police.TargetHealth);
        // The pressure keeps raising the target, so the slider trails it; the test allows a lag of
        // less than 60.
        Assert.True(police.TargetHealth - hud.PoliceSlider.Value < 60f);

        // The police car's icon sits on the minimap where the car is, as a mission point's icon would.
        RectTransform icon = hud.MinimapPoliceIcon!;
        Assert.True(icon.GameObject.ActiveInHierarchy);
        // The icon's position is relative to its parent, so the two are added. The sum must match
        // the car's world X and Z, one map unit to one world unit.
        Vector2 onMap = icon.AnchoredPosition + icon.Transform.Parent!.GetComponent<RectTransform>()!.AnchoredPosition;
        Vector3 at = police.Transform.Position;
        Assert.Equal(at.X, onMap.X, 0.01f);
        Assert.Equal(at.Z, onMap.Y, 0.01f);

        city.Run(4f);
        Assert.False(hud.PoliceWarning.ActiveSelf);
    }
}
