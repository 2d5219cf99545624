using System.Numerics;

namespace Skidvane.Platform;

/// <summary>
/// Where traffic may appear without being unfair to the player: never within a clearance of the player's car, and
/// never on the stretch of road straight ahead of it, where a car appearing is one the player cannot avoid.
/// </summary>
public static class SpawnFairness
{
    /// <param name="clearance">The least distance from the player, in metres on the ground.</param>
    /// <param name="wayAhead">How far ahead along the player's heading the way is kept clear.</param>
    /// <param name="wayHalfWidth">How near to the player's line of travel counts as in the way.</param>
    public static bool IsFair(Vector3 point, Vector3 player, Vector3 playerForward, float clearance, float wayAhead, float wayHalfWidth)
    {
        Vector3 offset = Vec.Flat(point - player);
        if (offset.Length() < clearance) return false;
        Vector3 forward = Vec.Normalized(Vec.Flat(playerForward));
        if (forward == Vector3.Zero) return true;
        float ahead = Vector3.Dot(offset, forward);
        return ahead < 0f || ahead > wayAhead || (offset - forward * ahead).Length() > wayHalfWidth;
    }
}
