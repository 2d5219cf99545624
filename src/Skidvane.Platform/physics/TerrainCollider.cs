using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Skidvane.Platform;

/// <summary>
/// The ground: a <see cref="HeightField"/> whose grid starts at this object's position and runs along the
/// world +X and +Z axes. The object's rotation and scale are ignored, as ground is never turned.
/// </summary>
public sealed class TerrainCollider : Collider
{
    private HeightField? _data;

    /// <summary>The current engine's most recently enabled terrain that is still enabled.</summary>
    public static TerrainCollider? Active =>
        GameEngine.Current.Services.Find<LatestTerrain>()?.Terrain is { IsActiveAndEnabled: true } terrain ? terrain : null;

    public HeightField? Data
    {
        get => _data;
        set { _data = value; GeometryChanged(); }
    }

    /// <summary>World height of the ground under a world position (its y is ignored); the terrain's own height without data.</summary>
    public float SampleHeight(Vector3 worldPosition)
    {
        Vector3 origin = Transform.Position;
        return _data is null ? origin.Y : origin.Y + _data.Sample(worldPosition.X - origin.X, worldPosition.Z - origin.Z);
    }

    /// <summary>Whether a world position lies over the grid.</summary>
    public bool Covers(Vector3 worldPosition)
    {
        if (_data is null) return false;
        Vector3 local = worldPosition - Transform.Position;
        return local.X >= 0f && local.Z >= 0f && local.X <= _data.Width && local.Z <= _data.Length;
    }

    /// <summary>A world ray against the grid; the terrain's own rays are exact at edges and corners.</summary>
    internal bool RaycastGrid(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.UnitY;
        return _data is not null && _data.Raycast(origin - Transform.Position, direction, maxDistance, out distance, out normal);
    }

    protected internal override void OnEnable()
    {
        GameObject.Engine.Services.GetOrAdd(static () => new LatestTerrain()).Terrain = this;
        base.OnEnable();
    }

    private sealed class LatestTerrain
    {
        public TerrainCollider? Terrain;
    }

    internal override bool IsConvex => false;

    internal override IReadOnlyList<RigidBodyShape> CreateTriangles(Vector3 scale)
    {
        if (_data is null) return Array.Empty<RigidBodyShape>();
        (Vector3[] vertices, int[] indices) = _data.Triangulate();
        return TriangleShapes.Create(this, vertices, indices, Vector3.One);
    }
}
