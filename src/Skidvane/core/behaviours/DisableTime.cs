using Skidvane.Platform;

namespace Skidvane.Core;

/// <summary>Hides its object ten seconds after it starts.</summary>
public sealed class DisableTime : Component
{
    public const float DelaySeconds = 10f;

    protected override void Start() => Invoke(Disable, DelaySeconds);

    public void Disable() => GameObject.SetActive(false);
}
