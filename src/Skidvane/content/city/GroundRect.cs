using System.Numerics;

namespace Skidvane.Content;

/// <summary>An axis-aligned rectangle on the ground plane: x east, z north, in metres.</summary>
public readonly record struct GroundRect(float MinX, float MinZ, float MaxX, float MaxZ)
{
    public float Width => MaxX - MinX;
    public float Depth => MaxZ - MinZ;
    public float CenterX => (MinX + MaxX) * 0.5f;
    public float CenterZ => (MinZ + MaxZ) * 0.5f;
    public Vector2 Center => new(CenterX, CenterZ);
    public bool IsEmpty => Width <= 1e-4f || Depth <= 1e-4f;

    public static GroundRect FromCenter(float x, float z, float width, float depth) =>
        new(x - width * 0.5f, z - depth * 0.5f, x + width * 0.5f, z + depth * 0.5f);

    public bool Contains(float x, float z) => x >= MinX && x <= MaxX && z >= MinZ && z <= MaxZ;

    /// <summary>Whether the interiors overlap; rectangles that only share an edge do not.</summary>
    public bool Overlaps(GroundRect other) =>
        MinX < other.MaxX - 1e-4f && other.MinX < MaxX - 1e-4f && MinZ < other.MaxZ - 1e-4f && other.MinZ < MaxZ - 1e-4f;

    public GroundRect Inflate(float by) => new(MinX - by, MinZ - by, MaxX + by, MaxZ + by);

    public IEnumerable<Vector2> Corners()
    {
        yield return new(MinX, MinZ);
        yield return new(MaxX, MinZ);
        yield return new(MaxX, MaxZ);
        yield return new(MinX, MaxZ);
    }

    /// <summary>This rectangle with <paramref name="hole"/> taken out, as up to four pieces that tile the rest.</summary>
    public IEnumerable<GroundRect> Subtract(GroundRect hole)
    {
        if (!Overlaps(hole))
        {
            yield return this;
            yield break;
        }
        float innerMinZ = MathF.Max(MinZ, hole.MinZ), innerMaxZ = MathF.Min(MaxZ, hole.MaxZ);
        var pieces = new[]
        {
            new GroundRect(MinX, MinZ, MaxX, innerMinZ),                                // south of the hole
            new GroundRect(MinX, innerMaxZ, MaxX, MaxZ),                                // north of it
            new GroundRect(MinX, innerMinZ, MathF.Max(MinX, hole.MinX), innerMaxZ),     // west, beside it
            new GroundRect(MathF.Min(MaxX, hole.MaxX), innerMinZ, MaxX, innerMaxZ),     // east, beside it
        };
        foreach (GroundRect piece in pieces)
            if (!piece.IsEmpty) yield return piece;
    }

    /// <summary>Takes several holes out in turn.</summary>
    public List<GroundRect> SubtractAll(IEnumerable<GroundRect> holes)
    {
        var pieces = new List<GroundRect> { this };
        foreach (GroundRect hole in holes)
            pieces = pieces.SelectMany(p => p.Subtract(hole)).ToList();
        return pieces;
    }
}
