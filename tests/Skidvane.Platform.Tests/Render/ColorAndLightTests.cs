/*
 * Checks hex colour parsing, the default sun, sky and fog settings, and which materials may be
 * merged into static geometry. The settings are static and shared, so the test that reads them
 * resets them first; the others work on values they create themselves.
 */
using System.Numerics;
using Skidvane.Platform;

namespace Skidvane.Platform.Tests.Render;

public class ColorAndLightTests
{
    /// <summary>
    /// The leading # is optional, and a missing fourth pair means full opacity, 0xFF.
    /// </summary>
    [Theory]
    [InlineData("#DCEBFA", 0xDC, 0xEB, 0xFA, 0xFF)]
    [InlineData("8EC5FF", 0x8E, 0xC5, 0xFF, 0xFF)]
    [InlineData("#101418CC", 0x10, 0x14, 0x18, 0xCC)]
    public void Hex_colours_parse(string hex, int r, int g, int b, int a)
    {
        Assert.Equal(((byte)r, (byte)g, (byte)b, (byte)a), Color.FromHex(hex).ToBytes());
    }

    [Theory]
    [InlineData("")]
    [InlineData("#12345")]
    [InlineData("#GG0000")]
    [InlineData("#1234567")]
    public void Malformed_hex_colours_are_refused(string hex) => Assert.Throws<FormatException>(() => Color.FromHex(hex));

    [Fact]
    public void The_sun_stands_in_the_south_west_at_forty_degrees_and_fog_meets_the_horizon()
    {
        // Another test may have changed the shared settings, so the defaults are restored before
        // they are read.
        RenderSettings.ResetToDefaults();
        Vector3 sun = RenderSettings.SunDirection;
        Assert.Equal(1f, sun.Length(), 4);
        Assert.True(sun.X < 0f && sun.Z < 0f, "toward the south-west");
        Assert.Equal(sun.X, sun.Z, 4);
        // For a unit vector the arcsine of Y is the height above the horizon. Equal X and Z put
        // the sun midway between south and west.
        Assert.Equal(40f, MathF.Asin(sun.Y) * Mathf.Rad2Deg, 2);
        Assert.Equal(RenderSettings.SkyHorizonColor, RenderSettings.FogColor);
        Assert.Equal(Color.FromHex("#8EC5FF"), RenderSettings.SkyTopColor);
        Assert.True(RenderSettings.FogStart < RenderSettings.FogEnd);
    }

    [Fact]
    public void Only_plain_opaque_materials_merge_into_static_geometry()
    {
        Assert.True(Material.Lit(Color.White).IsBatchable);
        Assert.True(Material.Facade(Color.White).IsBatchable);
        Assert.False(Material.Glow(Color.Red).IsBatchable);
        Assert.False(new Material { Transparent = true }.IsBatchable);
        Assert.False(new Material { Emissive = 0.5f }.IsBatchable);

        var material = new Material();
        int version = material.Version;
        // Assigning the colour it already has must leave Version alone; only a real change raises
        // it.
        material.Color = material.Color;
        Assert.Equal(version, material.Version);
        material.Color = Color.Red;
        Assert.True(material.Version > version);
    }
}
