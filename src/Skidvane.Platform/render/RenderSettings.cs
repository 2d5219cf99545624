using System.Numerics;

namespace Skidvane.Platform;

/// <summary>
/// The light and air of the current engine's world, shared by every camera: a sun, a sky/ground ambient, and
/// distance fog that fades into the horizon colour of the sky gradient. A new engine starts at the defaults.
/// </summary>
public static class RenderSettings
{
    public const float DefaultSunElevationDegrees = 40f;
    public const float DefaultSunAzimuthDegrees = 225f; // compass bearing toward the sun: south-west

    private static WorldLighting Lighting => GameEngine.Current.Services.GetOrAdd(static () => new WorldLighting());

    // The terrain's detail is the quality level's, not the scene's light: a scene that resets its light keeps it.
    private static TerrainDetail Terrain => GameEngine.Current.Services.GetOrAdd(static () => new TerrainDetail());

    /// <summary>Unit vector pointing from the ground toward the sun.</summary>
    public static Vector3 SunDirection { get => Lighting.SunDirection; set => Lighting.SunDirection = value; }
    public static Rgba SunColor { get => Lighting.SunColor; set => Lighting.SunColor = value; }
    public static Rgba SkyAmbient { get => Lighting.SkyAmbient; set => Lighting.SkyAmbient = value; }
    public static Rgba GroundAmbient { get => Lighting.GroundAmbient; set => Lighting.GroundAmbient = value; }
    public static Rgba FogColor { get => Lighting.FogColor; set => Lighting.FogColor = value; }
    public static float FogStart { get => Lighting.FogStart; set => Lighting.FogStart = value; }
    public static float FogEnd { get => Lighting.FogEnd; set => Lighting.FogEnd = value; }
    public static bool FogEnabled { get => Lighting.FogEnabled; set => Lighting.FogEnabled = value; }

    /// <summary>The sky gradient: <see cref="SkyTopColor"/> overhead, <see cref="SkyHorizonColor"/> at the horizon.</summary>
    public static Rgba SkyTopColor { get => Lighting.SkyTopColor; set => Lighting.SkyTopColor = value; }
    public static Rgba SkyHorizonColor { get => Lighting.SkyHorizonColor; set => Lighting.SkyHorizonColor = value; }

    /// <summary>
    /// How many pixels the drawn terrain may stray from its height map: a renderer that simplifies the terrain with
    /// distance stays within it. Higher is coarser and cheaper.
    /// </summary>
    public static float TerrainPixelError { get => Terrain.PixelError; set => Terrain.PixelError = value; }

    /// <summary>
    /// Metres from the camera within which the terrain is drawn with its detail; beyond it the ground shows its
    /// plain base colours only (the desktop renderer paints no blob shadows there).
    /// </summary>
    public static float TerrainBasemapDistance { get => Terrain.BasemapDistance; set => Terrain.BasemapDistance = value; }

    /// <summary>Direction toward the sun from a compass bearing (0 north, 90 east) and an elevation, in degrees.</summary>
    public static Vector3 DirectionFromAngles(float azimuthDegrees, float elevationDegrees)
    {
        float azimuth = azimuthDegrees * Mathf.Deg2Rad, elevation = elevationDegrees * Mathf.Deg2Rad;
        float flat = MathF.Cos(elevation);
        return Vector3.Normalize(new Vector3(MathF.Sin(azimuth) * flat, MathF.Sin(elevation), MathF.Cos(azimuth) * flat));
    }

    /// <summary>Back to the defaults, as a scene does that brings its own light.</summary>
    public static void ResetToDefaults() => GameEngine.Current.Services.Set(new WorldLighting());
}

/// <summary>One engine's light and air, at the defaults until a scene sets its own.</summary>
internal sealed class WorldLighting
{
    public Vector3 SunDirection = RenderSettings.DirectionFromAngles(RenderSettings.DefaultSunAzimuthDegrees, RenderSettings.DefaultSunElevationDegrees);
    public Rgba SunColor = new(1.0f, 0.9f, 0.76f);
    public Rgba SkyAmbient = new(0.52f, 0.6f, 0.72f);
    public Rgba GroundAmbient = new(0.36f, 0.33f, 0.3f);
    public Rgba SkyTopColor = Rgba.FromHex("#8EC5FF");
    public Rgba SkyHorizonColor = Rgba.FromHex("#DCEBFA");
    public Rgba FogColor = Rgba.FromHex("#DCEBFA");
    public float FogStart = 220f;
    public float FogEnd = 1000f;
    public bool FogEnabled = true;
}

/// <summary>One engine's terrain detail, at full detail until a quality level sets it.</summary>
internal sealed class TerrainDetail
{
    public float PixelError = 5f;
    public float BasemapDistance = 1000f;
}
