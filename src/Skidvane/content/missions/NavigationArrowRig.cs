using System.Numerics;
using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>Keeps the navigation arrow floating above the player car; the mission or guide that shows it turns it.</summary>
public sealed class NavigationArrowRig : Component
{
    public Transform? Target;
    public float Height = 3.1f;

    protected override void LateUpdate()
    {
        if (Target is null) return;
        Transform.Position = Target.Position + new Vector3(0f, Height, 0f);
    }
}
