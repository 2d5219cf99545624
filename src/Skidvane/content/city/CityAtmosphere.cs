using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>The city's light and air: the default late-afternoon sun and sky, with the city's fog distances.</summary>
public sealed class CityAtmosphere : Component
{
    public float FogStart = 260f;
    public float FogEnd = 1000f;

    protected override void Awake()
    {
        RenderSettings.ResetToDefaults();
        RenderSettings.FogEnabled = true;
        RenderSettings.FogStart = FogStart;
        RenderSettings.FogEnd = FogEnd;
    }
}
