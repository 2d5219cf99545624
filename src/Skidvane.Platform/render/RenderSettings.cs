using System.Numerics;

namespace Skidvane.Platform;

/// <summary>
/// The light and air of the world, shared by every camera: a warm late-afternoon sun from the south-west, a
/// sky/ground ambient, and distance fog that fades into the horizon colour of the sky gradient.
/// </summary>
public static class RenderSettings
{
    public const float DefaultSunElevationDegrees = 40f;
    public const float DefaultSunAzimuthDegrees = 225f; // compass bearing toward the sun: south-west

    static RenderSettings() => ResetToDefaults();

    /// <summary>Unit vector pointing from the ground toward the sun.</summary>
    public static Vector3 SunDirection { get; set; }
    public static Rgba SunColor { get; set; }
    public static Rgba SkyAmbient { get; set; }
    public static Rgba GroundAmbient { get; set; }
    public static Rgba FogColor { get; set; }
    public static float FogStart { get; set; }
    public static float FogEnd { get; set; }
    public static bool FogEnabled { get; set; }

    /// <summary>The sky gradient: <see cref="SkyTopColor"/> overhead, <see cref="SkyHorizonColor"/> at the horizon.</summary>
    public static Rgba SkyTopColor { get; set; }
    public static Rgba SkyHorizonColor { get; set; }

    /// <summary>
    /// How many pixels the drawn terrain may stray from its height map: a renderer that simplifies the terrain with
    /// distance stays within it. Higher is coarser and cheaper.
    /// </summary>
    public static float TerrainPixelError { get; set; }

    /// <summary>
    /// Metres from the camera within which the terrain is drawn with its detail; beyond it the ground shows its
    /// plain base colours only (the desktop renderer paints no blob shadows there).
    /// </summary>
    public static float TerrainBasemapDistance { get; set; }

    /// <summary>Direction toward the sun from a compass bearing (0 north, 90 east) and an elevation, in degrees.</summary>
    public static Vector3 DirectionFromAngles(float azimuthDegrees, float elevationDegrees)
    {
        float azimuth = azimuthDegrees * Mathf.Deg2Rad, elevation = elevationDegrees * Mathf.Deg2Rad;
        float flat = MathF.Cos(elevation);
        return Vector3.Normalize(new Vector3(MathF.Sin(azimuth) * flat, MathF.Sin(elevation), MathF.Cos(azimuth) * flat));
    }

    public static void ResetToDefaults()
    {
        SunDirection = DirectionFromAngles(DefaultSunAzimuthDegrees, DefaultSunElevationDegrees);
        SunColor = new Rgba(1.0f, 0.9f, 0.76f);
        SkyAmbient = new Rgba(0.52f, 0.6f, 0.72f);
        GroundAmbient = new Rgba(0.36f, 0.33f, 0.3f);
        SkyTopColor = Rgba.FromHex("#8EC5FF");
        SkyHorizonColor = Rgba.FromHex("#DCEBFA");
        FogColor = SkyHorizonColor;
        FogStart = 220f;
        FogEnd = 1000f;
        FogEnabled = true;
        TerrainPixelError = 5f;
        TerrainBasemapDistance = 1000f;
    }
}
