namespace Skidvane.Core;

/// <summary>
/// One graphics quality level of the city: the terrain's detail (height-map pixel error and base-map distance), the
/// frame-rate cap, the main camera's cull distances of the prop layers, whether the parked traffic cars show, and
/// the traffic spawner's car limit (none: left as it was).
/// </summary>
public sealed record QualityLevel(int Index, float TerrainPixelError, float TerrainBasemapDistance, int TargetFrameRate,
    float Layer15CullDistance, float Layer16CullDistance, bool ShowParkedTraffic, int? TrafficCarLimit)
{
    public const int Low = 0, Medium = 1, High = 2;

    /// <summary>The layers with a cull distance of their own; every other layer draws to the camera's far plane.</summary>
    public const int NearPropsLayer = GameLayers.SmallProps, FarPropsLayer = GameLayers.Detail;

    public static readonly IReadOnlyList<QualityLevel> All =
    [
        new(Low, TerrainPixelError: 200f, TerrainBasemapDistance: 30f, TargetFrameRate: 40, Layer15CullDistance: 90f, Layer16CullDistance: 400f, ShowParkedTraffic: false, TrafficCarLimit: null),
        new(Medium, TerrainPixelError: 80f, TerrainBasemapDistance: 160f, TargetFrameRate: 50, Layer15CullDistance: 140f, Layer16CullDistance: 400f, ShowParkedTraffic: true, TrafficCarLimit: 8),
        new(High, TerrainPixelError: 50f, TerrainBasemapDistance: 340f, TargetFrameRate: 60, Layer15CullDistance: 180f, Layer16CullDistance: 400f, ShowParkedTraffic: true, TrafficCarLimit: 12),
    ];

    /// <summary>The level stored under an index, or none for a value outside 0 to 2.</summary>
    public static QualityLevel? At(int index) => index >= 0 && index < All.Count ? All[index] : null;
}
