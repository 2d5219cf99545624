/*
 * Checks the default sun, sky and fog, the rule for merging materials into static geometry, and
 * that a cloned material shares no state with its source. The lighting test creates an engine
 * before it reads the static RenderSettings, while the material tests need none.
 */
using System.Numerics;

namespace Skidvane.Platform.Tests.Render;

public class LightAndMaterialTests
{
    [Fact]
    public void TheSunStandsInTheSouthWestAtFortyDegreesAndFogMeetsTheHorizon()
    {
        using var engine = new GameEngine();
        Vector3 sun = RenderSettings.SunDirection;
        Assert.Equal(1f, sun.Length(), 4);
        Assert.True(sun.X < 0f && sun.Z < 0f, "toward the south-west");
        Assert.Equal(sun.X, sun.Z, 4);
        // The length was checked above, so Y is the sine of the elevation: about 0.643 for 40
        // degrees.
        Assert.Equal(40f, MathF.Asin(sun.Y) * Mathf.Rad2Deg, 2);
        Assert.Equal(RenderSettings.SkyHorizonColor, RenderSettings.FogColor);
        Assert.Equal(Rgba.FromHex("#8EC5FF"), RenderSettings.SkyTopColor);
        Assert.True(RenderSettings.FogStart < RenderSettings.FogEnd);
    }

    [Fact]
    public void OnlyPlainOpaqueMaterialsMergeIntoStaticGeometry()
    {
        Assert.True(Material.Lit(Rgba.White).IsBatchable);
        Assert.True(Material.Facade(Rgba.White).IsBatchable);
        // Glow, transparency and any emission each rule out merging on their own.
        Assert.False(Material.Glow(Rgba.FromHex("#FF3B30")).IsBatchable);
        Assert.False(new Material { Transparent = true }.IsBatchable);
        Assert.False(new Material { Emissive = 0.5f }.IsBatchable);

        var material = new Material();
        int version = material.Version;
        // Version moves only when the value differs, so writing the same colour back must not
        // count as a change.
        material.Color = material.Color;
        Assert.Equal(version, material.Version);
        material.Color = Rgba.FromHex("#FF3B30");
        Assert.True(material.Version > version);
    }

    [Fact]
    public void AClonedMaterialIsIndependentOfItsSource()
    {
        Material paint = Material.Facade(Rgba.FromHex("#CDB891"));
        // Set to a value the facade factory isn't relied on to give, so the clone has to copy it
        // from the instance.
        paint.Emissive = 0.25f;
        Material copy = paint.Clone();
        Assert.Equal(paint.Color, copy.Color);
        Assert.True(copy.WindowGrid);
        Assert.Equal(0.25f, copy.Emissive);

        // Changes the copy after cloning and then reads the source, which would show the new
        // values if the two shared data.
        copy.Color = Rgba.FromHex("#4E8C8A");
        copy.WindowGrid = false;
        Assert.Equal(Rgba.FromHex("#CDB891"), paint.Color);
        Assert.True(paint.WindowGrid);
    }
}
