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
