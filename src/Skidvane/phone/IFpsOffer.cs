namespace Skidvane.Phone;

/// <summary>
/// What the frame-rate watcher asks of the phone: to offer the player a switch to low quality. The phone makes the
/// offer only while it is idle and the player drives freely, and says whether it did.
/// </summary>
public interface IFpsOffer
{
    bool OfferLowQuality();
}
