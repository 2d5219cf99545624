using System.Numerics;
using Skidvane.Content;
using Skidvane.Platform;

namespace Skidvane.Tests.Content;

/// <summary>
/// The city's late-afternoon light: ground in the sun shows the look's own colours rather than a bleached or
/// neon version of them, the light is warm, and walls turned away from the sun fall into shade.
/// </summary>
public class CityLightTests
{
    private static readonly CityAtmosphere Air = new();

    /// <summary>What the world shader gives a face with this normal: the sky/ground hemisphere and the sun on it.</summary>
    private static Rgba LightOn(Vector3 normal)
    {
        Vector3 sun = RenderSettings.DirectionFromAngles(RenderSettings.DefaultSunAzimuthDegrees, RenderSettings.DefaultSunElevationDegrees);
        float t = normal.Y * 0.5f + 0.5f, lit = MathF.Max(Vector3.Dot(normal, sun), 0f);
        return new Rgba(
            Air.GroundAmbient.R + (Air.SkyAmbient.R - Air.GroundAmbient.R) * t + Air.SunColor.R * lit,
            Air.GroundAmbient.G + (Air.SkyAmbient.G - Air.GroundAmbient.G) * t + Air.SunColor.G * lit,
            Air.GroundAmbient.B + (Air.SkyAmbient.B - Air.GroundAmbient.B) * t + Air.SunColor.B * lit);
    }

    [Theory]
    [InlineData("#6FA85A")] // grass
    [InlineData("#E3D19A")] // sand
    [InlineData("#B9B4AA")] // pavements
    [InlineData("#3C3F44")] // asphalt
    public void SunlitGroundShowsTheLooksOwnColours(string hex)
    {
        Rgba palette = Rgba.FromHex(hex), seen = palette * LightOn(Vector3.UnitY);
        foreach ((float wanted, float got) in new[] { (palette.R, seen.R), (palette.G, seen.G), (palette.B, seen.B) })
            Assert.InRange(got, wanted * 0.88f, wanted * 1.04f);
    }

    [Fact]
    public void TheLightIsWarmAndTheShadedSideDarker()
    {
        Rgba ground = LightOn(Vector3.UnitY);
        Assert.True(ground.R > ground.B + 0.04f, $"the light on the ground is not warm: {ground}");
        // The south-west wall faces the sun; the north-east one is in shade.
        Vector3 toSun = Vector3.Normalize(new Vector3(-1f, 0f, -1f));
        Rgba sunny = LightOn(toSun), shaded = LightOn(-toSun);
        Assert.True(sunny.G > 1.8f * shaded.G, $"sunlit wall {sunny}, shaded wall {shaded}");
        Assert.True(sunny.R > sunny.B + 0.15f, $"the sunlit wall is not warm: {sunny}");
    }
}
