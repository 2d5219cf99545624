using System.Numerics;
using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>
/// Keeps the navigation arrow floating just over the player car's roof and a little ahead of it, where the chase
/// camera sees it clear of the car and of the mission information at the top of the screen; the mission or guide
/// that shows it turns it.
/// </summary>
public sealed class NavigationArrowRig : Component
{
    public Transform? Target;
    public float Height = 1.95f;
    public float Ahead = 2.6f;

    protected override void LateUpdate()
    {
        if (Target is null) return;
        Vector3 ahead = Target.Forward with { Y = 0f };
        if (ahead.LengthSquared() > 1e-6f) ahead = Vector3.Normalize(ahead) * Ahead;
        Transform.Position = Target.Position + ahead + new Vector3(0f, Height, 0f);
    }
}
