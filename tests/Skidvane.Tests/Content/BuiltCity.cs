using Skidvane.Content;
using Skidvane.Platform;
using Skidvane.Testing;

namespace Skidvane.Tests.Content;

/// <summary>
/// The shipped city scene, built once headless for the tests that inspect it, after its first frame (which binds
/// every collider). Tests that share it enter its engine before they read the scene.
/// </summary>
public sealed class BuiltCity : CityHarness
{
    public BuiltCity() : this(null)
    {
    }

    /// <summary>The city with parts switched off or down: racer tests drive it without traffic.</summary>
    public BuiltCity(CitySceneOptions? scene) : base(scene)
    {
        Frames(1);
    }

    /// <summary>The shipped city without traffic cars or pedestrians.</summary>
    public static CitySceneOptions Empty => new() { PoolCars = 0, PackageCars = 0, Pedestrians = 0 };

    public TerrainCollider Terrain => Find("Terrain").GetComponent<TerrainCollider>()!;

    public IEnumerable<Transform> Children(string parent) => Find(parent).Transform.Children;
}
