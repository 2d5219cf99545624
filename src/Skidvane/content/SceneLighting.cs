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
    public bool Fog = true;

    protected override void Awake()
    {
        RenderSettings.ResetToDefaults();
        if (SkyAmbient is { } sky) RenderSettings.SkyAmbient = sky;
        if (GroundAmbient is { } ground) RenderSettings.GroundAmbient = ground;
        RenderSettings.FogEnabled = Fog;
    }
}
