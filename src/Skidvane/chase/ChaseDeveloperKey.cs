using Skidvane.Core;
using Skidvane.Missions;
using Skidvane.Phone;
using Skidvane.Platform;

namespace Skidvane.Chase;

/// <summary>
/// A developer's way to a chase without waiting for the phone's turn: in free driving the key has the phone offer
/// one at once (ending the first run's tutorial if it still shows); once the challenge is on the phone, twelve
/// seconds later, the same key accepts it as the phone's OK does.
/// </summary>
public sealed class ChaseDeveloperKey : Component
{
    public const Key ChaseKey = Key.F5;

    protected override void Update()
    {
        if (!Input.GetKeyDown(ChaseKey) || Partners.Required<PhoneMain>(this) is not { } phone) return;
        if (phone.Status is PhoneMain.StatusPhone.None or PhoneMain.StatusPhone.Tutorial && UIManager.instance is { Status: StatusGame.Freeflight })
        {
            if (phone.Status == PhoneMain.StatusPhone.Tutorial) phone.SetStatus(PhoneMain.StatusPhone.None);
            phone.DEBUGPhone();
        }
        else if (phone.Status == PhoneMain.StatusPhone.Chase && Partners.Required<ChaseMain>(this) is { Status: StatusChase.Pre, ChallengeAsked: true })
            phone.OnClickPhoneOK();
    }
}
