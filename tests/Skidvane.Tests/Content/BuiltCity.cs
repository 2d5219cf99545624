using Skidvane.Content;
using Skidvane.Platform;
using Skidvane.Testing;

namespace Skidvane.Tests.Content;

/// <summary>
/// The shipped city scene, built once headless for the tests that inspect it, after its first frame (which binds
/// every collider). Tests that share it enter its engine before they read the scene.
/// </summary>
[SharedFixture]
public sealed class BuiltCity : CityHarness
{
    public BuiltCity() : this(null)
    {
    }

    private BuiltCity(CitySceneOptions? scene) : base(scene)
    {
        Frames(1);
    }

    /// <summary>The shipped city without traffic cars or pedestrians, for the tests that drive racers through it.</summary>
    public static BuiltCity WithoutTraffic() => new(new CitySceneOptions { PoolCars = 0, PackageCars = 0, Pedestrians = 0 });

    public TerrainCollider Terrain => Find("Terrain").GetComponent<TerrainCollider>()!;

    public IEnumerable<Transform> Children(string parent) => Find(parent).Transform.Children;
}
