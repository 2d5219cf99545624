/*
 * Checks that the components of a built city find the partners they look up through Partners, and
 * what happens when one is missing. The first test asks for each required partner by name in the
 * shipped city; the others park the car in the first sprint's zone and follow the mission with all
 * partners present, without the chase, and without the HUD. A missing partner must cost one logged
 * error and leave the mission able to reach its Ready state.
 */
using Skidvane.Content;
using Skidvane.Core;
using Skidvane.Missions;
using Skidvane.Testing;

namespace Skidvane.Tests.Core;

/// <summary>The partners the game's components ask for, in the city the game ships and in one that lacks a part.</summary>
public class PartnersTests
{
    /// <summary>
    /// The expression body runs on access, when RequiredPartners below is already set; a field
    /// initialiser in this place would run before it and meet null. A new dictionary entry becomes
    /// a test case by itself.
    /// </summary>
    public static TheoryData<string> RequiredToday => new(RequiredPartners.Keys);

    /// <summary>The partners the mission points, the car's controller and its assistant cannot do without, as far as the city has them today.</summary>
    private static readonly Dictionary<string, Func<object?>> RequiredPartners = new()
    {
        ["the HUD"] = () => Partners.Optional<GameUiController>(),
        ["the car assistant"] = () => Partners.Optional<CarAssistant>(),
        ["the player car's controller"] = () => Partners.Optional<GameControl>(),
        ["the mission traffic"] = () => Partners.Optional<IMissionTraffic>(),
        ["the traffic's waypoints"] = () => Partners.Optional<ITrafficWaypoints>(),
        ["the garage's catalogue"] = () => Partners.Optional<ICarCatalogue>(),
        ["the chase the missions stop"] = () => Partners.Optional<IMissionChase>(),
        ["the police the radars call"] = () => Partners.Optional<IMissionPolice>(),
        ["the chase the chase cars run in"] = () => Partners.Optional<IChaseMain>(),
    };

    [Theory]
    [MemberData(nameof(RequiredToday))]
    public void TheShippedCityHasEveryRequiredPartner(string partner)
    {
        using var city = new CityHarness();
        city.Frames(1);

        // The lookup is stored as a delegate, so it runs only now, with the city built and its
        // first frame done.
        Assert.True(RequiredPartners[partner]() is not null, $"The city has no {partner}.");
    }

    /// <summary>The city after its start, the car parked in the first sprint's zone until the ready panel is up.</summary>
    private static RacePoint AcceptTheFirstSprint(CityHarness city)
    {
        city.Run(3f);
        RacePoint point = city.Point(101);
        city.Place(point.Transform.Position, point.Transform.EulerAngles.Y);
        // Acceptance takes time in the zone, so the city runs until the flag is set, and fails
        // after 4 s.
        Assert.True(city.RunUntil(() => point.RaceAccept, maxSeconds: 4f), "The mission was not accepted.");
        return point;
    }

    [Fact]
    public void AMissionPlayedInTheShippedCityFindsAllItsPartners()
    {
        using var city = new CityHarness(new CitySceneOptions { PoolCars = 4, PackageCars = 0, Pedestrians = 0, Services = false });
        RacePoint point = AcceptTheFirstSprint(city);
        city.Run(4.1f);
        // Press reports whether it worked, so a ready button that cannot be pressed fails here and
        // not later at the state check.
        Assert.True(city.Press(nameof(GameUiController.RaceReadyButton)));
        city.Run(5f);

        Assert.Equal("Running", point.StateName);
        Assert.Empty(city.Engine.Log.Errors);
    }

    [Fact]
    public void ACityWithoutItsChaseSaysSoWhenAMissionIsPreparedAndPreparesItAllTheSame()
    {
        using var city = new CityHarness(new CitySceneOptions { PoolCars = 0, PackageCars = 0, Pedestrians = 0, Services = false, Pursuit = false });
        RacePoint point = AcceptTheFirstSprint(city);

        // Exactly one line is expected: none would hide the missing chase, and several would mean
        // it is reported repeatedly.
        string error = Assert.Single(city.Engine.Log.Errors);
        Assert.Contains("RacePoint", error);
        Assert.Contains("needs a IMissionChase", error);
        Assert.Equal("Ready", point.StateName);
    }

    [Fact]
    public void AMissingRequiredPartnerIsOneErrorLineAndTheStepThatNeededItIsSkipped()
    {
        using var city = new CityHarness(new CitySceneOptions { PoolCars = 0, PackageCars = 0, Pedestrians = 0, Hud = false });
        RacePoint point = AcceptTheFirstSprint(city);
        // Two more seconds in the ready state show that the error is not logged again with every
        // frame.
        city.Run(2f);

        string error = Assert.Single(city.Engine.Log.Errors);
        Assert.Contains("needs a GameUiController", error);
        Assert.Contains("RacePoint", error);
        Assert.Equal("Ready", point.StateName);
    }
}
