using Skidvane.Core;
using Skidvane.Missions;
using Skidvane.Platform;

namespace Skidvane.Chase;

/// <summary>
/// A developer's way to a chase while the city has no phone to offer one: the key does what the phone would. In
/// free driving it makes the offer (the challenger comes up behind the car); once the challenge has been put,
/// twelve seconds later, the same key accepts it and the chase begins.
/// </summary>
public sealed class ChaseDeveloperKey : Component
{
    public const Key ChaseKey = Key.F5;

    protected override void Update()
    {
        if (!Input.GetKeyDown(ChaseKey) || Partners.Required<ChaseMain>(this) is not { } chase) return;
        if (chase.Status == StatusChase.Finish && UIManager.instance is { Status: StatusGame.Freeflight })
            chase.StartPreChase();
        else if (chase is { Status: StatusChase.Pre, ChallengeAsked: true })
            chase.StartChase();
    }
}
