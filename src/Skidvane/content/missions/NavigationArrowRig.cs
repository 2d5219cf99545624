using System.Numerics;
using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>
/// Keeps the navigation arrow floating just over the player car's roof, where the chase camera sees it against the
/// car and the road just before its nose, never over the middle of the road ahead or the mission information at
/// the top of the screen; the mission or guide that shows it turns it.
/// </summary>
public sealed class NavigationArrowRig : Component
{
    public Transform? Target;
    public float Height = 1.9f;
    public float Ahead = 0.4f;

    protected override void LateUpdate()
    {
        if (Target is null) return;
        Vector3 ahead = Target.Forward with { Y = 0f };
        if (ahead.LengthSquared() > 1e-6f) ahead = Vector3.Normalize(ahead) * Ahead;
        Transform.Position = Target.Position + ahead + new Vector3(0f, Height, 0f);
    }
}
