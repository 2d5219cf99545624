/*
 * Tests the mission guide in the shipped city: which point it chooses, how the arrow and its
 * distance follow that point, and how arriving ends the guiding. AcceptedGuide brings the phone to
 * the guide's offer and leaves the OK press to the test, so Arrange can first place the mission
 * points around the car. The choice is made when OK is pressed or GoShowMe is called, so points
 * must be in position before that. The last test covers the developer panel that steps through the
 * missions and teleports the car.
 */
using System.Numerics;
using Skidvane.Missions;
using Skidvane.Phone;
using Skidvane.Platform;
using Skidvane.Tests.Missions;
using static Skidvane.Phone.PhoneMain;

namespace Skidvane.Tests.Phone;

/// <summary>The mission guide in the shipped city: which point it picks, the arrow and its distance, and arriving.</summary>
public class GuideTests
{
    /// <summary>
    /// Used on both axes, it puts an unplaced point 10000 away by the guide's measure, so it cannot
    /// be nearer than a placed one.
    /// </summary>
    private const float Far = 5000f;

    /// <summary>A later run whose first offer is the guide's, accepted: the guide then runs from wherever the car is.</summary>
    private static MissionCity AcceptedGuide()
    {
        // Step 1 of the cycle makes the guide's offer the first one, and 10.1 s is just past the
        // ten-second countdown. Reading takes 5 s more, still inside the twelve seconds an offer
        // stays open.
        MissionCity city = PhoneCity.LaterRun(cycleStep: 1);
        city.Run(10.1f);
        Assert.Equal(StatusPhone.Nextmission, city.Phone().Status);
        city.ReadTheMessage();
        Assert.Equal("Hello, there is a <color=orange>new mission</color> next to you.\nIt will be good training.\n\nDo you want me to <color=orange>guide</color> you?",
            city.Panel().InstructionText!.Content);
        return city;
    }

    /// <summary>Moves every mission point far off, then the given ones to ground offsets (x, z) from the car.</summary>
    private static void Arrange(MissionCity city, params (RacePoint Point, float Dx, float Dz)[] placed)
    {
        // The offsets count from where the car is now, so a car that moves afterwards changes the
        // distances. Every point is sent away first, leaving the placed ones as the only close
        // candidates.
        Vector3 car = city.Car.Transform.Position;
        foreach (RacePoint point in city.Points) point.Transform.Position = car + new Vector3(Far, 0f, Far);
        foreach ((RacePoint point, float dx, float dz) in placed) point.Transform.Position = car + new Vector3(dx, 0f, dz);
    }

    /// <summary>
    /// 200 + 121 = 321 passes the limit of 320 and beats 330, though the straight line is only
    /// about 234, so the row tells the two measures apart. 160 + 160 = 320 is not beyond the limit,
    /// so the far point wins.
    /// </summary>
    public static TheoryData<string, float, float, string> Choices => new()
    {
        // Ground distance is |dx| + |dz|; the other point is always 330 straight ahead.
        { "a point 300 to the side", 300f, 0f, "far" },
        { "a point 200 across and 121 ahead (321)", 200f, 121f, "near" },
        { "a point 160 across and 160 ahead (exactly 320)", 160f, 160f, "far" },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void TheGuidePicksTheNearestPointBeyond320Units(string layout, float nearDx, float nearDz, string expected)
    {
        using MissionCity city = AcceptedGuide();
        RacePoint near = city.First(Mode.Sprint), far = city.First(Mode.Drift);
        Arrange(city, (near, nearDx, nearDz), (far, 0f, 330f));

        Assert.True(city.Press(nameof(PhoneMain.OnClickPhoneOK)));

        Assert.True(layout.Length > 0);
        Assert.Same(expected == "near" ? near.Transform : far.Transform, city.Guide().goNextMission);
        Assert.True(city.Game.ArrowNavigator!.GameObject.ActiveSelf);
        Assert.Equal(StatusPhone.Nextmission, city.Phone().Status);
        Assert.False(city.Panel().GameObject.ActiveSelf);
    }

    [Fact]
    public void RadarTrapsAreNeverGuidedToAndWithOnlyThemTheArrowShowsButAimsNowhere()
    {
        using MissionCity city = AcceptedGuide();
        RacePoint radar = city.First(Mode.Radar), sprint = city.First(Mode.Sprint);
        // Both points lie beyond 320 and the radar is the nearer, so only its mode can be the
        // reason it is passed over.
        Arrange(city, (radar, 0f, 330f), (sprint, 0f, 400f));
        Assert.True(city.Press(nameof(PhoneMain.OnClickPhoneOK)));
        Assert.Same(sprint.Transform, city.Guide().goNextMission);

        city.Guide().StopNextMission();
        // Puts every other point at 100, too close to be chosen, which leaves the radar at 330 as
        // the only one beyond the limit. The guide must then have no target, even though its arrow
        // is switched on.
        foreach (RacePoint point in city.Points.Where(p => p.RacePointMode != Mode.Radar)) point.Transform.Position = city.Car.Transform.Position + new Vector3(100f, 0f, 0f);
        city.Guide().GoShowMe();

        Assert.Null(city.Guide().goNextMission);
        Assert.True(city.Game.ArrowNavigator!.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheArrowPointsAtTheMissionCountsTheMetresAndArrivingWithin12UnitsFreesThePhone()
    {
        using MissionCity city = AcceptedGuide();
        RacePoint target = city.First(Mode.Drift);
        Arrange(city, (target, 0f, 500f));
        Assert.True(city.Press(nameof(PhoneMain.OnClickPhoneOK)));
        city.Frames(2);

        Vector3 arrowForward = city.Game.ArrowNavigator!.Forward;
        // The height is dropped so that only the heading is compared. The target lies straight
        // along +Z, and a dot product above 0.99 allows about 8 degrees of error.
        Assert.True(Vector3.Dot(Vector3.Normalize(arrowForward with { Y = 0f }), Vector3.UnitZ) > 0.99f, $"The arrow points along {arrowForward}.");
        Assert.Equal("500m", city.Game.ArrowNavigatorText!.Content);

        // The target is moved instead of the car. 12.6 and 11.5 lie on either side of the arrival
        // distance of 12, so guiding must go on at the first and end at the second.
        target.Transform.Position = city.Car.Transform.Position + new Vector3(0f, 0f, 12.6f);
        city.Frames(2);
        Assert.True(city.Guide().Guiding);

        target.Transform.Position = city.Car.Transform.Position + new Vector3(0f, 0f, 11.5f);
        city.Frames(2);
        Assert.False(city.Guide().Guiding);
        Assert.Null(city.Guide().goNextMission);
        Assert.False(city.Game.ArrowNavigator.GameObject.ActiveSelf);
        Assert.Equal(StatusPhone.None, city.Phone().Status);
        Assert.Equal(Skidvane.Core.StatusGame.Freeflight, city.Status);
    }

    [Fact]
    public void TheDebugPanelShowsOnlyInDeveloperModeAndTeleportsBehindTheChosenPoint()
    {
        using (MissionCity plain = PhoneCity.LaterRun()) Assert.False(plain.Guide().DebugMission!.ActiveSelf);

        using MissionCity city = new(seedProfile: () => Skidvane.Core.Config.DEBUG = true);
        NextMission guide = city.Guide();
        Assert.True(guide.DebugMission!.ActiveSelf);
        // The number stops at both ends: minus at 0 stays at 0, and two presses more than there
        // are missions still end on the last one.
        Assert.True(city.Press(nameof(NextMission.OnClickBTMoin)));
        Assert.Equal(0, guide.nbMission);
        for (int i = 0; i < guide.AllRace.Count + 2; i++) city.Press(nameof(NextMission.OnClickBTPlus));
        Assert.Equal(guide.AllRace.Count - 1, guide.nbMission);
        Assert.Equal((guide.AllRace.Count - 1).ToString(System.Globalization.CultureInfo.InvariantCulture), guide.DebugText!.Content);

        Assert.True(city.Press(nameof(NextMission.OnClickBTGO)));
        Transform point = guide.AllRace[^1].Transform;
        // The car lands 15 units behind the point along its forward direction and one unit above
        // it, give or take half a unit.
        Assert.True(Vector3.Distance(point.Position + Vector3.UnitY - 15f * point.Forward, city.Car.Transform.Position) < 0.5f);
    }
}
