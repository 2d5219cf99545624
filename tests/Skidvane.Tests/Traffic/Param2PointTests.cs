/*
 * Checks how calculParam turns two points and a reference heading into a relative heading, an
 * elevation, distances and a difference vector. One theory runs a table of offsets from a base
 * point away from the origin; the other covers points with no horizontal separation. Each case
 * calls calculParam on a new Param2Point before reading results from it.
 */
using System.Numerics;
using Skidvane.Traffic;

namespace Skidvane.Tests.Traffic;

public class Param2PointTests
{
    /// <summary>
    /// Heading is the offset's yaw (0 along +Z, 90 along +X) less the reference, wrapped to within
    /// 180 either way: (-10, 0, 10) has yaw -45, less 270 gives -315, wrapped 45. A higher p2 gives
    /// a negative elevation.
    /// </summary>
    public static TheoryData<Vector3, float, float, float> Cases => new()
    {
        // p2 relative to p1, reference heading, expected heading, expected elevation
        { new Vector3(0f, 0f, 10f), 0f, 0f, 0f },
        { new Vector3(10f, 0f, 0f), 0f, 90f, 0f },
        { new Vector3(-10f, 0f, 0f), 0f, -90f, 0f },
        { new Vector3(0f, 0f, -10f), 0f, 180f, 0f },
        { new Vector3(10f, 10f, 0f), 0f, 90f, -45f },
        { new Vector3(0f, -10f, 10f), 0f, 0f, 45f },
        { new Vector3(MathF.Sin(10f * MathF.PI / 180f), 0f, MathF.Cos(10f * MathF.PI / 180f)) * 10f, 350f, 20f, 0f },
        { new Vector3(-10f, 0f, 10f), 270f, 45f, 0f },
        { new Vector3(10f, 0f, -10f), 300f, -165f, 0f },
        { new Vector3(-10f, 0f, -10f), 0f, -135f, 0f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void HeadingAndElevationFollowTheYawConvention(Vector3 offset, float initAngle, float heading, float elevation)
    {
        var p1 = new Vector3(3f, 1f, -4f);
        var param = new Param2Point();
        param.calculParam(p1, p1 + offset, initAngle);

        Assert.Equal(heading, param.angleXZ, 3);
        Assert.Equal(elevation, param.angleXY, 3);
        Assert.Equal(MathF.Sqrt(offset.X * offset.X + offset.Z * offset.Z), param.distanceXZ, 3);
        Assert.Equal(offset.Y, param.distanceY, 4);
        Assert.True(Vector3.Distance(offset, param.vDiff) < 1e-4f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(5f)]
    [InlineData(-5f)]
    public void StraightAboveOrBelowHasNoHeadingAndIgnoresTheReference(float height)
    {
        var param = new Param2Point();
        param.calculParam(Vector3.One, Vector3.One + new Vector3(0f, height, 0f), 123f);

        Assert.Equal(0f, param.angleXZ);
        Assert.Equal(0f, param.angleXY);
        Assert.Equal(height, param.distanceY);
    }
}
