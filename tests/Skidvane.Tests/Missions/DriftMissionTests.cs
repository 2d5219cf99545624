using Skidvane.Missions;
using Skidvane.Testing;
using Xunit.Abstractions;

namespace Skidvane.Tests.Missions;

/// <summary>
/// The drift missions of the shipped city, driven in full traffic: a driver who starts slides and holds them scores
/// past the target, one who only drives the route gently scores nothing.
/// </summary>
[LongRun(30)]
public class DriftMissionTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(201, 600f)]
    [InlineData(701, 1500f)]
    public void ADriverWhoDriftsWinsInTraffic(int raceId, float target)
    {
        MissionOutcome good = Drive(raceId, MissionPilots.Good, out MissionPilot goodPilot);
        Assert.True(good.Completed, good.ToString());
        DriftDriver drifter = Assert.IsType<DriftPilot>(goodPilot).Drifter!;
        Assert.Equal(target, good.TargetValue);
        // The value shown is twice the target less the score.
        Assert.True(2f * target - good.LeftTime > target, good.ToString());
        Assert.True(drifter.Kicks > 0, "the pilot never started a slide");
    }

    [Theory]
    [InlineData(201)]
    [InlineData(701)]
    public void ACarelessDriverLosesInTraffic(int raceId)
    {
        MissionOutcome careless = Drive(raceId, MissionPilots.Careless, out _);
        Assert.False(careless.Completed, careless.ToString());
    }

    private MissionOutcome Drive(int raceId, Func<Mode, MissionPilot> pilots, out MissionPilot pilot)
    {
        using var run = new MissionRun(raceId);
        pilot = pilots(run.Point.RacePointMode);
        MissionOutcome outcome = run.Drive(pilot);
        output.WriteLine(outcome.ToString());
        Assert.Empty(run.City.Engine.Log.Errors);
        return outcome;
    }
}
