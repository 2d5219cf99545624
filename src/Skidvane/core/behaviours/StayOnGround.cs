using Skidvane.Platform;

namespace Skidvane.Core;

/// <summary>Keeps its object on the terrain's surface as it moves over it.</summary>
public sealed class StayOnGround : Component
{
    public TerrainCollider? terrain;

    protected override void Start() => terrain = TerrainCollider.Active;

    protected override void Update()
    {
        if (terrain is null || terrain.IsDestroyed) return;
        System.Numerics.Vector3 position = Transform.Position;
        Transform.Position = position with { Y = terrain.SampleHeight(position) };
    }
}
