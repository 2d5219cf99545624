using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>
/// The city's light and air: a warm late-afternoon sun low in the south-west and a soft sky, balanced so that
/// ground lit by both shows the palette's own colours (grass, sand, pavement, sea as the look sets them), walls
/// turned to the sun glow warm and those turned away fall into cool shade; the city's fog distances.
/// </summary>
public sealed class CityAtmosphere : Component
{
    public float FogStart = 260f;
    public float FogEnd = 1000f;

    /// <summary>The sun's light on a face turned full toward it: warm, so that late light reads orange on the walls.</summary>
    public Rgba SunColor = new(0.78f, 0.64f, 0.47f);

    /// <summary>The sky's light from above and the ground's bounce from below; ground in the sun adds up to about white.</summary>
    public Rgba SkyAmbient = new(0.46f, 0.52f, 0.6f);
    public Rgba GroundAmbient = new(0.34f, 0.3f, 0.26f);

    protected override void Awake()
    {
        RenderSettings.ResetToDefaults();
        RenderSettings.SunColor = SunColor;
        RenderSettings.SkyAmbient = SkyAmbient;
        RenderSettings.GroundAmbient = GroundAmbient;
        RenderSettings.FogEnabled = true;
        RenderSettings.FogStart = FogStart;
        RenderSettings.FogEnd = FogEnd;
    }
}
