using Skidvane.Platform;

namespace Skidvane.Garage;

/// <summary>Keeps its object's forward axis pointed at a target.</summary>
public sealed class LookAtGarage : Component
{
    public Transform? targetTransform;

    protected override void Update()
    {
        if (targetTransform is not null) Transform.LookAt(targetTransform.Position);
    }
}
