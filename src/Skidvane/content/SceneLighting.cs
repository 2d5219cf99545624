using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>
/// The light and air of its scene, applied when the scene becomes active (not while it is still being built in
/// the background, which would relight the scene still on screen).
/// </summary>
public sealed class SceneLighting : Component
{
    public Rgba? SkyAmbient;
    public Rgba? GroundAmbient;

    /// <summary>Where the key light comes from (toward the light) and its colour, when not the outdoor sun.</summary>
    public System.Numerics.Vector3? SunDirection;
    public Rgba? SunColor;

    public bool Fog = true;

    protected override void Awake()
    {
        RenderSettings.ResetToDefaults();
        if (SkyAmbient is { } sky) RenderSettings.SkyAmbient = sky;
        if (GroundAmbient is { } ground) RenderSettings.GroundAmbient = ground;
        if (SunDirection is { } sun) RenderSettings.SunDirection = sun;
        if (SunColor is { } colour) RenderSettings.SunColor = colour;
        RenderSettings.FogEnabled = Fog;
    }
}
