using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>
/// The island's ground height as a smooth function of (x, z): a broad, gentle swell under the city, rolling hills
/// in the outskirts, a sandy beach falling below the sea at the coast and a seabed beyond. The coast is a
/// rounded square with a slow wobble. Every surface of the city samples this one function, so roads, pavements
/// and the terrain agree; phases come from the seed, so a seed always gives the same island.
/// </summary>
public sealed class IslandGround
{
    private readonly IslandConfig _island;
    private readonly HillsConfig _hills;
    private readonly float _cityEdge;
    private readonly float _phaseA, _phaseB, _phaseC, _phaseD, _coastPhaseA, _coastPhaseB;

    public IslandGround(CityConfig config, int seed)
    {
        _island = config.Island;
        _hills = config.Hills;
        _cityEdge = config.CityHalfExtent;
        var random = new Random(seed * 7919 + 17);
        _phaseA = NextPhase(random);
        _phaseB = NextPhase(random);
        _phaseC = NextPhase(random);
        _phaseD = NextPhase(random);
        _coastPhaseA = NextPhase(random);
        _coastPhaseB = NextPhase(random);
    }

    /// <summary>The height of the sea surface.</summary>
    public const float SeaLevel = 0f;

    /// <summary>Ground height at a world position.</summary>
    public float Height(float x, float z)
    {
        float coast = CoastDistanceAt(x, z);
        float radial = RadialDistance(x, z);
        float inland = coast - radial; // metres from the top of the beach, positive on land
        if (inland >= 0f) return _island.LandHeight + Hills(x, z, inland);

        float intoBeach = -inland;
        if (intoBeach <= _island.BeachWidth)
            return Mathf.LerpUnclamped(_island.LandHeight, _island.ShoreDepth, intoBeach / _island.BeachWidth);
        float intoSea = intoBeach - _island.BeachWidth;
        return Mathf.Lerp(_island.ShoreDepth, _island.SeabedDepth, intoSea / _island.SeabedSlopeWidth);
    }

    /// <summary>What kind of ground lies at a position: land, beach (sand above or just under water) or seabed.</summary>
    public GroundKind KindAt(float x, float z)
    {
        float inland = CoastDistanceAt(x, z) - RadialDistance(x, z);
        if (inland >= 0f) return GroundKind.Land;
        return Height(x, z) > SeaLevel - 0.8f ? GroundKind.Beach : GroundKind.Seabed;
    }

    /// <summary>How far the top of the beach lies from the centre in the direction of (x, z).</summary>
    public float CoastDistanceAt(float x, float z)
    {
        float angle = MathF.Atan2(x, z);
        float a = _island.CoastWobble[0], b = _island.CoastWobble[1];
        return _island.CoastDistance + a * MathF.Sin(3f * angle + _coastPhaseA) + b * MathF.Sin(7f * angle + _coastPhaseB);
    }

    /// <summary>The rounded-square distance that the coast is measured in.</summary>
    public float RadialDistance(float x, float z)
    {
        float p = _island.CoastRoundness;
        return MathF.Pow(MathF.Pow(MathF.Abs(x), p) + MathF.Pow(MathF.Abs(z), p), 1f / p);
    }

    /// <summary>Distance from the centre at which the waterline lies, roughly, along an axis.</summary>
    public float WaterlineDistance => _island.CoastDistance + _island.BeachWidth * _island.LandHeight / (_island.LandHeight - _island.ShoreDepth);

    private float Hills(float x, float z, float inland)
    {
        float k = MathF.Tau / _hills.CityWavelength;
        float swell = _hills.CityAmplitude * (0.6f * MathF.Sin(x * k + _phaseA) * MathF.Cos(z * k * 0.8f + _phaseB)
                                              + 0.4f * MathF.Sin((x + z) * k * 0.7f + _phaseC));
        // Rolling hills grow only outside the streets, so every road stays on the gentle swell.
        float outside = MathF.Max(MathF.Abs(x), MathF.Abs(z)) - _cityEdge;
        float outskirts = Mathf.SmoothStep(0f, 1f, outside / 45f);
        float q = MathF.Tau / _hills.OutskirtWavelength;
        float rolling = outskirts * _hills.OutskirtAmplitude
                        * (0.5f + 0.5f * MathF.Sin(x * q + _phaseD) * MathF.Sin(z * q * 1.3f + _phaseA));
        float fade = Mathf.SmoothStep(0f, 1f, inland / _hills.CoastFade);
        return (swell + rolling) * fade;
    }

    /// <summary>The terrain's sampled grid over the whole island and its sea floor, with its world origin.</summary>
    public (HeightField Field, System.Numerics.Vector3 Origin) CreateHeightField()
    {
        float half = _island.TerrainHalfSize, cell = _island.TerrainCell;
        int samples = (int)MathF.Round(2f * half / cell) + 1;
        HeightField field = HeightField.FromFunction(samples, samples, cell, (lx, lz) => Height(lx - half, lz - half));
        return (field, new System.Numerics.Vector3(-half, 0f, -half));
    }

    private static float NextPhase(Random random) => (float)(random.NextDouble() * MathF.Tau);
}

public enum GroundKind { Land, Beach, Seabed }
