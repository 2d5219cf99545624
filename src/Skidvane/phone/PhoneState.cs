using Skidvane.Missions;

namespace Skidvane.Phone;

/// <summary>The state dump's view of the phone: what it offers, the seconds to its next offer, and the message it shows (null while it is down).</summary>
public sealed record PhoneSnapshot(string Status, float TimeToNextOffer, float TimeToHangUp, string? Offer);

/// <summary>The state dump's view of the mission guide: the race it guides to and the metres left (both null while it guides nowhere).</summary>
public sealed record GuideSnapshot(bool Guiding, int? TargetRaceId, float? Distance);

public static class PhoneState
{
    /// <summary>Null outside the city, where there is no phone.</summary>
    public static PhoneSnapshot? ReadPhone() => PhoneMain.instance is { } phone
        ? new PhoneSnapshot(phone.Status.ToString(), phone.currTimeBeforeMission, phone.currTimeBeforeHangout, phone.ShownOffer)
        : null;

    /// <summary>Null outside the city, where there is no guide.</summary>
    public static GuideSnapshot? ReadGuide() => NextMission.instance is { } guide
        ? new GuideSnapshot(guide.Guiding, guide.TargetRaceId, guide.Distance)
        : null;
}
