using Skidvane.Content;
using Skidvane.Missions;
using Skidvane.Platform;
using Xunit.Abstractions;

namespace Skidvane.Tests.Missions;

/// <summary>
/// The shipped targets are hard but fair for the starting car: a computed driver that pushes on the straights and
/// brakes properly for the corners succeeds, one that never goes beyond a gentle speed fails.
/// </summary>
[LongRun(12)]
public class MissionBalanceTests(ITestOutputHelper output)
{
    private const float SkilledCruise = 230f, SkilledCorner = 48f;
    private const float CarelessCruise = 55f, CarelessCorner = 30f;

    public static TheoryData<int> ClockedRoutes => new() { 101, 102, 301, 302 };

    [Theory]
    [MemberData(nameof(ClockedRoutes))]
    public void ASkilledDriverBeatsTheClockAndACarelessOneDoesNot(int raceId)
    {
        Assert.Equal("MISSION COMPLETE", Drive(raceId, SkilledCruise, SkilledCorner));
        Assert.Equal("MISSION FAILED", Drive(raceId, CarelessCruise, CarelessCorner));
    }

    [Theory]
    [InlineData(601)]
    [InlineData(602)]
    public void TheSpeedTargetsAskForAFlatOutRunOnTheirStraight(int raceId)
    {
        // A driver who holds a little below the target never gets there.
        Assert.Equal("MISSION COMPLETE", Drive(raceId, SkilledCruise, SkilledCorner));
        Assert.Equal("MISSION FAILED", Drive(raceId, 0.9f * TargetOf(raceId), SkilledCorner));
    }

    private static float TargetOf(int raceId) => MissionConfig.LoadDefault().Points.Single(p => p.RaceId == raceId).TargetValue;

    private string Drive(int raceId, float cruise, float corner)
    {
        using var city = new MissionCity();
        RacePoint point = city.Point(raceId);
        MissionPlan plan = MissionPlanner.Plan(city.Layout, MissionConfig.LoadDefault()).Single(p => p.RaceId == raceId);
        RoadConfig roads = city.Layout.Config.Roads;
        var driver = new RouteDriver(city, RouteDriver.LineOf(plan, (roads.LaneOffsets[0] + roads.LaneOffsets[1]) / 2f), cruise, corner);
        city.StartRun(point);
        float t = 0f;
        while (!point.FinishRace && t < 300f)
        {
            if (!driver.Step()) city.Devices = new DriverDevices(false, false, false, false, false, 0f, 0f, 1f, false);
            city.Frames(1);
            t += MissionCity.Step;
        }
        output.WriteLine($"mission {raceId} at {cruise}/{corner} km/h: {city.Hud.MissionStatusText!.Content} after {t:F1} s, {city.Hud.FinalMissionScoreText!.Content}, checkpoint {point.CurrentCheckPoint}/{point.CheckPoints.Count}");
        Assert.True(point.FinishRace, $"Mission {raceId} did not end.");
        return city.Hud.MissionStatusText.Content;
    }
}
