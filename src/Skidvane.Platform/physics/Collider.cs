namespace Skidvane.Platform;

/// <summary>Base of every collision shape on a scene object.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}
