using Skidvane.Core;
using Skidvane.Platform;

namespace Skidvane.Phone;

/// <summary>The companion's volume: tells her when the player's car comes within talking range and when it leaves.</summary>
public sealed class FemaleTrigger : Component
{
    public PhoneGarage? myPhone;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(GameTags.Player)) myPhone?.FemaleTriggerEnter();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(GameTags.Player)) myPhone?.FemaleTriggerExit();
    }
}
