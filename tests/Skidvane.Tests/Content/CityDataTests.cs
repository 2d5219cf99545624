using Skidvane.Content;

namespace Skidvane.Tests.Content;

/// <summary>The city data: a seed always plans the same city.</summary>
public sealed class CityDataTests
{
    [Fact]
    public void TheSameSeedPlansTheSameCityAndAnotherSeedADifferentOne()
    {
        CityConfig config = CityConfig.LoadDefault();
        CityPlan a = CityPlanner.Plan(config, 7), b = CityPlanner.Plan(config, 7), c = CityPlanner.Plan(config, 8);
        Assert.Equal(a.Buildings.Select(x => (x.Footprint, x.TopY, x.Color)), b.Buildings.Select(x => (x.Footprint, x.TopY, x.Color)));
        Assert.Equal(a.Props.Select(p => p.Position), b.Props.Select(p => p.Position));
        Assert.Equal(a.Roads.SelectMany(r => r.Waypoints), b.Roads.SelectMany(r => r.Waypoints));
        Assert.NotEqual(a.Buildings.Select(x => x.TopY), c.Buildings.Select(x => x.TopY));
        // The street grid is data, not chance: every seed has the same roads and garages.
        Assert.Equal(a.Roads.Select(r => (r.Start, r.End)), c.Roads.Select(r => (r.Start, r.End)));
        Assert.Equal(a.Garages.Count, c.Garages.Count);
    }
}
