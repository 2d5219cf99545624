using Skidvane.Core;
using Skidvane.Platform;

namespace Skidvane.Garage;

/// <summary>
/// A garage entrance in the city: a trigger volume before the door, a floating marker and a spawn transform
/// inside. Stopping in the volume for two seconds records this entrance and takes the player to the garage.
/// </summary>
public sealed class GaragePoint : Component
{
    public float AcceptTimer;
    public Transform? RacePointTransform;
    public bool isAccept;
    public Transform? Spawn;
    public AudioSource? audioDoor;
    public bool isSpawn;
}
