using System.Numerics;
using Skidvane.Content;
using Skidvane.Testing;

namespace Skidvane.Tests.Quality;

/// <summary>The shipped city's traffic-density areas: the dense downtown inside the sparse coast, and the open road outside.</summary>
public class TrafficAreaTests
{
    [Fact]
    public void TheLastAreaEventSetsTheTrafficCapSoLeavingDowntownInsideTheCoastGivesTheOpenRoadValue()
    {
        using var city = new CityHarness(new CitySceneOptions { PoolCars = 0, Pedestrians = 0, Missions = false, Pursuit = false });
        List<Vector3> road = [.. city.Layout.Roads.SelectMany(r => r.Waypoints)];
        Vector3 downtown = road.First(p => MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z)) < 200f);
        Vector3 coastOnly = road.First(p => MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z)) is > 380f and < 650f);
        int CapAt(Vector3 point)
        {
            city.Place(point, 0f);
            city.Frames(3);
            return city.Hud.FTSareaamount;
        }

        // The car starts in the island's garages, inside the coast.
        int[] caps = [CapAt(downtown), CapAt(coastOnly), CapAt(downtown), CapAt(coastOnly)];

        Assert.Equal([12, 15, 12, 15], caps);
        Assert.Equal(System.Math.Min(city.Hud.FTSqualityamount, 15), city.Hud.FTSAmount);
    }
}
