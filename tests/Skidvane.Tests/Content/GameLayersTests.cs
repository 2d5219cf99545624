/*
 * Checks layer numbers at three levels: the constants themselves, single cars and people built
 * from their templates, and the whole built city. Home reads the constants by reflection, and
 * Descendants flattens an object tree; both are internal so that the city checks can use them too.
 * The number checks need no scene, the template checks run under a physics system of their own,
 * and the city checks share one BuiltCity fixture, entered again before each test.
 */
using System.Reflection;
using Skidvane.Content;
using Skidvane.Core;
using Skidvane.Platform;
using Skidvane.Testing;

namespace Skidvane.Tests.Content;

/// <summary>
/// The game's layers have one home, and everything the game builds sits on them: the numbers the game tests (11, 12
/// and 15 knock props loose, 12 is what pedestrians and traffic areas react to, 15 and 16 have their own cull
/// distances) stay what they are.
/// </summary>
public sealed class GameLayersTests
{
    /// <summary>
    /// Keeps constants only (IsLiteral) and drops names ending in "Mask", which hold bit masks
    /// instead of layer numbers. The cast unboxes, so a remaining constant that is not an int would
    /// throw here.
    /// </summary>
    internal static IEnumerable<(string Name, int Layer)> Home() =>
        typeof(GameLayers).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && !f.Name.EndsWith("Mask", StringComparison.Ordinal))
            .Select(f => (f.Name, (int)f.GetRawConstantValue()!));

    [Theory]
    [InlineData(nameof(GameLayers.World), 0)]
    [InlineData(nameof(GameLayers.Waypoints), 2)]
    [InlineData(nameof(GameLayers.Sea), 4)]
    [InlineData(nameof(GameLayers.Cars), 11)]
    [InlineData(nameof(GameLayers.PlayerCar), 12)]
    [InlineData(nameof(GameLayers.SmallProps), 15)]
    [InlineData(nameof(GameLayers.Detail), 16)]
    [InlineData(nameof(GameLayers.Pedestrians), 17)]
    [InlineData(nameof(GameLayers.TrafficManagerVolume), 18)]
    [InlineData(nameof(GameLayers.CarSensors), 19)]
    [InlineData(nameof(GameLayers.NearMissVolumes), 20)]
    [InlineData(nameof(GameLayers.PedestrianSensors), 21)]
    public void EachKindOfObjectKeepsItsLayerNumber(string kind, int layer)
    {
        // Compares name and number as a pair, so swapping the numbers of two kinds fails even
        // though the set of numbers stays the same.
        Assert.Contains((kind, layer), Home());
    }

    [Fact]
    public void TheLayersAreDistinctAndLineUpWithTheEngineAndTheQualityLevels()
    {
        List<int> layers = Home().Select(h => h.Layer).ToList();
        Assert.Equal(layers.Count, layers.Distinct().Count());
        Assert.All(layers, l => Assert.InRange(l, 0, Camera.LayerCount - 1));
        // The engine's value is a mask and the layer is an index, hence the shift: layer 2 gives 1
        // << 2 = 4.
        Assert.Equal(Physics.IgnoreRaycastLayer, 1 << GameLayers.Waypoints);
        Assert.Equal(QualityLevel.NearPropsLayer, GameLayers.SmallProps);
        Assert.Equal(QualityLevel.FarPropsLayer, GameLayers.Detail);
    }

    /// <summary>
    /// Each second value is the full set of layers found in the built object, in the form the test
    /// joins them: distinct, ascending, separated by a comma and a space.
    /// </summary>
    public static TheoryData<string, string> Templates => new()
    {
        { "player car", "12" },
        { "circuit opponent", "0, 11" },
        { "traffic car", "11, 19, 20" },
        { "package car", "11, 19" },
        { "pedestrian", "17, 21" },
    };

    [Theory]
    [MemberData(nameof(Templates))]
    public void TheCarsAndPeopleSitOnTheirLayers(string template, string layers)
    {
        using PhysicsSystem physics = ContentEngine.Create().AddSystem(new PhysicsSystem());
        // A name that matches no arm is built as a pedestrian, so a new row needs its own arm
        // here.
        GameObject built = template switch
        {
            "player car" => PlayerCarTemplate.Create(car: 0).Instantiate(),
            "circuit opponent" => RacerCarBuilder.Build(new OpponentData { Name = "Layered" }, null).GameObject,
            "traffic car" => TrafficCarTemplates.PoolCar(TrafficBodyKind.Saloon, Rgba.White, 0).Instantiate(),
            "package car" => TrafficCarTemplates.PackageCar(TrafficBodyKind.Van, Rgba.White).Instantiate(),
            _ => PedestrianTemplates.All()[0].Instantiate(),
        };
        // Root and children count alike, and a layer used by many parts appears once. The sort is
        // numeric, so the text does not depend on the order of the children.
        Assert.Equal(layers, string.Join(", ", Descendants(built).Select(o => o.Layer).Distinct().Order()));
    }

    /// <summary>
    /// Depth first with the root in front, so an object without children yields just itself.
    /// Evaluated lazily: changes to the tree during enumeration can show.
    /// </summary>
    internal static IEnumerable<GameObject> Descendants(GameObject root) =>
        root.Transform.Children.SelectMany(c => Descendants(c.GameObject)).Prepend(root);
}

/// <summary>The objects of the built city on the layers of the home.</summary>
public sealed class BuiltCityLayerTests : IClassFixture<BuiltCity>
{
    private readonly BuiltCity _city;

    /// <summary>
    /// xUnit makes a new instance for each test but one fixture for the class, so Enter has to run
    /// here each time.
    /// </summary>
    public BuiltCityLayerTests(BuiltCity city)
    {
        _city = city;
        city.Enter();
    }

    [Fact]
    public void EveryObjectOfTheBuiltCitySitsOnALayerOfTheHome()
    {
        var home = GameLayersTests.Home().Select(h => h.Layer).ToHashSet();
        List<GameObject> objects = _city.Engine.Scenes.Active.RootObjects.SelectMany(GameLayersTests.Descendants).ToList();
        Assert.All(objects, o => Assert.Contains(o.Layer, home));
        // Written as plain numbers, 2 for waypoints and 4 for the sea, so changing a constant
        // cannot quietly change what is expected.
        Assert.All(objects.Where(o => o.CompareTag(CityPlan.WaypointTag) || o.CompareTag(CityPlan.ChaseWaypointTag)), o => Assert.Equal(2, o.Layer));
        Assert.All(objects.Where(o => o.CompareTag(CityPlan.SeaTag)), o => Assert.Equal(4, o.Layer));
        Assert.All(_city.Children(CityPlan.TrafficAreasParentName), area => Assert.Equal(2, area.GameObject.Layer));
        // Lamp posts are culled with the far details; every other loose prop with the near ones.
        Assert.All(_city.Children(CityPlan.PropsParentName), prop => Assert.Equal(prop.GameObject.Name.StartsWith("LampPost", StringComparison.Ordinal) ? 16 : 15, prop.GameObject.Layer));
    }
}
